using System.Numerics;
using Holdout.Content.Helpers;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>
/// Builds one stage scene: a root named like the scene carrying the <see cref="cStage"/>, its attach points,
/// the firing position with the gun and camera anchors, ground and scenery, the spawn point groups, the
/// attack zone, obstacle holder, watch tower, helper posts and the holder of navigation links.
/// </summary>
public static class StageSceneBuilder
{
    public const int GroundLayer = cLayers.GROUND;
    public const int RockLayer = cLayers.SURFACE_ROCK;
    public const int ObstacleLayer = 15;
    public const int StructureLayer = 25;

    /// <summary>Half the width of the attack zone; every target lane lies inside it.</summary>
    public const float AttackZoneHalfWidth = 8f;
    /// <summary>Half the width of the lanes enemies head for before they turn towards the player.</summary>
    public const float LaneHalfWidth = 5f;

    /// <summary>Height of the eye (and the gun's pivots) above the firing position.</summary>
    public const float EyeHeight = 1.6f;

    private static readonly eEnemyType[] Infantry = { eEnemyType.BASIC, eEnemyType.BIG, eEnemyType.FAST, eEnemyType.SHOOTER, eEnemyType.PARATROOPER };
    private static readonly eEnemyType[] InfantryAndArmour = { eEnemyType.BASIC, eEnemyType.BIG, eEnemyType.FAST, eEnemyType.SHOOTER, eEnemyType.PARATROOPER, eEnemyType.TANK };
    private static readonly eEnemyType[] Armour = { eEnemyType.TANK, eEnemyType.BASIC, eEnemyType.BIG };
    private static readonly eEnemyType[] Air = { eEnemyType.PLANE, eEnemyType.SHOOTER_DRONE };
    private static readonly eEnemyType[] Planes = { eEnemyType.PLANE };
    private static readonly eEnemyType[] Drones = { eEnemyType.SHOOTER_DRONE };
    private static readonly eEnemyType[] Rockets = { eEnemyType.ROCKET_LAUNCHER };

