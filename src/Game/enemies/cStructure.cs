using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built.</summary>
public class cStructure : Component
{
    public cHP? m_HP;

    public void Hit(int damage, bool friendlyUnit) { }

    public new void Destroy() { }

    public void EnemyDied(cEnemy enemy) { }
}
