using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The one component of every enemy kind. The kind selects the movement and attack rules; the template of
/// each kind supplies the body, colliders, weapon and tuning. Enemies are pooled per kind: a wave or a watch
/// tower takes one from its pool and calls <see cref="Spawn"/>; the enemy drives its rigid body's velocity
/// every physics step, attacks from its frame step, dies once, and goes back to its pool 3 s after death.
/// This file holds the data and what the parts share; the behaviour is in cEnemy.SpawnAndMovement.cs,
/// cEnemy.Attacks.cs and cEnemy.DamageAndDeath.cs.
/// </summary>
public partial class cEnemy : Component, ICollisionHandler, ITriggerHandler
{
        /// <summary>Seconds a dead enemy stays in the scene (body, rag doll, debris) before it goes back to its pool.</summary>
    public const float DeadPoolDelay = 3f;

    public static int m_IdCount = 1;

    // Movement
    public eEnemyType m_EnemyType;
    public Rigidbody? m_Rigidbody;
    public Vector3 m_Velocity;
    public Curve m_SpeedCurve = Curve.Constant(0f, 10f, 3f);
    public float m_Speed;
    public bool m_RecoilOnHit = true;
    public float m_HitRecoilTimer;
    public float m_WaitTimer;
    public bool m_OnGround;
    public Vector3 m_TargetPosition;
    public Vector3 m_Direction;
    public Quaternion m_Rotation = Quaternion.Identity;
    public bool m_AlwaysFaceForward;
    public CapsuleCollider? m_Collider;
    public float m_SpawnHeight;

    // HP
    public cHP? m_HP;
    public int m_StartHP = 1;
    public bool m_Dead;
    public float m_DeadDuration;

    // Visual Refs
    public Transform? m_HeadshotMarker;
    public Transform? m_MeshHolder;
    public Vector3 m_MeshHolderPosition = Vector3.Zero;
    public Vector3 m_MeshHolderScale = Vector3.One;
    public Quaternion m_MeshHolderRotation = Quaternion.Identity;
    public cRagdoll? m_Ragdoll;
    public Animator? m_Animator;
    public int m_AnimID_Idle = Animator.StringToHash("Idle");
    public int m_AnimID_RunType = Animator.StringToHash("RunType");
    public int m_AnimID_TakeDamage = Animator.StringToHash("TakeDamage");
    public int m_AnimID_Attack = Animator.StringToHash("Attack");
    public int m_AnimID_Fall = Animator.StringToHash("Fall");
    public int m_AnimID_Dead = Animator.StringToHash("Dead");
    public int m_AnimID_DeathType = Animator.StringToHash("DeathType");
    public MeshRenderer[] m_Renderers = Array.Empty<MeshRenderer>();
    public Material[] m_Materials = Array.Empty<Material>();
    public MaterialPropertyBlock? m_MaterialPropertyBlock;
    public int m_EmissionID = Shader.PropertyToID("_EmissionColor");
    public Color m_EmissionColor = new(0f, 0f, 0f, 1f);
    public float m_EmissionValue;
    public Material? m_DeathMaterial;

    // Parachute
    public cParachute? m_Parachute;

    // Weapon & Attacks
    public cWeapon? m_Weapon;
    public bool m_StopToAttack;
    public bool m_Attacking;
    /// <summary>Shots per second, drawn between x and y for every shot.</summary>
    public Vector2 m_FireRate = new(1f, 1f);
    public float m_AttackTimer;
    /// <summary>Chance in [0, 1] that a shot is aimed straight at the player.</summary>
    public float m_AttackAccuracy = 1f;
    public int m_Damage = 1;

    // Shooter
    public float m_ShooterAttackSpeed = 5f;
    public Vector2 m_ShooterInitialWaitDuration = new(1f, 2f);
    public Curve m_ShooterInitialWaitLimitCurve = Curve.Constant(0f, 10f, 2f);
    public Vector2 m_ShooterWaitDuration = new(1f, 2f);
    public Curve m_ShooterWaitLimitCurve = Curve.Constant(0f, 10f, 2f);
    public float m_ShooterArenaHalfWidth = 6f;
    public Vector2 m_ShooterDroneHeightOffset = new(0f, 10f);

    // Tank
    public float m_TurretTurnSpeed = 10f;
    public Vector2 m_TankAimPositionX = new(0f, 0f);
    public Vector2 m_TankAimPositionY = new(0f, 0f);
    public Vector3 m_TankAimPosition;

    // Plane
    public bool m_SwoopingPlane = true;
    public int m_SwoopDistance = 100;
    public int m_SwoopHeight = 20;
    public Curve m_SwoopVelocityCurve = Curve.Constant(0f, 1f, 1f);
    public float m_SwoopSpeed = 20f;
    public float m_PlaneDamageDampening = 0.25f;

    // On Death
    public GameObject? m_DeathPFX;
    public bool m_DisableMeshHolderOnDeath;
    public bool m_ExplodeOnDeath;
    public float m_ExplosionSize = 2f;
    public int m_ExplosionDamage = 50;
    public GameObject[] m_DeathDisableObjects = Array.Empty<GameObject>();
    public Rigidbody[] m_DeathExplosionObjects = Array.Empty<Rigidbody>();
    public Vector3[] m_DeathExplosionObjectPositions = Array.Empty<Vector3>();
    public Quaternion[] m_DeathExplosionObjectRotations = Array.Empty<Quaternion>();
    public cStructure? m_OriginStructure;

