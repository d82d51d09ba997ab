using System.Numerics;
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

    /// <summary>
    /// The rocket launcher a watch tower posts must stand on its post, where the gun can reach it, and go down
    /// with the tower: one shoved off the post by the tower's own body hung on its side, slid to the ground
    /// beyond the tower's blast and, behind a tree, held the stage open for good.
    /// </summary>
    [Fact]
    public void A_rocket_launcher_posted_on_the_watch_tower_stays_on_its_post_and_falls_with_the_tower()
    {
        using AutoplayRun run = Playing();
        RealGame.KillEveryEnemy();
        cStage stage = Core.Level.m_CurrentStage;
        cWaveManager waves = Core.WaveManager;
        waves.m_Waves.Clear();
        waves.m_Structures.Clear();
        waves.m_TotalEnemies = 0;
        waves.m_TotalEnemiesKilled = 0;
        cStructure tower = stage.EnableWatchTower()!;
        waves.m_Structures.Add(tower);
        waves.AddWave(ShippedWave(run, "Special_Tower"), FirstStageDifficulty());
        waves.TryStartSpawning();
        cWave attack = waves.m_Waves[0];

        Assert.True(run.RunUntil(() => tower.m_ActiveEnemyCount > 0, 10f), "the tower posted no rocket launcher");
        cEnemy launcher = tower.m_ActiveEnemies[0]!;
        Vector3 post = tower.m_SpawnPoints[0].Transform.Position;
        // Three seconds on the post, the counted enemies shot as they come.
        for (int frame = 0; frame < 180; frame++)
        {
            for (int i = attack.m_Enemies.Count - 1; i >= 0; i--) attack.m_Enemies[i].Hit(int.MaxValue, false, true);
            run.Host.Step(AutoplayRun.FrameTime);
        }
        Assert.True(launcher.IsAlive());
        Assert.True(Vector3.Distance(launcher.Transform.Position, post) < 0.3f, $"the launcher stands at {launcher.Transform.Position}, its post is at {post}");

        tower.Hit(tower.m_HP!.GetHP(), true);
        run.Host.Step(AutoplayRun.FrameTime);
        run.Host.Step(AutoplayRun.FrameTime);
        Assert.False(launcher.IsAlive(), "the launcher outlived its tower");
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

    /// <summary>Shoots one living enemy every few seconds of play, as a slow but steady player would.</summary>
    private sealed class SteadyShooter : Component
    {
        public float m_Interval = 8f;
        private float m_Timer;

        protected override void Update()
        {
            if (Core.GameManager?.m_State != cGameManager.eState.GAMEPLAY) return;
            m_Timer += Time.DeltaTime;
            if (m_Timer < m_Interval) return;
            m_Timer = 0f;
            foreach (cEnemy enemy in RealGame.EnemiesOut())
            {
                if (!enemy.IsAlive() || !enemy.GameObject.ActiveInHierarchy) continue;
                enemy.Hit(int.MaxValue, false, true);
                return;
            }
        }
    }

    [Fact]
    public void The_stall_watchdog_lets_a_slow_level_go_on_and_ends_one_that_stopped_moving()
    {
        using var run = new AutoplayRun(8, new FileStore(RealGame.SaveAt(m_Root, NormalLevel, 10, "watchdog"))) { StallSeconds = 20f };
        Assert.True(run.RunUntil(() => run.Host.World.FindObjectOfType<cAutoplayBot>() != null, 10f));
        run.Host.World.FindObjectOfType<cAutoplayBot>()!.m_HoldFire = true;
        RealGame.PlayToFirstPosition(run);
        Core.Player.m_Crouching = true;
        SteadyShooter shooter = new GameObject("Shooter").AddComponent<SteadyShooter>();

        // A kill every 8 s: far longer in play than the watchdog's 20 s, and never a stall.
        Assert.False(run.PlayLevels(1, 70f), "the level should still be going");
        Assert.Empty(run.StalledLevels);

        // Nothing spawns and nothing dies any more: 20 s later the watchdog ends the level as a loss.
        shooter.Enabled = false;
        cWaveManager waves = Core.WaveManager;
        waves.m_State = cWaveManager.eWaveManagerState.NONE;
        // A wave that never starts keeps the stage open, whatever happens to the enemies already out.
        waves.AddWave(waves.m_Waves[0].m_WaveData, FirstStageDifficulty());
        RealGame.KillEveryEnemy();
        Assert.True(run.PlayLevels(1, 40f), "the stalled level was never ended");
        Assert.Single(run.StalledLevels);
        Assert.False(run.Bot!.m_Results[^1].Won);
    }
}
