using Holdout.Content;
using Holdout.Engine;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>
/// Escape is the back key, never a way out of the game: where no page answers it, it does nothing, and closing
/// the window is how one quits.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 3, CaptureLog = true });
    private readonly ScriptedInput m_Input = new(540, 960);

    public BackKeyTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Input;
        GameInstaller.Start(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Fact]
    public void Escape_before_the_first_level_starts_keeps_the_game_open_and_the_level_waiting()
    {
        Assert.True(m_Host.RunUntil(() => Core.GameManager?.m_State == eState.FIRST_LEVEL_START, 1800), "the first level never got ready");
        Assert.Null(Core.UIManager.GetTopPage());

        for (int i = 0; i < 3; i++)
        {
            m_Input.Tap(KeyCode.Escape);
            m_Host.RunFrames(20);
        }

        Assert.False(m_Host.World.App.QuitRequested);
        Assert.Equal(eState.FIRST_LEVEL_START, Core.GameManager.m_State);
        Assert.False(Core.GameManager.m_Paused);
        Assert.Equal(1f, m_Host.World.Time.TimeScale);
    }
}
