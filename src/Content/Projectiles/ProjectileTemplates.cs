using System.Numerics;
using Holdout.Content.Enemies;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Content.Enemies.EnemyKit;

namespace Holdout.Content.Projectiles;

/// <summary>
/// Every projectile kind, the explosion trigger and the grenade. Projectiles fly on a gravity-free body along
/// their forward axis; what they can strike is their hit mask. Enemy rockets, bombs and missiles carry a
/// trigger on the shootable layer so the player can shoot them down, and every enemy shot carries a trigger
/// that the fly-by zone around the player hears.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>The surfaces every shot stops at (ground, rock, hard props, metal, wire, grass, obstacles).</summary>
    public static readonly LayerMask Surfaces = LayerMask.Of(cLayers.SURFACE_GROUND, cLayers.SURFACE_ROCK, cLayers.SURFACE_HARD_PROP, cLayers.OBSTACLE,
        cLayers.SURFACE_METAL, cLayers.SURFACE_WIRE, cLayers.SURFACE_GRASS);

    /// <summary>The player's shots hit enemies, pickups, chutes, shootable rockets and hostile structures.</summary>
    public static readonly LayerMask PlayerShots = Surfaces
        .With(cLayers.ENEMY).With(cLayers.PICKUP).With(cLayers.PARACHUTE).With(cLayers.SHOOTABLE_ROCKET).With(cLayers.STRUCTURE);

    /// <summary>Enemy shots hit the player and friendly structures.</summary>
    public static readonly LayerMask EnemyShots = Surfaces.With(cLayers.PLAYER).With(cLayers.STRUCTURE);

    /// <summary>Helpers fire at enemies (and can clip a chute on the way).</summary>
    public static readonly LayerMask HelperShots = Surfaces.With(cLayers.ENEMY).With(cLayers.PARACHUTE).With(cLayers.SHOOTABLE_ROCKET);

    private static readonly Color PlayerTracer = new(1f, 0.86f, 0.35f);
    private static readonly Color EnemyTracer = new(1f, 0.25f, 0.15f);

    public static void Register(TemplateCatalog templates)
    {
        Add(templates, eObjectType.PLAYER_BULLET, root =>
        {
            Glowing(root, new Vector3(0.07f, 0.07f, 1.2f), PlayerTracer);
            Trail(root, 0.04f, 0.09f, PlayerTracer);
            return new cBullet { m_BulletSpeed = 500f, m_HitMask = PlayerShots };
        });
        Add(templates, eObjectType.PLAYER_TRACER_BULLET, root =>
        {
            Glowing(root, new Vector3(0.12f, 0.12f, 2f), new Color(1f, 0.6f, 0.2f));
            Trail(root, 0.12f, 0.22f, new Color(1f, 0.55f, 0.15f));
            return new cBullet { m_BulletSpeed = 400f, m_HitMask = PlayerShots };
        });
        Add(templates, eObjectType.ENEMY_BULLET, root =>
        {
            root.AddComponent<NearCameraFade>();
            Glowing(root, new Vector3(0.16f, 0.16f, 0.9f), EnemyTracer);
            // Blended, not added: an added red trail turns white over bright snow and sand.
            Trail(root, 0.06f, 0.12f, EnemyTracer, RenderMode.Transparent);
            FlyByTrigger(root, cLayers.PROJECTILE, 0.2f);
            return new cBullet { m_BulletSpeed = 70f, m_BulletCollisionRadius = 0.2f, m_HitMask = EnemyShots };
        });
        Add(templates, eObjectType.ENEMY_ROCKET, root =>
        {
            root.AddComponent<NearCameraFade>();
            Part(root.Transform, "Rocket", Vector3.Zero, Merge("Rocket",
                Cylinder(Vector3.Zero, new Vector3(0.22f, 0.9f, 0.22f), Olive, new Vector3(90f, 0f, 0f)),
                ConeAt(new Vector3(0f, 0f, 0.58f), new Vector3(0.24f, 0.28f, 0.24f), Danger, new Vector3(90f, 0f, 0f)),
                Box(new Vector3(0f, 0f, -0.4f), new Vector3(0.5f, 0.04f, 0.2f), OliveDark),
                Box(new Vector3(0f, 0f, -0.4f), new Vector3(0.04f, 0.5f, 0.2f), OliveDark)));
            Glowing(root, new Vector3(0.2f, 0.2f, 0.2f), new Color(1f, 0.7f, 0.3f), new Vector3(0f, 0f, -0.55f));
            Trail(root, 0.7f, 0.45f, new Color(0.55f, 0.53f, 0.5f, 0.8f), RenderMode.Transparent);
            FlyByTrigger(root, cLayers.SHOOTABLE_ROCKET, 0.6f);
            return new cBullet { m_BulletSpeed = 26f, m_BulletAcceleration = 12f, m_BulletCollisionRadius = 0.3f, m_HitMask = EnemyShots, m_ExplodeSize = 5f, m_ExplodeDamage = 6 };
        });
        Add(templates, eObjectType.ENEMY_BOMB, root =>
        {
            root.AddComponent<NearCameraFade>();
            Part(root.Transform, "Bomb", Vector3.Zero, Merge("Bomb",
                Sphere(Vector3.Zero, new Vector3(0.5f, 0.5f, 1.1f), Boots),
                Box(new Vector3(0f, 0f, -0.6f), new Vector3(0.6f, 0.05f, 0.25f), OliveDark),
                Box(new Vector3(0f, 0f, -0.6f), new Vector3(0.05f, 0.6f, 0.25f), OliveDark),
                Box(new Vector3(0f, 0f, 0.15f), new Vector3(0.52f, 0.52f, 0.08f), HazardYellow)));
            FlyByTrigger(root, cLayers.SHOOTABLE_ROCKET, 0.7f);
            return new cBullet { m_BulletSpeed = 20f, m_BulletAcceleration = 30f, m_BulletCollisionRadius = 0.4f, m_HitMask = EnemyShots, m_ExplodeSize = 7f, m_ExplodeDamage = 8 };
        });
        Add(templates, eObjectType.ENEMY_HOMING_MISSILE, root =>
        {
            root.AddComponent<NearCameraFade>();
            Part(root.Transform, "Missile", Vector3.Zero, Merge("Missile",
                Cylinder(Vector3.Zero, new Vector3(0.26f, 1.2f, 0.26f), Steel, new Vector3(90f, 0f, 0f)),
                ConeAt(new Vector3(0f, 0f, 0.75f), new Vector3(0.28f, 0.3f, 0.28f), Danger, new Vector3(90f, 0f, 0f)),
                Box(new Vector3(0f, 0f, -0.5f), new Vector3(0.6f, 0.04f, 0.25f), Danger),
                Box(new Vector3(0f, 0f, -0.5f), new Vector3(0.04f, 0.6f, 0.25f), Danger)));
            Glowing(root, new Vector3(0.24f, 0.24f, 0.24f), new Color(1f, 0.6f, 0.2f), new Vector3(0f, 0f, -0.7f));
            Trail(root, 0.9f, 0.5f, new Color(0.6f, 0.6f, 0.58f, 0.8f), RenderMode.Transparent);
            FlyByTrigger(root, cLayers.SHOOTABLE_ROCKET, 0.7f);
            return new cBullet { m_BulletSpeed = 22f, m_Homing = true, m_BulletCollisionRadius = 0.3f, m_HitMask = EnemyShots, m_ExplodeSize = 5f, m_ExplodeDamage = 8 };
        });
        Add(templates, eObjectType.HELPER_ROCKET, root =>
        {
            Part(root.Transform, "Rocket", Vector3.Zero, Merge("HelperRocket",
                Cylinder(Vector3.Zero, new Vector3(0.16f, 0.7f, 0.16f), Navy, new Vector3(90f, 0f, 0f)),
                ConeAt(new Vector3(0f, 0f, 0.45f), new Vector3(0.18f, 0.2f, 0.18f), HazardYellow, new Vector3(90f, 0f, 0f))));
            Trail(root, 0.35f, 0.25f, new Color(0.7f, 0.75f, 0.85f, 0.7f), RenderMode.Transparent);
            return new cBullet { m_BulletSpeed = 55f, m_BulletCollisionRadius = 0.25f, m_HitMask = HelperShots };
        });

        templates.Register(PoolTemplates.NameOf(eObjectType.EXPLOSION_TRIGGER), BuildExplosionTrigger);
        templates.Register(PoolTemplates.NameOf(eObjectType.GRENADE), BuildGrenade);
    }

    private static void Add(TemplateCatalog templates, eObjectType type, Func<GameObject, cBullet> recipe)
    {
        string name = PoolTemplates.NameOf(type);
        templates.Register(name, parent =>
        {
            var root = new GameObject(name, parent) { Layer = cLayers.DEFAULT };
            root.SetActive(false);
            Rigidbody body = root.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.Mass = 0.1f;
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            cBullet bullet = recipe(root);
            bullet.m_BulletType = type;
            bullet.m_Rigidbody = body;
            bullet.m_Trail = root.GetComponentInChildren<TrailRenderer>(true);
            root.AddComponent(bullet);
            root.SetActive(true);
            return root;
        });
    }

    /// <summary>A glowing slug along +z: readable at 500 units a second as a streak.</summary>
    private static void Glowing(GameObject root, Vector3 size, Color color, Vector3 position = default) =>
        Part(root.Transform, "Glow", position, Merge("Slug", Box(Vector3.Zero, size, color)), Glow);

    private static void Trail(GameObject root, float time, float width, Color color, RenderMode mode = RenderMode.Additive)
    {
        TrailRenderer trail = root.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.StartWidth = width;
        trail.EndWidth = width * 0.2f;
        trail.StartColor = color;
        trail.EndColor = color.WithAlpha(0f);
        trail.BlendMode = mode;
        trail.MinVertexDistance = 0.3f;
    }

    /// <summary>The trigger the fly-by zone hears; on the shootable layer it is also what the player's bullets strike.</summary>
    private static void FlyByTrigger(GameObject root, int layer, float radius)
    {
        root.Layer = layer;
        SphereCollider sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        sphere.IsTrigger = true;
    }

    private static GameObject BuildExplosionTrigger(Transform? parent)
    {
        var root = new GameObject(PoolTemplates.NameOf(eObjectType.EXPLOSION_TRIGGER), parent) { Layer = cLayers.DEFAULT };
        root.SetActive(false);
        // Diameter 1 at scale 1: an explosion of size s reaches s / 2 from its centre.
        SphereCollider sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        sphere.IsTrigger = true;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddComponent(new cExplosionTrigger { m_Collider = sphere });
        root.SetActive(true);
        return root;
    }

    private static GameObject BuildGrenade(Transform? parent)
    {
        var root = new GameObject(PoolTemplates.NameOf(eObjectType.GRENADE), parent) { Layer = cLayers.DEFAULT };
        root.SetActive(false);
        Part(root.Transform, "Grenade", Vector3.Zero, Merge("Grenade",
            Sphere(Vector3.Zero, new Vector3(0.3f, 0.36f, 0.3f), OliveDark),
            Cylinder(new Vector3(0f, 0.2f, 0f), new Vector3(0.1f, 0.08f, 0.1f), Steel),
            Box(new Vector3(0.06f, 0.2f, 0f), new Vector3(0.04f, 0.14f, 0.05f), Steel)));
        Rigidbody body = root.AddComponent<Rigidbody>();
        // The explosive helper throws with an impulse of (aim point − hand + (0, 17, −1)) × 2.25: at this mass the
        // arc comes down on the aim point over flat ground, about 1.8 s after the throw.
        body.Mass = 4.2f;
        body.Drag = 0.2f;
        SphereCollider sphere = root.AddComponent<SphereCollider>();
        sphere.Radius = 0.16f;
        sphere.Bounciness = 0.3f;
        root.AddComponent(new cGrenade { m_Rigidbody = body });
        root.SetActive(true);
        return root;
    }
}
