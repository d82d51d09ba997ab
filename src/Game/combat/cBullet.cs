using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Every shot in the game: the player's bullets, enemy bullets, rockets, bombs and homing missiles, and the
/// helpers' shots. It flies at a set speed and, once per physics step, sweeps a sphere along the stretch it
/// covered since the last step (so even a 500 u/s bullet cannot pass through a thin target); the layer of
/// the first collider it sweeps into decides what happens. A projectile with no enemy, helper or structure
/// source is the player's ("player-inflicted").
/// </summary>
public class cBullet : Component, IUpdateIntervals, ITriggerHandler
{
    /// <summary>Seconds a projectile that hits nothing stays out before it returns to its pool.</summary>
    public const float Lifetime = 5f;
    public const float HomingFuseDistance = 2f;

    public eObjectType m_BulletType = eObjectType.PLAYER_BULLET;
    public bool m_CollisionEnabled;
    public Rigidbody? m_Rigidbody;
    /// <summary>The physics world the sweeps ask, kept here: reaching it through the body costs a visit to the body.</summary>
    private PhysicsWorld? m_Physics;
    public TrailRenderer? m_Trail;
    public float m_BulletSpeed = 500f;
    public float m_AppliedBulletSpeed;
    public float m_BulletAcceleration;
    public bool m_Homing;
    public float m_HomingTimer;
    public float m_BulletCollisionRadius = 0.15f;
    public int m_BulletDamage;
    public float m_DespawnTimer;
    public LayerMask m_HitMask = LayerMask.Everything;
    public cEnemy? m_EnemySource;
    public cHelper? m_HelperSource;
    public cStructure? m_StructureSource;
    public Ray m_Ray;
    public RaycastHit m_Hit;
    public float m_ExplodeSize = 3f;
    public int m_ExplodeDamage = 10;
    public bool m_SlowMotion;

    // The time manager drops a receiver one frame after it asks, and a new registration in between is
    // ignored. A projectile fired again in that gap would be recalled mid-flight by its old removal, so it
    // remembers the gap and registers again once the old removal has gone through.
    private bool m_IntervalRegistered;
    private bool m_RemovalRequested;
    private bool m_RegisterAgain;
    private bool m_RegisterOnNextStep;

    public bool IsPlayerInflicted => m_EnemySource == null && m_HelperSource == null && m_StructureSource == null;

    protected override void Awake()
    {
        m_Rigidbody ??= GetComponent<Rigidbody>();
        m_Trail ??= GetComponentInChildren<TrailRenderer>(true);
        StepsAlsoRead(m_Rigidbody);
    }

    public void Spawn(Vector3 position, Quaternion rotation, int damage, cEnemy? enemySource, cHelper? helperSource, cStructure? strucureSource)
    {
        m_EnemySource = enemySource;
        m_HelperSource = helperSource;
        m_StructureSource = strucureSource;
        if (m_Rigidbody != null) m_Rigidbody.Velocity = Vector3.Zero;
        Transform.Position = position;
        Transform.Rotation = rotation;
        m_Ray = new Ray(position, Transform.Forward);
        m_DespawnTimer = Lifetime;
        RegisterLifetime();
        m_CollisionEnabled = true;
        m_AppliedBulletSpeed = m_BulletSpeed;
        m_BulletDamage = damage;
        m_SlowMotion = false;
        if (m_Homing) m_HomingTimer = 0f;
        GameObject.SetActive(true);
        m_Trail?.Clear();
    }

    // ------------------------------------------------------------------ lifetime (time manager intervals)

    public float GetInterval() => m_DespawnTimer;

    public void ProcessInterval()
    {
        m_RemovalRequested = true;
        Core.TimeManager?.RemoveFromIntervals(this);
    }

