/*
 * Boots the installed game headless through the settings scene and checks that the settings page
 * waits for the first-launch question. The constructor empties the static Core registry and
 * installs scripted input before any scene loads; Dispose empties the registry again, so no
 * manager is left for the next test.
 */
using Holdout.Content;
using Holdout.Content.Pages;
using Holdout.Engine;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>The settings scene of the command line boots the real game and opens the settings by itself.</summary>
public sealed class SettingsShowcaseTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { CaptureLog = true });

    public SettingsShowcaseTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = new ScriptedInput(540, 960);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// Polled from the first frames of the boot, when the UI manager may not exist yet.
    /// </summary>
    private bool SettingsShown => Core.UIManager != null && Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN);

    [Fact]
    public void On_a_first_launch_the_settings_open_once_the_first_launch_question_is_answered()
    {
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = null });
        m_Host.World.Scenes.LoadScene(SettingsShowcaseScene.Name);
        Assert.True(m_Host.RunUntil(() => GDPRPopupMarker.Instance != null, 600), "the first-launch question never came");
        // The question stays unanswered for 300 frames, to show that the page is held back and not
        // just slow.
        m_Host.RunFrames(300);
        Assert.False(SettingsShown);

        m_Host.World.FindObjectOfType<cConsentPopup>()!.Deny();
        Assert.True(m_Host.RunUntil(() => SettingsShown, 3600), "the settings never opened");
        Assert.Equal(eState.FIRST_LEVEL_START, Core.GameManager.m_State);
    }
}