    // Obstacle Collision
    public int m_DamageToObstacle = 1;
    public float m_ObstacleDamageCooldownDuration = 1f;
    public float m_ObstacleDamageCooldownTimer;
    public cObstacle? m_CollidingObstacle;

    // Target Attack
    public int m_DamageToTarget = 1;
    public float m_TargetDamageCooldownDuration = 1f;
    public float m_TargetDamageCooldownTimer;
    public Transform? m_AttackingTarget;
    public bool m_MeleeAttackTarget;

    public int m_SoundEngineId = -1;

    /// <summary>Unique per spawn, so helpers can tell a reused enemy from its previous life.</summary>
    public int ID { get; private set; }

    protected override void Awake()
    {
        // The renderers' own materials are captured once, so a respawn can undo the death material and the
        // hit flash goes through one property block instead of new material instances.
        if (m_Materials.Length != m_Renderers.Length)
        {
            m_Materials = new Material[m_Renderers.Length];
            for (int i = 0; i < m_Renderers.Length; i++) m_Materials[i] = m_Renderers[i].SharedMaterial!;
        }
        m_MaterialPropertyBlock ??= new MaterialPropertyBlock();
        // Each renderer makes its table of overrides now, while the pool is built, rather than at its first
        // spawn; clearing it straight away leaves the look untouched until then.
        ApplyEmission(0f);
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].SetPropertyBlock(null);
    }

    /// <summary>
    /// Switched off while still alive: swept back into its pool when a level ended, or its scene went away.
    /// That ends this life without a death (nothing counts it), so no arrow, helper or bot takes the idle
    /// copy for a living enemy, and a tank's engine loop does not play on under the next level.
    /// </summary>
    protected override void OnDisable()
    {
        if (m_Dead) return;
        m_Dead = true;
        if (m_SoundEngineId >= 0) Core.AudioManager?.StopSound(m_SoundEngineId, 0f);
        m_SoundEngineId = -1;
        Core.Player?.GetHelpersManager()?.RemoveEnemy(this);
    }

    // ------------------------------------------------------------------ queries

    /// <summary>Not dead (hides the engine's "not destroyed" flag, which a pooled enemy always has).</summary>
    public new bool IsAlive() => !m_Dead;

    public bool IsGroundUnit() => m_EnemyType != eEnemyType.PLANE && m_EnemyType != eEnemyType.SHOOTER_DRONE;

    public bool IsVehicleUnit() => m_EnemyType == eEnemyType.TANK || m_EnemyType == eEnemyType.PLANE || m_EnemyType == eEnemyType.SHOOTER_DRONE;

    public float GetShooterInitialWaitDuration() =>
        Rng.Range(m_ShooterInitialWaitDuration.X, m_ShooterInitialWaitLimitCurve.Evaluate(GetDifficultyLevel()));

    public float GetShooterWaitDuration() =>
        Rng.Range(m_ShooterWaitDuration.X, m_ShooterWaitLimitCurve.Evaluate(GetDifficultyLevel()));

    /// <summary>A swooping plane is on its swoop once its target height is the swoop height.</summary>
    public bool IsSwooping() => m_EnemyType == eEnemyType.PLANE && m_SwoopingPlane && m_TargetPosition.Y == m_SwoopHeight;

    // ------------------------------------------------------------------ helpers

    /// <summary>0 at the cruising height, 1 at the swoop height.</summary>
    private float SwoopProgress(float height)
    {
        float span = m_SwoopHeight - m_SpawnHeight;
        if (span == 0f) return 0f;
        return Mathf.Clamp01((height - m_SpawnHeight) / span);
    }

    private void ApplyEmission(float v)
    {
        m_EmissionColor = new Color(v, v, v, 1f);
        if (m_MaterialPropertyBlock == null) return;
        m_MaterialPropertyBlock.SetColor(m_EmissionID, m_EmissionColor);
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].SetPropertyBlock(m_MaterialPropertyBlock);
    }

    private static void PlaySound(cAudioManager.Sound sound) => Core.AudioManager?.PlaySound2D(sound);

    /// <summary>
    /// Enemies fight only during gameplay. Once the level is lost they stand where they are: one that walked
    /// past the player afterwards would still die and count, and the last counted death could complete the
    /// waves and turn the lost level into a won one. Without a game manager (a test scene) they always fight.
    /// </summary>
    private static bool FightingAllowed() => Core.GameManager == null || Core.GameManager.m_State == cGameManager.eState.GAMEPLAY;

    private static bool IsGameplay() => Core.GameManager != null && Core.GameManager.m_State == cGameManager.eState.GAMEPLAY;

    private static Vector3 PlayerPosition() => Core.Player?.Transform.Position ?? Vector3.Zero;

    /// <summary>The effective difficulty level that the authored curves are read at.</summary>
    public static int GetDifficultyLevel() => Core.SaveDataManager?.m_SaveData?.GetDifficultyLevel() ?? 5;

    private static Vector3 Flat(Vector3 v) => NormalizedOrZero(new Vector3(v.X, 0f, v.Z));

    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        float length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }
}
