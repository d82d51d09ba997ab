using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Screens;

/// <summary>
/// The crosshair and the sniper's scope belong to the view from the firing position. While the camera still swings
/// in (from the title shot when a level starts, from behind the soldier after a walk) they stay off, even with the
/// finger already down; once the camera has arrived they come up. The real game, headless.
/// </summary>
public sealed class FiringViewHudTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-firingview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    [Theory]
    [InlineData(3, eLevelType.NORMAL)]
    [InlineData(5, eLevelType.SNIPER)]
    [InlineData(7, eLevelType.HELICOPTER)]
    public void Crosshair_and_scope_wait_for_the_camera_to_reach_the_firing_position(int levelIndex, eLevelType type)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, levelIndex, 5, "level" + levelIndex));
        RealGame.PlayToFirstPosition(run);
        Assert.Equal(type, Core.Level.m_LevelData.m_LevelType);
        cCameraManager cameras = Core.CameraManager;
        cGameplayScreen hud = Core.GameplayScreen;
        Assert.False(cameras.IsSettledOn(cCameraManager.eCameraType.SHOOTING), "play began with the camera already at the firing position");

        // The finger goes down at once, while the view is still the title shot.
        Core.Player.OnPressDown();
        int swinging = 0, shownSettled = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            run.Host.Step(AutoplayRun.FrameTime);
            bool settled = cameras.IsSettledOn(cCameraManager.eCameraType.SHOOTING);
            bool crosshair = hud.m_CrosshairHolder!.GameObject.ActiveInHierarchy;
            if (!settled)
            {
                swinging++;
                Assert.False(crosshair, $"frame {frame}: the crosshair is up while the camera swings in");
                Assert.True(hud.m_Scope!.Alpha == 0f, $"frame {frame}: the scope shows at {hud.m_Scope.Alpha:0.00} while the camera swings in");
            }
            else if (crosshair) shownSettled++;
        }
        Assert.True(swinging > 30, "the camera never swung in");
        Assert.True(shownSettled > 60, "the crosshair never came up at the firing position");
        // On the sniper level the press made during the swing opens the scope once the camera is there.
        Assert.Equal(type == eLevelType.SNIPER ? 1f : 0f, hud.m_Scope!.Alpha);
    }
}
