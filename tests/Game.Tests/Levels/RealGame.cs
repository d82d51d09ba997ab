using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// The real game, headless, started from a save that has reached a given level, with the autoplay bot holding
/// its fire so that the test decides what dies.
/// </summary>
internal static class RealGame
{
    /// <summary>A data folder whose save has reached <paramref name="level"/> (0-based) at the difficulty.</summary>
    public static string SaveAt(string root, int level, int difficulty, string name)
    {
        string master = Path.Combine(root, "master-" + level + "-" + difficulty);
        if (!Directory.Exists(master))
        {
            using var run = new AutoplayRun(seed: 1, files: new FileStore(master));
            Assert.True(run.RunUntil(() => run.Save != null, 10f));
            run.Save!.m_Level = level;
            run.Save.m_DifficultyLevel = difficulty;
            Core.SaveDataManager.SaveGame();
        }
        string copy = Path.Combine(root, name);
        Directory.CreateDirectory(copy);
        foreach (string file in Directory.GetFiles(master)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)), true);
        return copy;
    }

    /// <summary>Launches the game on the folder; the bot taps through the menus but never fires.</summary>
    public static AutoplayRun Launch(string folder, int seed = 8)
    {
        var run = new AutoplayRun(seed, new FileStore(folder));
        Assert.True(run.RunUntil(() => run.Host.World.FindObjectOfType<cAutoplayBot>() != null, 10f));
        run.Host.World.FindObjectOfType<cAutoplayBot>()!.m_HoldFire = true;
        return run;
    }

    /// <summary>From the launch to the first firing position of the saved level, play started.</summary>
    public static void PlayToFirstPosition(AutoplayRun run)
    {
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY && !Core.Player.IsMoving(), 120f), "never got to play");
    }

    /// <summary>Every enemy lent out of the pools, alive or not.</summary>
    public static IEnumerable<cEnemy> EnemiesOut()
    {
        cPoolingManager pooling = Core.Pooling;
        foreach (cObjectPool? pool in new[] { pooling.EnemyBasic, pooling.EnemyBig, pooling.EnemyFast, pooling.EnemyTank, pooling.EnemyPlane, pooling.EnemyParatrooper, pooling.EnemyShooter, pooling.EnemyShooterDrone, pooling.EnemyRocketLauncher })
        {
            if (pool?.m_ActiveObjects == null) continue;
            foreach (GameObject go in pool.m_ActiveObjects.ToArray()) yield return go.GetComponent<cEnemy>()!;
        }
    }

    /// <summary>A perfect shot: every living enemy out of the pools dies this frame, through its own hit points.</summary>
    public static void KillEveryEnemy()
    {
        foreach (cEnemy enemy in EnemiesOut())
        {
            if (enemy.IsAlive() && enemy.GameObject.ActiveInHierarchy) enemy.Hit(int.MaxValue, false, true);
        }
    }
}
