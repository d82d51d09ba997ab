using Holdout.Content.Player;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The gun waits for the firing view: while the camera still swings in from the title at a level's start, a held
/// finger fires nothing (the centre of the screen is not yet where the crosshair will be). The real game, headless.
/// </summary>
public sealed class FiringViewTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-view-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>A normal level's settled view looks at the ground, which takes the shots; the sniper's and the helicopter's look at the sky.</summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(5, false)]
    [InlineData(7, false)]
    public void A_finger_held_through_the_swing_in_fires_only_once_the_firing_view_has_settled(int level, bool groundAhead)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, level, 5, "view"));
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 120f), "never got to play");
        cPlayer player = Core.Player;
        player.OnPressDown();

        int framesBeforeSettling = 0;
        Assert.True(run.RunUntil(() =>
        {
            if (Core.CameraManager.IsSettledOn(cCameraManager.eCameraType.SHOOTING)) return true;
            framesBeforeSettling++;
            Assert.Equal(0, player.m_ShotsFired);
            return false;
        }, 30f), "the firing view never settled");
        Assert.True(framesBeforeSettling > 30, "no swing-in to speak of: " + framesBeforeSettling + " frames");

        if (!groundAhead) return;
        run.Host.RunSeconds(1f, AutoplayRun.FrameTime);
        Assert.True(player.m_ShotsFired > 0, "the held finger never fired");
    }
}
