using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The whole game, headless, played through the input layer by the autoplay bot: a first launch into the first
/// level, a win, the results and the title; then a lost level; the save file checked after each.
/// </summary>
public sealed class LoopTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-loop-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private static cCameraManager.eCameraType? LiveCamera => Core.CameraManager?.GetActiveCameraType();

    /// <summary>What a fresh launch reads back from the data folder.</summary>
    private (int level, int coins, int difficulty) Saved()
    {
        using var relaunch = new AutoplayRun(seed: 99, files: new FileStore(m_Folder));
        Assert.True(relaunch.RunUntil(() => relaunch.Save != null, 10f));
        cSaveData save = relaunch.Save!;
        return (save.m_Level, save.m_CurrencyCoins, save.m_DifficultyLevel);
    }

    [Fact]
    public void First_launch_plays_the_first_level_to_a_win_then_a_loss_and_back_to_the_title()
    {
        int coinsAfterWin;
        int difficultyAfterWin;
        using (var run = new AutoplayRun(seed: 3, files: new FileStore(m_Folder)))
        {
            // A new player goes straight into the first level, which waits for the tap.
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.FIRST_LEVEL_START, 30f));
            Assert.Equal(cCameraManager.eCameraType.TITLE_FIRST_LEVEL, LiveCamera);
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 5f));
            run.Host.RunSeconds(1.1f);
            Assert.True(LiveCamera is cCameraManager.eCameraType.SHOOTING or cCameraManager.eCameraType.RUNNING);

            Assert.True(run.PlayLevels(1, 300f));
            Assert.True(run.Bot!.m_Results[0].Won, "the bot should win the first level");
            Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, run.State);
            Assert.True(run.RunUntil(() => LiveCamera == cCameraManager.eCameraType.RESULTS, 2f));
            Assert.True(run.RunUntil(() => Core.UIManager.IsPageActive(cPage.ePage.RESULTS_SCREEN), 3f));
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 10f));
            Assert.Equal(1, run.Save!.m_Level);
            coinsAfterWin = run.Save.m_CurrencyCoins;
            difficultyAfterWin = run.Save.m_DifficultyLevel;
            Assert.InRange(coinsAfterWin, 350, 400);
        }
        Assert.Equal((1, coinsAfterWin, difficultyAfterWin), Saved());

        int difficultyAfterLoss;
        bool onboarding;
        using (var run = new AutoplayRun(seed: 4, files: new FileStore(m_Folder)))
        {
            // A returning player starts on the title; this time the bot holds its fire and loses.
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 30f));
            cAutoplayBot bot = run.Host.World.FindObjectOfType<cAutoplayBot>()!;
            bot.m_HoldFire = true;
            // Play opens on the title shot and hands over to the shooting camera a second later.
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 10f));
            Assert.Equal(cCameraManager.eCameraType.TITLE, LiveCamera);
            run.Host.RunSeconds(0.9f);
            Assert.Equal(cCameraManager.eCameraType.TITLE, LiveCamera);
            run.Host.RunSeconds(0.15f);
            Assert.True(LiveCamera is cCameraManager.eCameraType.SHOOTING or cCameraManager.eCameraType.RUNNING);
            Assert.True(run.PlayLevels(1, 600f));
            Assert.False(run.Bot!.m_Results[0].Won);
            Assert.Equal(cGameManager.eState.LEVEL_FAILED, run.State);
            Assert.Equal(cCameraManager.eCameraType.RESULTS, LiveCamera);
            onboarding = Core.Level?.m_CurrentStage?.m_StageData?.Onboarding ?? false;
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 12f));
            Assert.Equal(1, run.Save!.m_Level);
            Assert.Equal(coinsAfterWin + 50, run.Save.m_CurrencyCoins);
            difficultyAfterLoss = run.Save.m_DifficultyLevel;

            // The next level starts at full strength after the death.
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 10f));
            Assert.Equal(Core.Settings.m_PlayerHP, Core.Player.m_HP.m_HP);
        }
        int expected = onboarding ? difficultyAfterWin : Math.Max(0, difficultyAfterWin - 3);
        Assert.Equal(expected, difficultyAfterLoss);
        Assert.Equal((1, coinsAfterWin + 50, difficultyAfterLoss), Saved());
    }
}
