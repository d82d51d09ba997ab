using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// What a session of many levels in one process keeps from level to level: the bot's run holds no more log than
/// a few lines a level, and the pools grow only to the busiest fight met, every copy back and idle between levels.
/// </summary>
public sealed class LongSessionTests : IDisposable
{
    private const int Levels = 4;

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-long-session-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void The_log_of_an_autoplay_run_keeps_a_few_lines_a_level_and_none_of_the_per_hit_haptics()
    {
        using var run = new AutoplayRun(seed: 21, files: new FileStore(m_Folder));
        Assert.True(run.PlayLevels(Levels, 600f * Levels));

        // Every hit asks for haptics and the desktop writes each request as a debug line: near a hundred a level,
        // which a capture that kept them would pile up for as long as the session runs.
        var haptics = (DesktopHaptics)run.Host.World.GetService<IHaptics>()!;
        Assert.True(haptics.TotalPlayed > 60 * Levels, $"only {haptics.TotalPlayed} haptic requests in {Levels} levels");
        LogCapture log = run.Host.Log!;
        Assert.Equal(0, log.Count(LogLevel.Debug));
        Assert.True(log.Entries.Count < 40 * Levels, $"{log.Entries.Count} log lines kept over {Levels} levels");
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void Between_levels_every_pooled_copy_is_back_in_its_pool_and_switched_off()
    {
        using var run = new AutoplayRun(seed: 22, files: new FileStore(m_Folder));
        var problems = new List<string>();
        int starts = 0;
        cGameManager.eState last = cGameManager.eState.LOADING;
        run.Stepped = () =>
        {
            cGameManager.eState state = run.State;
            // The first frame of play, before the waves send anyone: what earlier levels left in the pools.
            if (state == cGameManager.eState.GAMEPLAY && last != cGameManager.eState.GAMEPLAY)
            {
                starts++;
                CheckPools(problems, starts);
            }
            last = state;
        };
        Assert.True(run.PlayLevels(Levels, 600f * Levels));
        Assert.True(starts >= Levels, $"play began {starts} times in {Levels} levels");
        Assert.Empty(problems);
    }

    /// <summary>Each holder's children against its idle queue, and each enemy pool's children against its stack.</summary>
    private static void CheckPools(List<string> problems, int start)
    {
        cObjectDataManager.cPool pool = Core.ObjectDataManager.m_Pool;
        foreach ((Game.Enums.eObjectType type, Transform holder) in pool.m_TypeToHolder)
        {
            int idle = pool.IdleCount(type), on = CountSwitchedOn(holder);
            if (holder.ChildCount != idle || on > 0) problems.Add($"start {start}: {type} has {holder.ChildCount} copies, {idle} idle, {on} switched on");
        }
        foreach (cObjectPool enemies in Core.Pooling.GameObject.GetComponentsInChildren<cObjectPool>(includeInactive: true))
        {
            int on = CountSwitchedOn(enemies.Transform);
            if (enemies.Transform.ChildCount != enemies.m_Pool.Count || enemies.ActiveCount > 0 || on > 0)
                problems.Add($"start {start}: {enemies.Name} has {enemies.Transform.ChildCount} copies, {enemies.m_Pool.Count} idle, {enemies.ActiveCount} lent, {on} switched on");
        }
    }

    private static int CountSwitchedOn(Transform holder)
    {
        int on = 0;
        for (int i = 0; i < holder.ChildCount; i++) if (holder.GetChild(i).GameObject.ActiveSelf) on++;
        return on;
    }
}
