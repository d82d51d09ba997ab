using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// The other half of <see cref="FirstPersonHide"/>: the stage's gun hangs under the aim pivot at the soldier's
/// eyes, and a camera filming him from outside would see it float beside his head, so it shows only once the
/// camera is at the eyes. Seen from outside he carries his own rifle. Between the two ranges neither is drawn: a
/// camera coming in from behind him would otherwise show the gun alone in mid-air, standing on its two grips.
/// </summary>
public sealed class FirstPersonOnly : Component, CameraRangeSwitches.ISwitch
{
    /// <summary>Closer than this to the eye, in metres, the gun is drawn: behind its grips, where the shooting view sees it from.</summary>
    public float m_ShowDistance = NearEyes;
    public const float NearEyes = 1f;
    public Transform? m_Eye;

    private MeshRenderer[] m_Renderers = [];
    private bool m_Shown = true;

    protected override void Awake() => m_Renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    protected override void OnEnable() => CameraRangeSwitches.Of(GameObject.World).Add(this);

    protected override void OnDisable() => CameraRangeSwitches.Of(GameObject.World).Remove(this);

    public void Apply(Camera camera)
    {
        if (m_Eye == null) return;
        bool show = Vector3.DistanceSquared(camera.Transform.Position, m_Eye.Position) < m_ShowDistance * m_ShowDistance;
        if (show == m_Shown) return;
        m_Shown = show;
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].Enabled = show;
    }

    public bool IsShown => m_Shown;
}