    public static cStage Build(StageLayout layout, Material material, TemplateCatalog templates)
    {
        ZoneLook z = ZoneLook.For(layout.Zone);
        var root = new GameObject(layout.SceneName);

        var start = new GameObject("StartAttach", root.Transform);
        var end = new GameObject("EndAttach", root.Transform);
        end.Transform.LocalPosition = new Vector3(0f, 0f, layout.Length);

        var playerTarget = new GameObject("PlayerTarget", root.Transform);
        playerTarget.Transform.LocalPosition = new Vector3(0f, layout.PlayerHeight, layout.PlayerZ);
        var anchorY = new GameObject("CameraTargetAnchor_Y", root.Transform);
        anchorY.Transform.LocalPosition = playerTarget.Transform.LocalPosition + new Vector3(0f, EyeHeight, 0f);
        var anchorX = new GameObject("CameraTargetAnchor_X", anchorY.Transform);
        var cameraTarget = new GameObject("CameraTarget", anchorX.Transform);
        cameraTarget.Transform.LocalPosition = new Vector3(0f, 0f, 25f);
        cStage.sPlayerWeapon gun = GatlingGun.Build(anchorX.Transform, material);

        BuildGround(root.Transform, layout, z, material);
        BuildScenery(root.Transform, layout, z, material);

        var obstacleHolder = new GameObject("Obstacles", root.Transform);
        obstacleHolder.Transform.LocalPosition = new Vector3(0f, 0f, layout.PlayerZ + 24f);
        Template[] obstacleSets = Array.Empty<Template>();
        if (layout.HasObstacles)
        {
            string[] names = ObstacleSets.For(layout.Zone);
            obstacleSets = new Template[names.Length];
            for (int i = 0; i < names.Length; i++) obstacleSets[i] = templates.Get(names[i]) ?? throw new InvalidOperationException("Obstacle set template missing: " + names[i]);
        }

        cStructure? tower = layout.IsHelicopter ? null : WatchTower.Build(root.Transform, layout.TowerPosition + new Vector3(0f, 0f, layout.PlayerZ), z, material);

        BuildTargets(root.Transform, layout, z, material);

        BuildAttackZone(root.Transform, layout);
        var groups = layout.IsHelicopter ? HelicopterGroups(root.Transform, layout) : FrontGroups(root.Transform, layout);
        ClearLinesOfFire(root.Transform.Find("SceneryColliders"), anchorY.Transform.Position, gun.BulletSpawn.Position, groups, tower);

        var helpers = new GameObject("Helpers", root.Transform);
        helpers.Transform.LocalPosition = playerTarget.Transform.LocalPosition;
        cHelpersManager helpersManager = helpers.AddComponent<cHelpersManager>();
        // Ahead of the gun and just off the middle, so the helpers stand at the edges of the narrow view. On a
        // sniper's perch the rock falls away a metre or more beyond the deck, so they share the deck: two beside the
        // player behind the parapet, the grenadier back on the right, clear of the crate, of the way up at the back
        // and of the walk off to the right; and they come up the way the player did.
        if (layout.IsSniper)
        {
            Vector3 rampTop = RampUp.Top;
            HelperPost(helpers.Transform, "HelperPost_Rifle", new Vector3(-1.9f, 0f, 0.6f), z, material, rampTop);
            HelperPost(helpers.Transform, "HelperPost_AntiAir", new Vector3(1.9f, 0f, 0.6f), z, material, rampTop);
            HelperPost(helpers.Transform, "HelperPost_Explosive", new Vector3(1.9f, 0f, -1.6f), z, material, rampTop);
        }
        else
        {
            HelperPost(helpers.Transform, "HelperPost_Rifle", new Vector3(-2.2f, 0f, 7.5f), z, material);
            HelperPost(helpers.Transform, "HelperPost_AntiAir", new Vector3(2.4f, 0f, 8.5f), z, material);
            HelperPost(helpers.Transform, "HelperPost_Explosive", new Vector3(-3.4f, 0f, 12f), z, material);
        }
        if (!layout.IsHelicopter) HelperTemplates.Populate(helpersManager);

        var navLinks = new GameObject("NavLinks", root.Transform);
        if (layout.PlayerHeight > 0f) BuildRidgePath(root.Transform, navLinks.Transform, layout);

        root.AddComponent(new cStage
        {
            m_StartAttach = start.Transform,
            m_EndAttach = end.Transform,
            m_PlayerTarget = playerTarget.Transform,
            m_CameraTargetAnchor_X = anchorX.Transform,
            m_CameraTargetAnchor_Y = anchorY.Transform,
            m_CameraTarget = cameraTarget.Transform,
            m_HelpersManager = helpersManager,
            m_NavLinksHolder = navLinks,
            m_PlayerWeapons = new[] { gun },
            m_SpawnPointGroups = groups,
            m_ObstacleSetHolder = obstacleHolder.Transform,
            m_ObstacleSets = obstacleSets,
            m_WatchTower = tower,
        });
        return root.GetComponent<cStage>()!;
    }

    /// <summary>
    /// The route's targets stand from the start. They are the stage's own buildings, not a wave's: the wave manager
    /// never waits for them, and each one brought down shows on the results.
    /// </summary>
    private static void BuildTargets(Transform root, StageLayout layout, ZoneLook z, Material material)
    {
        if (layout.Targets.Length == 0) return;
        var holder = new GameObject("Targets", root);
        foreach (StageTarget target in layout.Targets)
        {
            cStructure built = target.Type == StageTarget.Kind.FuelDepot
                ? FuelDepot.Build(holder.Transform, target.Position, target.Yaw, z, material)
                : WatchTower.Build(holder.Transform, target.Position, z, material, crewed: false, yaw: target.Yaw);
            built.GameObject.SetActive(true);
        }
    }

