using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// Hides the player's own model while the camera is inside or right beside its head. The shooting view looks out
/// from the soldier's eyes, and a raised arm or the helmet rim would otherwise hang into the picture as a dark
/// wedge from the top corner; every camera that films the soldier from outside sees him as usual.
/// </summary>
public sealed class FirstPersonHide : CameraRangeSwitch
{
    /// <summary>
    /// Closer than this to the head, in metres, the model is not drawn. Well beyond the head itself: a camera
    /// blending between the eyes and the running camera behind him passes a metre or two behind the helmet,
    /// which from there fills half the picture. Every camera that films him from outside stands 5 m off or more.
    /// </summary>
    public float m_HideDistance = NearHead;
    public const float NearHead = 3.5f;
    public Transform? m_Head;

    protected override Transform? Anchor => m_Head;

    protected override bool DrawnAt(float distanceSquared) => distanceSquared >= m_HideDistance * m_HideDistance;

    public bool IsHidden => !Drawn;
}
