/*
 * Builds the object tree of an enemy from code and registers a factory for each usable kind. Build
 * makes an inactive root, hands it to one of four builders by kind, and switches it on when the
 * tree is complete. The builders share a pattern: body and capsule, model, weapon, then a cEnemy
 * filled in before it is attached. Weapon and bar refer to the enemy and the enemy refers back to
 * them, so those links are closed last. The parts come from the rig and model classes, the numbers
 * from EnemyTuning.
 */
using System.Numerics;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using Holdout.Content.Effects;
using static Holdout.Content.Enemies.EnemyKit;

namespace Holdout.Content.Enemies;

/// <summary>
/// The template of every enemy kind, registered under the pool names ("Enemy_BASIC", ...). Each is a root on
/// the enemy layer with the rigid body, the capsule the bullets hit, <see cref="cEnemy"/> and its tuning; a
/// mesh holder with the animated model; a headshot marker at the neck; a hit-point bar above the head; and
/// the weapon with its muzzle flash.
/// </summary>
public static class EnemyTemplates
{
    /// <summary>
    /// Built once and given to every bar. The slab is 4 by 0.5 units, and the 0.3 scale set in
    /// AddHPBar brings it down to 1.2 by 0.15.
    /// </summary>
    private static readonly Mesh s_BarMesh = Merge("HPBar", Box(Vector3.Zero, new Vector3(4f, 0.5f, 0.04f), Color.White));
    private static readonly Material s_BarMaterial = CreateBarMaterial();

    public static void Register(TemplateCatalog templates)
    {
        // Walks the enum by number, so the kinds must run from 0 without gaps up to COUNT; a value
        // beyond COUNT would get no template.
        for (int i = 0; i < (int)eEnemyType.COUNT; i++)
        {
            var type = (eEnemyType)i;
            // Without this skip the unused value would fall into Build's default arm and be
            // registered as an ordinary soldier.
            if (type == eEnemyType.UNUSED) continue;
            // The lambda runs later, when a copy is wanted. It captures the type declared inside
            // the loop body, so each factory keeps its own kind; capturing i instead would leave
            // them all reading its final value, COUNT.
            templates.Register(PoolTemplates.EnemyNameOf(type), parent => Build(type, parent));
        }
    }

    /// <summary>
    /// Makes a complete, active enemy under the parent, or under none when it is null, as the
    /// showcase does. The builders return the root they were given, so the result is the object
    /// that carries cEnemy.
    /// </summary>
    public static GameObject Build(eEnemyType type, Transform? parent)
    {
        var root = new GameObject(PoolTemplates.EnemyNameOf(type), parent) { Layer = cLayers.ENEMY };
        // Built switched off so that every component wakes up with the whole tree in place.
        root.SetActive(false);
        // Only the three vehicles are named. Any other kind becomes a soldier, so a new vehicle
        // needs its own arm here, while new infantry needs only a look, and a scale if it differs
        // from 1.3.
        GameObject enemyObject = type switch
        {
            eEnemyType.TANK => BuildTank(root),
            eEnemyType.PLANE => BuildPlane(root),
            eEnemyType.SHOOTER_DRONE => BuildDrone(root),
            _ => BuildSoldier(root, type),
        };
        root.SetActive(true);
        return enemyObject;
    }

    /// <summary>
    /// Picks colours, gun and extras for SoldierRig. Bulk also widens the capsule in BuildSoldier,
    /// so changing it alters what bullets can hit as well as the looks. Kinds without an arm get
    /// the rifleman's look.
    /// </summary>
    private static SoldierLook LookOf(eEnemyType type) => type switch
    {
        eEnemyType.BIG => new SoldierLook(Maroon, MaroonDark, Boots, Boots, SoldierGun.Hammer, Backpack: false, Bulk: 1.35f),
        eEnemyType.FAST => new SoldierLook(Orange, OliveDark, HazardYellow, Boots, SoldierGun.Smg, BombVest: true, Beret: true, Bulk: 0.95f),
        eEnemyType.ROCKET_LAUNCHER => new SoldierLook(Navy, NavyDark, NavyDark, Olive, SoldierGun.RocketTube, Backpack: true, Band: HazardYellow),
        eEnemyType.PARATROOPER => new SoldierLook(Teal, TealDark, TealDark, OliveDark, SoldierGun.Rifle, Backpack: true, Band: Danger),
        eEnemyType.SHOOTER => new SoldierLook(Purple, PurpleDark, Boots, PurpleDark, SoldierGun.Smg, Visor: true),
        // The rank and file: a deep green that stays darker than sand and snow, with the red band of the enemy.
        _ => new SoldierLook(Rifleman, RiflemanDark, RiflemanDark, Boots, SoldierGun.Rifle, Backpack: true, Band: Danger),
    };