    /// <summary>
    /// Bakes the stage's landscape (its ground and its scenery, megabytes of vertex arrays) ahead of its first load,
    /// for <see cref="BakedMeshes"/> to hand to every load. Safe on any thread, and beside a load of the same stage.
    /// </summary>
    public static void Prebake(StageLayout layout)
    {
        ZoneLook z = ZoneLook.For(layout.Zone);
        BakedGround(layout, z);
        BakedScenery(layout, z);
    }

    private static float GroundWidth(StageLayout layout) => layout.HalfWidth * 2f + 70f;

    private static Mesh BakedGround(StageLayout layout, ZoneLook z) => BakedMeshes.GetOrBake(layout, "Ground", () => GroundMesh(layout, z, GroundWidth(layout)));

    private static BakedProps BakedScenery(StageLayout layout, ZoneLook z) => BakedMeshes.GetOrBake(layout, "Scenery", () => SceneryProps(layout, z));

    private static void BuildGround(Transform root, StageLayout layout, ZoneLook z, Material material)
    {
        float width = GroundWidth(layout);
        var ground = new GameObject("Ground", root) { Layer = GroundLayer };
        ground.Transform.LocalPosition = new Vector3(0f, 0f, layout.Length * 0.5f);
        Mesh mesh = BakedGround(layout, z);
        ground.AddComponent(new MeshRenderer(mesh, material));
        AddBoxCollider(ground, new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, layout.Length), GroundLayer, false);

