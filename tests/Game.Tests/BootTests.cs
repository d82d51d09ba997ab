using Holdout.Content;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests;

/// <summary>Boots the real scenes through the headless host.</summary>
public sealed class BootTests : IDisposable
{
    // A quarter second is exact in binary, so the boot's timers land on the frame they should.
    private const float Frame = 0.25f;

    private readonly HeadlessHost m_Host = new();
    private RecordingAnalytics m_Analytics = null!;

    public BootTests() => Core.ClearRegistry();

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private cSplashScreen Boot(bool returning, bool? consent = null)
    {
        Preferences prefs = m_Host.World.Prefs;
        if (returning) prefs.SetString(AnalyticsService.FirstStartKey, "01/01/2026 00:00:00");
        m_Analytics = new RecordingAnalytics(prefs, m_Host.World.Clock);
        m_Host.World.SetService<IAnalytics>(m_Analytics);
        GameInstaller.Start(m_Host.World, new GameInstallOptions { AnalyticsConsent = consent });
        return m_Host.World.FindObjectOfType<cSplashScreen>()!;
    }

    /// <summary>Frames until the main scene is active and the boot waits to start the game.</summary>
    private void RunToStartGame(cSplashScreen splash)
    {
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.START_GAME, 10, Frame));
        Assert.Equal("MainScene", m_Host.World.Scenes.ActiveScene.Name);
    }

    private int FramesUntilGameStarts(int max)
    {
        for (int frames = 0; frames < max; frames++)
        {
            if (Core.GameManager.m_State != cGameManager.eState.LOADING) return frames;
            m_Host.Step(Frame);
        }
        return -1;
    }

    [Fact]
    public void Returning_player_starts_the_game_on_the_first_frame_after_the_main_scene()
    {
        cSplashScreen splash = Boot(returning: true, consent: true);
        RunToStartGame(splash);
        Assert.Equal(1, FramesUntilGameStarts(10));
        Assert.True(Core.ObjectDataManager.m_Pool.IsCreated);
    }

    [Fact]
    public void First_launch_without_a_popup_waits_four_seconds_of_frame_time()
    {
        cSplashScreen splash = Boot(returning: false, consent: false);
        RunToStartGame(splash);
        // 16 frames count the 4 s down, the next one starts the game.
        Assert.Equal(17, FramesUntilGameStarts(40));
    }

    [Fact]
    public void Popup_time_is_not_counted_against_the_grace()
    {
        cSplashScreen splash = Boot(returning: false, consent: false);
        RunToStartGame(splash);
        m_Host.RunSeconds(1f, Frame);
        var popup = new GameObject("popup").AddComponent<GDPRPopupMarker>();
        m_Host.RunSeconds(10f, Frame);
        Assert.Equal(cGameManager.eState.LOADING, Core.GameManager.m_State);
        Assert.Equal(3f, splash.m_GDPRWaitTimer);

        popup.GameObject.Destroy();
        Assert.Equal(13, FramesUntilGameStarts(40));
    }

    [Fact]
    public void First_launch_asks_for_consent_and_waits_for_the_answer()
    {
        cSplashScreen splash = Boot(returning: false);
        RunToStartGame(splash);
        m_Host.RunSeconds(20f, Frame);
        Assert.NotNull(GDPRPopupMarker.Instance);
        Assert.Equal(cGameManager.eState.LOADING, Core.GameManager.m_State);

        m_Host.World.FindObjectOfType<cConsentPopup>()!.Allow();

        Assert.Equal(AnalyticsConsent.Granted, m_Analytics.Consent);
        Assert.Null(GDPRPopupMarker.Instance);
        Assert.Equal(17, FramesUntilGameStarts(40));
    }

    [Fact]
    public void Fresh_player_goes_from_the_splash_fade_to_the_loading_page_and_the_first_level()
    {
        cSplashScreen splash = Boot(returning: false, consent: true);
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.FADE_OUT, 400));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.LOADING_SCREEN));
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.TITLE_SCREEN));
        Assert.True(splash.m_Alpha > 1f);

        Assert.True(m_Host.RunUntil(() => m_Host.World.Scenes.GetSceneByName("SplashScreen") == null, 120));
        m_Host.Step();
        Assert.Equal(cGameManager.eState.LOADING_LEVEL, Core.GameManager.m_State);
    }
}
