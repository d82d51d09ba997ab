using System.Numerics;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// A lost level leaves nothing behind: played again from the same random seed, the retry starts exactly as the
/// same level does in a freshly launched game. The real game, headless, with the autoplay bot holding its fire.
/// </summary>
public sealed class RetryTests : IDisposable
{
    private const int LevelIndex = 5;
    private const int Difficulty = 10;
    private const int LevelSeed = 4242;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-retry-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>What a level looks like at one moment: everything a retry could carry over from the last attempt.</summary>
    private readonly record struct sSnapshot(string Enemies, int EnemiesOut, int ArrowsShown, int ArrowsTracking, int PlayerHP, Vector3 PlayerPosition,
        bool PlayerInputDown, bool PlayerMoving, string Waves, int ScopeTarget, float ShootingFov, int PickupsOut);

    private static sSnapshot Take()
    {
        var enemies = new List<string>();
        int outOfPools = 0;
        cPoolingManager pooling = Core.Pooling;
        foreach (cObjectPool? pool in new[] { pooling.EnemyBasic, pooling.EnemyBig, pooling.EnemyFast, pooling.EnemyTank, pooling.EnemyPlane, pooling.EnemyParatrooper, pooling.EnemyShooter, pooling.EnemyShooterDrone, pooling.EnemyRocketLauncher })
        {
            if (pool?.m_ActiveObjects == null) continue;
            foreach (GameObject go in pool.m_ActiveObjects)
            {
                outOfPools++;
                cEnemy enemy = go.GetComponent<cEnemy>()!;
                if (!enemy.IsAlive()) continue;
                Vector3 p = enemy.Transform.Position;
                enemies.Add(string.Create(Invariant.Culture, $"{enemy.m_EnemyType} {p.X:0.00} {p.Y:0.00} {p.Z:0.00}"));
            }
        }
        enemies.Sort(StringComparer.Ordinal);

        int shown = 0, tracking = 0;
        foreach (cOffscreenIndicatorUI arrow in Core.GameplayScreen.m_CreatedIndicators)
        {
            if (arrow.GameObject.ActiveSelf) shown++;
            if (arrow.TrackedEnemy != null) tracking++;
        }

        var waves = new List<string>();
        foreach (cWave wave in Core.WaveManager.m_Waves) waves.Add(wave.m_WaveData.name + ":" + wave.m_TargetTotalSpawnCount + "/" + wave.m_CurrentTotalSpawnCount);

        cPlayer player = Core.Player;
        cVCam? shooting = Core.CameraManager.TryGetVCam(cCameraManager.eCameraType.SHOOTING);
        return new sSnapshot(string.Join("; ", enemies), outOfPools, shown, tracking, player.m_HP.m_HP, player.Transform.Position,
            player.m_InputDown, player.IsMoving(), string.Join("; ", waves), Core.GameplayScreen.m_ScopeAlphaTarget,
            shooting?.m_TargetFOV ?? 0f, Core.WaveManager.m_ActivePickups.Count);
    }

    /// <summary>A save that has reached the level, copied into a folder of its own for each launch.</summary>
    private string SaveAt(int level, string name)
    {
        string master = Path.Combine(m_Root, "master");
        if (!Directory.Exists(master))
        {
            using var run = new AutoplayRun(seed: 1, files: new FileStore(master));
            Assert.True(run.RunUntil(() => run.Save != null, 10f));
            run.Save!.m_Level = level;
            run.Save.m_DifficultyLevel = Difficulty;
            Core.SaveDataManager.SaveGame();
        }
        string copy = Path.Combine(m_Root, name);
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(master)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
        return copy;
    }

    /// <summary>
    /// From the title, into the level: the random source is reseeded the moment the level starts to build, so
    /// the two attempts draw the same stages, waves and spawns.
    /// </summary>
    private static (sSnapshot atStart, sSnapshot later) PlayIntoLevel(AutoplayRun run)
    {
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 60f), "never reached the title");
        run.Save!.m_DifficultyLevel = Difficulty;
        Assert.True(run.RunUntil(() => Core.LevelManager.m_LoadingState == cLevelManager.eLoadingState.LOAD_LEVEL, 60f), "the level never began to load");
        run.Host.World.Random.Reseed(LevelSeed);
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 60f), "the level never started");
        sSnapshot atStart = Take();
        run.Host.RunSeconds(6f, AutoplayRun.FrameTime);
        return (atStart, Take());
    }

    private static AutoplayRun Launch(string folder)
    {
        var run = new AutoplayRun(seed: 8, files: new FileStore(folder));
        Assert.True(run.RunUntil(() => run.Host.World.FindObjectOfType<cAutoplayBot>() != null, 10f));
        run.Host.World.FindObjectOfType<cAutoplayBot>()!.m_HoldFire = true;
        return run;
    }

    [Fact]
    public void A_lost_level_retried_from_the_same_seed_starts_as_in_a_fresh_game()
    {
        (sSnapshot start, sSnapshot later) first;
        using (AutoplayRun fresh = Launch(SaveAt(LevelIndex, "fresh")))
        {
            first = PlayIntoLevel(fresh);
        }
        Assert.Equal(0, first.start.ArrowsTracking);
        Assert.NotEqual("", first.later.Enemies);

        using AutoplayRun retry = Launch(SaveAt(LevelIndex, "retry"));
        Assert.True(retry.PlayLevels(1, 600f), "the held fire should lose the level");
        Assert.False(retry.Bot!.m_Results[0].Won);
        // Enemies were still out when the player fell: the sweep must not leave any of them for the retry.
        Assert.NotEqual(0, Take().EnemiesOut);
        (sSnapshot start, sSnapshot later) second = PlayIntoLevel(retry);

        Assert.Equal(first.start, second.start);
        Assert.Equal(first.later, second.later);
    }
}
