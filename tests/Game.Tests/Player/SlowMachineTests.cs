using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The whole first session on a slow machine: every frame lasts a tenth of a second, or the quarter second the
/// window hands over at most. The splash, the first level, its results and the title come as they do at sixty
/// frames a second, with the same pay and nothing in the error log.
/// </summary>
public sealed class SlowMachineTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-slow-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    public void The_first_level_is_won_and_paid_at_a_slow_frame_rate(float frameTime)
    {
        using var run = new AutoplayRun(seed: 3, files: new FileStore(m_Folder)) { StepTime = frameTime };
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.FIRST_LEVEL_START, 30f));
        Assert.True(run.PlayLevels(1, 300f));
        Assert.True(run.Bot!.m_Results[0].Won, "the bot should win the first level");
        Assert.True(run.RunUntil(() => Core.CameraManager.GetActiveCameraType() == cCameraManager.eCameraType.RESULTS, 3f));
        Assert.True(run.RunUntil(() => Core.UIManager.IsPageActive(cPage.ePage.RESULTS_SCREEN), 4f));
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 10f));
        Assert.Equal(1, run.Save!.m_Level);
        Assert.InRange(run.Save.m_CurrencyCoins, 350, 400);
        Assert.Equal(0, run.Host.Log!.Count(LogLevel.Error));
    }

    /// <summary>
    /// The helicopter flies by the physics steps and the level's clock runs by the frames: the route takes as long at
    /// four frames a second as at sixty, with every enemy shot down as it comes.
    /// </summary>
    [Fact]
    public void The_helicopter_flies_its_route_in_the_same_time_at_four_frames_a_second()
    {
        float Flight(float frameTime)
        {
            string save = RealGame.SaveAt(m_Folder, 7, 2, "flight-" + frameTime.ToString(Invariant.Culture));
            using var run = new AutoplayRun(seed: 4, files: new FileStore(save)) { StepTime = frameTime };
            Assert.True(run.RunUntil(() => run.Host.World.FindObjectOfType<cAutoplayBot>() != null, 10f));
            run.Host.World.FindObjectOfType<cAutoplayBot>()!.m_HoldFire = true;
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 60f));
            Assert.Equal(eLevelType.HELICOPTER, Core.Level.m_LevelData.m_LevelType);
            double seconds = 0;
            Assert.True(run.RunUntil(() =>
            {
                RealGame.KillEveryEnemy();
                seconds += frameTime;
                return run.State != cGameManager.eState.GAMEPLAY;
            }, 200f), "the flight never ended");
            Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, run.State);
            return (float)seconds;
        }

        float quick = Flight(AutoplayRun.FrameTime);
        float slow = Flight(0.25f);
        Assert.InRange(slow, quick - 0.5f, quick + 0.5f);
    }
}