    public void RemovedFromIntervals()
    {
        m_IntervalRegistered = false;
        m_RemovalRequested = false;
        if (m_RegisterAgain)
        {
            m_RegisterAgain = false;
            m_RegisterOnNextStep = m_DespawnTimer > 0f;
            return;
        }
        // A projectile that already hit something is back in its pool (timer 0) and is only dropped here.
        if (m_DespawnTimer <= 0f) return;
        ReturnToPool();
    }

    private void RegisterLifetime()
    {
        m_RegisterOnNextStep = false;
        if (m_IntervalRegistered)
        {
            if (m_RemovalRequested) m_RegisterAgain = true;
            return;
        }
        cTimeManager? timeManager = Core.TimeManager;
        if (timeManager == null) return;
        timeManager.RegisterForIntervals(this);
        m_IntervalRegistered = true;
    }

    // ------------------------------------------------------------------ physics step

    protected override void FixedUpdate()
    {
        if (m_RegisterOnNextStep) RegisterLifetime();
        if (!m_CollisionEnabled) return;
        float dt = Time.DeltaTime;
        Vector3 position = Transform.Position;

        float stretch = Vector3.Distance(position, m_Ray.Origin);
        // Thousands of shots sweep every step: each asks the physics world it found once, not the running world's
        // through the facade (a thread-local and a service lookup a sweep). A sweep that meets nothing leaves the
        // last hit as it was, so a miss writes nothing into the projectile.
        PhysicsWorld physics = m_Physics ??= PhysicsWorld.For(GameObject.World);
        if (stretch > 0f && physics.SphereCast(m_Ray.Origin, m_BulletCollisionRadius, m_Ray.Direction, out RaycastHit hit, stretch, m_HitMask, QueryTriggerInteraction.Collide))
        {
            m_Hit = hit;
            if (m_BulletType == eObjectType.ENEMY_BOMB)
            {
                Explode(false);
                return;
            }
            ResolveHit();
            m_CollisionEnabled = false;
            ReturnToPool();
            return;
        }

        m_Ray = new Ray(position, m_Ray.Direction);
        if (m_BulletAcceleration != 0f) m_AppliedBulletSpeed += m_BulletAcceleration * dt;

        if (m_BulletType == eObjectType.HELPER_ROCKET && m_HelperSource != null)
        {
            Transform? target = m_HelperSource.TryGetTarget();
            if (target != null) Transform.LookAt(target.Position);
        }

        if (m_Homing && !UpdateHoming(dt)) return;

        if (m_Rigidbody != null)
        {
            Vector3 wanted = Transform.Forward * m_AppliedBulletSpeed;
            m_Rigidbody.AddForce(wanted - m_Rigidbody.Velocity, ForceMode.VelocityChange);
        }
    }

    /// <summary>Turns the missile towards the player, faster the longer it flies; false once it is gone.</summary>
    private bool UpdateHoming(float dt)
    {
        cPlayer? player = Core.Player;
        if (player == null)
        {
            ReturnToPool();
            return false;
        }
        m_HomingTimer += dt;
        Vector3 aim = player.Transform.Position + new Vector3(0f, 0f, 2.5f);
        Vector3 towards = aim - Transform.Position;
        if (towards.LengthSquared() > 1e-10f)
        {
            Quaternion look = Quat.LookRotation(towards, Vec.Up);
            // A plain rotate-towards with no frame-time factor: after 1 s of flight it points straight at the aim.
            Transform.Rotation = Quat.RotateTowards(Transform.Rotation, look, MathF.Min(m_HomingTimer, 1f) * 360f);
        }
        m_Ray = new Ray(m_Ray.Origin, Transform.Forward);

        if (m_CollisionEnabled && Vector3.Distance(Transform.Position, player.Transform.Position) < HomingFuseDistance)
        {
            // Only a structure's missile carries a proximity fuse that hurts; an enemy's just fizzles.
            if (m_StructureSource != null) player.Hit(m_BulletDamage, m_StructureSource);
            m_CollisionEnabled = false;
            ReturnToPool();
            return false;
        }
        return true;
    }