    private static GameObject BuildSoldier(GameObject root, eEnemyType type)
    {
        SoldierLook look = LookOf(type);
        // Larger than life, so a soldier still stands 28 pixels tall in a 960-pixel-high window at the far edge
        // of the spawn areas, 85 to 90 m out.
        float scale = type switch
        {
            eEnemyType.BIG => 1.5f,
            eEnemyType.FAST => 1.25f,
            _ => 1.3f,
        };
        // Total height in world units, used for both the capsule and the bar: 1.85 x 1.3 = 2.405
        // for most kinds, 2.775 for the brute and 2.3125 for the fast one.
        float height = 1.85f * scale;

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = type == eEnemyType.BIG ? 3f : 1f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = MainCollider(root);
        // The capsule sits on the unscaled root, so the model's scale has to be multiplied in by
        // hand. For the brute this gives 0.36 x 1.35 x 1.5 = 0.729.
        capsule.Radius = 0.36f * look.Bulk * scale;
        capsule.Height = height;
        // Raised by half its height, so the capsule starts at the root's origin, the level of the
        // feet.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);

        Transform meshHolder = Pivot(root.Transform, "MeshHolder", Vector3.Zero);
        // Two levels on purpose: the enemy sets the holder's scale itself, so a size put there
        // would be lost. The kind's scale goes on the inner pivot.
        Transform model = Pivot(meshHolder, "Model", Vector3.Zero);
        model.LocalScale = new Vector3(scale);
        SoldierParts parts = SoldierRig.Build(model, look);
        Animator animator = model.GameObject.AddComponent<Animator>();
        animator.Controller = type == eEnemyType.ROCKET_LAUNCHER ? SoldierAnimations.Kneeling : SoldierAnimations.Standing;
        // Sits on the same object as the animator. Its action is set further down, once there is
        // an enemy to call.
        cAnimationEventReceiver relay = model.GameObject.AddComponent<cAnimationEventReceiver>();

        // Hangs from the root and not from the model, so it needs the scale factor and does not
        // follow the animated neck. That is why the kneeling pose has a fixed height of its own.
        Transform marker = Pivot(root.Transform, "HeadshotMarker", new Vector3(0f, (SoldierAnimations.HipHeight + 0.68f) * scale, 0f));
        // Kneeling, the launcher crew's neck is lower.
        if (type == eEnemyType.ROCKET_LAUNCHER) marker.LocalPosition = new Vector3(0f, 1.18f * scale, 0f);

        // The brute fights with its hammer alone.
        cWeapon? weapon = type == eEnemyType.BIG ? null : AddWeapon(parts.Gun, parts.Muzzle,
            type == eEnemyType.ROCKET_LAUNCHER ? eObjectType.ENEMY_ROCKET : eObjectType.ENEMY_BULLET,
            type == eEnemyType.ROCKET_LAUNCHER ? MuzzleFlashes.Rocket : MuzzleFlashes.Rifle);

        // Created detached, so that its fields can be filled before it joins the root. The health
        // bar is the one link still missing, because it needs the enemy first.
        var enemy = new cEnemy
        {
            m_EnemyType = type,
            m_Rigidbody = body,
            m_Collider = capsule,
            m_MeshHolder = meshHolder,
            m_Animator = animator,
            m_HeadshotMarker = marker,
            m_Renderers = parts.Renderers.ToArray(),
            m_DeathMaterial = Charred,
            m_Weapon = weapon,
        };
        EnemyTuning.Apply(enemy);

        if (type == eEnemyType.PARATROOPER)
        {
            // The chute only stores the enemy here, which is why it can be built before the enemy
            // is attached to the root.
            enemy.m_Parachute = BuildParachute(root, body, enemy);
            cRagdoll ragdoll = model.GameObject.AddComponent<cRagdoll>();
            // One body and one capsule on the hips stand in for the whole ragdoll, filling the
            // spine and head slots alike. They start kinematic and with the collider off, so they
            // neither move on their own nor collide beside the main capsule while the soldier
            // lives.
            Rigidbody limbs = parts.Hips.GameObject.AddComponent<Rigidbody>();
            limbs.IsKinematic = true;
            limbs.Mass = 1f;
            CapsuleCollider limbsCollider = parts.Hips.GameObject.AddComponent<CapsuleCollider>();
            limbsCollider.Radius = 0.3f;
            limbsCollider.Height = 1.6f;
            limbsCollider.Center = new Vector3(0f, 0.2f, 0f);
            limbsCollider.Enabled = false;
            parts.Hips.GameObject.Layer = cLayers.DEFAULT;
            ragdoll.m_Colliders = [limbsCollider];
            ragdoll.m_Rigidbodies = [limbs];
            ragdoll.m_Spine = limbs;
            ragdoll.m_Head = limbs;
            ragdoll.m_Animator = animator;
            enemy.m_Ragdoll = ragdoll;
        }
        if (type == eEnemyType.FAST)
        {
            enemy.m_DisableMeshHolderOnDeath = true;
        }

        root.AddComponent(enemy);
        // The brute has no weapon, hence the check.
        if (weapon != null) weapon.m_Enemy = enemy;
        relay.m_Action = enemy.MeleeAttack;
        // The bar floats 0.45 above the capsule's top, at 2.855 for a soldier of scale 1.3.
        enemy.m_HP = AddHPBar(root.Transform, enemy, height + 0.45f);
        return root;
    }

