using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The one component of every enemy kind. The kind selects the movement and attack rules; the template of
/// each kind supplies the body, colliders, weapon and tuning. Enemies are pooled per kind: a wave or a watch
/// tower takes one from its pool and calls <see cref="Spawn"/>.
/// </summary>
public class cEnemy : Component
{
    public static int m_IdCount = 1;

    // Movement
    public eEnemyType m_EnemyType;
    public float m_SpawnHeight;

    // HP
    public cHP? m_HP;
    public int m_StartHP = 1;
    public bool m_Dead;
    public float m_DeadDuration;

    public cStructure? m_OriginStructure;

    /// <summary>Unique per spawn, so helpers can tell a reused enemy from its previous life.</summary>
    public int ID { get; private set; }

    public void Spawn(Vector3 position, Vector3 target)
    {
        ID = m_IdCount;
        m_IdCount += 1;
        Transform.Position = position;
        m_Dead = false;
        m_DeadDuration = 0f;
        m_HP?.Spawn(m_StartHP);
        GameObject.SetActive(true);
    }

    public void Hit(int damage, bool headshot, bool playerInflicted)
    {
        if (m_Dead) return;
        m_HP?.DecreaseHP(damage);
    }

    public void Death()
    {
        m_Dead = true;
    }

    /// <summary>Not dead (hides the engine's "not destroyed" flag, which every pooled enemy always has).</summary>
    public new bool IsAlive() => !m_Dead;

    public bool IsGroundUnit() => m_EnemyType != eEnemyType.PLANE && m_EnemyType != eEnemyType.SHOOTER_DRONE;

    public bool IsVehicleUnit() => m_EnemyType == eEnemyType.TANK || m_EnemyType == eEnemyType.PLANE || m_EnemyType == eEnemyType.SHOOTER_DRONE;
}