    private void ResolveHit()
    {
        Collider? struck = m_Hit.Collider;
        if (struck == null) return;
        switch (struck.GameObject.Layer)
        {
            case cLayers.PLAYER:
            {
                cPlayer? player = Core.Player;
                if (player == null) break;
                // A shot of an enemy that died while the shot was in flight hurts nobody.
                if (m_EnemySource != null)
                {
                    if (!m_EnemySource.m_Dead) player.Hit(m_BulletDamage, m_EnemySource);
                }
                else if (m_StructureSource != null)
                {
                    player.Hit(m_BulletDamage, m_StructureSource);
                }
                break;
            }
            case cLayers.ENEMY:
                HitEnemy(struck);
                break;
            case cLayers.PICKUP:
                // Pickups are the player's to shoot: a helper's shot that meets one is spent without collecting it.
                if (m_HelperSource == null) struck.GetComponentInParent<cPickup>(true)?.Collect();
                break;
            case cLayers.PARACHUTE:
                struck.GetComponentInParent<cParachute>(true)?.Hit(IsPlayerInflicted);
                break;
            case cLayers.SHOOTABLE_ROCKET:
            {
                // A shot-down rocket explodes as the player's, whoever shot it.
                cBullet? rocket = struck.GetComponentInParent<cBullet>(true);
                if (rocket != null && rocket != this && rocket.m_CollisionEnabled) rocket.Explode(true);
                break;
            }
            case cLayers.SURFACE_METAL:
                ShowImpact(eObjectType.IMPACT_METAL_FX, struck, true, cAudioManager.Sound.NOT_SET);
                break;
            case cLayers.STRUCTURE:
                struck.GetComponentInParent<cStructure>(true)?.Hit(m_BulletDamage, m_EnemySource == null);
                break;
            case cLayers.SURFACE_WIRE:
                if (DecalsEnabled()) ShowImpact(eObjectType.IMPACT_WIRE_FX, struck, false, cAudioManager.Sound.IMPACT_WIRE_FX);
                break;
            case cLayers.SURFACE_GRASS:
                if (DecalsEnabled()) ShowImpact(eObjectType.IMPACT_GRASS_FX, struck, false, cAudioManager.Sound.IMPACT_GRASS_FX);
                break;
            case cLayers.SURFACE_HARD_PROP:
            case cLayers.SURFACE_ROCK:
                if (DecalsEnabled()) ShowImpact(eObjectType.IMPACT_ROCK_FX, struck, true, cAudioManager.Sound.IMPACT_ROCK_FX);
                break;
            case cLayers.SURFACE_GROUND:
                if (DecalsEnabled()) ShowImpact(eObjectType.IMPACT_GROUND_FX, struck, true, cAudioManager.Sound.IMPACT_GROUND_FX);
                break;
        }
    }

    private void HitEnemy(Collider struck)
    {
        Rigidbody? body = struck.AttachedRigidbody;
        cEnemy? enemy = body != null ? body.GetComponent<cEnemy>() : struck.GetComponentInParent<cEnemy>();
        Transform struckObject = body != null ? body.Transform : struck.Transform;

        if (m_SlowMotion)
        {
            cCameraManager? cameras = Core.CameraManager;
            if (cameras != null)
            {
                cameras.ShowCamera(cCameraManager.eCameraType.RESULTS);
                cameras.LookAt(cCameraManager.eCameraType.RESULTS, struckObject);
                cameras.Follow(cCameraManager.eCameraType.RESULTS, struckObject);
            }
            m_SlowMotion = false;
        }
        if (enemy == null) return;

        // The projectile's height where it met the enemy, strictly above the marker.
        float impactHeight = m_Ray.Origin.Y + m_Ray.Direction.Y * m_Hit.Distance;
        bool headshot = enemy.m_HeadshotMarker != null && impactHeight > enemy.m_HeadshotMarker.Position.Y;
        if (headshot)
        {
            Vector3 forward = Core.Player?.Transform.Forward ?? Vec.Forward;
            ShowEffect(eObjectType.HEADSHOT_FX, struckObject.Position + new Vector3(0f, 3f, 0f) - forward, 1f);
        }

        if (DecalsEnabled())
        {
            Vector3 point = struck.ClosestPointOnBounds(m_Hit.Point);
            if (enemy.m_EnemyType == eEnemyType.TANK) ShowEffect(eObjectType.IMPACT_TANK_FX, point, 3f);
            else if (enemy.m_EnemyType == eEnemyType.BIG) ShowEffect(eObjectType.IMPACT_WIRE_FX, point, 2f);
        }

        enemy.Hit(m_BulletDamage, headshot, IsPlayerInflicted);

        if (m_BulletType == eObjectType.HELPER_ROCKET) ShowEffect(eObjectType.HELPER_ROCKET_HIT, struckObject.Position, 1f);
    }

