using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the zone in front of a target where enemies stop and attack.</summary>
public class cAttackTargetTrigger : Component
{
    public Transform? m_Target;
    /// <summary>Enemies attack this target in melee rather than by firing.</summary>
    public bool m_Melee;

    /// <summary>The zone's own target, or the player.</summary>
    public Transform? GetTarget() => m_Target ?? Core.Player?.Transform;
}
