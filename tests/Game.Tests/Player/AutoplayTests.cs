using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>The autoplay bot, playing as a person would, gets through the onboarding and holds its own at difficulty 5.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-autoplay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private static int OnboardingLevels()
    {
        int count = 0;
        foreach (cLevelManager.sLevelGroup group in Core.LevelManager.m_LevelGroups)
        {
            foreach (cLevelManager.sLevel level in group.Levels)
            {
                if (!level.LevelData.Onboarding) return count;
                count++;
            }
        }
        return count;
    }

    // Difficulty 5 is tuned for about two wins in three. Over 16 seeds of 40 levels each the bot won 455 of 640
    // (71 %), between 21 and 37 of 40 per seed, spread 4.2 around 28.4: a lost level is played again, so the
    // results hang together more than coin tosses would. Half of 40 sits two of those spreads below the mean:
    // a change to the random stream alone fails it about one time in fifty, where half of ten failed about
    // one time in eight, while a bot that really won only half its levels still fails it about half the time.
    private const int LevelsAtFive = 40;
    private const int WinsAtFive = LevelsAtFive / 2;

    [Fact]
    public void The_bot_wins_every_onboarding_level_and_at_least_half_of_forty_at_difficulty_five()
    {
        int onboarding;
        using (var run = new AutoplayRun(seed: 11, files: new FileStore(m_Folder)))
        {
            Assert.True(run.RunUntil(() => Core.LevelManager != null, 10f));
            onboarding = OnboardingLevels();
            Assert.True(onboarding > 0);
            Assert.True(run.PlayLevels(onboarding, 600f * onboarding));
            Assert.All(run.Bot!.m_Results, r => Assert.True(r.Won, $"onboarding level {r.LevelIndex + 1} was lost"));
        }
        using (var run = new AutoplayRun(seed: 12, files: new FileStore(m_Folder)) { FixedDifficulty = 5 })
        {
            bool done = run.PlayLevels(LevelsAtFive, 600f * LevelsAtFive);
            Assert.True(done, $"stuck in {run.State} after {run.Bot!.m_Results.Count} levels; waves killed {Core.WaveManager?.m_TotalEnemiesKilled}/{Core.WaveManager?.m_TotalEnemies}, stage {Core.Level?.m_StageIndex}, moving {Core.Player?.IsMoving()}, player at {Core.Player?.Transform.Position}\n" + cAutoplayBot.Summarise(run.Bot.m_Results));
            int won = 0;
            foreach (cAutoplayBot.sLevelResult r in run.Bot!.m_Results)
            {
                Assert.Equal(5, r.Difficulty);
                if (r.Won) won++;
            }
            Assert.True(won >= WinsAtFive, $"won {won} of {LevelsAtFive}\n" + cAutoplayBot.Summarise(run.Bot.m_Results) + $"stalled: {run.StalledLevels.Count}");
        }
    }
}
