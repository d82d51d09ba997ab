/*
 * Checks a single wave: how its totals, pauses and threshold follow from the wave data and the
 * difficulty, how bursts are cut to the total, and when it is complete. Build installs a level and
 * constructs the wave directly, without the manager's SetStage. Tests that need the manager add
 * the wave to m_Waves, start spawning and run the host; others set the wave's fields and call
 * UpdateWave themselves. Counted enemies live in m_Enemies and make up the total, while those of
 * unlimited entries go to m_AdditionalEnemies and merely hold back completion.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using static Holdout.Game.Tests.Levels.LevelWorld;

namespace Holdout.Game.Tests.Levels;

public sealed class WaveTests : IDisposable
{
    private readonly LevelWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    private cWave Build(cWaveData data, float spawnCountMultiplier = 1f, float spawnRateMultiplier = 1f, cStage? stage = null)
    {
        stage ??= StageFor(eEnemyType.BASIC, eEnemyType.TANK, eEnemyType.FAST);
        // The level has to be in place before the wave is built, because the wave's bag of spawn
        // points is filled from this stage.
        m_World.Level(LevelData(StageData(data)), stage);
        return new cWave(data, new cLevelData.sStageDifficulty(1f, spawnCountMultiplier, spawnRateMultiplier));
    }

    /// <summary>
    /// The scaled count is 4 × 1.5 = 6. A cap of 5 lowers it and a cap of 7 has no effect; 0 leaves
    /// the curve unset, and 0.5, less than one enemy, acts as no cap either.
    /// </summary>
    [Theory]
    [InlineData(0f, 6)]
    [InlineData(5f, 5)]
    [InlineData(0.5f, 6)]
    [InlineData(7f, 6)]
    public void Target_is_scaled_up_and_capped_by_the_curve(float cap, int target)
    {
        cWaveData.sWaveEnemy entry = Entry(eEnemyType.BASIC, 4);
        if (cap > 0f) entry.m_MaxSpawnCount = Curve.Constant(0f, 10f, cap);
        cWave wave = Build(Wave("w", 0.5f, entry), spawnCountMultiplier: 1.5f);
        Assert.Equal(target, wave.m_WaveEnemies[0].m_TargetSpawnCount);
        Assert.Equal(target, wave.m_TargetTotalSpawnCount);
    }

    /// <summary>
    /// The curve runs from 1 at level 0 to 2 at level 10, so level 5 gives a factor of 1.5 and 4
    /// enemies become 6.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(5, 6)]
    [InlineData(10, 8)]
    public void The_difficulty_level_scales_the_wave_through_the_difficulty_curve(int difficulty, int target)
    {
        m_World.Settings.m_DifficultyCurve = Curve.Linear(0f, 1f, 10f, 2f);
        m_World.Record.m_DifficultyLevel = difficulty;
        cWave wave = Build(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 4)));
        Assert.Equal(target, wave.m_TargetTotalSpawnCount);
    }

    [Fact]
    public void Spawn_rates_are_scaled_then_capped_into_pauses()
    {
        cWaveData.sWaveEnemy entry = Entry(eEnemyType.BASIC, 4);
        // Rates of 0.5 and 1 per second double to 1 and 2, and the second is capped at 1.5. A
        // pause is the inverse of its rate, so the results are 1 and about 0.67 seconds.
        entry.SpawnRate = new Vector2(0.5f, 1f);
        entry.MaxSpawnRate = 1.5f;
        cWave wave = Build(Wave("w", 0.5f, entry), spawnRateMultiplier: 2f);
        Assert.Equal(1f, wave.m_WaveEnemies[0].m_SpawnCooldown.X, 5);
        Assert.Equal(1f / 1.5f, wave.m_WaveEnemies[0].m_SpawnCooldown.Y, 5);
    }

    [Fact]
    public void Bursts_stop_at_the_exact_wave_total_even_when_one_entry_overshoots()
    {
        // The total is 2 + 3 = 5 and bursts come in twos, so after four enemies the last burst may
        // send just one.
        cWave wave = Build(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 2, perSpawn: 2), Entry(eEnemyType.TANK, 3, perSpawn: 2)));
        m_World.Waves.m_Waves.Add(wave);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(5f);

        Assert.False(wave.m_IsSpawning);
        Assert.Equal(5, wave.m_CurrentTotalSpawnCount);
        Assert.Equal(5, wave.m_Enemies.Count);
        // An entry may pass its own target of 2 with its burst; the wave total is the limit that
        // holds exactly.
        Assert.True(wave.m_WaveEnemies[0].m_CurrentSpawnCount >= 2);
    }

    [Fact]
    public void A_burst_of_zero_still_spawns_one_enemy_per_moment()
    {
        cWaveData.sWaveEnemy entry = Entry(eEnemyType.BASIC, 3, rate: 1f, perSpawn: 0);
        cWave wave = Build(Wave("w", 0.5f, entry));
        // An elapsed cooldown makes the first spawn fall due in the very next step.
        wave.m_WaveEnemies[0].m_Cooldown = 0f;
        m_World.Waves.m_Waves.Add(wave);
        m_World.Waves.TryStartSpawning();
        m_World.Host.Step(0.1f);
        Assert.Equal(1, wave.m_CurrentTotalSpawnCount);
        m_World.Host.World.Step(1f); // the world itself: a host cuts a frame this long
        // A full second passes in this one step, yet a burst size of zero still adds a single
        // enemy.
        Assert.Equal(2, wave.m_CurrentTotalSpawnCount);
    }

    [Fact]
    public void Spawned_enemies_start_from_their_point_towards_its_target_box()
    {
        cStage stage = StageFor(eEnemyType.BASIC);
        cEnemySpawnPoint point = stage.m_SpawnPointGroups[0].EnemySpawnPoints[0];
        // With no spread around the point, the spawn position can be compared exactly.
        point.m_SpawnArea = Vector2.Zero;
        cWave wave = Build(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 1)), stage: stage);
        // The wave is started and updated by hand, without running the host, so the enemy has had
        // no frame in which to move off.
        wave.m_IsSpawning = true;
        wave.m_WaveEnemies[0].m_Cooldown = 0f;
        wave.UpdateWave();

        cEnemy enemy = Assert.Single(wave.m_Enemies);
        Assert.Equal(point.Transform.Position, enemy.Transform.Position);
        Assert.True(enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_spawn_point_draw_only_returns_points_that_accept_the_type()
    {
        var root = new GameObject("Stage");
        cStage stage = root.AddComponent<cStage>();
        cEnemySpawnPoint ground = new GameObject("ground", root.Transform).AddComponent(new cEnemySpawnPoint { m_EnemiesTypes = new[] { eEnemyType.BASIC }, m_Weighting = 3 });
        cEnemySpawnPoint air = new GameObject("air", root.Transform).AddComponent(new cEnemySpawnPoint { m_EnemiesTypes = new[] { eEnemyType.BASIC, eEnemyType.PLANE }, m_Weighting = 1 });
        stage.m_SpawnPointGroups = new[] { new cStage.sSpawnPointGroup { GroupWeighting = 1, EnemySpawnPoints = new[] { ground, air } } };
        cWave wave = Build(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 1), Entry(eEnemyType.PLANE, 1)), stage: stage);

        // Points enter the bag once per unit of weight: 3 for ground and 1 for air.
        Assert.Equal(4, wave.m_EnemySpawnPointBag.GetNumberOfElements());
        int groundDraws = 0;
        for (int i = 0; i < 400; i++)
        {
            // PLANE is accepted by air alone, so this must hold on each draw, even though ground
            // fills three quarters of the bag.
            Assert.Same(air, wave.GetEnemySpawnPoint(eEnemyType.PLANE));
            if (wave.GetEnemySpawnPoint(eEnemyType.BASIC) == ground) groundDraws++;
        }
        // BASIC fits both points. The range just asks that each was drawn at least once, so the
        // test does not depend on exact odds.
        Assert.InRange(groundDraws, 1, 399);
        // No point accepts TANK, and the draw answers null instead of handing out an unsuitable
        // point.
        Assert.Null(wave.GetEnemySpawnPoint(eEnemyType.TANK));
    }

    [Fact]
    public void An_unlimited_wave_counts_nothing_and_completes_only_after_it_is_switched_off_and_its_extras_die()
    {
        // The entry has a count of zero and is unlimited, so what it spawns goes to the extras and
        // the wave's total stays at zero.
        cWaveData.sWaveEnemy entry = Entry(eEnemyType.BASIC, 0);
        entry.Unlimited = true;
        cWave wave = Build(Wave("w", 0.5f, entry));
        m_World.Waves.m_Waves.Add(wave);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);

        Assert.Equal(0, wave.m_TargetTotalSpawnCount);
        Assert.True(wave.m_IsSpawning);
        Assert.True(wave.m_AdditionalEnemies.Count > 3);
        // A total of zero must not read as a passed threshold, or the next wave would start at
        // once.
        Assert.False(wave.PassedWaveThreshold());

        wave.DisableUnlimitedWaves();
        int spawned = wave.m_AdditionalEnemies.Count;
        // A second more shows that switching off really stops the flow.
        m_World.Host.RunSeconds(1f);
        Assert.Equal(spawned, wave.m_AdditionalEnemies.Count);
        var extras = wave.m_AdditionalEnemies.ToArray();
        for (int i = 0; i < extras.Length; i++)
        {
            // Checked before each removal: the wave stays incomplete while even one extra is
            // alive.
            Assert.False(wave.m_IsComplete);
            Assert.True(wave.TryRemoveAdditionalEnemy(extras[i]));
        }
        Assert.True(wave.m_IsComplete);
    }

    [Fact]
    public void Bursts_beside_an_unlimited_entry_stop_at_the_counted_total_and_the_wave_completes_once_switched_off()
    {
        cWaveData.sWaveEnemy unlimited = Entry(eEnemyType.TANK, 0);
        unlimited.Unlimited = true;
        cWave wave = Build(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 3, perSpawn: 2), unlimited));
        m_World.Waves.m_Waves.Add(wave);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(3f);

        // Bursts of two towards a total of three: the second burst sends one.
        Assert.Equal(3, wave.m_CurrentTotalSpawnCount);
        Assert.Equal(3, wave.m_Enemies.Count);
        // The counted part has finished at 3, but the unlimited entry keeps the wave spawning
        // until it is switched off.
        Assert.True(wave.m_IsSpawning);
        Assert.NotEmpty(wave.m_AdditionalEnemies);

        wave.DisableUnlimitedWaves();
        Assert.False(wave.m_IsSpawning);
        // Both removals shrink the list being walked, hence the copies. The wave is complete once
        // both lists are empty.
        foreach (cEnemy enemy in wave.m_Enemies.ToArray()) Assert.True(wave.TryRemoveEnemy(enemy));
        foreach (cEnemy enemy in wave.m_AdditionalEnemies.ToArray()) Assert.True(wave.TryRemoveAdditionalEnemy(enemy));
        Assert.True(wave.m_IsComplete);
    }

    [Fact]
    public void Counted_enemies_with_no_spawn_point_die_through_the_wave_manager_and_start_the_next_wave()
    {
        var root = new GameObject("Stage");
        cStage stage = root.AddComponent<cStage>();
        // The group has no points at all, so no enemy can be placed. Such enemies must count as
        // killed, or the level could never end.
        stage.m_SpawnPointGroups = new[] { new cStage.sSpawnPointGroup { GroupWeighting = 1, EnemySpawnPoints = Array.Empty<cEnemySpawnPoint>() } };
        cStageData data = StageData(Wave("a", 1f, Entry(eEnemyType.BASIC, 3)));
        data.WaveCount = new Vector2Int(2, 2);
        m_World.Level(LevelData(data), stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();

        m_World.Host.RunSeconds(1f);
        Assert.True(m_World.Waves.m_Waves[0].m_IsComplete);
        Assert.True(m_World.Waves.m_Waves[1].m_CurrentTotalSpawnCount > 0, "the second wave never started");
        m_World.Host.RunSeconds(1f);
        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, m_World.Game.m_State);
        // Two waves of three count as 6 kills, though none of these enemies was shot, and none of
        // them leaves a pickup.
        Assert.Equal(6, m_World.Waves.m_TotalEnemiesKilled);
        Assert.Empty(m_World.Waves.m_ActivePickups);
    }

    [Fact]
    public void Starting_again_after_a_counted_spawn_does_nothing()
    {
        cWave wave = Build(Wave("w", 0.5f, Entry(eEnemyType.BASIC, 1)));
        m_World.Waves.m_Waves.Add(wave);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);
        Assert.False(wave.m_IsSpawning);

        // The wave has already sent its full total, so starting it again must not reopen it.
        wave.TryStartSpawning();
        Assert.False(wave.m_IsSpawning);
    }

    [Fact]
    public void A_missing_threshold_curve_is_replaced_by_the_default_and_logged()
    {
        cWaveData data = Wave("NoCurve", 0.2f, Entry(eEnemyType.BASIC, 1));
        data.m_WavePassedMaxLimitCurve = null;
        cWave wave = Build(data);
        Assert.InRange(wave.m_WavePassedThreshold, 0.2f, 0.95f);
        // The default curve is written back into the wave data itself, so the caller's object no
        // longer holds null.
        Assert.Equal(0.95f, data.m_WavePassedMaxLimitCurve!.Evaluate(5f), 5);
        Assert.True(m_World.Host.Log!.Contains(LogLevel.Error, "Missing curve (got replaced with default curve...) -> NoCurve"));
    }

    [Fact]
    public void The_wave_bookkeeping_and_the_gun_feedback_allocate_nothing_once_warm()
    {
        cStage stage = Stage((2, new[] { eEnemyType.BASIC }), (1, new[] { eEnemyType.BASIC, eEnemyType.TANK }));
        cWaveData data = Wave("w", 0.5f, Entry(eEnemyType.BASIC, 50, rate: 0.01f), Entry(eEnemyType.TANK, 50, rate: 0.01f));
        cWave wave = Build(data, stage: stage);
        m_World.Waves.m_Waves.Add(wave);
        wave.m_IsSpawning = true;
        // Long cooldowns keep the entries from spawning, so the measurement covers the per-frame
        // bookkeeping and not the creation of enemies.
        foreach (cWave.cWaveEnemy entry in wave.m_WaveEnemies) entry.m_Cooldown = 1000f;
        // The stranger belongs to no wave, so EnemyDied searches for it in vain; the member is put
        // into the wave and taken out again in each round.
        cEnemy stranger = m_World.Pools.EnemyBasic!.Pop()!.GetComponent<cEnemy>()!;
        cEnemy member = m_World.Pools.EnemyTank!.Pop()!.GetComponent<cEnemy>()!;

        void Frame(int i)
        {
            wave.UpdateWave();
            stage.GetSpawnPointGroup(data);
            wave.GetEnemySpawnPoint(i % 2 == 0 ? eEnemyType.BASIC : eEnemyType.TANK);
            wave.m_Enemies.Add(member);
            wave.TryRemoveEnemy(member);
            m_World.Waves.EnemyDied(stranger);
            // Five rounds with feedback on and five with it off, so both directions are measured.
            stage.WeaponFeedback(i % 10 < 5);
        }

        // The warm-up lets one-time costs such as list growth and first-call setup happen before
        // the counter is read.
        for (int i = 0; i < 30; i++)
        {
            m_World.Host.Step(0.05f);
            Frame(i);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The host is not stepped here, so the byte count covers Frame alone. The counter belongs
        // to this thread, and tests running on others do not disturb it.
        for (int i = 0; i < 200; i++) Frame(i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
