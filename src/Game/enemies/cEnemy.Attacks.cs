/*
 * Update drives a frame: it fades the hit feedback, then either counts a dead enemy towards its
 * return to the pool or steps weapon fire, obstacle blows and zone attacks, each on its own
 * countdown. Blows take two stages: a countdown only triggers the attack animation, and
 * MeleeAttack deals the damage when that animation reaches its hit moment. OnTriggerEnter sets the
 * target that the zone attacks, the tank's aim and the bomber's explosion work from.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The enemy's frame step and its attacks: the hit feedback fading out and the return to the pool after death,
/// the weapon of each kind, blows on obstacles, and the attack-target zones that stop it.
/// </summary>
public partial class cEnemy
{
    protected override void Update()
    {
        float dt = Time.DeltaTime;

        // Hit raises only X, to 1.1, so X alone tells whether a punch is running. At 2 per second
        // it is gone after 0.05 seconds, and the value is copied to all three axes.
        if (m_MeshHolderScale.X != 1f)
        {
            float s = Mathf.MoveTowards(m_MeshHolderScale.X, 1f, 2f * dt);
            m_MeshHolderScale = new Vector3(s);
            if (m_MeshHolder != null) m_MeshHolder.LocalScale = m_MeshHolderScale;
        }

        if (m_EmissionValue != 0f)
        {
            m_EmissionValue = Mathf.MoveTowards(m_EmissionValue, 0f, 2f * dt);
            ApplyEmission(Mathf.Clamp01(m_EmissionValue));
        }

        // Checked after the fades, so a flash from an earlier hit still runs out on a dead enemy,
        // while the return keeps it from attacking.
        if (m_Dead)
        {
            m_DeadDuration += dt;
            if (m_DeadDuration > DeadPoolDelay)
            {
                cObjectPool? pool = cPoolingManager.GetEnemyPool(m_EnemyType);
                if (pool != null) pool.Push(GameObject);
                else GameObject.SetActive(false);
            }
            return;
        }

        if (!FightingAllowed()) return;
        if (m_Weapon != null && m_Attacking) UpdateWeaponAttack(dt);
        UpdateObstacle(dt);
        UpdateAttackTarget(dt);
    }

    /// <summary>
    /// Needs m_Weapon, which Update checks before the call. The turret turns every frame, even
    /// during the reload, so that it can be on aim when the timer runs out.
    /// </summary>
    private void UpdateWeaponAttack(float dt)
    {
        cWeapon weapon = m_Weapon!;
        if (m_EnemyType == eEnemyType.TANK)
        {
            Transform turret = weapon.Transform;
            turret.Rotation = Quat.RotateTowards(turret.Rotation, TurretAimRotation(), m_TurretTurnSpeed * dt);
        }

        m_AttackTimer -= dt;
        if (m_AttackTimer > 0f) return;

        Vector3 player = PlayerPosition();
        switch (m_EnemyType)
        {
            case eEnemyType.SHOOTER:
            case eEnemyType.SHOOTER_DRONE:
                // Takes the player's height and depth but the enemy's own X, so the shot does not
                // veer sideways towards the player.
                weapon.Fire(new Vector3(Transform.Position.X, player.Y, player.Z), m_Damage);
                PlaySound(cAudioManager.Sound.DRONE_FIRE);
                break;
            // A dot product near 1 or near -1 means aligned, because a quaternion and its negation
            // are the same rotation. The limit allows roughly 0.16 degrees of error.
            case eEnemyType.TANK:
                // A turret still turning loses this shot; the timer below makes it wait for the next one.
                if (Quaternion.Dot(weapon.Transform.Rotation, TurretAimRotation()) > 0.999999f ||
                    Quaternion.Dot(weapon.Transform.Rotation, TurretAimRotation()) < -0.999999f)
                {
                    weapon.Fire(m_TankAimPosition, m_Damage);
                    // Picked right after the shot, so the turret has the whole reload to turn to
                    // the new point.
                    m_TankAimPosition = m_AttackingTarget != null ? m_AttackingTarget.Position : GetTankAimPoint();
                    PlaySound(cAudioManager.Sound.TANK_FIRE);
                }
                break;
            case eEnemyType.PLANE:
                // Only a swooping plane no more than 10 units above its swoop height fires;
                // otherwise this turn passes and the timer restarts.
                if (m_SwoopingPlane && Transform.Position.Y <= m_SwoopHeight + 10f)
                {
                    Vector3 ahead = Transform.Position.WithY(0f) + Transform.Forward * (m_SwoopSpeed * 0.25f);
                    weapon.Fire(ahead, m_Damage);
                }
                break;
            default:
            {
                Vector3 aim = player;
                // A roll above the accuracy sends the shot 2.5 to 4 units to one side.
                if (Rng.Value > m_AttackAccuracy)
                {
                    aim += new Vector3(Rng.Range(2.5f, 4f) * Core.RandomSign(), Rng.Range(-1f, 2f), 0f);
                }
                weapon.Fire(aim, m_Damage);
                break;
            }
        }
        // The rate is in shots per second: 2 gives a wait of 0.5 seconds, and 0 would give an
        // endless one. A tank or plane that held its fire waits as well.
        m_AttackTimer = 1f / Rng.Range(m_FireRate.X, m_FireRate.Y);
    }

    private void UpdateObstacle(float dt)
    {
        if (m_CollidingObstacle == null) return;
        // An obstacle that was switched off is forgotten, or the enemy would keep swinging at
        // nothing.
        if (!m_CollidingObstacle.GameObject.ActiveInHierarchy)
        {
            m_CollidingObstacle = null;
            return;
        }
        m_ObstacleDamageCooldownTimer -= dt;
        if (m_ObstacleDamageCooldownTimer > 0f) return;
        m_ObstacleDamageCooldownTimer = m_ObstacleDamageCooldownDuration;
        m_Animator?.SetTrigger(m_AnimID_Attack);
    }

    private void UpdateAttackTarget(float dt)
    {
        if (m_AttackingTarget == null || !IsGameplay()) return;
        m_TargetDamageCooldownTimer -= dt;
        if (m_TargetDamageCooldownTimer > 0f) return;
        m_TargetDamageCooldownTimer = m_TargetDamageCooldownDuration;
        if (m_MeleeAttackTarget) m_Animator?.SetTrigger(m_AnimID_Attack);
        else m_Weapon?.Fire(m_AttackingTarget.Position, m_DamageToTarget);
    }

    /// <summary>The hit moment of the melee animation, relayed by its animation event.</summary>
    public void MeleeAttack()
    {
        // A zone target goes before an obstacle, and its blow lands on the player whichever
        // transform the zone names.
        if (m_AttackingTarget != null)
        {
            Core.Player?.Hit(m_DamageToTarget, this);
            PlaySound(cAudioManager.Sound.ENEMY_ATTACK);
        }
        else if (m_CollidingObstacle != null)
        {
            m_CollidingObstacle.Hit(m_DamageToObstacle, false);
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (m_Dead || other.GameObject.Layer != cLayers.ATTACK_ZONE) return;
        cAttackTargetTrigger? zone = other.GetComponentInParent<cAttackTargetTrigger>();
        if (zone == null) return;
        // Set before the switch because Death reads it to place the bomber's explosion. It is null
        // when the zone has no target and there is no player; the enemy still stops, but
        // UpdateAttackTarget then does nothing.
        m_AttackingTarget = zone.GetTarget();
        m_MeleeAttackTarget = zone.m_Melee;
        m_Direction = Vector3.Zero;
        m_Velocity = Vector3.Zero;
        if (m_Rigidbody != null) m_Rigidbody.Velocity = Vector3.Zero;
        switch (m_EnemyType)
        {
            case eEnemyType.TANK:
                m_TankAimPosition = PlayerPosition();
                break;
            case eEnemyType.FAST:
                // The bomber's suicide run: its death explodes at the zone's target.
                Death();
                break;
            default:
                if (!m_MeleeAttackTarget) m_Animator?.SetBool(m_AnimID_Idle, true);
                // Death gives this place back through LeaveStandingPlace.
                TakeStandingPlace();
                break;
        }
    }

    private Vector3 GetTankAimPoint()
    {
        float sideways = Rng.Range(m_TankAimPositionX.X, m_TankAimPositionX.Y) * Core.RandomSign();
        float height = Rng.Range(m_TankAimPositionY.X, m_TankAimPositionY.Y);
        return PlayerPosition() + new Vector3(sideways, height, 0f);
    }

    private Quaternion TurretAimRotation()
    {
        // Heights are dropped so the turret only turns sideways. An aim point straight above or
        // below leaves no direction to look in, so the present rotation is returned and counts as
        // on aim.
        Vector3 flat = m_TankAimPosition.WithY(0f) - m_Weapon!.Transform.Position.WithY(0f);
        return flat.LengthSquared() < 1e-10f ? m_Weapon.Transform.Rotation : Quat.LookRotation(flat);
    }
}
