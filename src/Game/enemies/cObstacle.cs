using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built.</summary>
public class cObstacle : Component
{
    public bool m_IsIndestructible;
    public int m_StartHP = 10;
    public cHP? m_HP;

    public void Hit(int damage, bool hitAnyway)
    {
        if (m_IsIndestructible && !hitAnyway) return;
        m_HP?.DecreaseHP(damage);
    }

    public new void Destroy() => GameObject.SetActive(false);

    public bool IsIndestructible() => m_IsIndestructible;
}
