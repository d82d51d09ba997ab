using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// Hides the player's own model while the camera is inside or right beside its head. The shooting view looks out
/// from the soldier's eyes, and a raised arm or the helmet rim would otherwise hang into the picture as a dark
/// wedge from the top corner; every camera that films the soldier from outside sees him as usual.
/// </summary>
public sealed class FirstPersonHide : Component, CameraRangeSwitches.ISwitch
{
    /// <summary>
    /// Closer than this to the head, in metres, the model is not drawn. Well beyond the head itself: a camera
    /// blending between the eyes and the running camera behind him passes a metre or two behind the helmet,
    /// which from there fills half the picture. Every camera that films him from outside stands 5 m off or more.
    /// </summary>
    public float m_HideDistance = NearHead;
    public const float NearHead = 3.5f;
    public Transform? m_Head;

    private MeshRenderer[] m_Renderers = [];
    private bool m_Hidden;

    protected override void Awake() => m_Renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    protected override void OnEnable() => CameraRangeSwitches.Of(GameObject.World).Add(this);

    protected override void OnDisable() => CameraRangeSwitches.Of(GameObject.World).Remove(this);

    public void Apply(Camera camera)
    {
        if (m_Head == null) return;
        bool hide = Vector3.DistanceSquared(camera.Transform.Position, m_Head.Position) < m_HideDistance * m_HideDistance;
        if (hide == m_Hidden) return;
        m_Hidden = hide;
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].Enabled = !hide;
    }

    public bool IsHidden => m_Hidden;
}
