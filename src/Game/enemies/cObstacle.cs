using Holdout.Engine;

namespace Holdout.Game;

/// <summary>A barricade with hit points that blocks enemies; they hit it until it breaks.</summary>
public class cObstacle : Component
{
    public bool m_IsIndestructible;
    public int m_StartHP = 10;
    public cHP? m_HP;

    protected override void Awake()
    {
        m_HP?.Spawn(m_StartHP);
    }

    /// <summary>Melee blows pass hitAnyway false; a tank's contact passes true and breaks even the indestructible.</summary>
    public void Hit(int damage, bool hitAnyway)
    {
        if (m_IsIndestructible && !hitAnyway) return;
        m_HP?.DecreaseHP(damage);
    }

    /// <summary>Switches the obstacle off; blocked enemies forget it on their next frame.</summary>
    public new void Destroy() => GameObject.SetActive(false);

    public bool IsIndestructible() => m_IsIndestructible;
}