        ground.AddComponent(new NavSurface { Size = new Vector2(layout.HalfWidth * 2f, layout.Length), Center = Vector3.Zero });
        ground.AddComponent<cSurface>();
    }

    private static Mesh GroundMesh(StageLayout layout, ZoneLook z, float width)
    {
        var k = new PropKit(layout.Seed * 13 + 1, triangleCapacity: 0);
        // A patchwork of slightly different tiles keeps the open ground from reading as one flat sheet.
        const float tile = 4f;
        float halfWidth = width * 0.5f, halfLength = (layout.Length + 0.5f) * 0.5f;
        int tiles = (int)MathF.Ceiling(width / tile) * (int)MathF.Ceiling(halfLength * 2f / tile);
        var tinted = new MeshBuilder(tiles * 2 + 4);
        for (float x = -halfWidth; x < halfWidth; x += tile)
        {
            for (float zz = -halfLength; zz < halfLength; zz += tile)
            {
                float x1 = MathF.Min(x + tile, halfWidth), z1 = MathF.Min(zz + tile, halfLength);
                tinted.Color = k.Vary(z.Ground, 0.035f);
                tinted.AddQuad(new Vector3(x, 0f, zz), new Vector3(x, 0f, z1), new Vector3(x1, 0f, z1), new Vector3(x1, 0f, zz));
            }
        }
        // A worn track down the middle leads the eye to where the enemies come from.
        float half = layout.Length * 0.5f;
        tinted.Color = z.Track;
        tinted.AddQuad(new Vector3(-2.6f, 0.02f, -half), new Vector3(-2.6f, 0.02f, half), new Vector3(2.6f, 0.02f, half), new Vector3(2.6f, 0.02f, -half));
        tinted.Color = k.Vary(z.Track, 0.05f);
        tinted.AddQuad(new Vector3(-0.4f, 0.03f, -half), new Vector3(-0.4f, 0.03f, half), new Vector3(0.4f, 0.03f, half), new Vector3(0.4f, 0.03f, -half));
        Mesh mesh = tinted.ToMesh(layout.SceneName + "_Ground");
        tinted.Release();
        return mesh;
    }

    private static void BuildScenery(Transform root, StageLayout layout, ZoneLook z, Material material)
    {
        BakedProps scenery = BakedScenery(layout, z);
        scenery.Place(root, "Scenery", material).GameObject.AddComponent(new PropBulk(scenery.Shapes));
        scenery.BuildSolids(root, "SceneryColliders");

        // The side walls stop stray shots with rock impacts.
        for (int side = -1; side <= 1; side += 2)
        {
            var wall = new GameObject(side < 0 ? "WallLeft" : "WallRight", root) { Layer = RockLayer };
            AddBoxCollider(wall, new Vector3(side * (layout.HalfWidth + 10f), 5f, layout.Length * 0.5f), new Vector3(8f, 14f, layout.Length), RockLayer, false);
        }
    }

    private static BakedProps SceneryProps(StageLayout layout, ZoneLook z)
    {
        var k = new PropKit(layout.Seed, triangleCapacity: 16384);
        float cliffHeight = layout.IsSniper ? 7f : 9f;
        Scenery.Cliffs(k, z, layout.HalfWidth + 6f, -4f, layout.Length + 4f, cliffHeight);

        if (layout.IsSniper) SniperNest(k, z, layout);
        else if (!layout.IsHelicopter) FiringNest(k, z, layout);

        // Low clutter beside the track: it sits in the narrow portrait view and gives the eye distances.
        // Between two sniper perches the walk runs diagonally in from the right, so the clutter there keeps further out.
        float walkSide = layout.IsSniper ? RampOn.Foot.X : 0f;
        for (float zz = layout.PlayerZ + 7f; zz < layout.Length - 5f; zz += 4.5f)
        {
            float side = k.Random.Value > 0.5f ? 1f : -1f;
            float x = side * k.Random.Range(3.5f, 9f);
            Scenery.LaneClutter(k, z, new Vector3(x > 0f ? x + walkSide : x, 0f, zz + k.Random.Range(-1.5f, 1.5f)));
        }

        layout.Dress(k, z, layout);
        return k.Finish("Scenery");
    }

    private static void FiringNest(PropKit k, ZoneLook z, StageLayout layout)
    {
        float pz = layout.PlayerZ;
        // The parapet leaves a gap under the gun: the way out when the soldier walks on.
        Scenery.Sandbags(k, z, new Vector3(0f, 0f, pz + 1.6f), 6f, gap: 0.8f);
        Scenery.Crate(k, z, new Vector3(-3.8f, 0f, pz + 0.5f), 1.1f, 12f);
        Scenery.Crate(k, z, new Vector3(-3.6f, 1.1f, pz + 0.6f), 0.8f, -8f);
        Scenery.Barrel(k, z, new Vector3(4.2f, 0f, pz + 1.2f), z.Metal);
        Scenery.Barrel(k, z, new Vector3(4.9f, 0f, pz + 0.4f), z.Accent);
        k.Box(new Vector3(0f, 0.05f, pz), new Vector3(4f, 0.1f, 3f), z.WoodDark);
    }

    /// <summary>
    /// The two ramps of a sniper's perch, from its deck to the ground, as (top, foot) relative to the firing position:
    /// the way up climbs the back of the rock, the way on leaves it forward by its right-hand side, so the walk to the
    /// next perch neither doubles back nor passes through the rock it stood on. Both run clear of the rock's surface.
    /// </summary>
    public static readonly (Vector3 Top, Vector3 Foot) RampUp = (new Vector3(0f, 0f, -2.4f), new Vector3(0f, 0f, -11.5f));
    public static readonly (Vector3 Top, Vector3 Foot) RampOn = (new Vector3(2.8f, 0f, 0.4f), new Vector3(9f, 0f, 16f));

    private static void SniperNest(PropKit k, ZoneLook z, StageLayout layout)
    {
        float pz = layout.PlayerZ, h = layout.PlayerHeight;
        // A rock outcrop under the firing position, with a sandbag parapet at its edge. It is no deeper than the
        // deck it carries, which leaves room behind and beside it for the ramps.
        k.Rock(new Vector3(0f, h * 0.45f, pz), new Vector3(16f, h * 1.1f, 9f), z.Rock, 8f);
        k.Rock(new Vector3(-6f, h * 0.35f, pz - 4f), new Vector3(10f, h * 0.9f, 10f), z.RockDark, 40f);
        k.Rock(new Vector3(6f, h * 0.3f, pz - 3f), new Vector3(9f, h * 0.8f, 9f), z.RockDark, -30f);
        k.Box(new Vector3(0f, h - 0.2f, pz), new Vector3(6f, 0.4f, 5f), z.WoodDark);
        Scenery.Sandbags(k, z, new Vector3(0f, h, pz + 2.2f), 5f);
        Scenery.Crate(k, z, new Vector3(-2.6f, h, pz - 0.8f), 0.9f, 20f);
        Ramp(k, z, new Vector3(0f, h, pz) + RampUp.Top, new Vector3(0f, 0f, pz) + RampUp.Foot);
        Ramp(k, z, new Vector3(0f, h, pz) + RampOn.Top, new Vector3(0f, 0f, pz) + RampOn.Foot);
    }

    /// <summary>A plank gangway with rails from <paramref name="top"/> down to <paramref name="foot"/>.</summary>
    private static void Ramp(PropKit k, ZoneLook z, Vector3 top, Vector3 foot)
    {
        Vector3 run = foot - top;
        float length = run.Length();
        float yaw = MathF.Atan2(run.X, run.Z) * Mathf.Rad2Deg;
        float pitch = MathF.Asin(-run.Y / length) * Mathf.Rad2Deg;
        Vector3 middle = (top + foot) * 0.5f;
        k.Box(middle + new Vector3(0f, -0.1f, 0f), new Vector3(1.5f, 0.16f, length), z.Wood, yaw, pitch);
        // The rails stop short of the top, where the soldier steps on from the side of the deck.
        Quaternion turn = Quat.Euler(pitch, yaw, 0f);
        const float openTop = 1.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            k.Box(middle + Vector3.Transform(new Vector3(side * 0.72f, 0.55f, openTop * 0.5f), turn), new Vector3(0.08f, 0.08f, length - openTop), z.WoodDark, yaw, pitch);
        }
    }

    /// <summary>
    /// A walkable top on the firing ridge, a link up to it from the ground behind and one down from it to the ground
    /// ahead, along the ramps of the nest, so the player can walk on from one high firing position to the next.
    /// </summary>
    private static void BuildRidgePath(Transform root, Transform navLinks, StageLayout layout)
    {
        var top = new GameObject("RidgeTop", root);
        top.Transform.LocalPosition = new Vector3(0f, layout.PlayerHeight, layout.PlayerZ);
        top.AddComponent(new NavSurface { Size = new Vector2(6f, 5f) });
        var up = new Vector3(0f, layout.PlayerHeight, 0f);
        var link = new GameObject("RidgeLink", navLinks);
        link.Transform.LocalPosition = new Vector3(0f, 0f, layout.PlayerZ);
        link.AddComponent(new NavLink { StartPoint = RampUp.Foot, EndPoint = RampUp.Top + up });
        var on = new GameObject("RidgeLinkOn", navLinks);
        on.Transform.LocalPosition = new Vector3(0f, 0f, layout.PlayerZ);
        on.AddComponent(new NavLink { StartPoint = RampOn.Top + up, EndPoint = RampOn.Foot });
    }

    /// <summary>
    /// A rocket launcher never leaves the place it spawns at, so no prop may stop shots between the gun and any
    /// place in its spawn area (at chest height), neither on the line the player aims along nor on the lower one
    /// the bullets fly from the muzzle: such a prop keeps its looks but lets shots through, or the launcher
    /// behind it could never be killed and the stage would never end. The posts on the watch tower count too.
    /// </summary>
    private static void ClearLinesOfFire(Transform? solids, Vector3 eye, Vector3 muzzle, cStage.sSpawnPointGroup[] groups, cStructure? tower)
    {
        if (solids == null) return;
        var targets = new List<Vector3>();
        if (tower != null)
        {
            foreach (GameObject post in tower.m_SpawnPoints) targets.Add(post.Transform.Position + new Vector3(0f, EnemyChestHeight, 0f));
        }
        foreach (cStage.sSpawnPointGroup group in groups)
        {
            if (group.EnemySpawnPoints == null) continue;
            foreach (cEnemySpawnPoint point in group.EnemySpawnPoints)
            {
                if (!point.CanEnemySpawn(eEnemyType.ROCKET_LAUNCHER)) continue;
                Vector3 p = point.Transform.Position;
                Vector2 half = point.m_SpawnArea * 0.5f;
                // The corners, the middle of each side and the centre of the area.
                for (int ix = -1; ix <= 1; ix++)
                {
                    for (int iz = -1; iz <= 1; iz++) targets.Add(new Vector3(p.X + ix * half.X, p.Y + EnemyChestHeight, p.Z + iz * half.Y));
                }
            }
        }
        for (int i = solids.ChildCount - 1; i >= 0; i--)
        {
            Transform solid = solids.GetChild(i);
            BoxCollider? box = solid.GameObject.GetComponent<BoxCollider>();
            if (box == null) continue;
            foreach (Vector3 target in targets)
            {
                Vector3 from = GunMuzzleTowards(eye, muzzle, target);
                if (!SegmentMeetsBox(eye, target, solid, box.Size * 0.5f) && !SegmentMeetsBox(from, target, solid, box.Size * 0.5f)) continue;
                solid.GameObject.Destroy();
                break;
            }
        }
    }

    /// <summary>Where the muzzle is once the gun, turning about the eye, faces the target.</summary>
    public static Vector3 GunMuzzleTowards(Vector3 eye, Vector3 muzzleAtRest, Vector3 target)
    {
        float yaw = MathF.Atan2(target.X - eye.X, target.Z - eye.Z);
        return eye + Vector3.Transform(muzzleAtRest - eye, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }

    /// <summary>Whether the segment passes through the box (centred on its transform, turned with it), by slabs.</summary>
    private static bool SegmentMeetsBox(Vector3 from, Vector3 to, Transform box, Vector3 half)
    {
        Quaternion inverse = Quaternion.Inverse(box.Rotation);
        Vector3 a = Vector3.Transform(from - box.Position, inverse);
        Vector3 d = Vector3.Transform(to - box.Position, inverse) - a;
        return PropShape.ClipToBox(a, d, half, 1e-6f, out _);
    }

    /// <summary>
    /// An enemy stopped in the attack zone stays there until the gun kills it, so the whole zone must lie within
    /// the gun's reach: its turn of 45 degrees either way and its tilt of 40 degrees down (the tuning's aiming
    /// limits), kept a few degrees inside both for the enemy's own width. A high sniper perch pushes the zone out.
    /// </summary>
    private const float GunTurnInsideDegrees = 42f;
    private const float GunTiltDownInsideDegrees = 37f;
    private const float EnemyHalfWidth = 0.8f;
    private const float EnemyChestHeight = 1.1f;
    private const float AttackZoneDepth = 2f;

    private static void BuildAttackZone(Transform root, StageLayout layout)
    {
        float nearFace = layout.AttackDistance - AttackZoneDepth;
        nearFace = MathF.Max(nearFace, (AttackZoneHalfWidth + EnemyHalfWidth) / MathF.Tan(GunTurnInsideDegrees * Mathf.Deg2Rad));
        float drop = layout.PlayerHeight + EyeHeight - EnemyChestHeight;
        nearFace = MathF.Max(nearFace, drop / MathF.Tan(GunTiltDownInsideDegrees * Mathf.Deg2Rad));
        var zone = new GameObject("AttackZone", root) { Layer = cAttackTargetTrigger.Layer };
        zone.Transform.LocalPosition = new Vector3(0f, 1.5f, layout.PlayerZ + nearFace + AttackZoneDepth * 0.5f);
        AddBoxCollider(zone, Vector3.Zero, new Vector3(AttackZoneHalfWidth * 2f, 4f, AttackZoneDepth), cAttackTargetTrigger.Layer, true);
        zone.AddComponent(new cAttackTargetTrigger { m_Melee = true });
    }

    /// <summary>
    /// How much nearer than the infantry the drones come in: a drone is a small frame at its spawn height, and from
    /// behind the planes' approach it would be a speck.
    /// </summary>
    public const float DroneLead = 8f;

    /// <summary>Groups for a stage fought from one position: centre, both flanks and an armour road.</summary>
    private static cStage.sSpawnPointGroup[] FrontGroups(Transform root, StageLayout layout)
    {
        float d = layout.PlayerZ + layout.SpawnDistance;
        float w = layout.HalfWidth;
        float targetZ = layout.PlayerZ + layout.AttackDistance + 2.5f;
        var holder = new GameObject("SpawnPoints", root).Transform;
        return new[]
        {
            Group(3,
                Point(holder, "Centre", new Vector3(0f, 0f, d), InfantryAndArmour, 2, new Vector2(14f, 6f), targetZ),
                Point(holder, "CentreLeft", new Vector3(-8f, 0f, d + 8f), Infantry, 1, new Vector2(8f, 6f), targetZ),
                Point(holder, "CentreRight", new Vector3(8f, 0f, d + 8f), Infantry, 1, new Vector2(8f, 6f), targetZ),
                Point(holder, "CentreSky", new Vector3(0f, 0f, d + 30f), Planes, 1, new Vector2(20f, 8f), targetZ),
                Point(holder, "CentreDrones", new Vector3(0f, 0f, d - DroneLead), Drones, 1, new Vector2(14f, 6f), targetZ),
                Point(holder, "RidgeLeft", new Vector3(-(w - 7f), 0f, d - 18f), Rockets, 1, new Vector2(3f, 3f), float.NaN),
                Point(holder, "RidgeRight", new Vector3(w - 7f, 0f, d - 12f), Rockets, 1, new Vector2(3f, 3f), float.NaN)),
            Group(2,
                Point(holder, "Left", new Vector3(-w * 0.55f, 0f, d - 4f), InfantryAndArmour, 2, new Vector2(8f, 6f), targetZ),
                Point(holder, "LeftFar", new Vector3(-w * 0.3f, 0f, d + 10f), Infantry, 1, new Vector2(8f, 6f), targetZ),
                Point(holder, "LeftSky", new Vector3(-w * 0.5f, 0f, d + 28f), Planes, 1, new Vector2(12f, 8f), targetZ),
                Point(holder, "LeftDrones", new Vector3(-w * 0.35f, 0f, d - DroneLead), Drones, 1, new Vector2(8f, 6f), targetZ),
                Point(holder, "LeftRocks", new Vector3(-(w - 5f), 0f, d - 24f), Rockets, 1, new Vector2(3f, 4f), float.NaN)),
            Group(2,
                Point(holder, "Right", new Vector3(w * 0.55f, 0f, d - 4f), InfantryAndArmour, 2, new Vector2(8f, 6f), targetZ),
                Point(holder, "RightFar", new Vector3(w * 0.3f, 0f, d + 10f), Infantry, 1, new Vector2(8f, 6f), targetZ),
                Point(holder, "RightSky", new Vector3(w * 0.5f, 0f, d + 28f), Planes, 1, new Vector2(12f, 8f), targetZ),
                Point(holder, "RightDrones", new Vector3(w * 0.35f, 0f, d - DroneLead), Drones, 1, new Vector2(8f, 6f), targetZ),
                Point(holder, "RightRocks", new Vector3(w - 5f, 0f, d - 24f), Rockets, 1, new Vector2(3f, 4f), float.NaN)),
            Group(1,
                Point(holder, "Road", new Vector3(0f, 0f, d + 14f), Armour, 1, new Vector2(5f, 8f), targetZ)),
        };
    }

    /// <summary>Groups along a helicopter's route: enemies wait on both sides of the track at three depths.</summary>
    private static cStage.sSpawnPointGroup[] HelicopterGroups(Transform root, StageLayout layout)
    {
        var holder = new GameObject("SpawnPoints", root).Transform;
        var groups = new cStage.sSpawnPointGroup[3];
        float w = layout.HalfWidth;
        for (int g = 0; g < 3; g++)
        {
            float at = layout.Length * (0.35f + 0.22f * g);
            string n = "Route" + g;
            groups[g] = Group(1,
                Point(holder, n + "Left", new Vector3(-w * 0.5f, 0f, at), InfantryAndArmour, 2, new Vector2(8f, 10f), at - 25f),
                Point(holder, n + "Right", new Vector3(w * 0.5f, 0f, at + 10f), InfantryAndArmour, 2, new Vector2(8f, 10f), at - 15f),
                Point(holder, n + "Sky", new Vector3(0f, 0f, at + 35f), Air, 1, new Vector2(24f, 10f), at - 20f),
                Point(holder, n + "RocksLeft", new Vector3(-(w - 5f), 0f, at - 10f), Rockets, 1, new Vector2(3f, 6f), float.NaN),
                Point(holder, n + "RocksRight", new Vector3(w - 5f, 0f, at + 20f), Rockets, 1, new Vector2(3f, 6f), float.NaN));
        }
        return groups;
    }

    private static cStage.sSpawnPointGroup Group(int weighting, params cEnemySpawnPoint[] points) =>
        new() { GroupWeighting = weighting, EnemySpawnPoints = points };

    /// <summary>
    /// A spawn point whose target box lies across the middle lanes at <paramref name="targetZ"/>
    /// (a NaN target keeps enemies where they spawn: rocket teams hold their rocks).
    /// </summary>
    private static cEnemySpawnPoint Point(Transform holder, string name, Vector3 position, eEnemyType[] types, int weighting, Vector2 area, float targetZ)
    {
        var go = new GameObject("Spawn_" + name, holder);
        go.Transform.LocalPosition = position;
        var box = float.IsNaN(targetZ)
            ? new cEnemySpawnPoint.sBounds(Vector3.Zero, new Vector3(area.X, 0.5f, area.Y))
            : new cEnemySpawnPoint.sBounds(new Vector3(-position.X, 0f, targetZ - position.Z), new Vector3(LaneHalfWidth * 2f, 0.5f, 3f));
        return go.AddComponent(new cEnemySpawnPoint { m_EnemiesTypes = types, m_SpawnArea = area, m_TargetArea = box, m_Weighting = weighting });
    }

    /// <summary>
    /// A helper's post: a plank with sandbags in front. <paramref name="introFrom"/>, when given, is where the helper
    /// starts its walk in (relative to the firing position), for a post that cannot be reached from its default side.
    /// </summary>
    private static void HelperPost(Transform parent, string name, Vector3 position, ZoneLook z, Material material, Vector3? introFrom = null)
    {
        var post = new GameObject(name, parent);
        post.Transform.LocalPosition = position;
        if (introFrom is Vector3 from) new GameObject(HelperTemplates.IntroFrom, post.Transform).Transform.LocalPosition = from - position;
        PropKit.Place(post.Transform, "Post", material, BakedMeshes.GetOrBake(z, name, () =>
        {
            var k = new PropKit(name.Length);
            k.Box(new Vector3(0f, 0.05f, 0f), new Vector3(1.6f, 0.1f, 1.6f), z.WoodDark);
            Scenery.Sandbags(k, z, new Vector3(0f, 0f, 0.9f), 2.2f);
            return k.ToMesh("Post");
        }));
    }

    private static BoxCollider AddBoxCollider(GameObject go, Vector3 center, Vector3 size, int layer, bool trigger)
    {
        go.Layer = layer;
        return go.AddComponent(new BoxCollider { Center = center, Size = size, IsTrigger = trigger });
    }
}
