using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// The other half of <see cref="FirstPersonHide"/>: the stage's gun hangs under the aim pivot at the soldier's
/// eyes, and a camera filming him from outside would see it float beside his head, so it shows only once the
/// camera is at the eyes. Seen from outside he carries his own rifle. Between the two ranges neither is drawn: a
/// camera coming in from behind him would otherwise show the gun alone in mid-air, standing on its two grips.
/// </summary>
public sealed class FirstPersonOnly : CameraRangeSwitch
{
    /// <summary>Closer than this to the eye, in metres, the gun is drawn: behind its grips, where the shooting view sees it from.</summary>
    public float m_ShowDistance = NearEyes;
    public const float NearEyes = 1f;
    public Transform? m_Eye;

    protected override Transform? Anchor => m_Eye;

    protected override bool DrawnAt(float distanceSquared) => distanceSquared < m_ShowDistance * m_ShowDistance;

    public bool IsShown => Drawn;
}