    /// <summary>
    /// Hangs the chute from the root, so its sizes are world units that the soldier's scale does
    /// not touch. The canopy and its trigger are separate children, and cParachute gets a reference
    /// to each.
    /// </summary>
    private static cParachute BuildParachute(GameObject root, Rigidbody body, cEnemy enemy)
    {
        Transform chute = Pivot(root.Transform, "Parachute", new Vector3(0f, 1.7f, 0f));
        Transform canopy = Pivot(chute, "Canopy", Vector3.Zero);
        var pieces = new List<Piece>();
        // Keep this even: with an odd count the first and last panels, which are neighbours, would
        // both be red. Eight gives steps of 45 degrees.
        const int Panels = 8;
        for (int i = 0; i < Panels; i++)
        {
            // Alternating red and cream panels around the dome, so a chute reads from far below.
            float angle = i * 360f / Panels;
            Color color = i % 2 == 0 ? ChuteRed : ChuteCream;
            // Horizontal unit vector from the axis towards this panel. The same angle turns the
            // panel and its cord, so both stay aligned with the direction they are pushed out in.
            Vector3 dir = Quat.Euler(0f, angle, 0f).Rotate(Vec.Forward);
            pieces.Add(Box(new Vector3(0f, 2.6f, 0f) + dir * 1.3f, new Vector3(1.3f, 0.08f, 1.6f), color, new Vector3(28f, angle, 0f)));
            pieces.Add(Box(new Vector3(0f, 1.2f, 0f) + dir * 0.95f, new Vector3(0.025f, 2.5f, 0.025f), Boots, new Vector3(32f, angle, 0f)));
        }
        // Covers the hole in the middle. The panels' inner edges lie about 1.3 - 0.8 x cos 28 =
        // 0.59 from the axis, and this disc has a radius of 0.5 x 1.4 = 0.7.
        pieces.Add(Cylinder(new Vector3(0f, 3.0f, 0f), new Vector3(1.4f, 0.22f, 1.4f), ChuteRed));
        Part(canopy, "CanopyMesh", Vector3.Zero, Merge("Canopy", pieces.ToArray()), Canopy);

        var colliderObject = new GameObject("ChuteCollider", chute) { Layer = cLayers.PARACHUTE };
        colliderObject.Transform.LocalPosition = new Vector3(0f, 2.7f, 0f);
        SphereCollider sphere = colliderObject.AddComponent<SphereCollider>();
        // Matches the dome, whose panels reach about 1.3 + 0.8 x cos 28 = 2.0 from the axis.
        sphere.Radius = 2.1f;
        sphere.IsTrigger = true;

        return chute.GameObject.AddComponent(new cParachute
        {
            m_ParentRigidbody = body,
            m_Enemy = enemy,
            m_MeshHolder = canopy,
            m_Collider = colliderObject,
        });
    }

