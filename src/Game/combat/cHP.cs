using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Hit points of an enemy, obstacle, structure or the player (the one with no owner set). Applies damage and
/// healing, reports the death exactly once, and shows the value: a world-space bar over the owner, or the
/// gameplay screen's slider for the player.
/// </summary>
public class cHP : Component
{
    public cEnemy? m_Enemy;
    public cObstacle? m_Obstacle;
    public cStructure? m_Structure;
    public int m_MaxHP;
    public int m_HP;
    /// <summary>Shader fill at 0 % (x) and 100 % (y).</summary>
    public Vector2 m_FillMinMax = new(-2f, 2f);
    public float m_Fill;
    public Vector3 m_TargetScale;
    public Vector3 m_Scale;
    public bool m_HideHPBar;

    public void Spawn(int startHP)
    {
        m_MaxHP = startHP;
        m_HP = startHP;
        RefreshVisuals();
        if (m_TargetScale.X == 0f) m_TargetScale = Transform.LocalScale;
        m_Scale = m_TargetScale;
        GameObject.SetActive(false);
    }

    public void DecreaseHP(int amount)
    {
        if (m_HP <= 0) return;
        m_HP = Math.Max(0, m_HP - amount);
        RefreshVisuals();
        m_Scale.X = 1.4f * m_TargetScale.X;
        if (m_HP != 0) return;
        if (m_Enemy != null) m_Enemy.Death();
        else if (m_Obstacle != null) m_Obstacle.Destroy();
        else if (m_Structure != null) m_Structure.Destroy();
    }

    public void IncreaseHP(int amount)
    {
        if (m_HP <= 0) return;
        m_HP = Math.Min(m_HP + amount, m_MaxHP);
        RefreshVisuals();
    }

    public void RefreshVisuals()
    {
        float p = m_MaxHP == 0 ? 0f : Mathf.Clamp01((float)m_HP / m_MaxHP);
        m_Fill = m_FillMinMax.X + p * (m_FillMinMax.Y - m_FillMinMax.X);
    }

    public float GetHPPercentage() => (float)m_HP / m_MaxHP;
    public int GetMaxHP() => m_MaxHP;
    public int GetHP() => m_HP;

    public void SetMaxHP(int hp)
    {
        m_MaxHP = hp;
        m_HP = hp;
    }

    public bool IsMaxHP() => m_HP >= m_MaxHP;
}
