using Holdout.Content.Data;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// Stages always move on in the real game: the shipped tower attack reaches its exact total, a wave whose
/// group has no spawn point and a tower without posts still finish, and the main scene runs one manager of
/// each kind.
/// </summary>
public sealed class StageFlowTests : IDisposable
{
    private const int NormalLevel = 4;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-stageflow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    private AutoplayRun Playing(int difficulty = 5)
    {
        AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, NormalLevel, difficulty, "play"));
        RealGame.PlayToFirstPosition(run);
        Assert.Equal(eLevelType.NORMAL, Core.Level.m_LevelData.m_LevelType);
        // The test's own shots decide what dies; the player cannot be hurt meanwhile.
        Core.Player.m_Crouching = true;
        return run;
    }

    private static cWaveData ShippedWave(AutoplayRun run, string name) => run.Host.World.GetService<GameData>()!.Waves[name];

    private static cLevelData.sStageDifficulty FirstStageDifficulty() => Core.Level.m_LevelData.m_StageDifficultyLevels[0];

    [Fact]
    public void The_shipped_tower_attack_sends_exactly_its_total_at_every_difficulty_over_many_seeds()
    {
        using AutoplayRun run = Playing();
        cWaveData tower = ShippedWave(run, "Special_Tower");
        Assert.Contains(tower.WaveEnemies, e => e.Unlimited);
        Assert.Contains(tower.WaveEnemies, e => !e.Unlimited && e.CountPerSpawn.Y > 1);
        // The level's own waves stand still while the attack is played out by hand, one frame at a time.
        Core.WaveManager.m_State = cWaveManager.eWaveManagerState.NONE;
        RealGame.KillEveryEnemy();
        run.Host.Step(AutoplayRun.FrameTime);

        var failures = new List<string>();
        foreach (int difficulty in new[] { 0, 5, 10 })
        {
            run.Save!.m_DifficultyLevel = difficulty;
            for (int seed = 1; seed <= 60; seed++)
            {
                run.Host.World.Random.Reseed(seed);
                var wave = new cWave(tower, FirstStageDifficulty());
                wave.TryStartSpawning();
                // A minute of spawning, every counted enemy shot as it appears; then the tower falls.
                for (int frame = 0; frame < 3600; frame++)
                {
                    wave.UpdateWave();
                    Remove(wave.m_Enemies, wave.TryRemoveEnemy);
                }
                wave.DisableUnlimitedWaves();
                Remove(wave.m_AdditionalEnemies, wave.TryRemoveAdditionalEnemy);
                if (!wave.m_IsComplete || wave.m_CurrentTotalSpawnCount != wave.m_TargetTotalSpawnCount)
                {
                    failures.Add($"difficulty {difficulty} seed {seed}: {wave.m_CurrentTotalSpawnCount} of {wave.m_TargetTotalSpawnCount} sent");
                }
            }
        }
        Assert.True(failures.Count == 0, failures.Count + " of 180 attacks went wrong: " + string.Join("; ", failures));
    }

    /// <summary>The enemies leave the wave and go straight back to their pools.</summary>
    private static void Remove(List<cEnemy> enemies, Func<cEnemy, bool> remove)
    {
        while (enemies.Count > 0)
        {
            cEnemy enemy = enemies[^1];
            Assert.True(remove(enemy));
            cPoolingManager.GetEnemyPool(enemy.m_EnemyType)!.Push(enemy.GameObject);
        }
    }

    [Fact]
    public void Waves_whose_group_has_no_spawn_point_count_their_enemies_and_the_stage_moves_on()
    {
        using AutoplayRun run = Playing();
        RealGame.KillEveryEnemy();
        cStage stage = Core.Level.m_CurrentStage;
        stage.m_SpawnPointGroups = new[] { new cStage.sSpawnPointGroup { GroupWeighting = 1, EnemySpawnPoints = Array.Empty<cEnemySpawnPoint>() } };
        cWaveManager waves = Core.WaveManager;
        waves.SetStage(stage);
        // Two waves at least, so the second has to be started by the deaths in the first.
        if (waves.m_Waves.Count < 2) waves.AddWave(waves.m_Waves[0].m_WaveData, FirstStageDifficulty());
        int stageIndex = Core.Level.m_StageIndex;
        waves.TryStartSpawning();

        bool movedOn = run.RunUntil(() =>
        {
            RealGame.KillEveryEnemy();
            return Core.Level.m_StageIndex != stageIndex || run.State != cGameManager.eState.GAMEPLAY;
        }, 240f);
        Assert.True(movedOn, $"stuck with {waves.m_TotalEnemiesKilled} of {waves.m_TotalEnemies} counted");
        Assert.NotEqual(cGameManager.eState.LEVEL_FAILED, run.State);
        Assert.True(run.Host.Log!.Contains(LogLevel.Error, "Spawn Point Group has empty list"));
    }

    [Fact]
    public void A_tower_without_posts_asks_for_no_extras_and_its_attack_still_finishes()
    {
        using AutoplayRun run = Playing();
        RealGame.KillEveryEnemy();
        cStage stage = Core.Level.m_CurrentStage;
        cStructure tower = stage.m_WatchTower!;
        Assert.True(tower.m_SpawnEnemies);
        tower.m_SpawnPoints = Array.Empty<GameObject>();

        // The tower attack, as the wave manager sets it up for a watch-tower special wave.
        cWaveManager waves = Core.WaveManager;
        waves.m_Waves.Clear();
        waves.m_Structures.Clear();
        waves.m_TotalEnemies = 0;
        waves.m_TotalEnemiesKilled = 0;
        waves.m_Structures.Add(stage.EnableWatchTower()!);
        waves.AddWave(ShippedWave(run, "Special_Tower"), FirstStageDifficulty());
        int stageIndex = Core.Level.m_StageIndex;
        waves.TryStartSpawning();

        cWave attack = waves.m_Waves[0];
        int extrasAsked = 0;
        bool movedOn = run.RunUntil(() =>
        {
            foreach (cEnemy extra in attack.m_AdditionalEnemies)
            {
                if (extra.m_EnemyType == eEnemyType.ROCKET_LAUNCHER) extrasAsked++;
            }
            RealGame.KillEveryEnemy();
            // The tower falls once every counted enemy of the attack has been sent.
            if (tower.m_HP!.GetHP() > 0 && attack.m_CurrentTotalSpawnCount == attack.m_TargetTotalSpawnCount) tower.Hit(tower.m_HP.GetHP(), true);
            return Core.Level.m_StageIndex != stageIndex || run.State != cGameManager.eState.GAMEPLAY;
        }, 240f);
        Assert.True(movedOn, $"stuck: {attack.m_CurrentTotalSpawnCount} of {attack.m_TargetTotalSpawnCount} sent, {attack.m_Enemies.Count} counted and {attack.m_AdditionalEnemies.Count} extras alive");
        Assert.Equal(0, extrasAsked);
        Assert.Equal(0, tower.m_ActiveEnemyCount);
    }

    [Fact]
    public void The_main_scene_runs_one_manager_of_each_kind()
    {
        using var run = new AutoplayRun(seed: 2, files: new FileStore(Path.Combine(m_Root, "boot")));
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.LOADING_LEVEL || run.State == cGameManager.eState.FIRST_LEVEL_START, 60f));
        World world = run.Host.World;
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var roots = new List<GameObject>();
        for (int s = 0; s < world.Scenes.OpenSceneCount; s++) world.Scenes.GetOpenScene(s).GetRootObjects(roots);
        world.Scenes.PersistentScene.GetRootObjects(roots);
        foreach (GameObject root in roots)
        {
            foreach (Component c in root.GetComponentsInChildren<Component>(includeInactive: true))
            {
                string name = c.GetType().Name;
                // One helpers manager belongs to each stage; every other manager is the game's only one.
                if (!name.StartsWith('c') || !name.EndsWith("Manager", StringComparison.Ordinal) || c is cHelpersManager) continue;
                counts[name] = counts.GetValueOrDefault(name) + 1;
            }
        }
        Assert.Contains("cWaveManager", counts.Keys);
        Assert.Contains("cLevelManager", counts.Keys);
        Assert.All(counts, kv => Assert.True(kv.Value == 1, $"{kv.Key}: {kv.Value}"));
        Assert.Same(world.FindObjectOfType<cWaveManager>(), Core.WaveManager);
    }
}