    /// <summary>The tank is built a size up from its model, so it reads as armour from the far end of the road.</summary>
    public const float TankScale = 1.18f;

    /// <summary>The drone is built a size up from its model: a small frame would be a speck at its spawn height.</summary>
    public const float DroneScale = 1.4f;

    private static GameObject BuildTank(GameObject root)
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 20f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = MainCollider(root);
        capsule.Direction = 2;
        capsule.Radius = 1.4f * TankScale;
        capsule.Height = 5f * TankScale;
        // Raised by exactly its radius, 1.4 x 1.18 = 1.652, so the lying capsule rests on the
        // root's origin.
        capsule.Center = new Vector3(0f, 1.4f * TankScale, 0f);

        Transform meshHolder = Pivot(root.Transform, "MeshHolder", Vector3.Zero);
        // The enemy sets the holder's own scale on spawn; the model's size lives one level down.
        Transform model = Pivot(meshHolder, "Model", Vector3.Zero);
        model.LocalScale = new Vector3(TankScale);
        VehicleParts parts = VehicleModels.Tank(model);
        cWeapon weapon = AddWeapon(parts.Turret, parts.Muzzle, eObjectType.ENEMY_ROCKET, MuzzleFlashes.Cannon);
        GameObject smoke = DeathEffects.Smoke(root.Transform, new Vector3(0f, 2f, 0f), 1.6f);

        var debris = new List<Rigidbody>();
        // Prepares the parts that fly off at death. Each gets a body and a box now, but stays
        // kinematic with its collider off, so the living tank moves as one piece and only the main
        // capsule collides.
        foreach (Transform part in parts.Debris)
        {
            Rigidbody partBody = part.GameObject.AddComponent<Rigidbody>();
            partBody.IsKinematic = true;
            partBody.Mass = 2f;
            BoxCollider box = part.GameObject.AddComponent<BoxCollider>();
            MeshRenderer renderer = part.GameObject.GetComponent<MeshRenderer>()!;
            // Taken from the mesh, so the box follows any change to the model. Every debris part
            // must therefore carry a renderer with a mesh, or this throws.
            box.Size = renderer.Mesh!.BoundsSize;
            box.Center = renderer.Mesh.BoundsCenter;
            box.Enabled = false;
            part.GameObject.Layer = cLayers.DEFAULT;
            debris.Add(partBody);
        }

