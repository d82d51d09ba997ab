/*
 * Runs one enemy through its whole life, with m_EnemyType choosing the branch at most decisions.
 * Spawn resets a reused object and registers it; FixedUpdate then moves the body, while Update
 * fades the hit effects, fires the weapon and paces the attacks. The contact callbacks set
 * m_AttackingTarget, m_CollidingObstacle and m_OnGround, which those two loops and the damage code
 * read. Hit scales the damage and hands it to m_HP. Death sets m_Dead, which guards it against
 * running twice, starts the effects and reports the kill; Update then counts the dead time and
 * returns the object to its pool.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The one component of every enemy kind. The kind selects the movement and attack rules; the template of
/// each kind supplies the body, colliders, weapon and tuning. Enemies are pooled per kind: a wave or a watch
/// tower takes one from its pool and calls <see cref="Spawn"/>; the enemy drives its rigid body's velocity
/// every physics step, attacks from its frame step, dies once, and goes back to its pool 3 s after death.
/// </summary>
public class cEnemy : Component, ICollisionHandler, ITriggerHandler
{
        /// <summary>Seconds a dead enemy stays in the scene (body, rag doll, debris) before it goes back to its pool.</summary>
    public const float DeadPoolDelay = 3f;

    /// <summary>
    /// The next ID to hand out, shared by all kinds. Spawn takes the value and then adds one, so
    /// the first spawn gets 1.
    /// </summary>
    public static int m_IdCount = 1;

    // Movement
    public eEnemyType m_EnemyType;
    /// <summary>
    /// Without a body FixedUpdate returns at once, so the enemy does not move; the weapon and
    /// attack steps in Update do not depend on it.
    /// </summary>
    public Rigidbody? m_Rigidbody;
    public Vector3 m_Velocity;
    /// <summary>
    /// Speed against difficulty level. Spawn reads it once into m_Speed, so a later change of level
    /// does not reach an enemy already in play.
    /// </summary>
    public Curve m_SpeedCurve = Curve.Constant(0f, 10f, 3f);
    public float m_Speed;
    public bool m_RecoilOnHit = true;
    /// <summary>
    /// Seconds of standing still left after a hit. While it is above zero UpdateVelocity counts it
    /// down and clears the velocity.
    /// </summary>
    public float m_HitRecoilTimer;
    /// <summary>
    /// Seconds a shooter still waits at the arena edge. UpdateShooterHeading counts it down, and
    /// the step in which it runs out starts the next crossing.
    /// </summary>
    public float m_WaitTimer;
    public bool m_OnGround;
    /// <summary>
    /// The point the heading is worked out from. For a swooping plane its Y is also state: once it
    /// equals m_SwoopHeight, IsSwooping reports true.
    /// </summary>
    public Vector3 m_TargetPosition;
    /// <summary>
    /// The heading that the speed is multiplied with. Zero means no heading: the kinds driven by it
    /// stop sideways and forwards, and UpdateFacing keeps the last rotation.
    /// </summary>
    public Vector3 m_Direction;
    public Quaternion m_Rotation = Quaternion.Identity;
    /// <summary>
    /// Turns true when a shooter first reaches its edge and stays so until the next spawn. It
    /// switches the shooter to m_ShooterAttackSpeed, locks its facing to Vec.Back and selects the
    /// later wait times.
    /// </summary>
    public bool m_AlwaysFaceForward;
    public CapsuleCollider? m_Collider;
    /// <summary>
    /// The height SwoopProgress counts as 0. Spawn does not write it, so it has to match the height
    /// planes are spawned at for the progress to come out right.
    /// </summary>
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
    /// <summary>
    /// Strength of the hit glow. Hit sets it to 0.5 and Update fades it by 2 per second, so a flash
    /// lasts 0.25 s.
    /// </summary>
    public float m_EmissionValue;
    public Material? m_DeathMaterial;

    // Parachute
    public cParachute? m_Parachute;

    // Weapon & Attacks
    public cWeapon? m_Weapon;
    /// <summary>
    /// When set, UpdateVelocity clears the velocity for as long as m_Attacking is true.
    /// </summary>
    public bool m_StopToAttack;
    /// <summary>
    /// Lets Update fire the weapon. The tank and the rocket launcher set it on their first step, a
    /// plane when its swoop begins, and a shooter only while crossing between waits.
    /// </summary>
    public bool m_Attacking;
    /// <summary>Shots per second, drawn between x and y for every shot.</summary>
    public Vector2 m_FireRate = new(1f, 1f);
    /// <summary>
    /// Seconds to the next shot. It runs down only while the enemy has a weapon and m_Attacking is
    /// set.
    /// </summary>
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
    /// <summary>
    /// Least and greatest sideways offset of the tank's aim point from the player; GetTankAimPoint
    /// then picks the side at random.
    /// </summary>
    public Vector2 m_TankAimPositionX = new(0f, 0f);
    public Vector2 m_TankAimPositionY = new(0f, 0f);
    public Vector3 m_TankAimPosition;

    // Plane
    public bool m_SwoopingPlane = true;
    public int m_SwoopDistance = 100;
    public int m_SwoopHeight = 20;
    public Curve m_SwoopVelocityCurve = Curve.Constant(0f, 1f, 1f);
    public float m_SwoopSpeed = 20f;
    /// <summary>
    /// Share of the damage that gets through at cruising height: 0.25 lets a quarter of it count.
    /// Hit raises the share to the full amount at the swoop height.
    /// </summary>
    public float m_PlaneDamageDampening = 0.25f;

    // On Death
    public GameObject? m_DeathPFX;
    public bool m_DisableMeshHolderOnDeath;
    public bool m_ExplodeOnDeath;
    public float m_ExplosionSize = 2f;
    public int m_ExplosionDamage = 50;
    public GameObject[] m_DeathDisableObjects = Array.Empty<GameObject>();
    public Rigidbody[] m_DeathExplosionObjects = Array.Empty<Rigidbody>();
    /// <summary>
    /// Local poses of the tank's parts, saved by ThrowDebris before it first throws them and read
    /// by ResetVisuals to reassemble the model.
    /// </summary>
    public Vector3[] m_DeathExplosionObjectPositions = Array.Empty<Vector3>();
    public Quaternion[] m_DeathExplosionObjectRotations = Array.Empty<Quaternion>();
    /// <summary>
    /// The structure told of this enemy's death. Spawn clears it, so whoever sets it has to do so
    /// after calling Spawn.
    /// </summary>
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
    /// <summary>
    /// What the enemy attacks once it has entered an attack zone; null until then. Besides starting
    /// the timed attacks, it gives the tank's later shots their aim and a FAST enemy's explosion
    /// its place.
    /// </summary>
    public Transform? m_AttackingTarget;
    public bool m_MeleeAttackTarget;

    /// <summary>
    /// Handle of the playing engine loop, with -1 for none. Each place that stops the loop sets it
    /// back to -1, so the same handle is not stopped twice.
    /// </summary>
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
        // Death has already removed the enemy from the helpers and stopped the sound, so the
        // switch-off on the way back to the pool ends here.
        if (m_Dead) return;
        m_Dead = true;
        if (m_SoundEngineId >= 0) Core.AudioManager?.StopSound(m_SoundEngineId, 0f);
        m_SoundEngineId = -1;
        Core.Player?.GetHelpersManager()?.RemoveEnemy(this);
    }

    // ------------------------------------------------------------------ spawn

    public void Spawn(Vector3 position, Vector3 target)
    {
        ID = m_IdCount;
        m_IdCount += 1;

        if (m_EnemyType == eEnemyType.PARATROOPER) position.Y += 100f;
        Transform.Position = position;
        if (m_Collider != null) m_Collider.Enabled = true;
        if (m_Rigidbody != null)
        {
            m_Rigidbody.IsKinematic = false;
            m_Rigidbody.Position = position;
            // A dead tank or drone was left with free rotation, and the drone with gravity on, so
            // that its wreck could fall; a reused body needs these settings again.
            if (m_EnemyType == eEnemyType.TANK) m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
            if (m_EnemyType == eEnemyType.SHOOTER_DRONE)
            {
                m_Rigidbody.UseGravity = false;
                m_Rigidbody.Constraints = RigidbodyConstraints.FreezeRotation;
            }
            m_Rigidbody.Velocity = Vector3.Zero;
            m_Rigidbody.AngularVelocity = Vector3.Zero;
        }

        m_Speed = m_SpeedCurve.Evaluate(GetDifficultyLevel());
        m_OnGround = false;
        m_Velocity = Vector3.Zero;
        m_WaitTimer = 0f;
        m_HitRecoilTimer = 0f;
        m_TargetPosition = target;

        float side = position.X >= 0f ? 1f : -1f;
        // The drone takes its height from the target plus a random offset: with the default range
        // of 0 to 10, a target at height 2 gives 2 to 12. UpdateVelocity later holds it there.
        if (m_EnemyType == eEnemyType.SHOOTER_DRONE)
        {
            m_TargetPosition.X = side * m_ShooterArenaHalfWidth;
            m_TargetPosition.Y = target.Y + Rng.Range(m_ShooterDroneHeightOffset.X, m_ShooterDroneHeightOffset.Y);
        }
        else
        {
            // The target always lies at least a little towards the player.
            m_TargetPosition.Z = MathF.Min(target.Z, position.Z - 0.1f);
            if (m_EnemyType == eEnemyType.TANK)
            {
                cAudioManager? audio = Core.AudioManager;
                // The engine loop rides along with the tank until its death stops it.
                if (audio != null) m_SoundEngineId = audio.PlayAndFollow(cAudioManager.Sound.TANK_ENGINE_LOOP, Transform);
            }
            if (m_EnemyType == eEnemyType.SHOOTER) m_TargetPosition.X = side * m_ShooterArenaHalfWidth;
        }

        m_Direction = m_EnemyType == eEnemyType.PARATROOPER ? Vector3.Zero : Flat(m_TargetPosition - position);

        m_AlwaysFaceForward = false;
        m_Rotation = Quat.LookRotation(Vec.Back);
        Transform.Rotation = m_Rotation;
        if (m_Rigidbody != null) m_Rigidbody.Rotation = m_Rotation;

        m_HP?.Spawn(m_StartHP);
        // Cleared before the object is switched on, since FixedUpdate skips a dead enemy and
        // Update would count it towards the pool return.
        m_Dead = false;
        m_DeadDuration = 0f;

        ResetVisuals();

        m_Parachute?.Spawn();
        m_Attacking = false;
        m_AttackingTarget = null;
        m_MeleeAttackTarget = false;
        m_DeathPFX?.SetActive(false);
        m_CollidingObstacle = null;
        m_OriginStructure = null;
        GameObject.SetActive(true);

        if (m_Animator != null)
        {
            m_Animator.SetFloat(m_AnimID_RunType, 0f);
            m_Animator.SetBool(m_AnimID_Dead, false);
            m_Animator.SetBool(m_AnimID_Idle, m_EnemyType == eEnemyType.PARATROOPER);
        }

        // The counterpart is RemoveEnemy, called from Death or, for an enemy switched off alive,
        // from OnDisable. One of the two ends each registration with the helpers.
        Core.Player?.GetHelpersManager()?.RegisterEnemy(this);
        Core.GameplayScreen?.RegisterEnemy(this);
    }

    /// <summary>
    /// Undoes what hits and death changed in the look. m_MeshHolderScale, m_MeshHolderRotation and
    /// m_EmissionValue are reset along with the scene objects, because Update and UpdateDroneTilt
    /// continue from those fields and would bring the old look back.
    /// </summary>
    private void ResetVisuals()
    {
        m_MeshHolderScale = m_EnemyType == eEnemyType.PARATROOPER ? new Vector3(0.1f) : Vector3.One;
        m_MeshHolderRotation = Quaternion.Identity;
        m_EmissionValue = 0f;
        if (m_MeshHolder != null)
        {
            m_MeshHolder.LocalScale = m_MeshHolderScale;
            m_MeshHolder.LocalRotation = m_MeshHolderRotation;
            m_MeshHolder.GameObject.SetActive(true);
        }
        m_Ragdoll?.EnableRagdoll(false);
        for (int i = 0; i < m_Renderers.Length && i < m_Materials.Length; i++) m_Renderers[i].SharedMaterial = m_Materials[i];
        ApplyEmission(0f);
        for (int i = 0; i < m_DeathDisableObjects.Length; i++) m_DeathDisableObjects[i].SetActive(true);
        if (m_DeathExplosionObjectPositions.Length > 0)
        {
            for (int i = 0; i < m_DeathExplosionObjects.Length && i < m_DeathExplosionObjectPositions.Length; i++)
            {
                Rigidbody part = m_DeathExplosionObjects[i];
                // Made kinematic before the pose is written, so physics no longer moves the part
                // away from it.
                part.IsKinematic = true;
                part.Transform.LocalPosition = m_DeathExplosionObjectPositions[i];
                part.Transform.LocalRotation = m_DeathExplosionObjectRotations[i];
            }
        }
    }

    // ------------------------------------------------------------------ physics step

    protected override void FixedUpdate()
    {
        // A dead enemy is left to physics: writing a velocity here would stop a wreck from
        // tumbling.
        if (m_Dead || m_Rigidbody == null) return;
        if (!FightingAllowed())
        {
            HoldStill();
            return;
        }
        float dt = Time.DeltaTime;
        UpdateHeading(dt);
        UpdateVelocity(dt);
        if (m_Dead) return;
        UpdateFacing(dt);
        if (m_EnemyType == eEnemyType.SHOOTER_DRONE) UpdateDroneTilt(dt);
        CheckPassedPlayer();
    }

    private void UpdateHeading(float dt)
    {
        switch (m_EnemyType)
        {
            case eEnemyType.BASIC:
            case eEnemyType.BIG:
            case eEnemyType.FAST:
                BendTowardsPlayerSide(dt);
                break;
            case eEnemyType.PARATROOPER:
                // In the air the heading stays zero, so the paratrooper comes straight down;
                // Landed sets the heading that is bent here.
                if (m_OnGround) BendTowardsPlayerSide(dt);
                break;
            case eEnemyType.TANK:
                if (!m_Attacking)
                {
                    m_TankAimPosition = GetTankAimPoint();
                    m_Attacking = true;
                }
                break;
            case eEnemyType.PLANE:
                UpdatePlaneHeading(dt);
                break;
            case eEnemyType.ROCKET_LAUNCHER:
                if (!m_Attacking)
                {
                    m_Attacking = true;
                    m_Direction = Vector3.Zero;
                    m_Animator?.SetBool(m_AnimID_Idle, true);
                }
                break;
            case eEnemyType.SHOOTER:
            case eEnemyType.SHOOTER_DRONE:
                UpdateShooterHeading(dt);
                break;
        }
    }

    /// <summary>Walks diagonally to the target lane, then bends to run straight at the player's side.</summary>
    private void BendTowardsPlayerSide(float dt)
    {
        float x = Transform.Position.X;
        bool passed = (m_Direction.X > 0f && x >= m_TargetPosition.X) || (m_Direction.X < 0f && x <= m_TargetPosition.X);
        if (!passed) return;
        m_Direction.X = Mathf.MoveTowards(m_Direction.X, 0f, 5f * dt);
        m_Direction = NormalizedOrZero(m_Direction);
    }

    private void UpdatePlaneHeading(float dt)
    {
        if (!m_SwoopingPlane) return;
        Vector3 position = Transform.Position;
        // Beyond m_SwoopDistance the plane keeps flying to the target Spawn gave it. Within it the
        // target moves to the centre line at swoop height, which also opens fire through
        // m_Attacking.
        if (m_TargetPosition.Y != m_SwoopHeight)
        {
            Vector3 player = PlayerPosition();
            float horizontal = Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(player.X, player.Z));
            if (horizontal <= m_SwoopDistance)
            {
                m_TargetPosition.X = 0f;
                m_TargetPosition.Y = m_SwoopHeight;
                m_Attacking = true;
            }
        }
        Vector3 towards = NormalizedOrZero(m_TargetPosition - position);
        // Each part moves by at most dt towards the wanted heading, so the plane turns gradually:
        // in a step of 0.02 s no part changes by more than 0.02 before the result is scaled back
        // to unit length.
        m_Direction = new Vector3(
            Mathf.MoveTowards(m_Direction.X, towards.X, dt),
            Mathf.MoveTowards(m_Direction.Y, towards.Y, dt),
            Mathf.MoveTowards(m_Direction.Z, towards.Z, dt));
        m_Direction = NormalizedOrZero(m_Direction);
    }

    /// <summary>Approach the arena edge on the own side, wait, then cross to the other edge firing, and so on.</summary>
    private void UpdateShooterHeading(float dt)
    {
        Vector3 position = Transform.Position;
        if ((m_Direction.Z > 0f && position.Z >= m_TargetPosition.Z) || (m_Direction.Z < 0f && position.Z <= m_TargetPosition.Z))
        {
            m_Direction.Z = 0f;
            m_Direction = NormalizedOrZero(m_Direction);
        }

        // The leftward test deliberately does not wait for the depth to be reached.
        if ((m_Direction.Z == 0f && m_Direction.X > 0f && position.X >= m_TargetPosition.X) || (m_Direction.X < 0f && position.X <= m_TargetPosition.X))
        {
            m_Direction.X = 0f;
            m_Direction = NormalizedOrZero(m_Direction);
            // The first arrival finds the flag false and draws the initial wait; later arrivals
            // draw the regular one.
            if (m_AlwaysFaceForward)
            {
                m_WaitTimer = GetShooterWaitDuration();
            }
            else
            {
                m_AlwaysFaceForward = true;
                m_WaitTimer = GetShooterInitialWaitDuration();
            }
            m_Animator?.SetBool(m_AnimID_Idle, true);
            m_Attacking = false;
        }

        if (m_WaitTimer > 0f)
        {
            m_WaitTimer -= dt;
            if (m_WaitTimer <= 0f)
            {
                m_TargetPosition.X = m_TargetPosition.X >= 0f ? -m_ShooterArenaHalfWidth : m_ShooterArenaHalfWidth;
                float sign = m_TargetPosition.X >= position.X ? 1f : -1f;
                m_Direction.X = sign;
                m_Animator?.SetBool(m_AnimID_Idle, false);
                m_Animator?.SetFloat(m_AnimID_RunType, sign);
                m_Attacking = true;
            }
        }
    }

    private void UpdateVelocity(float dt)
    {
        m_Velocity = m_Rigidbody!.Velocity;
        switch (m_EnemyType)
        {
            case eEnemyType.SHOOTER:
            case eEnemyType.SHOOTER_DRONE:
            {
                float speed = m_AlwaysFaceForward ? m_ShooterAttackSpeed : m_Speed;
                m_Velocity.X = m_Direction.X * speed;
                m_Velocity.Z = m_Direction.Z * speed;
                break;
            }
            case eEnemyType.PLANE when m_SwoopingPlane:
            {
                // The horizontal speed changes over in the step after the target height becomes
                // the swoop height or in that same step, since the heading is updated before the
                // velocity.
                float speed = IsSwooping() ? m_SwoopSpeed : m_Speed;
                m_Velocity.X = m_Direction.X * speed;
                m_Velocity.Z = m_Direction.Z * speed;
                break;
            }
            case eEnemyType.PLANE:
            {
                // A plane that does not swoop ignores m_Direction and flies straight at its
                // target. Its velocity changes by at most twice its speed per second, so it needs
                // half a second to reach full speed from rest.
                Vector3 wanted = NormalizedOrZero(m_TargetPosition - Transform.Position) * m_Speed;
                m_Velocity = Vec.MoveTowards(m_Velocity, wanted, 2f * m_Speed * dt);
                break;
            }
            default:
                m_Velocity.X = m_Direction.X * m_Speed;
                m_Velocity.Z = m_Direction.Z * m_Speed;
                if (m_EnemyType == eEnemyType.PARATROOPER && !m_OnGround && m_Parachute != null && m_Parachute.IsHit())
                {
                    m_Velocity.Y -= 20f * dt;
                }
                break;
        }

        if (m_HitRecoilTimer > 0f)
        {
            m_HitRecoilTimer -= dt;
            m_Velocity = Vector3.Zero;
        }
        if (m_WaitTimer > 0f) m_Velocity = Vector3.Zero;
        if (m_Attacking && m_StopToAttack) m_Velocity = Vector3.Zero;

        if (m_EnemyType == eEnemyType.SHOOTER_DRONE)
        {
            // The climb rate is proportional to the remaining gap, so the drone eases into its
            // height. With an attack speed of 5, being 2 below gives 10 per second upwards and
            // being level gives 0.
            m_Velocity.Y = m_ShooterAttackSpeed * (m_TargetPosition.Y - Transform.Position.Y);
        }
        else if (m_EnemyType == eEnemyType.PLANE)
        {
            // The curve is read at the swoop progress and multiplied by twice the remaining
            // height, so the descent slows to nothing at the target height. This replaces any Y
            // set above, including one cleared by recoil.
            float t = SwoopProgress(Transform.Position.Y);
            m_Velocity.Y = m_SwoopVelocityCurve.Evaluate(t) * (m_TargetPosition.Y - Transform.Position.Y) * 2f;
        }

        m_Rigidbody.Velocity = m_Velocity;
    }

    private void UpdateFacing(float dt)
    {
        if (m_Direction == Vector3.Zero) return;
        Quaternion wanted;
        float degreesPerSecond;
        if (m_EnemyType == eEnemyType.PLANE)
        {
            if (m_Velocity.LengthSquared() < 1e-10f) return;
            wanted = Quat.LookRotation(m_Velocity);
            degreesPerSecond = m_SwoopingPlane ? 60f : 720f;
        }
        else
        {
            wanted = Quat.LookRotation(m_AlwaysFaceForward ? Vec.Back : m_Direction);
            degreesPerSecond = 120f;
        }
        // Turning continues from the stored rotation at a limited rate: at 120 degrees per second
        // a quarter turn takes 0.75 s. Transform and body both get the result so that they agree.
        m_Rotation = Quat.RotateTowards(m_Rotation, wanted, degreesPerSecond * dt);
        Transform.Rotation = m_Rotation;
        m_Rigidbody!.Rotation = m_Rotation;
    }

    /// <summary>The drone's mesh leans into its motion: pitch from the forward speed, roll from the sideways speed.</summary>
    private void UpdateDroneTilt(float dt)
    {
        Vector3 velocity = m_Rigidbody!.Velocity;
        float a = m_Speed == 0f ? 0f : Mathf.Clamp01((velocity.Z - m_Speed) / (-2f * m_Speed));
        float b = m_ShooterAttackSpeed == 0f ? 0f : Mathf.Clamp01((velocity.X + m_ShooterAttackSpeed) / (2f * m_ShooterAttackSpeed));
        Quaternion wanted = Quat.Euler(20f * a - 10f, 0f, 20f * b - 10f);
        m_MeshHolderRotation = Quat.Slerp(m_MeshHolderRotation, wanted, 2f * dt);
        if (m_MeshHolder != null) m_MeshHolder.LocalRotation = m_MeshHolderRotation;
    }

    /// <summary>Anything that gets 5 units behind the player dies; a cruising plane that never swoops flies on.</summary>
    private void CheckPassedPlayer()
    {
        cPlayer? player = Core.Player;
        if (player == null) return;
        if (m_EnemyType == eEnemyType.PLANE && !m_SwoopingPlane) return;
        // Calls Death directly rather than Hit, so neither HP nor damage scaling plays a part. The
        // enemy counts as a kill and is reported to the wave manager, as with any other death.
        if (Transform.Position.Z < player.Transform.Position.Z - 5f) Death();
    }

    // ------------------------------------------------------------------ frame step

    protected override void Update()
    {
        float dt = Time.DeltaTime;

        // Hit raises only X to 1.1, and this step copies X to all three axes, which turns it into
        // an even swell that is gone after 0.05 s. MoveTowards stops exactly on 1, so the test
        // then fails and the mesh is left alone.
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

        // Placed after the two fades, so a flash or swell still finishes on a dead enemy, and
        // before the attacks, which it must not carry out.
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

    private void UpdateWeaponAttack(float dt)
    {
        cWeapon weapon = m_Weapon!;
        if (m_EnemyType == eEnemyType.TANK)
        {
            Transform turret = weapon.Transform;
            // The turret turns in each attacking frame, not just when a shot is due, so it can use
            // the whole pause between shots to come round.
            turret.Rotation = Quat.RotateTowards(turret.Rotation, TurretAimRotation(), m_TurretTurnSpeed * dt);
        }

        m_AttackTimer -= dt;
        if (m_AttackTimer > 0f) return;

        Vector3 player = PlayerPosition();
        switch (m_EnemyType)
        {
            case eEnemyType.SHOOTER:
            case eEnemyType.SHOOTER_DRONE:
                // The aim keeps the shooter's own X and takes only height and depth from the
                // player. Shots go straight down its lane, and the player is in line with them
                // only when the two share nearly the same X.
                weapon.Fire(new Vector3(Transform.Position.X, player.Y, player.Z), m_Damage);
                PlaySound(cAudioManager.Sound.DRONE_FIRE);
                break;
            // A rotation and its negated quaternion are the same turn, so a dot product near +1 or
            // near -1 counts as aimed. The limit of 0.999999 corresponds to about 0.16 degrees.
            case eEnemyType.TANK:
                // A turret still turning loses this shot; the timer below makes it wait for the next one.
                if (Quaternion.Dot(weapon.Transform.Rotation, TurretAimRotation()) > 0.999999f ||
                    Quaternion.Dot(weapon.Transform.Rotation, TurretAimRotation()) < -0.999999f)
                {
                    weapon.Fire(m_TankAimPosition, m_Damage);
                    // Chosen straight after firing, so the turret has the whole next pause to
                    // turn. A tank inside an attack zone aims at the zone's target, otherwise at a
                    // new random point near the player.
                    m_TankAimPosition = m_AttackingTarget != null ? m_AttackingTarget.Position : GetTankAimPoint();
                    PlaySound(cAudioManager.Sound.TANK_FIRE);
                }
                break;
            case eEnemyType.PLANE:
                // Shots start only once the plane is within 10 of its swoop height. They are aimed
                // at the ground a quarter of a second ahead: 5 units in front at a swoop speed of
                // 20.
                if (m_SwoopingPlane && Transform.Position.Y <= m_SwoopHeight + 10f)
                {
                    Vector3 ahead = Transform.Position.WithY(0f) + Transform.Forward * (m_SwoopSpeed * 0.25f);
                    weapon.Fire(ahead, m_Damage);
                }
                break;
            default:
            {
                Vector3 aim = player;
                // With an accuracy of 0.75 about one shot in four is thrown off, landing 2.5 to 4
                // to the left or right and from 1 below to 2 above the player's position.
                if (Rng.Value > m_AttackAccuracy)
                {
                    aim += new Vector3(Rng.Range(2.5f, 4f) * Core.RandomSign(), Rng.Range(-1f, 2f), 0f);
                }
                weapon.Fire(aim, m_Damage);
                break;
            }
        }
        // The rate is turned into a pause, so 2 shots per second give 0.5 s. It is set even when
        // the tank or plane held its fire above, which costs that enemy the turn.
        m_AttackTimer = 1f / Rng.Range(m_FireRate.X, m_FireRate.Y);
    }

    private void UpdateObstacle(float dt)
    {
        if (m_CollidingObstacle == null) return;
        // An obstacle that is switched off while touched is dropped here, without relying on a
        // collision exit.
        if (!m_CollidingObstacle.GameObject.ActiveInHierarchy)
        {
            m_CollidingObstacle = null;
            return;
        }
        m_ObstacleDamageCooldownTimer -= dt;
        if (m_ObstacleDamageCooldownTimer > 0f) return;
        m_ObstacleDamageCooldownTimer = m_ObstacleDamageCooldownDuration;
        // Only starts the animation. The damage is dealt by MeleeAttack when the animation reaches
        // its hit moment.
        m_Animator?.SetTrigger(m_AnimID_Attack);
    }

    private void UpdateAttackTarget(float dt)
    {
        // IsGameplay is false without a game manager, so in such a scene the attacks on a zone's
        // target stay off even though FightingAllowed lets the rest run.
        if (m_AttackingTarget == null || !IsGameplay()) return;
        m_TargetDamageCooldownTimer -= dt;
        if (m_TargetDamageCooldownTimer > 0f) return;
        m_TargetDamageCooldownTimer = m_TargetDamageCooldownDuration;
        // A melee attacker deals its damage later, through the animation and MeleeAttack. A ranged
        // one fires at the target now with m_DamageToTarget, apart from the m_Attacking shots,
        // which have their own timer and damage.
        if (m_MeleeAttackTarget) m_Animator?.SetTrigger(m_AnimID_Attack);
        else m_Weapon?.Fire(m_AttackingTarget.Position, m_DamageToTarget);
    }

    /// <summary>The hit moment of the melee animation, relayed by its animation event.</summary>
    public void MeleeAttack()
    {
        // The zone's target goes before an obstacle, so an enemy touching both hurts the player.
        // The hit goes to Core.Player whichever transform the zone supplied.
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

    // ------------------------------------------------------------------ contacts

    public void OnTriggerEnter(Collider other)
    {
        if (m_Dead || other.GameObject.Layer != cLayers.ATTACK_ZONE) return;
        cAttackTargetTrigger? zone = other.GetComponentInParent<cAttackTargetTrigger>();
        if (zone == null) return;
        m_AttackingTarget = zone.GetTarget();
        m_MeleeAttackTarget = zone.m_Melee;
        // Clearing the heading is what keeps the enemy at the zone: the next velocity step
        // multiplies it with the speed, and bending a zero heading leaves it zero. The two
        // velocity writes stop it at once.
        m_Direction = Vector3.Zero;
        m_Velocity = Vector3.Zero;
        if (m_Rigidbody != null) m_Rigidbody.Velocity = Vector3.Zero;
        switch (m_EnemyType)
        {
            case eEnemyType.TANK:
                m_TankAimPosition = PlayerPosition();
                break;
            // m_AttackingTarget has to be set before this call, because Death uses it to place the
            // explosion and to choose its damage.
            case eEnemyType.FAST:
                // The bomber's suicide run: its death explodes at the zone's target.
                Death();
                break;
            default:
                if (!m_MeleeAttackTarget) m_Animator?.SetBool(m_AnimID_Idle, true);
                break;
        }
    }

    public void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Collider.GameObject.Layer;
        if (layer == cLayers.OBSTACLE)
        {
            m_CollidingObstacle = collision.Collider.GetComponentInParent<cObstacle>();
            if (m_CollidingObstacle != null && m_EnemyType == eEnemyType.TANK)
            {
                m_CollidingObstacle.Hit(m_DamageToObstacle, true);
                if (m_CollidingObstacle.IsIndestructible()) m_CollidingObstacle = null;
            }
        }
        else if (layer == cLayers.GROUND && !m_OnGround)
        {
            // Only the first ground contact of a life gets here, since Landed sets m_OnGround and
            // nothing but Spawn clears it.
            Landed(collision);
        }
    }

    public void OnCollisionExit(Collision collision)
    {
        if (collision.Collider.GameObject.Layer == cLayers.OBSTACLE) m_CollidingObstacle = null;
    }

    /// <summary>First ground contact: the chute folds; a paratrooper whose chute was shot away dies of a hard landing.</summary>
    private void Landed(Collision collision)
    {
        if (m_EnemyType == eEnemyType.PARATROOPER)
        {
            m_Parachute?.Landed();
            // The sign of the normal depends on which side reports the contact; only the strength matters here.
            Vector3 normal = collision.ContactCount > 0 ? collision.GetContact(0).Normal : Vec.Up;
            // Impact is the speed along the contact normal times the mass, with 1 when there is no
            // body. At mass 2, a speed of 12 gives 24, which is over the limit of 20 and kills if
            // the chute was hit; a speed of 9 gives 18 and the enemy walks on.
            float impact = MathF.Abs(Vector3.Dot(normal, collision.RelativeVelocity)) * (m_Rigidbody?.Mass ?? 1f);
            if (!m_Dead && m_Parachute != null && m_Parachute.IsHit() && impact > 20f)
            {
                Hit(int.MaxValue, false, false);
            }
            else if (!m_Dead)
            {
                m_Direction = NormalizedOrZero(m_TargetPosition - Transform.Position);
                m_Animator?.SetBool(m_AnimID_Idle, false);
            }
        }
        // Comes after the paratrooper's branch on purpose: Hit and DeathByKind treat it as
        // airborne as long as this is false.
        m_OnGround = true;
    }

    // ------------------------------------------------------------------ damage and death

    public void Hit(int damage, bool headshot, bool playerInflicted)
    {
        // Damage is scaled first for a headshot, then for a plane's height, and only then taken
        // from the HP. Hits on a dead enemy are dropped before the hit marker, so they give the
        // player no feedback.
        if (m_Dead) return;
        if (playerInflicted) Core.GameplayScreen?.TargetHit();

        if (headshot)
        {
            if (playerInflicted)
            {
                Core.Level?.RegisterHeadshot();
                Haptics.Play(HapticPreset.HeavyImpact);
                PlaySound(cAudioManager.Sound.HEADSHOT);
            }
            float multiplier = Core.Settings?.m_HeadshotMultiplier ?? 3f;
            damage = Truncate((double)multiplier * damage);
        }
        else
        {
            switch (m_EnemyType)
            {
                case eEnemyType.BASIC:
                case eEnemyType.FAST:
                    PlaySound(cAudioManager.Sound.ENEMY_HIT);
                    break;
                case eEnemyType.BIG:
                    PlaySound(cAudioManager.Sound.ENEMY_HIT_LARGE);
                    break;
                case eEnemyType.TANK:
                case eEnemyType.SHOOTER_DRONE:
                    PlaySound(cAudioManager.Sound.DRONE_HIT);
                    break;
            }
            if (playerInflicted) Haptics.Play(HapticPreset.MediumImpact);
        }

        if (m_EnemyType == eEnemyType.PLANE)
        {
            // A cruising plane shrugs off most of the damage; it becomes fully vulnerable as it swoops.
            float t = SwoopProgress(Transform.Position.Y);
            float d = m_PlaneDamageDampening;
            // With a dampening of 0.25, a hit of 10 does 2 at cruising height, 6 halfway down
            // (6.25 cut off) and the full 10 at the swoop height.
            damage = Truncate((d + (1.0 - d) * t) * damage);
        }

        m_HP?.DecreaseHP(damage);

        // The HP loss may have killed the enemy. The animation, swell and recoil below would then
        // work against the death that has just been set up.
        if (m_Dead) return;
        m_Animator?.SetTrigger(m_AnimID_TakeDamage);
        m_MeshHolderScale.X = 1.1f;
        m_EmissionValue = 0.5f;
        // Recoil clears the whole velocity, falling speed included, so a paratrooper hit in the
        // air would hang there. It is therefore left out until it has landed.
        bool paratrooperInAir = m_EnemyType == eEnemyType.PARATROOPER && !m_OnGround;
        if (m_RecoilOnHit && !paratrooperInAir) m_HitRecoilTimer = 0.5f;
    }

    public void Death()
    {
        if (m_Dead) return;
        // Set before anything else, so a call that comes back here from the effects, the explosion
        // or the managers returns at once and the kill is counted once.
        m_Dead = true;
        Core.Player?.GetHelpersManager()?.RemoveEnemy(this);
        // Every kind is first taken out of collision and physics. DeathByKind must come after,
        // because it switches them on again for the kinds whose bodies fall or tumble.
        if (m_Collider != null) m_Collider.Enabled = false;
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;

        DeathByKind();

        for (int i = 0; i < m_Renderers.Length; i++)
        {
            if (m_DeathMaterial != null) m_Renderers[i].SharedMaterial = m_DeathMaterial;
        }
        for (int i = 0; i < m_DeathDisableObjects.Length; i++) m_DeathDisableObjects[i].SetActive(false);
        if (m_DisableMeshHolderOnDeath) m_MeshHolder?.GameObject.SetActive(false);
        m_Parachute?.Landed();
        m_DeathPFX?.SetActive(true);

        Vector3 position = Transform.Position;
        switch (m_EnemyType)
        {
            case eEnemyType.FAST:
                ShowEffect(eObjectType.BOMB_EXPLOSION, position, 3f, cAudioManager.Sound.EXPLOSION_BOMBER);
                break;
            case eEnemyType.TANK:
                ShowEffect(eObjectType.TANK_EXPLOSION, position + Vec.Up, 4f, cAudioManager.Sound.EXPLOSION_TANK);
                break;
            case eEnemyType.PLANE:
                ShowEffect(eObjectType.TANK_EXPLOSION, position, 10f, cAudioManager.Sound.EXPLOSION_PLANE);
                break;
            case eEnemyType.SHOOTER_DRONE:
                ShowEffect(eObjectType.DRONE_EXPLOSION, position, 3f, cAudioManager.Sound.EXPLOSION_DRONE);
                break;
        }

        if (m_ExplodeOnDeath)
        {
            GameObject? explosion = PopPooled(eObjectType.EXPLOSION_TRIGGER);
            cExplosionTrigger? trigger = explosion?.GetComponent<cExplosionTrigger>();
            if (trigger != null)
            {
                // A FAST enemy that reached a zone explodes at the zone's target with the target
                // damage. One shot on the way explodes where it died, at ground height, with
                // m_ExplosionDamage, as do other exploding kinds.
                if (m_EnemyType == eEnemyType.FAST && m_AttackingTarget != null)
                {
                    trigger.Transform.Position = m_AttackingTarget.Position;
                    trigger.Spawn(m_ExplosionSize, m_DamageToTarget, false);
                }
                else
                {
                    trigger.Transform.Position = position.WithY(0f);
                    trigger.Spawn(m_ExplosionSize, m_ExplosionDamage, false);
                }
            }
        }

        GameObject? coins = PopPooled(eObjectType.COIN_FX);
        if (coins != null)
        {
            coins.Transform.Position = position + Vec.Up;
            coins.SetActive(true);
        }

        // Reported last, when the body, effects and coins are already dealt with. The structure,
        // the wave manager and the level are each told separately, and a missing one is skipped.
        m_OriginStructure?.EnemyDied(this);
        Core.WaveManager?.EnemyDied(this);
        Core.Level?.RegisterEnemyKill(m_EnemyType);
    }

    /// <summary>
    /// The branches that return leave the body to physics or the rag doll and skip the death
    /// animation. Other kinds, and a rocket launcher or paratrooper that has landed, go on to the
    /// animator at the end.
    /// </summary>
    private void DeathByKind()
    {
        Rigidbody? body = m_Rigidbody;
        switch (m_EnemyType)
        {
            case eEnemyType.TANK:
                if (m_Collider != null) m_Collider.Enabled = true;
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                    body.AddForce(Vec.Up * 5f, ForceMode.VelocityChange);
                    body.Constraints = RigidbodyConstraints.None;
                    body.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
                }
                ThrowDebris();
                // The loop fades over 0.2 s here, whereas OnDisable cuts it at once.
                if (m_SoundEngineId >= 0) Core.AudioManager?.StopSound(m_SoundEngineId, 0.2f);
                m_SoundEngineId = -1;
                return;
            case eEnemyType.ROCKET_LAUNCHER when !m_OnGround:
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                }
                return;
            case eEnemyType.PARATROOPER when !m_OnGround:
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                }
                if (m_MeshHolder != null)
                {
                    m_MeshHolder.GameObject.SetActive(false);
                    m_MeshHolder.GameObject.SetActive(true);
                }
                // Throws the rag doll up at 5 and forward at 1, with a random sideways speed
                // between -5 and 5, so that bodies do not all fall alike.
                m_Ragdoll?.ActivateAndApplyForce(new Vector3(Rng.Value * 10f - 5f, 5f, 1f), ForceMode.VelocityChange, new Vector3(0f, -15f, 0f), ForceMode.VelocityChange);
                return;
            case eEnemyType.SHOOTER_DRONE:
                if (m_Collider != null) m_Collider.Enabled = true;
                if (body != null)
                {
                    body.IsKinematic = false;
                    body.UseGravity = true;
                    body.AddForce(Rng.OnUnitSphere * 5f, ForceMode.Impulse);
                    body.Constraints = RigidbodyConstraints.None;
                    body.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
                }
                return;
        }
        if (m_Animator != null)
        {
            m_Animator.SetFloat(m_AnimID_DeathType, Rng.Range(0, 3) * 0.5f);
            m_Animator.SetBool(m_AnimID_Dead, true);
        }
    }

    /// <summary>The tank's parts fly apart; their authored poses are kept to put them back at the next spawn.</summary>
    private void ThrowDebris()
    {
        int count = m_DeathExplosionObjects.Length;
        // The poses are saved before the first throw, while the parts are still assembled.
        // Afterwards the lengths match and the saved poses are kept, so a scattered pose does not
        // replace them. With no parts both lengths are 0 and nothing happens.
        if (m_DeathExplosionObjectPositions.Length != count)
        {
            m_DeathExplosionObjectPositions = new Vector3[count];
            m_DeathExplosionObjectRotations = new Quaternion[count];
            for (int i = 0; i < count; i++)
            {
                m_DeathExplosionObjectPositions[i] = m_DeathExplosionObjects[i].Transform.LocalPosition;
                m_DeathExplosionObjectRotations[i] = m_DeathExplosionObjects[i].Transform.LocalRotation;
            }
        }
        for (int i = 0; i < count; i++)
        {
            Rigidbody part = m_DeathExplosionObjects[i];
            part.IsKinematic = false;
            part.AddForce(Rng.OnUnitSphere * 5f, ForceMode.Impulse);
            part.AddTorque(Rng.OnUnitSphere * 360f, ForceMode.Impulse);
            Collider? partCollider = part.GetComponent<Collider>();
            if (partCollider != null) partCollider.Enabled = true;
        }
    }

    /// <summary>Triggered by the parachute when it is shot away.</summary>
    public void SetFallAnimation() => m_Animator?.SetTrigger(m_AnimID_Fall);

    // ------------------------------------------------------------------ queries

    /// <summary>Not dead (hides the engine's "not destroyed" flag, which a pooled enemy always has).</summary>
    public new bool IsAlive() => !m_Dead;

    public bool IsGroundUnit() => m_EnemyType != eEnemyType.PLANE && m_EnemyType != eEnemyType.SHOOTER_DRONE;

    public bool IsVehicleUnit() => m_EnemyType == eEnemyType.TANK || m_EnemyType == eEnemyType.PLANE || m_EnemyType == eEnemyType.SHOOTER_DRONE;

    /// <summary>
    /// The wait is drawn between the fixed lower bound in X and an upper bound that the curve gives
    /// for the current difficulty level.
    /// </summary>
    public float GetShooterInitialWaitDuration() =>
        Rng.Range(m_ShooterInitialWaitDuration.X, m_ShooterInitialWaitLimitCurve.Evaluate(GetDifficultyLevel()));

    public float GetShooterWaitDuration() =>
        Rng.Range(m_ShooterWaitDuration.X, m_ShooterWaitLimitCurve.Evaluate(GetDifficultyLevel()));

    /// <summary>A swooping plane is on its swoop once its target height is the swoop height.</summary>
    public bool IsSwooping() => m_EnemyType == eEnemyType.PLANE && m_SwoopingPlane && m_TargetPosition.Y == m_SwoopHeight;

    // ------------------------------------------------------------------ helpers

    /// <summary>
    /// Scaled damage truncated towards zero. Worked out in double and held within the int range: a killing
    /// blow of int.MaxValue times a headshot multiplier must stay a killing blow, not wrap round to a heal.
    /// </summary>
    private static int Truncate(double damage) => damage >= int.MaxValue ? int.MaxValue : damage <= int.MinValue ? int.MinValue : (int)damage;

    /// <summary>0 at the cruising height, 1 at the swoop height.</summary>
    private float SwoopProgress(float height)
    {
        // The span is negative when planes come down to swoop, and the signs cancel: from 60 to a
        // swoop height of 20, a height of 50 gives -10 / -40 = 0.25. Equal heights would divide by
        // zero, so they return 0.
        float span = m_SwoopHeight - m_SpawnHeight;
        if (span == 0f) return 0f;
        return Mathf.Clamp01((height - m_SpawnHeight) / span);
    }

    private Vector3 GetTankAimPoint()
    {
        float sideways = Rng.Range(m_TankAimPositionX.X, m_TankAimPositionX.Y) * Core.RandomSign();
        float height = Rng.Range(m_TankAimPositionY.X, m_TankAimPositionY.Y);
        return PlayerPosition() + new Vector3(sideways, height, 0f);
    }

    private Quaternion TurretAimRotation()
    {
        // Heights are dropped from both points, so the turret only swings sideways and does not
        // tilt. With the aim point straight above or below there is no direction, and the present
        // rotation is returned, which counts as aimed.
        Vector3 flat = m_TankAimPosition.WithY(0f) - m_Weapon!.Transform.Position.WithY(0f);
        return flat.LengthSquared() < 1e-10f ? m_Weapon.Transform.Rotation : Quat.LookRotation(flat);
    }

    private void ApplyEmission(float v)
    {
        // Writes one grey level to the shared property block and hands it to each renderer, so the
        // materials themselves stay unchanged. Before Awake has made the block only the colour
        // field is updated.
        m_EmissionColor = new Color(v, v, v, 1f);
        if (m_MaterialPropertyBlock == null) return;
        m_MaterialPropertyBlock.SetColor(m_EmissionID, m_EmissionColor);
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].SetPropertyBlock(m_MaterialPropertyBlock);
    }

    private static void ShowEffect(eObjectType type, Vector3 position, float scale, cAudioManager.Sound sound)
    {
        // A null from the pool costs only the visible effect; the sound below is played either
        // way.
        GameObject? effect = PopPooled(type);
        if (effect != null)
        {
            effect.Transform.Position = position;
            effect.Transform.LocalScale = new Vector3(scale);
            effect.SetActive(true);
        }
        PlaySound(sound);
    }

    private static GameObject? PopPooled(eObjectType type) => Core.ObjectDataManager?.m_Pool.Pop(type);

    private static void PlaySound(cAudioManager.Sound sound) => Core.AudioManager?.PlaySound2D(sound);

    /// <summary>
    /// Enemies fight only during gameplay. Once the level is lost they stand where they are: one that walked
    /// past the player afterwards would still die and count, and the last counted death could complete the
    /// waves and turn the lost level into a won one. Without a game manager (a test scene) they always fight.
    /// </summary>
    private static bool FightingAllowed() => Core.GameManager == null || Core.GameManager.m_State == cGameManager.eState.GAMEPLAY;

    private void HoldStill()
    {
        // Ground kinds keep their vertical speed, so one caught in the air still comes down.
        // Fliers are stopped altogether and stay where they are.
        bool flies = m_EnemyType is eEnemyType.PLANE or eEnemyType.SHOOTER_DRONE;
        m_Velocity = flies ? Vector3.Zero : new Vector3(0f, m_Rigidbody!.Velocity.Y, 0f);
        m_Rigidbody!.Velocity = m_Velocity;
    }

    private static bool IsGameplay() => Core.GameManager != null && Core.GameManager.m_State == cGameManager.eState.GAMEPLAY;

    /// <summary>
    /// Without a player the world origin stands in, so aiming and distance checks still have a
    /// point to work with.
    /// </summary>
    private static Vector3 PlayerPosition() => Core.Player?.Transform.Position ?? Vector3.Zero;

    /// <summary>The effective difficulty level that the authored curves are read at.</summary>
    public static int GetDifficultyLevel() => Core.SaveDataManager?.m_SaveData?.GetDifficultyLevel() ?? 5;

    private static Vector3 Flat(Vector3 v) => NormalizedOrZero(new Vector3(v.X, 0f, v.Z));

    private static Vector3 NormalizedOrZero(Vector3 v)
    {
        // Very short vectors become zero instead of being divided by a length near 0, which would
        // give NaN or a direction made of rounding noise. Callers can therefore compare the result
        // with Vector3.Zero.
        float length = v.Length();
        return length < 1e-5f ? Vector3.Zero : v / length;
    }
}