    /// <summary>Detonates: a damaging trigger on the ground below, a fireball where the projectile is, and back to the pool.</summary>
    public void Explode(bool playerInflicted)
    {
        Vector3 position = Transform.Position;
        GameObject? explosion = Pop(eObjectType.EXPLOSION_TRIGGER);
        cExplosionTrigger? trigger = explosion?.GetComponent<cExplosionTrigger>();
        if (trigger != null)
        {
            trigger.Transform.Position = position.WithY(0f);
            trigger.Spawn(m_ExplodeSize, m_ExplodeDamage, playerInflicted);
        }
        ShowEffect(eObjectType.ROCKET_EXPLOSION, position, m_BulletType == eObjectType.ENEMY_BOMB ? 6f : 3f);
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.EXPLOSION_ROCKET);
        m_CollisionEnabled = false;
        ReturnToPool();
    }

    public void EnableSlowMotion()
    {
        m_SlowMotion = true;
        m_AppliedBulletSpeed *= 0.03f;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == cLayers.FLY_BY_ZONE) Core.AudioManager?.PlaySound3D(cAudioManager.Sound.BULLET_FLY_BY, Transform.Position);
    }

    private void ReturnToPool()
    {
        m_CollisionEnabled = false;
        m_DespawnTimer = 0f;
        cObjectDataManager? manager = Core.ObjectDataManager;
        if (manager != null) manager.m_Pool.Push(GameObject, m_BulletType);
        else GameObject.SetActive(false);
    }

    /// <summary>Surface impacts: "placed" sits on the struck collider's bounds just above the surface, "aligned" turns the effect's up onto the hit normal.</summary>
    private void ShowImpact(eObjectType type, Collider struck, bool placedAndAligned, cAudioManager.Sound sound)
    {
        GameObject? effect = Pop(type);
        if (effect != null)
        {
            if (placedAndAligned)
            {
                effect.Transform.Position = struck.ClosestPointOnBounds(m_Hit.Point) + new Vector3(0f, 0.005f, 0f);
                effect.Transform.Rotation = Quat.FromToRotation(Vec.Up, m_Hit.Normal);
            }
            else
            {
                effect.Transform.Position = m_Hit.Point;
            }
            effect.Transform.LocalScale = new Vector3(2f);
            effect.SetActive(true);
        }
        if (sound != cAudioManager.Sound.NOT_SET) Core.AudioManager?.PlaySound2D(sound);
    }

    private static void ShowEffect(eObjectType type, Vector3 position, float scale)
    {
        GameObject? effect = Pop(type);
        if (effect == null) return;
        effect.Transform.Position = position;
        effect.Transform.LocalScale = new Vector3(scale);
        effect.SetActive(true);
    }

    private static GameObject? Pop(eObjectType type) => Core.ObjectDataManager?.m_Pool.Pop(type);

    private static bool DecalsEnabled() => Core.Settings?.m_DecalsEnabled ?? true;
}
