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

    [Fact]
    public void The_bot_wins_every_onboarding_level_and_at_least_half_of_ten_at_difficulty_five()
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
            bool done = run.PlayLevels(10, 6000f);
            Assert.True(done, $"stuck in {run.State} after {run.Bot!.m_Results.Count} levels; waves killed {Core.WaveManager?.m_TotalEnemiesKilled}/{Core.WaveManager?.m_TotalEnemies}, stage {Core.Level?.m_StageIndex}, moving {Core.Player?.IsMoving()}, player at {Core.Player?.Transform.Position}\n" + cAutoplayBot.Summarise(run.Bot.m_Results));
            int won = 0;
            foreach (cAutoplayBot.sLevelResult r in run.Bot!.m_Results)
            {
                Assert.Equal(5, r.Difficulty);
                if (r.Won) won++;
            }
            Assert.True(won >= 5, cAutoplayBot.Summarise(run.Bot.m_Results) + $"stalled: {run.StalledLevels.Count}");
        }
    }
}
