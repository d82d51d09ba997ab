using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// A trigger zone in front of something worth attacking: an enemy that walks into it stops there and
/// attacks the zone's target, in melee or by firing.
/// </summary>
public class cAttackTargetTrigger : Component
{
    public const int Layer = 19;

    public Transform? m_Target;
    /// <summary>Enemies attack this target with blows rather than shots.</summary>
    public bool m_Melee;

    /// <summary>The zone's own target, or the player when it has none.</summary>
    public Transform? GetTarget()
    {
        if (m_Target != null) return m_Target;
        cPlayer? player = Core.Player;
        return player != null ? player.Transform : null;
    }
}