        var enemy = new cEnemy
        {
            m_EnemyType = eEnemyType.TANK,
            m_Rigidbody = body,
            m_Collider = capsule,
            m_MeshHolder = meshHolder,
            m_Renderers = parts.Renderers.ToArray(),
            m_DeathMaterial = Charred,
            m_Weapon = weapon,
            m_DeathPFX = smoke,
            m_DeathExplosionObjects = debris.ToArray(),
        };
        AttachVehicle(root, enemy, weapon, 3.4f * TankScale);
        return root;
    }

    private static GameObject BuildPlane(GameObject root)
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 5f;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = MainCollider(root);
        capsule.Direction = 2;
        capsule.Radius = 1.6f;
        capsule.Height = 8f;

        Transform meshHolder = Pivot(root.Transform, "MeshHolder", Vector3.Zero);
        // The model goes straight onto the holder, since the plane has no size factor to keep
        // apart from the holder's scale.
        VehicleParts parts = VehicleModels.Plane(meshHolder);
        Animator animator = meshHolder.GameObject.AddComponent<Animator>();
        animator.Controller = VehicleModels.Spinning("Plane", parts, meshHolder, AnimatedProperty.RotationZ, 6f);
        // Bombs have no muzzle flash, so null leaves the weapon's flash field unset.
        cWeapon weapon = AddWeapon(parts.Muzzle, parts.Muzzle, eObjectType.ENEMY_BOMB, null);

        var enemy = new cEnemy
        {
            m_EnemyType = eEnemyType.PLANE,
            m_Rigidbody = body,
            m_Collider = capsule,
            m_MeshHolder = meshHolder,
            m_Animator = animator,
            m_Renderers = parts.Renderers.ToArray(),
            m_DeathMaterial = Charred,
            m_Weapon = weapon,
            m_DisableMeshHolderOnDeath = true,
        };
        // Replaces the 0.3 scale from AddHPBar, making the bar 4 x 0.55 = 2.2 units wide instead
        // of 1.2.
        AttachVehicle(root, enemy, weapon, 2.6f).Transform.LocalScale = new Vector3(0.55f);
        return root;
    }

    private static GameObject BuildDrone(GameObject root)
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 2f;
        // With gravity on, the body would be pulled down on every physics step instead of
        // hovering.
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = MainCollider(root);
        capsule.Direction = 0;
        capsule.Radius = 0.75f * DroneScale;
        capsule.Height = 2.6f * DroneScale;

        Transform meshHolder = Pivot(root.Transform, "MeshHolder", Vector3.Zero);
        Transform model = Pivot(meshHolder, "Model", Vector3.Zero);
        model.LocalScale = new Vector3(DroneScale);
        VehicleParts parts = VehicleModels.Drone(model);
        Animator animator = model.GameObject.AddComponent<Animator>();
        animator.Controller = VehicleModels.Spinning("Drone", parts, model, AnimatedProperty.RotationY, 5f);
        cWeapon weapon = AddWeapon(parts.Muzzle, parts.Muzzle, eObjectType.ENEMY_BULLET, MuzzleFlashes.Rifle);
        GameObject smoke = DeathEffects.Smoke(root.Transform, Vector3.Zero, 0.8f);

        var enemy = new cEnemy
        {
            m_EnemyType = eEnemyType.SHOOTER_DRONE,
            m_Rigidbody = body,
            m_Collider = capsule,
            m_MeshHolder = meshHolder,
            m_Animator = animator,
            m_Renderers = parts.Renderers.ToArray(),
            m_DeathMaterial = Charred,
            m_Weapon = weapon,
            m_DeathPFX = smoke,
        };
        AttachVehicle(root, enemy, weapon, 1.3f * DroneScale);
        return root;
    }

    /// <summary>
    /// The capsule bullets strike and the body stands on. Frictionless: the enemy sets its own velocity every
    /// physics step, and ground friction would only shave it below the authored speed.
    /// </summary>
    private static CapsuleCollider MainCollider(GameObject root)
    {
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.Friction = 0f;
        return capsule;
    }

    private static cWeapon AddWeapon(Transform holder, Transform muzzle, eObjectType bullet, Func<Transform, ParticleEmitter>? flash)
    {
        // The component sits on the holder, while shots start at the muzzle; the two may be the
        // same transform. The owner is left unset because the enemy does not exist yet, so callers
        // must set m_Enemy afterwards.
        cWeapon weapon = holder.GameObject.AddComponent<cWeapon>();
        weapon.m_BulletType = bullet;
        weapon.m_BulletSpawn = muzzle;
        // The factory is called once per weapon, for this weapon's own muzzle.
        if (flash != null) weapon.m_MuzzleFlash = flash(muzzle);
        return weapon;
    }

    /// <summary>The floating bar: a thin slab the hit-point shader fills from its left end.</summary>
    /// <summary>A vehicle's last steps: its tuning, the enemy on the root, the weapon's owner and the bar above it.</summary>
    private static cHP AttachVehicle(GameObject root, cEnemy enemy, cWeapon weapon, float barHeight)
    {
        EnemyTuning.Apply(enemy);
        root.AddComponent(enemy);
        weapon.m_Enemy = enemy;
        // Comes last because the bar needs the finished enemy. It is returned so that a caller can
        // still adjust the bar, as the plane does.
        enemy.m_HP = AddHPBar(root.Transform, enemy, barHeight);
        return enemy.m_HP;
    }

    private static cHP AddHPBar(Transform root, cEnemy enemy, float height)
    {
        var bar = new GameObject("HPBar", root) { Layer = cLayers.DEFAULT };
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        bar.Transform.LocalScale = new Vector3(0.3f);
        // The renderer is added first because cHP takes a reference to it.
        MeshRenderer renderer = bar.AddComponent(new MeshRenderer(s_BarMesh, s_BarMaterial));
        return bar.AddComponent(new cHP { m_Enemy = enemy, m_Renderer = renderer });
    }

    private static Material CreateBarMaterial()
    {
        var material = new Material(Shader.HpBar, Color.FromBytes(236, 48, 40), "EnemyHPBar");
        material.SetColor(ShaderProperties.BackColor, new Color(0.08f, 0.08f, 0.08f, 0.85f));
        material.SetFloat(ShaderProperties.Fill, 2f);
        return material;
    }
}
