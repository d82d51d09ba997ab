using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Enemies;

/// <summary>
/// The authored tuning of every enemy kind. Curves run over the difficulty level 0..10: the onboarding levels
/// sit low (slow walkers, long shooter pauses), level 5 is the fair middle and level 10 is fast and relentless.
/// The player's gun does 1 damage a shot at 7 shots a second (3 on a headshot), so hit points read as
/// "bullets to kill"; the player has 100 hit points and regenerates after 3 s without a hit.
/// </summary>
public static class EnemyTuning
{
    /// <summary>Speed that rises linearly from <paramref name="easy"/> at level 0 to <paramref name="hard"/> at level 10.</summary>
    public static Curve Ramp(float easy, float hard) => Curve.Linear(0f, easy, 10f, hard);

    /// <summary>
    /// Two straight pieces: <paramref name="easy"/> at level 0, <paramref name="fair"/> at level 5 and
    /// <paramref name="hard"/> at level 10, so the top levels can climb faster than the bottom ones.
    /// </summary>
    public static Curve Ramp(float easy, float fair, float hard)
    {
        float low = (fair - easy) / 5f;
        float high = (hard - fair) / 5f;
        return new Curve(new Keyframe(0f, easy, low, low), new Keyframe(5f, fair, low, high), new Keyframe(10f, hard, high, high));
    }

    public static void Apply(cEnemy e)
    {
        switch (e.m_EnemyType)
        {
            case eEnemyType.BASIC:
                // The rank and file: dies to a burst, trades fire at a zone.
                e.m_StartHP = 3;
                e.m_SpeedCurve = Ramp(2.4f, 4.8f, 6.4f);
                e.m_DamageToTarget = 3;
                e.m_TargetDamageCooldownDuration = 1.3f;
                e.m_DamageToObstacle = 1;
                e.m_ObstacleDamageCooldownDuration = 1.2f;
                e.m_Damage = 3;
                e.m_FireRate = new Vector2(0.5f, 0.8f);
                e.m_AttackAccuracy = 0.5f;
                break;
            case eEnemyType.BIG:
                // The brute: soaks a long burst, shrugs off hits (no recoil), hits hard at the wall.
                e.m_StartHP = 14;
                e.m_SpeedCurve = Ramp(1.6f, 2.2f, 3.6f);
                e.m_RecoilOnHit = false;
                e.m_DamageToTarget = 9;
                e.m_TargetDamageCooldownDuration = 1.8f;
                e.m_DamageToObstacle = 3;
                e.m_ObstacleDamageCooldownDuration = 1.4f;
                break;
            case eEnemyType.FAST:
                // The bomber: two shots, but it sprints, and it blows up where it dies.
                e.m_StartHP = 2;
                e.m_SpeedCurve = Ramp(4.6f, 8.0f, 10f);
                e.m_ExplodeOnDeath = true;
                e.m_ExplosionSize = 5f;
                e.m_ExplosionDamage = 6;
                e.m_DamageToTarget = 14;
                e.m_RecoilOnHit = true;
                break;
            case eEnemyType.TANK:
                e.m_StartHP = 45;
                e.m_SpeedCurve = Ramp(1.4f, 2.0f, 3.2f);
                e.m_RecoilOnHit = false;
                e.m_Damage = 12;
                e.m_FireRate = new Vector2(0.22f, 0.32f);
                e.m_TurretTurnSpeed = 18f;
                // Sideways miss: a tank shell lands near the player more often than on it.
                e.m_TankAimPositionX = new Vector2(0.2f, 2.6f);
                e.m_TankAimPositionY = new Vector2(0.5f, 2f);
                e.m_DamageToObstacle = 20;
                e.m_DamageToTarget = 12;
                e.m_TargetDamageCooldownDuration = 3.5f;
                break;
            case eEnemyType.PLANE:
                // Armoured at cruising height: only a swooping plane really feels the bullets.
                e.m_StartHP = 10;
                e.m_SpeedCurve = Ramp(14f, 20f);
                e.m_RecoilOnHit = false;
                e.m_SpawnHeight = 42f;
                e.m_SwoopingPlane = true;
                e.m_SwoopDistance = 100;
                e.m_SwoopHeight = 20;
                e.m_SwoopSpeed = 24f;
                e.m_SwoopVelocityCurve = new Curve(new Keyframe(0f, 0.35f), new Keyframe(0.5f, 0.9f), new Keyframe(1f, 1.4f));
                e.m_PlaneDamageDampening = 0.25f;
                e.m_Damage = 8;
                e.m_FireRate = new Vector2(1.5f, 2.2f);
                break;
            case eEnemyType.ROCKET_LAUNCHER:
                e.m_StartHP = 4;
                e.m_SpeedCurve = Curve.Constant(0f, 10f, 0f);
                e.m_Damage = 9;
                e.m_FireRate = new Vector2(0.2f, 0.33f);
                e.m_AttackAccuracy = 0.55f;
                e.m_StopToAttack = true;
                break;
            case eEnemyType.PARATROOPER:
                e.m_StartHP = 3;
                e.m_SpeedCurve = Ramp(2.2f, 4.0f, 5.2f);
                e.m_DamageToTarget = 3;
                e.m_TargetDamageCooldownDuration = 1.3f;
                e.m_Damage = 3;
                e.m_FireRate = new Vector2(0.5f, 0.8f);
                e.m_AttackAccuracy = 0.5f;
                break;
            case eEnemyType.SHOOTER:
                // Walks to the arena edge, waits, then crosses firing straight ahead at the player's depth: a
                // shot only lands while it is level with the player, so the pauses are the time to kill it.
                e.m_StartHP = 5;
                e.m_SpeedCurve = Ramp(2.6f, 3.4f, 5.0f);
                e.m_ShooterAttackSpeed = 4.2f;
                e.m_ShooterInitialWaitDuration = new Vector2(1.2f, 0f);
                e.m_ShooterInitialWaitLimitCurve = Ramp(3.2f, 2.0f, 1.0f);
                e.m_ShooterWaitDuration = new Vector2(0.8f, 0f);
                e.m_ShooterWaitLimitCurve = Ramp(2.6f, 1.5f, 0.7f);
                e.m_ShooterArenaHalfWidth = 6f;
                e.m_Damage = 3;
                e.m_FireRate = new Vector2(1.4f, 2.2f);
                break;
            case eEnemyType.SHOOTER_DRONE:
                e.m_StartHP = 6;
                e.m_SpeedCurve = Ramp(3f, 4f, 6f);
                e.m_RecoilOnHit = false;
                e.m_ShooterAttackSpeed = 5f;
                e.m_ShooterInitialWaitDuration = new Vector2(1f, 0f);
                e.m_ShooterInitialWaitLimitCurve = Ramp(2.8f, 1.8f, 0.9f);
                e.m_ShooterWaitDuration = new Vector2(0.8f, 0f);
                e.m_ShooterWaitLimitCurve = Ramp(2.2f, 1.3f, 0.6f);
                e.m_ShooterArenaHalfWidth = 6.5f;
                e.m_ShooterDroneHeightOffset = new Vector2(3f, 7f);
                // Comes in already airborne above its spawn point.
                e.m_SpawnHeight = 5f;
                e.m_Damage = 3;
                e.m_FireRate = new Vector2(1.6f, 2.4f);
                break;
        }
    }
}
