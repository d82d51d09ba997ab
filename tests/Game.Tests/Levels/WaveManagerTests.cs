/*
 * Checks how the wave manager turns stage data into a list of waves, runs them and settles the
 * level. A typical test installs a level through LevelWorld, calls SetStage to draw the waves,
 * then TryStartSpawning, and runs the host so that enemies appear. Deaths are reported by hand
 * through EnemyDied, which updates the wave and can start the next one, drop a pickup or finish
 * the level. The special-wave tests set the chance and the last type in the shared Record before
 * SetStage, which reads both and may write them back.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using static Holdout.Game.Tests.Levels.LevelWorld;

namespace Holdout.Game.Tests.Levels;

public sealed class WaveManagerTests : IDisposable
{
    private readonly LevelWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Wraps one special wave of two paratroopers in the nested set structure; the name is what the
    /// tests later look for in m_Waves.
    /// </summary>
    private static cStageData.sSpecialWaveSet Set(eSpecialWaveType type, string name)
    {
        var set = new cStageData.sSpecialWaveSet { SpecialWaveType = type };
        var attack = new cStageData.sSpecialWaves();
        attack.SpecialWaves.Add(Special(name, type, Entry(eEnemyType.PARATROOPER, 2)));
        set.SpecialWavesSets.Add(attack);
        return set;
    }

    /// <summary>A two-stage level whose second stage (index 1) is set up; the stage may get a special wave.</summary>
    private cStage SecondStage(cStageData data, params cStageData.sSpecialWaveSet[] sets)
    {
        // The sets are added to the caller's own data object, so it must not be reused for a stage
        // that should have none.
        data.SpecialWaves.AddRange(sets);
        cStage first = StageFor(eEnemyType.BASIC, eEnemyType.PARATROOPER);
        cStage second = StageFor(eEnemyType.BASIC, eEnemyType.PARATROOPER);
        second.m_StageData = data;
        cLevel level = m_World.Level(LevelData(data), first, second);
        // The index and the current stage are moved on together, because a level's first stage
        // gets no special wave and would hide what these tests look for.
        level.m_StageIndex = 1;
        level.m_CurrentStage = second;
        return second;
    }

    [Fact]
    public void Onboarding_stage_plays_its_waves_in_order_and_never_a_special()
    {
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 1)), Wave("b", 0.5f, Entry(eEnemyType.BASIC, 2)), Wave("c", 0.5f, Entry(eEnemyType.BASIC, 3)));
        data.Onboarding = true;
        // A chance of 1 with a known last type brings a special wave on an ordinary second stage;
        // here the onboarding flag alone keeps it out and leaves the chance unspent.
        m_World.Record.m_SpecialWaveChance = 1f;
        m_World.Record.m_LastSpecialWaveType = (int)eSpecialWaveType.PARATROOPER;
        cStage stage = SecondStage(data, Set(eSpecialWaveType.PARATROOPER, "para"));

        m_World.Waves.SetStage(stage);

        Assert.Equal(new[] { "a", "b", "c" }, m_World.Waves.m_Waves.Select(w => w.m_WaveData.name));
        // Enemies of the three waves add up: 1 + 2 + 3 = 6.
        Assert.Equal(6, m_World.Waves.m_TotalEnemies);
        Assert.Equal(1f, m_World.Record.m_SpecialWaveChance);
    }

    [Fact]
    public void The_first_stage_never_gets_a_special_wave_and_does_not_raise_the_chance()
    {
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 1)));
        data.SpecialWaves.Add(Set(eSpecialWaveType.PARATROOPER, "para"));
        // A chance halfway between the limits would reveal a change in either direction: a rise
        // for a missed special wave or a reset for a played one.
        m_World.Record.m_SpecialWaveChance = 0.5f;
        m_World.Record.m_LastSpecialWaveType = (int)eSpecialWaveType.PARATROOPER;
        cStage stage = StageFor(eEnemyType.BASIC, eEnemyType.PARATROOPER);
        m_World.Level(LevelData(data), stage);

        m_World.Waves.SetStage(stage);

        Assert.Equal("a", Assert.Single(m_World.Waves.m_Waves).m_WaveData.name);
        Assert.Equal(0.5f, m_World.Record.m_SpecialWaveChance);
    }

    /// <summary>
    /// The rows fit a step of 0.25 with a ceiling of 1: 0 becomes 0.25, while 0.9 would reach 1.15
    /// and stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f)]
    [InlineData(0.9f, 1f)]
    [InlineData(1f, 1f)]
    public void Without_a_last_type_the_stage_keeps_its_ordinary_wave_and_the_chance_grows(float chance, float after)
    {
        m_World.Record.m_SpecialWaveChance = chance;
        // With -1 there is no last type to rotate from, so even a chance of 1 yields the ordinary
        // wave.
        m_World.Record.m_LastSpecialWaveType = -1;
        cStage stage = SecondStage(StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 1))), Set(eSpecialWaveType.PARATROOPER, "para"));

        m_World.Waves.SetStage(stage);

        Assert.Equal("a", Assert.Single(m_World.Waves.m_Waves).m_WaveData.name);
        Assert.Equal(after, m_World.Record.m_SpecialWaveChance, 5);
    }

    /// <summary>
    /// The rows form one closed cycle: tank, plane, paratrooper and back to tank.
    /// </summary>
    [Theory]
    [InlineData(eSpecialWaveType.TANK, eSpecialWaveType.PLANE)]
    [InlineData(eSpecialWaveType.PLANE, eSpecialWaveType.PARATROOPER)]
    [InlineData(eSpecialWaveType.PARATROOPER, eSpecialWaveType.TANK)]
    public void A_special_wave_follows_the_last_type_in_rotation(eSpecialWaveType last, eSpecialWaveType next)
    {
        m_World.Record.m_SpecialWaveChance = 1f;
        m_World.Record.m_LastSpecialWaveType = (int)last;
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 1)));
        // Equal bounds fix the draw at two waves, and the special one takes the last place within
        // that count instead of being added to it.
        data.WaveCount = new Vector2Int(2, 2);
        cStage stage = SecondStage(data, Set(eSpecialWaveType.PARATROOPER, "para"), Set(eSpecialWaveType.TANK, "tank"), Set(eSpecialWaveType.PLANE, "plane"));

        m_World.Waves.SetStage(stage);

        List<cWave> waves = m_World.Waves.m_Waves;
        Assert.Equal(2, waves.Count);
        Assert.Equal(next, waves[1].m_WaveData.m_SpecialWaveType);
        // The wave before a special one has its threshold raised from 0.5 to 1, so it must be
        // wiped out before the special wave starts.
        Assert.Equal(1f, waves[0].m_WavePassedThreshold);
        // Playing a special wave spends the chance and records its type, which is where the next
        // rotation begins.
        Assert.Equal(0f, m_World.Record.m_SpecialWaveChance);
        Assert.Equal((int)next, m_World.Record.m_LastSpecialWaveType);
    }

    [Fact]
    public void A_watch_tower_attack_replaces_the_ordinary_waves_and_the_tower_must_fall()
    {
        m_World.Record.m_SpecialWaveChance = 1f;
        // The plane attack was the last one played, so of the two sets on offer the choice falls
        // on the watch tower.
        m_World.Record.m_LastSpecialWaveType = (int)eSpecialWaveType.PLANE;
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 4)));
        // Three ordinary waves are asked for, yet the tower attack must leave just its own.
        data.WaveCount = new Vector2Int(3, 3);
        cStage stage = SecondStage(data, Set(eSpecialWaveType.PLANE, "plane"), Set(eSpecialWaveType.WATCH_TOWER, "tower"));
        var towerObject = new GameObject("Tower", stage.Transform);
        // The tower waits inactive in the stage; SetStage is what switches it on and adds it to
        // m_Structures.
        towerObject.SetActive(false);
        cStructure tower = towerObject.AddComponent(new cStructure { m_StartHP = 10 });
        tower.m_HP = new GameObject("HP", towerObject.Transform).AddComponent<cHP>();
        stage.m_WatchTower = tower;

        m_World.Waves.SetStage(stage);

        Assert.Equal("tower", Assert.Single(m_World.Waves.m_Waves).m_WaveData.name);
        Assert.Equal(2, m_World.Waves.m_TotalEnemies);
        Assert.Same(tower, Assert.Single(m_World.Waves.m_Structures));
        Assert.True(towerObject.ActiveSelf);

        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);
        cWave wave = m_World.Waves.m_Waves[0];
        // EnemyDied removes the enemy from this very list, so the loop walks a copy.
        foreach (cEnemy enemy in wave.m_Enemies.ToArray()) m_World.Waves.EnemyDied(enemy);
        Assert.True(wave.m_IsComplete);
        // The wave is complete, but the standing tower keeps the manager in its spawning state.
        Assert.Equal(cWaveManager.eWaveManagerState.SPAWNING, m_World.Waves.m_State);

        // Lowering the hit points directly bypasses the tower's Hit, so the manager has to be told
        // through StructureHit before it looks at the outcome again.
        tower.m_HP.DecreaseHP(10);
        m_World.Waves.StructureHit();
        Assert.Equal(cWaveManager.eWaveManagerState.NONE, m_World.Waves.m_State);
    }

    /// <summary>
    /// Two records exist, with multipliers 2 and 3. Stage 0 uses the first, so 2 enemies become 4;
    /// stages 1, 2 and 5 use the last one and get 6.
    /// </summary>
    [Theory]
    [InlineData(0, 2f)]
    [InlineData(1, 3f)]
    [InlineData(2, 3f)]
    [InlineData(5, 3f)]
    public void Later_stages_use_the_last_difficulty_record(int stageIndex, float spawnCountMultiplier)
    {
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 2)));
        cLevelData level = LevelData(data);
        // LevelData brings its own difficulty record, which would otherwise stay first in the list
        // and shift the two added here.
        level.m_StageDifficultyLevels.Clear();
        level.m_StageDifficultyLevels.Add(new cLevelData.sStageDifficulty(1f, 2f, 1f));
        level.m_StageDifficultyLevels.Add(new cLevelData.sStageDifficulty(1f, 3f, 1f));
        cStage stage = StageFor(eEnemyType.BASIC);
        m_World.Level(level, stage).m_StageIndex = stageIndex;

        m_World.Waves.SetStage(stage);

        Assert.Equal((int)(2 * spawnCountMultiplier), m_World.Waves.m_TotalEnemies);
    }

    [Fact]
    public void Wave_count_is_the_ceiling_of_the_scaled_draw()
    {
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 1)));
        data.WaveCount = new Vector2Int(2, 3);
        cLevelData level = LevelData(data);
        // A draw of 2 gives 2 × 1.5 = 3 waves, and a draw of 3 gives 4.5, rounded up to 5. A
        // result of 4 would mean rounding down.
        level.m_StageDifficultyLevels[0] = new cLevelData.sStageDifficulty(1.5f, 1f, 1f);
        cStage stage = StageFor(eEnemyType.BASIC);
        m_World.Level(level, stage);

        var counts = new HashSet<int>();
        // Sixty draws make it very unlikely that one of the two results fails to turn up.
        // Repeating SetStage also shows that it rebuilds the list rather than adding to it.
        for (int i = 0; i < 60; i++)
        {
            m_World.Waves.SetStage(stage);
            counts.Add(m_World.Waves.m_Waves.Count);
        }
        Assert.Equal(new HashSet<int> { 3, 5 }, counts);
    }

    [Fact]
    public void Waves_start_one_after_another_once_enough_of_the_previous_has_died()
    {
        // A threshold of 1 means that all three enemies of the first wave must die before the
        // second starts.
        cStageData data = StageData(Wave("a", 1f, Entry(eEnemyType.BASIC, 3)));
        data.WaveCount = new Vector2Int(2, 2);
        cStage stage = StageFor(eEnemyType.BASIC);
        m_World.Level(LevelData(data), stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);

        cWave first = m_World.Waves.m_Waves[0];
        cWave second = m_World.Waves.m_Waves[1];
        Assert.Equal(3, first.m_Enemies.Count);
        // A dead enemy leaves the list at once, so index 0 is a different, living enemy in each of
        // these calls.
        m_World.Waves.EnemyDied(first.m_Enemies[0]);
        m_World.Waves.EnemyDied(first.m_Enemies[0]);
        Assert.False(second.m_IsSpawning);
        Assert.Equal(2, m_World.Waves.m_TotalEnemiesKilled);

        // The third death lifts the share killed to 3 of 3, which completes the first wave and
        // starts the second within the same call.
        m_World.Waves.EnemyDied(first.m_Enemies[0]);
        Assert.True(second.m_IsSpawning);
        Assert.True(first.m_IsComplete);
    }

    [Fact]
    public void Killing_an_extra_counts_no_kill_and_starts_no_wave()
    {
        cStageData data = StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 2)));
        data.WaveCount = new Vector2Int(2, 2);
        cStage stage = StageFor(eEnemyType.BASIC, eEnemyType.ROCKET_LAUNCHER);
        m_World.Level(LevelData(data), stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();

        // An extra is attached to an incomplete wave, here the first one, and kept apart from the
        // enemies that count towards its total.
        cEnemy extra = m_World.Waves.SpawnAdditionalEnemy(eEnemyType.ROCKET_LAUNCHER)!;
        Assert.Same(extra, Assert.Single(m_World.Waves.m_Waves[0].m_AdditionalEnemies));
        m_World.Waves.EnemyDied(extra);

        Assert.Empty(m_World.Waves.m_Waves[0].m_AdditionalEnemies);
        // Removing an extra leaves the kill count alone, so it cannot move the wave towards its
        // threshold.
        Assert.Equal(0, m_World.Waves.m_TotalEnemiesKilled);
        Assert.False(m_World.Waves.m_Waves[1].m_IsSpawning);
    }

    [Fact]
    public void An_extra_without_an_incomplete_wave_is_refused()
    {
        // With no waves at all there is nothing to attach an extra to: the caller gets null and an
        // error is logged.
        m_World.Waves.m_Waves.Clear();
        Assert.Null(m_World.Waves.SpawnAdditionalEnemy(eEnemyType.ROCKET_LAUNCHER));
        Assert.True(m_World.Host.Log!.Contains(LogLevel.Error, "Could not find incomplete wave"));
    }

    [Fact]
    public void Clearing_the_last_stage_wins_the_level()
    {
        cStage stage = StageFor(eEnemyType.BASIC);
        m_World.Level(LevelData(StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 2)))), stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);

        // This level has a single stage, so the last death here ends the spawning state and
        // completes the level in one go.
        foreach (cEnemy enemy in m_World.Waves.m_Waves[0].m_Enemies.ToArray()) m_World.Waves.EnemyDied(enemy);

        Assert.Equal(cWaveManager.eWaveManagerState.NONE, m_World.Waves.m_State);
        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, m_World.Game.m_State);
        Assert.Equal(1f, m_World.Waves.GetProgress(), 5);
    }

    [Fact]
    public void A_lost_level_is_not_won_by_a_shot_that_kills_the_last_enemy_afterwards()
    {
        cStage stage = StageFor(eEnemyType.BASIC);
        m_World.Level(LevelData(StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 2)))), stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);

        // The failure is set before the last enemies die, and clearing the wave afterwards must
        // not overwrite it.
        m_World.Game.SetState(cGameManager.eState.LEVEL_FAILED);
        foreach (cEnemy enemy in m_World.Waves.m_Waves[0].m_Enemies.ToArray()) m_World.Waves.EnemyDied(enemy);

        Assert.Equal(cGameManager.eState.LEVEL_FAILED, m_World.Game.m_State);
    }

    [Fact]
    public void A_helicopter_stage_waits_for_the_helicopter_to_reach_the_level_end()
    {
        cStage stage = StageFor(eEnemyType.BASIC);
        cLevelData data = LevelData(StageData(Wave("a", 0.5f, Entry(eEnemyType.BASIC, 1))));
        data.m_LevelType = eLevelType.HELICOPTER;
        cLevel level = m_World.Level(data, stage);
        cStageEnd end = new GameObject("End").AddComponent<cStageEnd>();
        end.m_AttachPoint = new GameObject("Attach", end.Transform).Transform;
        // The end lies at z = 300 and the flight counts as done 20 units short of it, so progress
        // at z = 100 is 100 / 280.
        end.m_AttachPoint.Position = new Vector3(0f, 0f, 300f);
        level.m_StageEnd = end;
        cPlayer player = new GameObject("Player").AddComponent<cPlayer>();
        player.Transform.Position = new Vector3(0f, 20f, 100f);

        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);
        // Killing the last enemy is not enough on a helicopter stage; the manager goes on until
        // the distance is covered as well.
        m_World.Waves.EnemyDied(m_World.Waves.m_Waves[0].m_Enemies[0]);
        Assert.Equal(cWaveManager.eWaveManagerState.SPAWNING, m_World.Waves.m_State);
        Assert.Equal(100f / 280f, m_World.Waves.GetProgress(), 4);

        // One unit past the 280 mark. No frame runs after this move, so the resolution check is
        // called by hand.
        player.Transform.Position = new Vector3(0f, 20f, 281f);
        m_World.Waves.CheckLevelResolution(false);
        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, m_World.Game.m_State);
    }

    [Theory]
    [InlineData(eLevelType.NORMAL, 10f, 15f, 10f)]
    [InlineData(eLevelType.SNIPER, 30f, 45f, 2.5f)]
    public void A_counted_kill_after_the_pickup_timer_drops_a_pickup_beside_the_player(eLevelType type, float near, float far, float maxAngle)
    {
        var pickupTemplate = new Template("Pickup", parent =>
        {
            var go = new GameObject("Pickup", parent);
            go.AddComponent<cPickup>();
            return go;
        });
        // The pool holds one kind of pickup, and it must be filled before the kill that is to take
        // one from it.
        cObjectDataManager pools = new GameObject("Pools").AddComponent(new cObjectDataManager
        {
            m_ObjectsList = new List<cObjectDataManager.cObjectData> { new() { Type = eObjectType.PICKUP_FIRERATE, Template = pickupTemplate, PoolSize = 2 } },
        });
        pools.m_Pool.CreateObjectsPool();
        cPlayer player = new GameObject("Player").AddComponent<cPlayer>();
        player.Transform.Position = new Vector3(0f, 1.4f, 14f);

        cStageData data = StageData(Wave("a", 1f, Entry(eEnemyType.BASIC, 3)));
        cLevelData level = LevelData(data);
        level.m_LevelType = type;
        level.PickupSpawnTime = new Vector2(4f, 6f);
        cStage stage = StageFor(eEnemyType.BASIC);
        m_World.Level(level, stage);
        m_World.Waves.SetStage(stage);
        m_World.Waves.TryStartSpawning();
        m_World.Host.RunSeconds(1f);
        List<cEnemy> enemies = m_World.Waves.m_Waves[0].m_Enemies;
        // The enemy stands straight ahead of the player, so the angle of the drop can be measured
        // from the forward axis.
        enemies[0].Transform.Position = new Vector3(0f, 0f, 60f);

        // While time is left on the pickup timer, a counted kill drops nothing.
        m_World.Waves.m_PickupTimer = 0.5f;
        m_World.Waves.EnemyDied(enemies[0]);
        Assert.Empty(m_World.Waves.m_ActivePickups);

        m_World.Waves.m_PickupTimer = 0f;
        // The first enemy has left the list, so this moves the next one to the same place ahead of
        // the player.
        enemies[0].Transform.Position = new Vector3(0f, 0f, 60f);
        m_World.Waves.EnemyDied(enemies[0]);
        cPickup pickup = Assert.Single(m_World.Waves.m_ActivePickups);
        // A drop draws the timer anew from PickupSpawnTime, 4 to 6 seconds here.
        Assert.InRange(m_World.Waves.m_PickupTimer, 4f, 6f);

        Vector3 offset = pickup.Transform.Position - new Vector3(0f, 0f, 14f);
        // Height is ignored: distance and angle are compared on the ground plane.
        offset.Y = 0f;
        Assert.InRange(offset.Length(), near - 0.01f, far + 0.01f);
        // The drop is turned away from the line to the enemy by between half and all of maxAngle:
        // 5 to 10 degrees on a normal level, 1.25 to 2.5 for the sniper. The 0.01 allows for
        // rounding.
        Assert.InRange(Vec.Angle(Vec.Forward, offset), maxAngle * 0.5f - 0.01f, maxAngle + 0.01f);

        // Losing the level also clears the pickups still lying about.
        m_World.Waves.LevelFailed();
        Assert.Empty(m_World.Waves.m_ActivePickups);
    }
}
