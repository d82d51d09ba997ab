using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// From one firing position to the next the soldier follows the route the stage lays out. Between two sniper
/// perches it leads down the ramp ahead of the one and up the ramp behind the other: no broken mesh to hop over,
/// and the walk arrives on its own, well inside the time-out.
/// </summary>
public sealed class PerchWalkTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-perchwalk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    [Theory]
    [InlineData(16, eLevelType.SNIPER)]   // two perches on the snow peak
    [InlineData(18, eLevelType.SNIPER)]   // two perches on the sand ridge
    [InlineData(4, eLevelType.NORMAL)]    // the road between two sandbag nests
    public void The_walk_to_the_next_firing_position_arrives_without_a_hop(int level, eLevelType type)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, level, 5, "walk"));
        RealGame.PlayToFirstPosition(run);
        Assert.Equal(type, Core.Level.m_LevelData.m_LevelType);
        Assert.True(Core.Level.m_Stages.Count >= 2, "the level has a single firing position");

        Assert.True(run.RunUntil(() =>
        {
            RealGame.KillEveryEnemy();
            return Core.Player.IsMoving() || run.State != cGameManager.eState.GAMEPLAY;
        }, 240f), "the first stage never ended");
        Assert.Equal(cGameManager.eState.GAMEPLAY, run.State);
        float walked = 0f;
        while (Core.Player.IsMoving() && walked < 15f)
        {
            run.Host.Step(AutoplayRun.FrameTime);
            walked += AutoplayRun.FrameTime;
        }

        Assert.False(run.Host.Log!.Contains(LogLevel.Error, "NAV MESH BROKEN"), "the walk was taken for a broken mesh");
        Assert.False(Core.Player.IsMoving());
        Assert.True(Core.Player.m_MovingTimer < cPlayer.MAX_MOVING_TIME, $"the walk took {walked:0.0} s: it ended by the time-out, not by arriving");
        // Not only inside the time-out but well inside it, so a slower start or a longer stage does not tip it over.
        Assert.True(walked <= cPlayer.MAX_MOVING_TIME * 0.85f, $"the walk took {walked:0.0} s of the {cPlayer.MAX_MOVING_TIME:0} s allowed");
    }
}
