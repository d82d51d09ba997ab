/*
 * Checks authored content against the rules that play depends on, using a headless host with the
 * game installed in it. Some tests walk plain data (chapters, enemies introduced, wave
 * thresholds); others load stage scenes and measure them with geometry, ray casts and path
 * finding. The stage tests run once per scene name from StageCatalog and share the helpers lower
 * down: Load opens a scene, PathSweep and HullMeetsBox judge walking lanes, InSight and ShotAcross
 * cast rays. The host and the Core registry are set up in the constructor and torn down in
 * Dispose, so each test case starts from its own world.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Levels;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>Checks the game's real authored levels: what the level walk, the choices and the waves rely on.</summary>
public sealed class ContentCheckTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly GameData m_Data;

    /// <summary>
    /// The registry is cleared before the install, so that nothing left in the static Core by an
    /// earlier test is met by this world; the data can be asked for only after Register has run.
    /// </summary>
    public ContentCheckTests()
    {
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
        m_Data = m_Host.World.RequireService<GameData>();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private LevelListData List => m_Data.LevelList;

    [Fact]
    public void Every_data_file_loads()
    {
        // Loads from the folder again instead of using m_Data, so the loader itself is exercised
        // apart from the installer.
        GameData data = GameDataLoader.Load(ContentInfo.DataFolder);
        Assert.NotEmpty(data.Waves);
        Assert.NotEmpty(data.Stages);
        Assert.NotEmpty(data.Levels);
        Assert.NotNull(data.DifficultyCurve);
    }

    [Fact]
    public void The_chapters_are_an_onboarding_of_three_then_at_least_four_of_five_with_a_sniper_and_a_helicopter_level()
    {
        List<cLevelManager.sLevelGroup> groups = List.LevelGroups;
        Assert.True(groups[0].Onboarding);
        Assert.Equal(3, groups[0].Levels.Count);
        int chapters = 0;
        foreach (cLevelManager.sLevelGroup group in groups)
        {
            Assert.NotEmpty(group.Levels);
            if (group.Onboarding) continue;
            chapters++;
            Assert.True(group.Levels.Count >= 5);
            Assert.Contains(group.Levels, l => l.LevelData.m_LevelType == eLevelType.SNIPER);
            Assert.Contains(group.Levels, l => l.LevelData.m_LevelType == eLevelType.HELICOPTER);
        }
        Assert.True(chapters >= 4);
        foreach (cLevelManager.sLevelGroup group in groups)
        {
            foreach (cLevelManager.sLevel level in group.Levels) Assert.False(string.IsNullOrWhiteSpace(level.LevelTitle));
        }
    }

    [Fact]
    public void Onboarding_introduces_the_enemies_one_at_a_time_starting_with_a_few_basic_infantry()
    {
        // Kept across the levels, so a type counts as new only in the level where it first
        // appears: if level one has BASIC and level two BASIC plus one more, the counts are 1 and
        // 1.
        var seen = new HashSet<eEnemyType>();
        var introducedPerLevel = new List<int>();
        for (int l = 0; l < List.LevelGroups[0].Levels.Count; l++)
        {
            cLevelData level = List.LevelGroups[0].Levels[l].LevelData;
            Assert.True(level.Onboarding);
            int before = seen.Count;
            foreach (cStageData stage in level.Stages)
            {
                Assert.True(stage.Onboarding);
                foreach (cWaveData wave in stage.Waves)
                {
                    foreach (cWaveData.sWaveEnemy e in wave.WaveEnemies) seen.Add(e.EnemyType);
                }
            }
            introducedPerLevel.Add(seen.Count - before);
            if (l == 0)
            {
                // At this point the set holds the first level's types alone, so BASIC must be the
                // only one there.
                Assert.Equal(new[] { eEnemyType.BASIC }, seen);
                foreach (cWaveData wave in level.Stages[0].Waves) Assert.InRange(wave.WaveEnemies[0].SpawnCount.Y, 1, 5);
            }
        }
        // A level that brings in nothing new fails as well as one that brings in three.
        Assert.All(introducedPerLevel, n => Assert.InRange(n, 1, 2));
        // The last onboarding level starts the special wave rotation.
        cStageData last = List.LevelGroups[0].Levels[^1].LevelData.Stages[^1];
        Assert.Contains(last.Waves, w => w.m_SpecialWaveType != eSpecialWaveType.NONE);
    }

    [Fact]
    public void Every_chapter_zone_and_level_type_finds_a_template_and_stage_scenes()
    {
        Assert.NotEmpty(List.ZoneOrder);
        int firstPassAndTwoRepeats = 0;
        // Three indexes per authored level: with 3 onboarding levels and four chapters of 5, that
        // is 23 levels and 69 indexes, so the walk below runs on past the end of the list.
        foreach (cLevelManager.sLevelGroup g in List.LevelGroups) firstPassAndTwoRepeats += g.Levels.Count * 3;
        foreach (string name in List.LevelTemplates) Assert.NotNull(m_Host.World.Templates.Get(name));
        foreach (cLevelManager.sStage stage in List.Stages) Assert.True(m_Host.World.Scenes.Has(stage.SceneName), stage.SceneName);

        var levels = new GameObject("LevelManager");
        levels.AddComponent<SaveData.cSaveDataManager>();
        cLevelManager walk = levels.AddComponent(new cLevelManager { m_LevelGroups = List.LevelGroups, m_ZoneOrder = List.ZoneOrder, m_Stages = List.Stages });
        for (int index = 0; index < firstPassAndTwoRepeats; index++)
        {
            eZone zone = walk.GetZone(walk.GetChapterNumber(index)).Zone;
            eLevelType type = walk.GetLevelData(index).m_LevelType;
            string zoneName = zone.ToString();
            // Zones are tied to templates and scenes by name alone, ignoring case: SAND is found
            // in "Stage_Sand_Outpost". Renaming a scene or template without its zone word breaks
            // the match.
            Assert.Contains(List.LevelTemplates, t => t.Contains(zoneName, StringComparison.OrdinalIgnoreCase));
            // One and the same stage must fit both zone and level type; a sand stage without
            // sniper support and a snow stage with it do not add up to a sand sniper level.
            Assert.Contains(List.Stages, s => s.SceneName.Contains(zoneName, StringComparison.OrdinalIgnoreCase) && s.m_LevelTypesSupported.Contains(type));
        }
        Assert.Equal(eZone.SAND, walk.GetZone(0).Zone);
        Assert.False(walk.GetZone(0).Night);
        Assert.Equal(eZone.SNOW, walk.GetZone(1).Zone);
        Assert.True(walk.GetZone(1).Night);
    }

    /// <summary>
    /// Static because xUnit reads the cases before it has an instance, so the names come from the
    /// catalog and not from m_Data.
    /// </summary>
    public static IEnumerable<object[]> StageScenes()
    {
        foreach (StageLayout layout in StageCatalog.All) yield return new object[] { layout.SceneName };
    }

    [Theory]
    [MemberData(nameof(StageScenes))]
    public void Every_wave_a_stage_scene_can_run_has_a_spawn_point_group_for_all_its_enemy_types(string sceneName)
    {
        m_Host.World.Scenes.LoadScene(sceneName);
        Scene scene = m_Host.World.Scenes.ActiveScene;
        GameObject root = Assert.Single(Roots(scene));
        Assert.Equal(sceneName, root.Name);
        cStage stage = root.GetComponent<cStage>()!;
        Assert.NotNull(stage.m_StartAttach);
        // The exit must lie beyond the firing position along Z, the direction in which stages are
        // joined.
        Assert.True(stage.m_EndAttach.LocalPosition.Z > stage.m_PlayerTarget.LocalPosition.Z);
        Assert.Single(stage.m_PlayerWeapons);
        Assert.NotNull(stage.m_PlayerWeapons[0].BulletSpawn);
        // The two arrays are parallel, one frequency for each shaken object.
        Assert.Equal(stage.m_PlayerWeapons[0].ShakeFrequency.Length, stage.m_PlayerWeapons[0].ShakeObjects.Length);

        cLevelManager.sStage entry = List.Stages.Find(s => s.SceneName == sceneName)!;
        Assert.NotNull(entry);
        string zone = StageCatalog.All.First(l => l.SceneName == sceneName).Zone.ToString();
        Assert.Contains(zone, sceneName, StringComparison.OrdinalIgnoreCase);

        // Counts the waves looked at, so that a stage whose supported types match no level fails
        // instead of passing with nothing checked.
        int checkedWaves = 0;
        foreach (cLevelData level in m_Data.Levels.Values)
        {
            if (!entry.m_LevelTypesSupported.Contains(level.m_LevelType)) continue;
            foreach (cStageData stageData in level.Stages)
            {
                foreach (cWaveData wave in WavesOf(stageData))
                {
                    Assert.True(HasQualifyingGroup(stage, wave), $"{sceneName}: no spawn point group serves every enemy of {wave.name}");
                    // Asked only of waves that use the tower, so a stage that runs none of them
                    // may go without one.
                    if (wave.m_SpecialWaveType == eSpecialWaveType.WATCH_TOWER) Assert.True(stage.m_WatchTower != null, $"{sceneName} runs {wave.name} but has no watch tower");
                    checkedWaves++;
                }
            }
        }
        Assert.True(checkedWaves > 0);
    }

    /// <summary>
    /// Helicopter layouts are left out: the tests fed from here need a watch tower, an attack zone
    /// or a fixed firing position on the ground.
    /// </summary>
    public static IEnumerable<object[]> StageScenesWithTower()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (!layout.IsHelicopter) yield return new object[] { layout.SceneName };
        }
    }

    /// <summary>
    /// Enemies walk (or hover) in straight lines from anywhere in their spawn area to anywhere in their target
    /// box and steer around nothing, so a watch tower standing in that sweep holds them behind it for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageScenesWithTower))]
    public void The_watch_tower_stands_clear_of_every_path_from_a_spawn_area_to_its_target_box(string sceneName)
    {
        cStage stage = Load(sceneName);
        // IsType also fails on null, so a stage without a tower stops here and not at the Find
        // below.
        cStructure tower = Assert.IsType<cStructure>(stage.m_WatchTower);
        BoxCollider body = tower.Transform.Find("Intact")!.GameObject.GetComponent<BoxCollider>()!;
        // The widest low enemy body (a drone) must pass the tower, not graze it.
        const float clearance = 2.1f;
        // Adding the collider's centre to the position is right only while the tower is neither
        // turned nor scaled.
        Vector3 c = tower.Transform.Position + body.Center;
        // The box grows by the clearance on each side, which lets the enemy be treated as a point:
        // a body 4 m wide gets a half width of 2 + 2.1 = 4.1.
        float halfX = body.Size.X * 0.5f + clearance, halfZ = body.Size.Z * 0.5f + clearance;
        foreach (cStage.sSpawnPointGroup group in stage.m_SpawnPointGroups)
        {
            foreach (cEnemySpawnPoint point in group.EnemySpawnPoints)
            {
                List<Vector2> sweep = PathSweep(point);
                Assert.False(HullMeetsBox(sweep, new Vector2(c.X, c.Z), new Vector2(halfX, halfZ)), $"{sceneName}: the watch tower at {c} stands in the way of {point.GameObject.Name}");
            }
        }
    }

    /// <summary>
    /// An enemy that reaches the attack zone stops there for good and is killed only by the player's gun, so every
    /// corner of the zone, at the height of an infantryman's chest, must lie within the gun's turn and tilt from the
    /// firing position (with a little room for the enemy's own width). On the high sniper stages a zone close in
    /// sat below the gun's lowest tilt: a melee enemy there could neither be shot nor kill the player.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageScenesWithTower))]
    public void An_enemy_stopped_in_the_attack_zone_is_within_the_guns_reach(string sceneName)
    {
        cStage stage = Load(sceneName);
        var settings = new cSettings();
        Vector3 eye = stage.m_CameraTargetAnchor_Y.Position;
        GameObject zone = stage.Transform.Find("AttackZone")!.GameObject;
        BoxCollider box = zone.GetComponent<BoxCollider>()!;
        Vector3 c = zone.Transform.Position + box.Center;
        const float chest = 1.1f, margin = 3f;
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i pick the signs of X and Z: 0 is (-,-), 1 is (+,-), 2 is (-,+),
            // 3 is (+,+). The height is 1.1 in world space, whatever the zone's own height.
            Vector3 corner = new(c.X + ((i & 1) == 0 ? -1f : 1f) * box.Size.X * 0.5f, chest, c.Z + ((i & 2) == 0 ? -1f : 1f) * box.Size.Z * 0.5f);
            Vector3 to = corner - eye;
            // X goes first in Atan2, so zero degrees is straight ahead along +Z: a corner 10 aside
            // and 10 ahead lies at 45.
            float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
            // The rise is negated, so down is positive below the eye and negative above it: an eye
            // 5 m higher than the chest at 5 m distance gives 45.
            float down = MathF.Atan2(-to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
            // The upper limit serves for both sides through Abs, so the check takes the turn
            // limits to be symmetric about +Z. The margin makes the allowed angle smaller: a limit
            // of 60 would allow 57.
            Assert.True(MathF.Abs(yaw) <= settings.m_AimingLimitsX.Y - margin, $"{sceneName}: a zone corner lies {yaw:0.0} degrees aside");
            Assert.True(down <= settings.m_AimingLimitsY.Y - margin, $"{sceneName}: a zone corner lies {down:0.0} degrees below the firing position");
        }
    }

    /// <summary>
    /// A rocket launcher never moves from where it spawns, so every place in its spawn area must be in the gun's
    /// sight from the firing position, for the aim and for the bullet: scenery that stops shots in between would
    /// leave it there for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageScenesWithTower))]
    public void Every_place_a_rocket_launcher_can_stand_is_in_sight_of_the_firing_position(string sceneName)
    {
        cStage stage = Load(sceneName);
        m_Host.Step();
        Vector3 eye = stage.m_CameraTargetAnchor_Y.Position;
        // One bit per layer that counts as cover; a collider on a layer not listed here does not
        // block the view.
        int solid = (1 << cLayers.SURFACE_HARD_PROP) | (1 << cLayers.SURFACE_METAL) | (1 << cLayers.SURFACE_WIRE) | (1 << cLayers.SURFACE_GRASS) | (1 << cLayers.SURFACE_ROCK);
        // Gathers the blocked places instead of stopping at the first, so one failure lists all
        // that need moving in this scene.
        var hidden = new List<string>();
        foreach (cStage.sSpawnPointGroup group in stage.m_SpawnPointGroups)
        {
            foreach (cEnemySpawnPoint point in group.EnemySpawnPoints)
            {
                if (!point.CanEnemySpawn(eEnemyType.ROCKET_LAUNCHER)) continue;
                Vector3 p = point.Transform.Position;
                Vector2 half = point.m_SpawnArea * 0.5f;
                for (int i = 0; i < 5; i++)
                {
                    // Rounds 0 to 3 are the corners of the area, as the bits of i choose the
                    // signs; round 4 zeroes both for the middle. Y of the spawn area is its depth
                    // along Z.
                    float sx = i == 4 ? 0f : (i & 1) == 0 ? -1f : 1f, sz = i == 4 ? 0f : (i & 2) == 0 ? -1f : 1f;
                    var at = new Vector3(p.X + sx * half.X, p.Y, p.Z + sz * half.Y);
                    Vector3 chest = at + new Vector3(0f, 1.1f, 0f);
                    // The aim runs from the eye, the bullet from the muzzle of the gun turned towards the target.
                    Vector3 muzzle = StageSceneBuilder.GunMuzzleTowards(eye, stage.m_PlayerWeapons[0].BulletSpawn.Position, chest);
                    // Both lines must be clear, because the muzzle sits apart from the eye: a post
                    // beside the gun can stop the bullet while the aim passes it.
                    if (!InSight(eye, chest, solid) || !InSight(muzzle, chest, solid)) hidden.Add(point.GameObject.Name + " at " + at);
                }
            }
        }
        Assert.True(hidden.Count == 0, sceneName + ": hidden from the gun: " + string.Join("; ", hidden));
    }

    /// <summary>
    /// The rocket launcher a watch tower posts never leaves its post: scenery between the gun and the post (a
    /// pine in front of the tower) would keep it alive, and the stage open, for good.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageScenesWithTower))]
    public void The_watch_towers_posts_are_in_sight_of_the_firing_position(string sceneName)
    {
        cStage stage = Load(sceneName);
        m_Host.Step();
        Vector3 eye = stage.m_CameraTargetAnchor_Y.Position;
        // STRUCTURE, the layer on which the standing tower answers shots, is not in the mask, so
        // the tower's own body cannot hide its posts; only scenery can.
        int solid = (1 << cLayers.SURFACE_HARD_PROP) | (1 << cLayers.SURFACE_METAL) | (1 << cLayers.SURFACE_WIRE) | (1 << cLayers.SURFACE_GRASS) | (1 << cLayers.SURFACE_ROCK);
        cStructure tower = Assert.IsType<cStructure>(stage.m_WatchTower);
        // With no posts the loop would check nothing and the test would pass.
        Assert.NotEmpty(tower.m_SpawnPoints);
        foreach (GameObject post in tower.m_SpawnPoints)
        {
            Vector3 chest = post.Transform.Position + new Vector3(0f, 1.1f, 0f);
            Vector3 muzzle = StageSceneBuilder.GunMuzzleTowards(eye, stage.m_PlayerWeapons[0].BulletSpawn.Position, chest);
            Assert.True(InSight(eye, chest, solid), $"{sceneName}: the aim at the tower's post {chest} is blocked");
            Assert.True(InSight(muzzle, chest, solid), $"{sceneName}: the shots at the tower's post {chest} are blocked");
        }
    }

    /// <summary>
    /// What stops shots is what is seen: the standing tower's body fills its frame up to the deck, and once it
    /// has fallen only the knee-high heap is left in its place, with nothing above it for shots, enemies or the
    /// cameras to meet.
    /// </summary>
    [Theory]
    [MemberData(nameof(StageScenesWithTower))]
    public void A_fallen_watch_tower_leaves_nothing_solid_above_its_heap(string sceneName)
    {
        cStage stage = Load(sceneName);
        // The tower is fetched through EnableWatchTower, since the first half of the test needs it
        // standing and struck by rays.
        cStructure tower = stage.EnableWatchTower()!;
        m_Host.Step();
        Vector3 foot = tower.Transform.Position;
        // All bits set: whatever layer a leftover collider is on, the ray meets it.
        int all = ~0;

        Assert.Equal(cLayers.STRUCTURE, ShotAcross(foot, 3.5f, all)?.Layer);
        Assert.Equal(cLayers.STRUCTURE, ShotAcross(foot, WatchTower.DeckHeight - 0.3f, all)?.Layer);
        Mesh standing = tower.Transform.Find("Intact")!.Find("TowerModel")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        // The body must stay inside what is drawn: below the model's top and no wider than it
        // along X.
        Assert.True(WatchTower.BodySize.Y < standing.BoundsMax.Y && WatchTower.BodySize.X <= standing.BoundsSize.X, $"the standing tower's body {WatchTower.BodySize} reaches beyond its model {standing.BoundsMin}..{standing.BoundsMax}");

        tower.Destroy();
        m_Host.Step();

        // The heights run from just above the heap to just below the deck, so a part of the
        // standing body that outlived the fall would be struck.
        foreach (float height in new[] { 1.5f, 3.5f, 5.5f, WatchTower.DeckHeight - 0.3f })
        {
            GameObject? struck = ShotAcross(foot, height, all);
            Assert.True(struck == null, $"{sceneName}: a shot {height} m above the fallen tower's foot meets {struck?.Name} on layer {struck?.Layer}");
        }
        Assert.Equal(cLayers.SURFACE_HARD_PROP, ShotAcross(foot, 0.5f, all)?.Layer);
        Mesh heap = tower.Transform.Find("Ruin")!.Find("RuinModel")!.GameObject.GetComponent<MeshRenderer>()!.Mesh!;
        Vector3 low = WatchTower.RuinCenter - WatchTower.RuinSize * 0.5f, high = WatchTower.RuinCenter + WatchTower.RuinSize * 0.5f;
        // Max and Min work on each axis apart, so getting low and high back unchanged means that
        // the body lies within the mesh bounds on all three. With low.X -2 and a mesh edge of
        // -2.1, Max returns -2 and passes; with an edge of -1.9 it returns -1.9 and fails.
        Assert.True(Vector3.Max(low, heap.BoundsMin) == low && Vector3.Min(high, heap.BoundsMax) == high, $"the heap's body {low}..{high} reaches beyond its model {heap.BoundsMin}..{heap.BoundsMax}");
    }

    /// <summary>What a level shot from just beside the tower, across its foot at the height, meets first.</summary>
    private static GameObject? ShotAcross(Vector3 foot, float height, int mask)
    {
        // Starts 5 m to the side and runs 10 m along +X, so it ends 5 m beyond the foot; the 0.4
        // shifts the line off the tower's centre.
        var from = new Vector3(foot.X - 5f, foot.Y + height, foot.Z + 0.4f);
        return Physics.Raycast(new Ray(from, Vector3.UnitX), out RaycastHit hit, 10f, mask) ? hit.GameObject : null;
    }

    /// <summary>
    /// Casts from the eye towards the point and stops 0.3 short of it, so a surface right at the
    /// point does not count as cover. The two must lie more than 0.3 apart, or there is no length
    /// left to cast, and at zero distance no direction either.
    /// </summary>
    private static bool InSight(Vector3 eye, Vector3 point, int mask)
    {
        Vector3 to = point - eye;
        float distance = to.Length();
        return !Physics.Raycast(new Ray(eye, to / distance), out RaycastHit _, distance - 0.3f, mask);
    }

    /// <summary>Whether the convex hull of the points overlaps the axis-aligned box (separating axes).</summary>
    /// <summary>
    /// The corners of a spawn point's spawn area and of its target box, seen from above: every straight path an
    /// enemy walks from one to the other lies inside their hull.
    /// </summary>
    internal static List<Vector2> PathSweep(cEnemySpawnPoint point)
    {
        Vector3 p = point.Transform.Position;
        // The target box is placed relative to the spawn point, and its offset is added without
        // any rotation.
        Vector3 t = p + point.m_TargetArea.center;
        Vector2 spawnHalf = point.m_SpawnArea * 0.5f;
        Vector2 targetHalf = new(point.m_TargetArea.size.X * 0.5f, point.m_TargetArea.size.Z * 0.5f);
        var sweep = new List<Vector2>();
        // Each round adds one corner of either rectangle, eight points in all. They come in no
        // hull order, which HullMeetsBox settles by sorting.
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sz = (i & 2) == 0 ? -1f : 1f;
            sweep.Add(new Vector2(p.X + sx * spawnHalf.X, p.Z + sz * spawnHalf.Y));
            sweep.Add(new Vector2(t.X + sx * targetHalf.X, t.Z + sz * targetHalf.Y));
        }
        return sweep;
    }

    /// <summary>
    /// Builds the hull with a monotone chain, then looks for an axis on which hull and box lie
    /// apart; if none exists they meet. The list is sorted in place, so the caller's order is lost,
    /// and it needs at least two points.
    /// </summary>
    internal static bool HullMeetsBox(List<Vector2> points, Vector2 centre, Vector2 half)
    {
        points.Sort((a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new List<Vector2>();
        for (int pass = 0; pass < 2; pass++)
        {
            // Pass 0 goes left to right along the lower side, pass 1 back along the upper side.
            // Start marks where the pass began, so the second cannot remove corners that the first
            // has settled.
            int start = hull.Count;
            for (int k = 0; k < points.Count; k++)
            {
                // Before q is added, earlier points that make no strict left turn towards it are
                // dropped, points in line included: of (0,0), (1,0), (2,0) the middle one goes.
                Vector2 q = points[pass == 0 ? k : points.Count - 1 - k];
                while (hull.Count >= start + 2 && Cross(hull[^2], hull[^1], q) <= 0f) hull.RemoveAt(hull.Count - 1);
                hull.Add(q);
            }
            // The last point of a pass is the first of the other, so it is removed to keep it from
            // standing in the hull twice.
            hull.RemoveAt(hull.Count - 1);
        }
        // For two convex shapes the normals of their edges are enough axes: these two come from
        // the box, the rest from the hull.
        var axes = new List<Vector2> { Vector2.UnitX, Vector2.UnitY };
        for (int i = 0; i < hull.Count; i++)
        {
            Vector2 e = hull[(i + 1) % hull.Count] - hull[i];
            // The normal is not brought to unit length; that does no harm, because the hull's
            // spread and the box's reach grow by the same factor.
            axes.Add(new Vector2(-e.Y, e.X));
        }
        foreach (Vector2 axis in axes)
        {
            float min = float.MaxValue, max = float.MinValue;
            foreach (Vector2 q in hull)
            {
                float d = Vector2.Dot(q - centre, axis);
                min = MathF.Min(min, d);
                max = MathF.Max(max, d);
            }
            // Half the box's extent along the axis: half sizes (2, 1) on axis (3, 4) give 6 + 4 =
            // 10. As d is measured from the centre, the box covers -10 to 10.
            float reach = half.X * MathF.Abs(axis.X) + half.Y * MathF.Abs(axis.Y);
            // A gap on one axis settles it. The comparisons are strict, so shapes that just touch
            // count as meeting, which is the stricter reading for a clear path.
            if (min > reach || max < -reach) return false;
        }
        return true;
    }

    /// <summary>
    /// Positive when the way from o over a to b turns left, negative for a right turn, zero in a
    /// line: (0,0), (1,0), (0,1) gives 1.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>
    /// Yields the normal waves first, then those nested two levels down in the special sets; a wave
    /// listed in several places comes up several times.
    /// </summary>
    private static IEnumerable<cWaveData> WavesOf(cStageData stage)
    {
        foreach (cWaveData wave in stage.Waves) yield return wave;
        foreach (cStageData.sSpecialWaveSet set in stage.SpecialWaves)
        {
            foreach (cStageData.sSpecialWaves attack in set.SpecialWavesSets)
            {
                foreach (cWaveData wave in attack.SpecialWaves) yield return wave;
            }
        }
    }

    /// <summary>
    /// A single group must serve the whole wave: two groups that each cover half its types do not
    /// qualify. Groups weighted zero or less are passed over, so one cannot be the only match.
    /// </summary>
    private static bool HasQualifyingGroup(cStage stage, cWaveData wave)
    {
        foreach (cStage.sSpawnPointGroup group in stage.m_SpawnPointGroups)
        {
            if (group.GroupWeighting <= 0) continue;
            bool all = true;
            foreach (cWaveData.sWaveEnemy e in wave.WaveEnemies) all &= group.CanGroupSpawnEnemy(e.EnemyType);
            if (all) return true;
        }
        return false;
    }

    private static List<GameObject> Roots(Scene scene)
    {
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        return roots;
    }

    [Fact]
    public void Every_wave_has_a_pass_threshold_range_that_holds_at_every_difficulty_and_a_total_to_kill()
    {
        foreach (cWaveData wave in m_Data.Waves.Values)
        {
            for (int level = 0; level <= 10; level++)
            {
                // A wave without a curve is held to 0.95; with one, the upper limit is read at
                // each whole difficulty from 0 to 10.
                float upper = wave.m_WavePassedMaxLimitCurve?.Evaluate(level) ?? 0.95f;
                // The small tolerance lets a threshold equal to the limit pass in spite of float
                // rounding.
                Assert.True(wave.WavePassedThreshold.X <= upper + 1e-5f, $"{wave.name} at difficulty {level}");
                Assert.InRange(upper, 0f, 1f);
            }
            // A wave of unlimited enemies alone would have no finite number to kill, so at least
            // one entry must be limited.
            Assert.Contains(wave.WaveEnemies, e => !e.Unlimited);
        }
        // Ten neighbouring pairs, 0 to 1 up to 9 to 10: the curve may stay level but not fall.
        for (int level = 0; level < 10; level++) Assert.True(m_Data.DifficultyCurve!.Evaluate(level + 1) >= m_Data.DifficultyCurve.Evaluate(level));
    }

    /// <summary>
    /// Ridge and Peak are each paired with themselves, so the same scene is opened twice and the
    /// two copies are joined.
    /// </summary>
    [Theory]
    [InlineData("Stage_Sand_Outpost", "Stage_Sand_Village")]
    [InlineData("Stage_Snow_Camp", "Stage_Snow_Pass")]
    [InlineData("Stage_Sand_Ridge", "Stage_Sand_Ridge")]
    [InlineData("Stage_Snow_Peak", "Stage_Snow_Peak")]
    public void The_player_can_walk_from_one_firing_position_to_the_next(string first, string second)
    {
        World world = m_Host.World;
        cStage a = Load(first);
        cStage b = Load(second);
        // Moves the second stage so that its start lands on the first one's end: an end at Z 60
        // and a start at local Z -10 put the stage at 70. This holds while the second stage is
        // neither turned nor scaled.
        b.Transform.Position = a.m_EndAttach.Position - b.m_StartAttach.LocalPosition;
        // The links are refreshed only after the move, since they have to join the stages where
        // these now stand.
        a.RefreshNavLinks();
        b.RefreshNavLinks();
        m_Host.Step();

        var path = new NavPath();
        Assert.True(NavMesh.For(world).CalculatePath(a.m_PlayerTarget.Position, b.m_PlayerTarget.Position, path));
        // The return value alone is not enough: the status must also say that the path goes the
        // whole way.
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Compares heights to one decimal, so a path that ends below a raised firing position is
        // caught.
        Assert.Equal(b.m_PlayerTarget.Position.Y, path.GetCorner(path.CornerCount - 1).Y, 1);
    }

    /// <summary>
    /// Runs the host until the load is done, then takes the last open scene. That lets two calls in
    /// a row return two different stages, even for the same scene name, with the first still open.
    /// </summary>
    private cStage Load(string sceneName)
    {
        AsyncOperation op = m_Host.World.Scenes.LoadSceneAsync(sceneName);
        Assert.True(m_Host.RunUntil(() => op.IsDone, 5));
        Scene scene = m_Host.World.Scenes.GetOpenScene(m_Host.World.Scenes.OpenSceneCount - 1);
        return Roots(scene)[0].GetComponent<cStage>()!;
    }
}
