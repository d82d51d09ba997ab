using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Enemies;

/// <summary>
/// Keeps the enemy showcase lively: the infantry fire at the camera in turns, the brute keeps swinging, a
/// random enemy flinches from a hit now and then, and after the first few seconds one enemy at a time is
/// killed and, once its pool delay is over, put back in its place.
/// </summary>
public sealed class EnemyShowcaseDirector : Component
{
    /// <summary>Seconds before the first kill, so a screenshot early on shows every kind alive.</summary>
    public const float KillsStartAfter = 6f;

    private readonly List<cEnemy> m_Enemies = new();
    private readonly List<(Vector3 Position, Vector3 Euler, string? State)> m_Places = new();
    private float m_Time;
    private float m_FireTimer = 0.4f;
    private float m_HitTimer = 1.2f;
    private float m_KillTimer = 0.3f;
    private int m_Next;

    public Transform? Player;

    public void Add(cEnemy enemy, Vector3 position, Vector3 euler, string? state)
    {
        m_Enemies.Add(enemy);
        m_Places.Add((position, euler, state));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_Time += dt;
        Vector3 aim = Player?.Position ?? Vector3.Zero;

        m_FireTimer -= dt;
        if (m_FireTimer <= 0f)
        {
            m_FireTimer = 0.35f;
            cEnemy shooter = m_Enemies[m_Next++ % m_Enemies.Count];
            if (shooter.IsAlive() && shooter.GameObject.ActiveSelf && shooter.m_EnemyType is eEnemyType.BASIC or eEnemyType.SHOOTER or eEnemyType.PARATROOPER or eEnemyType.SHOOTER_DRONE)
            {
                shooter.m_Weapon?.Fire(aim + new Vector3(Rng.Range(-3f, 3f), Rng.Range(-0.5f, 1.5f), 0f), 0);
            }
        }

        m_HitTimer -= dt;
        if (m_HitTimer <= 0f)
        {
            m_HitTimer = 1.1f;
            cEnemy target = m_Enemies[Rng.Range(0, m_Enemies.Count)];
            if (target.IsAlive() && target.GameObject.ActiveSelf && target.m_HP != null && target.m_HP.m_HP > 1) target.Hit(1, false, false);
            for (int i = 0; i < m_Enemies.Count; i++)
            {
                if (m_Enemies[i].m_EnemyType == eEnemyType.BIG && m_Enemies[i].IsAlive()) m_Enemies[i].m_Animator?.SetTrigger(m_Enemies[i].m_AnimID_Attack);
            }
        }

        if (m_Time < KillsStartAfter) return;
        m_KillTimer -= dt;
        if (m_KillTimer > 0f) return;
        m_KillTimer = 2.5f;
        for (int i = 0; i < m_Enemies.Count; i++)
        {
            cEnemy enemy = m_Enemies[i];
            if (!enemy.GameObject.ActiveSelf) Respawn(i);
        }
        cEnemy victim = m_Enemies[Rng.Range(0, m_Enemies.Count)];
        if (victim.IsAlive() && victim.GameObject.ActiveSelf) victim.Hit(int.MaxValue, Rng.Value < 0.3f, false);
    }

    private void Respawn(int index)
    {
        cEnemy enemy = m_Enemies[index];
        (Vector3 position, Vector3 euler, string? state) = m_Places[index];
        enemy.Spawn(new Vector3(position.X, 0f, position.Z), new Vector3(position.X, 0f, position.Z - 10f));
        if (enemy.m_Rigidbody != null) enemy.m_Rigidbody.IsKinematic = true;
        enemy.m_Direction = Vector3.Zero;
        enemy.m_SwoopingPlane = false;
        enemy.Transform.Position = position;
        enemy.Transform.Rotation = Quat.Euler(euler);
        enemy.m_Rotation = enemy.Transform.Rotation;
        if (state != null) enemy.m_Animator?.Play(state, 0f);
    }
}
