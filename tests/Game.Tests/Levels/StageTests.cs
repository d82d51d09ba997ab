/*
 * Checks stages, enemy spawn points and nav surfaces in a small built world rather than the full
 * game. Each test builds its stage with the static helpers of LevelWorld, hands it with its data
 * to the world's level where one is needed, then calls the stage directly and reads back children,
 * counts or positions. Random choices are judged by counting over many draws, and timed effects by
 * stepping the host a fixed frame at a time. The world belongs to one test and is disposed after
 * it.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using static Holdout.Game.Tests.Levels.LevelWorld;

namespace Holdout.Game.Tests.Levels;

public sealed class StageTests : IDisposable
{
    private readonly LevelWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// At chance 1 no set may be built and at 0 all 200 spawns must build one. At 0.5 about 100 are
    /// expected with a standard deviation near 7, so 60 to 140 leaves more than five deviations
    /// each way and chance alone hardly ever fails the test.
    /// </summary>
    [Theory]
    [InlineData(1f, 0, 0)]
    [InlineData(0f, 200, 200)]
    [InlineData(0.5f, 60, 140)]
    public void Empty_obstacle_chance_decides_how_often_a_stage_gets_a_set(float emptyChance, int min, int max)
    {
        int built = 0;
        // The template's factory does the counting, so a set counts only when it is really built.
        var set = new Template("Obstacles", parent => { built++; return new GameObject("Obstacles", parent); });
        cLevelData data = LevelData(StageData());
        data.EmptyObstacleChance = emptyChance;
        cStage stage = StageFor(eEnemyType.BASIC);
        stage.m_ObstacleSets = new[] { set };
        m_World.Level(data, stage);

        for (int i = 0; i < 200; i++) stage.Spawn(Vector3.Zero, data.Stages[0], 0);

        Assert.InRange(built, min, max);
    }

    [Fact]
    public void A_forced_obstacle_set_is_built_under_the_holder_and_a_missing_one_builds_nothing()
    {
        var set = new Template("Forced", parent => new GameObject("Forced", parent));
        cStageData forced = StageData();
        forced.ForceObstacleSet = true;
        forced.ObstacleSet = set;
        cStage stage = StageFor(eEnemyType.BASIC);
        stage.m_ObstacleSetHolder = new GameObject("Holder", stage.Transform).Transform;
        // A random set is on offer too, so finding "Forced" alone under the holder shows that the
        // forced set took its place.
        stage.m_ObstacleSets = new[] { new Template("Random", parent => new GameObject("Random", parent)) };
        m_World.Level(LevelData(forced), stage);

        stage.Spawn(new Vector3(0f, 0f, 40f), forced, 0);
        Assert.Equal("Forced", Assert.Single(Children(stage.m_ObstacleSetHolder)));
        Assert.Equal(40f, stage.Transform.Position.Z);

        // Forcing stays on with nothing to force: the holder must still have one child, so the
        // stage may not fall back on the random set and add it.
        forced.ObstacleSet = null;
        stage.Spawn(Vector3.Zero, forced, 0);
        Assert.Single(Children(stage.m_ObstacleSetHolder));
    }

    private static List<string> Children(Transform t)
    {
        var names = new List<string>();
        for (int i = 0; i < t.ChildCount; i++) names.Add(t.GetChild(i).Name);
        return names;
    }

    [Fact]
    public void Groups_are_drawn_by_weighting_among_those_that_can_spawn_every_type_of_the_wave()
    {
        // Only the first two groups qualify. The third has by far the largest weight but cannot
        // spawn a TANK, and the fourth has weight 0.
        cStage stage = Stage(
            (3, new[] { eEnemyType.BASIC, eEnemyType.TANK }),
            (1, new[] { eEnemyType.BASIC, eEnemyType.TANK }),
            (50, new[] { eEnemyType.BASIC }),
            (0, new[] { eEnemyType.BASIC, eEnemyType.TANK }));
        cWaveData wave = Wave("w", 0.5f, Entry(eEnemyType.BASIC, 1), Entry(eEnemyType.TANK, 1));

        var hits = new int[4];
        for (int i = 0; i < 4000; i++)
        {
            cStage.sSpawnPointGroup group = stage.GetSpawnPointGroup(wave);
            // A group that is not in the stage's array gives index -1, which throws here and fails
            // the test.
            hits[Array.IndexOf(stage.m_SpawnPointGroups, group)]++;
        }

        Assert.Equal(0, hits[2]);
        Assert.Equal(0, hits[3]);
        // Weights 3 and 1 give about 3000 and 1000 of the 4000 draws, a ratio near 3; the range
        // leaves room for chance.
        Assert.InRange(hits[0] / (float)hits[1], 2.5f, 3.6f);
    }

    [Fact]
    public void Without_a_qualifying_group_the_first_group_is_returned()
    {
        // Neither group offers PLANE. The second has the greater weight, so getting the first
        // shows that weight plays no part in the fallback.
        cStage stage = Stage((1, new[] { eEnemyType.BASIC }), (5, new[] { eEnemyType.FAST }));
        cStage.sSpawnPointGroup group = stage.GetSpawnPointGroup(Wave("w", 0.5f, Entry(eEnemyType.PLANE, 1)));
        Assert.Same(stage.m_SpawnPointGroups[0].EnemySpawnPoints, group.EnemySpawnPoints);
    }

    private static cStage GunStage(out Transform barrel, out Transform shake, out ParticleEmitter smoke)
    {
        cStage stage = StageFor(eEnemyType.BASIC);
        barrel = new GameObject("Barrels", stage.Transform).Transform;
        shake = new GameObject("Body", stage.Transform).Transform;
        shake.LocalPosition = new Vector3(0f, 1f, 0f);
        // Particles live 100 seconds, far longer than the test runs, so the count only grows and
        // each rise marks a new puff.
        smoke = new GameObject("Smoke", stage.Transform).AddComponent(new ParticleEmitter { PlayOnEnable = false, MaxParticles = 500, StartLifetime = new FloatRange(100f, 100f) });
        stage.m_PlayerWeapons = new[]
        {
            new cStage.sPlayerWeapon
            {
                Weapon = ePlayerWeapon.GATLING,
                WeaponObjects = new[] { barrel.GameObject },
                RotateObjects = new[] { barrel },
                Rotations = new[] { new Vector3(0f, 0f, 720f) },
                ShakeObjects = new[] { shake },
                ShakeOriginPosition = new[] { shake.LocalPosition },
                ShakeAmplitude = new[] { new Vector3(0.02f, 0.02f, -0.05f) },
                ShakeFrequency = new[] { 30f },
                m_MuzzleFlashFX = Array.Empty<ParticleEmitter>(),
                m_GunSmokeFX = smoke,
            },
        };
        return stage;
    }

    [Fact]
    public void After_a_burst_the_barrels_spin_down_in_a_second_puffing_smoke_every_fifth_of_a_second()
    {
        cStage stage = GunStage(out Transform barrel, out Transform shake, out ParticleEmitter smoke);
        m_World.Level(LevelData(StageData()), stage);
        stage.Spawn(Vector3.Zero, StageData(), 0);

        var smokeTimes = new List<int>();
        bool shook = false;
        const float dt = 0.02f;
        // Two seconds of firing bring the spin to its full value of 1, and no smoke may appear
        // meanwhile.
        for (int frame = 0; frame < 100; frame++)
        {
            m_World.Host.Step(dt);
            stage.WeaponFeedback(true);
            // One frame away from rest is enough, as a shaking body may pass through its rest
            // position on any single frame.
            shook |= shake.LocalPosition != new Vector3(0f, 1f, 0f);
        }
        Assert.True(shook);
        Assert.Equal(0, smoke.ParticleCount);
        Assert.Equal(1f, stage.m_GunHolderRotationVelocity);

        int before = 0;
        for (int frame = 0; frame < 100; frame++)
        {
            m_World.Host.Step(dt);
            stage.WeaponFeedback(false);
            if (smoke.ParticleCount > before) smokeTimes.Add(frame);
            before = smoke.ParticleCount;
        }

        Assert.Equal(0f, stage.m_GunHolderRotationVelocity);
        Assert.Equal(new Vector3(0f, 1f, 0f), shake.LocalPosition);
        // At 0.02 s a frame, a fifth of a second is 10 frames and the one-second spin-down is 50.
        // That gives five puffs about 10 frames apart, the last before frame 51, though the loop
        // runs on to 100.
        Assert.Equal(5, smokeTimes.Count);
        for (int i = 1; i < smokeTimes.Count; i++) Assert.InRange(smokeTimes[i] - smokeTimes[i - 1], 9, 11);
        Assert.True(smokeTimes[^1] < 51);
    }

    [Fact]
    public void Only_the_first_stage_of_a_helicopter_level_keeps_its_yaw_pivot_on_the_helicopter()
    {
        cLevelData data = LevelData(StageData());
        data.m_LevelType = eLevelType.HELICOPTER;
        cStage first = StageFor(eEnemyType.BASIC), second = StageFor(eEnemyType.BASIC);
        cLevel level = m_World.Level(data, first, second);
        var heli = new GameObject("Helicopter").AddComponent<cPlayerHelicopter>();
        heli.m_CameraTargetAnchor = new GameObject("Anchor", heli.Transform).Transform;
        heli.Transform.Position = new Vector3(3f, 20f, 0f);
        level.m_PlayerHelicopter = heli;

        // The same stage data serves both spawns, so only the stage and its index, 0 or 1, differ.
        first.Spawn(Vector3.Zero, data.Stages[0], 0);
        second.Spawn(new Vector3(0f, 0f, 50f), data.Stages[0], 1);

        Assert.Same(heli.m_CameraTargetAnchor, first.m_CameraTargetAnchor_Y.Parent);
        Assert.Equal(heli.m_CameraTargetAnchor.Position, first.m_CameraTargetAnchor_Y.Position);
        Assert.False(second.m_CameraTargetAnchor_Y.GameObject.ActiveSelf);
    }

    [Fact]
    public void Spawn_point_with_no_area_spawns_on_the_point_and_targets_the_default_box()
    {
        cEnemySpawnPoint point = new GameObject("Point").AddComponent(new cEnemySpawnPoint { m_SpawnArea = Vector2.Zero });
        point.Transform.Position = new Vector3(4f, 2f, 60f);
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(new Vector3(4f, 2f, 60f), new Vector3(point.GetSpawnX(), point.GetSpawnY(), point.GetSpawnZ()));
            Assert.InRange(point.GetTargetX(), -2f, 10f);
            Assert.Equal(0.25f, point.GetTargetY());
            Assert.InRange(point.GetTargetZ(), 55f, 65f);
        }
    }

    /// <summary>
    /// Counts switch-offs, since an object switched off and on again within one call looks
    /// untouched afterwards.
    /// </summary>
    private sealed class SwitchProbe : Component
    {
        public int Disabled;
        protected override void OnDisable() => Disabled++;
    }

    [Fact]
    public void Rebuilding_a_surface_switches_the_marked_objects_off_for_the_build_only()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent(new NavSurface { Size = new Vector2(20f, 20f) });
        cSurface surface = ground.AddComponent<cSurface>();
        var crate = new GameObject("Crate");
        crate.AddComponent<cNavMeshBakeIgnore>();
        SwitchProbe probe = crate.AddComponent<SwitchProbe>();
        // A marked object that was already off must stay off, so the rebuild may only switch back
        // on what it switched off itself.
        var stored = new GameObject("Stored");
        stored.AddComponent<cNavMeshBakeIgnore>();
        stored.SetActive(false);
        SwitchProbe other = new GameObject("Other").AddComponent<SwitchProbe>();

        surface.BuildSurface();

        Assert.Equal(1, probe.Disabled);
        Assert.True(crate.ActiveSelf);
        Assert.False(stored.ActiveSelf);
        Assert.Equal(0, other.Disabled);
        Assert.True(NavMesh.For(m_World.Host.World).IsOnMesh(new Vector3(3f, 0f, 3f)));
    }
}
