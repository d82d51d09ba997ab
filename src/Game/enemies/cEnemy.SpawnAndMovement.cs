/*
 * Puts an enemy into play and then steers its rigid body by rules that depend on its kind. Spawn
 * clears what an earlier life left behind, picks the target point and first heading, and registers
 * the enemy. From then on FixedUpdate runs a fixed chain: UpdateHeading turns m_Direction,
 * UpdateVelocity makes m_Velocity from it and writes that to the body, and UpdateFacing rotates
 * the model to suit. m_TargetPosition, m_Direction, m_WaitTimer and m_Attacking carry the movement
 * state from step to step. The collision callbacks add the rest: landing sets m_OnGround, which
 * lets a paratrooper steer, and touching an obstacle records it in m_CollidingObstacle.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The enemy's spawn from its pool and its movement: the heading of each kind, the velocity written to the
/// body every physics step, the facing, and the ground and obstacle contacts.
/// </summary>
public partial class cEnemy
{
    /// <summary>
    /// Resets the fields before SetActive(true) near the end, so the first step after activation
    /// sees only the new life. Registration with the helpers and the gameplay screen comes last,
    /// once ID, HP and position are in place.
    /// </summary>
    public void Spawn(Vector3 position, Vector3 target)
    {
        ID = m_IdCount;
        m_IdCount += 1;
        // A place still held from the last life is given up first; otherwise the shared list would
        // go on reserving room at a zone this enemy has left.
        LeaveStandingPlace();

        // The parameter is a copy, so the raise reaches the transform, the body and the heading
        // below but not the caller. A spawn at height 0 starts its drop at 100.
        if (m_EnemyType == eEnemyType.PARATROOPER) position.Y += 100f;
        Transform.Position = position;
        if (m_Collider != null) m_Collider.Enabled = true;
        if (m_Rigidbody != null)
        {
            m_Rigidbody.IsKinematic = false;
            m_Rigidbody.Position = position;
            // Dying sets the tank's and the drone's constraints to None so that the wreck can
            // tumble, and turns the drone's gravity on. Both have to be put back for the next
            // life.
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

        // The half of the arena the enemy spawns in, with x = 0 counted as the positive side. With
        // a half width of 6, a shooter spawned at x = -3 makes for x = -6 first.
        float side = position.X >= 0f ? 1f : -1f;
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

        // A paratrooper gets no heading until Landed gives it one. For the others the height is
        // dropped and the rest scaled to unit length; the 0.1 gap in Z forced above keeps that
        // vector from being zero when target and spawn point coincide.
        m_Direction = m_EnemyType == eEnemyType.PARATROOPER ? Vector3.Zero : Flat(m_TargetPosition - position);

        m_AlwaysFaceForward = false;
        m_Rotation = Quat.LookRotation(Vec.Back);
        Transform.Rotation = m_Rotation;
        if (m_Rigidbody != null) m_Rigidbody.Rotation = m_Rotation;

        m_HP?.Spawn(m_StartHP);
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

        Core.Player?.GetHelpersManager()?.RegisterEnemy(this);
        Core.GameplayScreen?.RegisterEnemy(this);
    }

    private void ResetVisuals()
    {
        // A paratrooper starts at a tenth of its size. Update grows the scale by 2 per second, so
        // it is full size after 0.45 s.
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
        // ThrowDebris fills these arrays when it first throws the parts. While they are empty
        // there is no saved pose, and the parts are left as they are.
        if (m_DeathExplosionObjectPositions.Length > 0)
        {
            for (int i = 0; i < m_DeathExplosionObjects.Length && i < m_DeathExplosionObjectPositions.Length; i++)
            {
                Rigidbody part = m_DeathExplosionObjects[i];
                part.IsKinematic = true;
                part.Transform.LocalPosition = m_DeathExplosionObjectPositions[i];
                part.Transform.LocalRotation = m_DeathExplosionObjectRotations[i];
                // Back to being part of the model: a collider left on from the last death sits inside the
                // tank's own body and shoves it off its lane, into walls and out of the gun's turn.
                Collider? partCollider = part.GetComponent<Collider>();
                if (partCollider != null) partCollider.Enabled = false;
            }
        }
    }

    protected override void FixedUpdate()
    {
        if (m_Dead || m_Rigidbody == null) return;
        // The body would keep its last velocity if the step merely returned, so it has to be
        // stopped actively in each step without fighting.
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
                if (m_OnGround) BendTowardsPlayerSide(dt);
                break;
            case eEnemyType.TANK:
                // m_Attacking serves as a latch here: Spawn clears it and the first step sets it,
                // so the opening aim point is drawn once and then stays until the weapon code
                // replaces it.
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
                // The same latch stops the launcher on its first step. With a zero heading its X
                // and Z velocity stay zero, while Y is still left to the body.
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
        // The sign of the X heading tells which side the enemy came from, and once X is 0 neither
        // test holds, so the bend ends by itself. With a step of 0.02 s, a heading of (0.6, -0.8)
        // in X and Z becomes (0.5, -0.8), rescaled to about (0.53, -0.85).
        bool passed = (m_Direction.X > 0f && x >= m_TargetPosition.X) || (m_Direction.X < 0f && x <= m_TargetPosition.X);
        if (!passed) return;
        m_Direction.X = Mathf.MoveTowards(m_Direction.X, 0f, 5f * dt);
        m_Direction = NormalizedOrZero(m_Direction);
    }

    private void UpdatePlaneHeading(float dt)
    {
        if (!m_SwoopingPlane) return;
        Vector3 position = Transform.Position;
        // The target's height doubles as the swoop flag that IsSwooping reads. It is set once,
        // when the distance over the ground, ignoring height, falls to m_SwoopDistance; after that
        // this block is skipped.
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
        Vector3 before = m_Direction;
        m_Direction = new Vector3(
            Mathf.MoveTowards(m_Direction.X, towards.X, dt),
            Mathf.MoveTowards(m_Direction.Y, towards.Y, dt),
            Mathf.MoveTowards(m_Direction.Z, towards.Z, dt));
        m_Direction = NormalizedOrZero(m_Direction);
        // Heading away from the target with no sideways part to turn through (past it along the centre line, as over
        // a helicopter flying on), the step of each part is undone by making the heading a unit long again, and the
        // plane would fly off for good. It comes round through a turn at the same rate instead.
        float after = Vector3.Dot(m_Direction, towards);
        // For example, heading (0, 0, -1) with the target at (0, 0, 1) and a step of 0.02: Z moves
        // to -0.98 and is scaled back to -1. Both dot products are -1, so the turn takes over. The
        // 1e-6 absorbs rounding in that comparison.
        if (after < 0f && after <= Vector3.Dot(before, towards) + 1e-6f) m_Direction = TurnedTowards(before, towards, dt);
    }

    /// <summary><paramref name="from"/> turned towards <paramref name="to"/> by <paramref name="radians"/>, sideways when they are opposite.</summary>
    private static Vector3 TurnedTowards(Vector3 from, Vector3 to, float radians)
    {
        Vector3 axis = Vector3.Cross(from, to);
        // Parallel or opposite vectors have no usable cross product. Crossing with up gives a
        // horizontal axis instead: for (0, 0, -1) it is (1, 0, 0), and the heading starts by
        // tipping upwards. A vertical heading has no such axis either and falls back to Vec.Right.
        if (axis.LengthSquared() < 1e-8f) axis = Vector3.Cross(from, Vec.Up);
        if (axis.LengthSquared() < 1e-8f) axis = Vec.Right;
        return NormalizedOrZero(Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), radians)));
    }

    /// <summary>Approach the arena edge on the own side, wait, then cross to the other edge firing, and so on.</summary>
    private void UpdateShooterHeading(float dt)
    {
        Vector3 position = Transform.Position;
        if ((m_Direction.Z > 0f && position.Z >= m_TargetPosition.Z) || (m_Direction.Z < 0f && position.Z <= m_TargetPosition.Z))
        {
            // Z is set to exactly 0, and scaling keeps it 0, which is what lets the arrival test
            // below compare with == 0f.
            m_Direction.Z = 0f;
            m_Direction = NormalizedOrZero(m_Direction);
        }

        // The leftward test deliberately does not wait for the depth to be reached.
        if ((m_Direction.Z == 0f && m_Direction.X > 0f && position.X >= m_TargetPosition.X) || (m_Direction.X < 0f && position.X <= m_TargetPosition.X))
        {
            // With X at zero neither arrival test can hold again, so the wait started below is not
            // restarted on the next step.
            m_Direction.X = 0f;
            m_Direction = NormalizedOrZero(m_Direction);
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
                // At x = 6 with a half width of 6, the target flips to -6 and the sign becomes -1,
                // which drives both the heading and the RunType animation value.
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
        // Starting from the body's own velocity keeps its Y, so the kinds that overwrite only X
        // and Z go on falling under gravity.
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
                float speed = IsSwooping() ? m_SwoopSpeed : m_Speed;
                m_Velocity.X = m_Direction.X * speed;
                m_Velocity.Z = m_Direction.Z * speed;
                break;
            }
            case eEnemyType.PLANE:
            {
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

        // The order from here down matters. Recoil, waiting and stopping clear the whole velocity;
        // the fliers' height control is written afterwards, so a waiting drone still holds its
        // height; the step aside comes last because it has to move an enemy that has just been
        // stopped.
        if (m_HitRecoilTimer > 0f)
        {
            m_HitRecoilTimer -= dt;
            m_Velocity = Vector3.Zero;
        }
        if (m_WaitTimer > 0f) m_Velocity = Vector3.Zero;
        if (m_Attacking && m_StopToAttack) m_Velocity = Vector3.Zero;

        if (m_EnemyType == eEnemyType.SHOOTER_DRONE)
        {
            m_Velocity.Y = m_ShooterAttackSpeed * (m_TargetPosition.Y - Transform.Position.Y);
        }
        else if (m_EnemyType == eEnemyType.PLANE)
        {
            float t = SwoopProgress(Transform.Position.Y);
            m_Velocity.Y = m_SwoopVelocityCurve.Evaluate(t) * (m_TargetPosition.Y - Transform.Position.Y) * 2f;
        }

        StepToStandingPlace(dt);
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
        m_Rotation = Quat.RotateTowards(m_Rotation, wanted, degreesPerSecond * dt);
        Transform.Rotation = m_Rotation;
        m_Rigidbody!.Rotation = m_Rotation;
    }

    /// <summary>The drone's mesh leans into its motion: pitch from the forward speed, roll from the sideways speed.</summary>
    private void UpdateDroneTilt(float dt)
    {
        Vector3 velocity = m_Rigidbody!.Velocity;
        // Maps a forward speed of +m_Speed to 0 and -m_Speed to 1, so the pitch runs from -10 to
        // +10 degrees. At rest the value is 0.5 and the mesh is level. Roll works the same way
        // from the sideways speed.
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
        if (Transform.Position.Z < player.Transform.Position.Z - 5f) Death();
    }

    public void OnCollisionEnter(Collision collision)
    {
        int layer = collision.Collider.GameObject.Layer;
        if (layer == cLayers.OBSTACLE)
        {
            m_CollidingObstacle = collision.Collider.GetComponentInParent<cObstacle>();
            // A tank damages the obstacle at the moment of contact and forgets one that cannot be
            // destroyed. Other kinds only remember it, and their attack step works on it later.
            if (m_CollidingObstacle != null && m_EnemyType == eEnemyType.TANK)
            {
                m_CollidingObstacle.Hit(m_DamageToObstacle, true);
                if (m_CollidingObstacle.IsIndestructible()) m_CollidingObstacle = null;
            }
        }
        else if (layer == cLayers.GROUND && !m_OnGround)
        {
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
        // Set only after the branch above, so a death caused by the landing hit still finds the
        // paratrooper airborne and takes the rag doll path in DeathByKind.
        m_OnGround = true;
    }

    private void HoldStill()
    {
        bool flies = m_EnemyType is eEnemyType.PLANE or eEnemyType.SHOOTER_DRONE;
        m_Velocity = flies ? Vector3.Zero : new Vector3(0f, m_Rigidbody!.Velocity.Y, 0f);
        m_Rigidbody!.Velocity = m_Velocity;
    }
}
