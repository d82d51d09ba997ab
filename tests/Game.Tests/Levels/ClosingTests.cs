/*
 * Runs the real game twice on one save folder: the first run ends a level and is paused before the
 * results page opens, the second reads back what was saved. The first run is disposed before the
 * second starts, so the level, coins and difficulty read at the end have come through the folder.
 */
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Levels;

/// <summary>The window closed between the end of a level and its results: what the level earned is kept.</summary>
public sealed class ClosingTests : IDisposable
{
    private const int LevelIndex = 4;
    private const int Difficulty = 6;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-closing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    [Theory]
    [InlineData(cGameManager.eState.LEVEL_COMPLETE, LevelIndex + 1, +1)]
    [InlineData(cGameManager.eState.LEVEL_FAILED, LevelIndex, -1)]
    public void Closing_before_the_results_show_still_pays_the_level_and_moves_the_difficulty(cGameManager.eState end, int level, int difficultyMoves)
    {
        string folder = RealGame.SaveAt(m_Root, LevelIndex, Difficulty, "closing-" + end);
        int coins;
        using (AutoplayRun run = RealGame.Launch(folder))
        {
            RealGame.PlayToFirstPosition(run);
            coins = run.Save!.m_CurrencyCoins;
            // Failure comes about by draining the player's whole HP, leaving the change of state
            // to the game; completion is set directly.
            if (end == cGameManager.eState.LEVEL_FAILED) Core.Player.m_HP.DecreaseHP(Core.Player.m_HP.m_HP);
            else Core.GameManager.SetState(end);
            run.Host.RunSeconds(1f, AutoplayRun.FrameTime);
            Assert.False(Core.UIManager.IsPageActive(cPage.ePage.RESULTS_SCREEN));

            // The window closes: the game's last trip to the background.
            run.Host.World.SetPaused(true);
            Assert.True(Core.UIManager.IsPageActive(cPage.ePage.RESULTS_SCREEN));
        }

        using AutoplayRun next = RealGame.Launch(folder);
        Assert.True(next.RunUntil(() => next.Save != null, 10f));
        Assert.Equal(level, next.Save!.m_Level);
        // Only the direction counts: from 6, both 7 and 8 give +1, and 5 gives -1.
        Assert.Equal(difficultyMoves, Math.Sign(next.Save.m_DifficultyLevel - Difficulty));
        Assert.True(next.Save.m_CurrencyCoins > coins, $"coins {next.Save.m_CurrencyCoins}, before the level {coins}");
    }
}
