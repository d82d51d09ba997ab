/*
 * Drives the game's state machine on a headless host and checks what entering each state does to
 * pages, pools, cameras, preferences and analytics. The constructor loads BaseSystems, then
 * MainScene, runs one frame and takes the managers from the static Core registry. A test calls
 * SetState, lets simulated time pass with Step or RunSeconds, then reads pages through Shown and
 * the active camera through LiveCamera. Because the registry outlives a test, it is cleared both
 * before and after each one.
 */
using Holdout.Content;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests;

/// <summary>The state machine's entry actions, on the real main scene.</summary>
public sealed class GameManagerTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly RecordingAnalytics m_Analytics;
    private readonly cGameManager m_Game;
    private readonly cUIManager m_UI;

    public GameManagerTests()
    {
        Core.ClearRegistry();
        m_Analytics = new RecordingAnalytics(m_Host.World.Prefs, m_Host.World.Clock);
        // The recorder takes the IAnalytics slot before the installer runs and the scenes load, so
        // events sent from then on can be read from m_Analytics.
        m_Host.World.SetService<IAnalytics>(m_Analytics);
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = true });
        m_Host.World.Scenes.LoadScene("BaseSystems");
        m_Host.World.Scenes.LoadScene("MainScene");
        m_Host.Step();
        m_Game = Core.GameManager;
        m_UI = Core.UIManager;
    }

    public void Dispose()
    {
        // The host goes first, while the registry still holds its managers; clearing then leaves
        // nothing of this world to the next test.
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>The level manager keeps its own copy of the counter, taken when it was created.</summary>
    private static void PlayLevel(int level)
    {
        Core.SaveDataManager.m_SaveData.m_Level = level;
        Core.LevelManager.m_Level = level;
    }

    /// <summary>Shown, or on its way in; a page on its way out does not count.</summary>
    private bool Shown(cPage.ePage page) => m_UI.IsPageActive(page) && !m_UI.TryGetPage(page)!.m_bIsTransitioningOUT;

    [Fact]
    public void Every_page_is_registered_and_starts_hidden()
    {
        foreach (cPage.ePage page in Enum.GetValues<cPage.ePage>())
        {
            // NOT_SET marks the absence of a page, so there is none to look up.
            if (page == cPage.ePage.NOT_SET) continue;
            Assert.NotNull(m_UI.TryGetPage(page));
            Assert.False(m_UI.IsPageActive(page));
        }
        // The loop would not notice a page registered twice; the exact count does.
        Assert.Equal(9, m_UI.m_PageList.Count); // the eight pages of play and the pause page
    }

    [Fact]
    public void Start_game_resumes_time_and_fills_the_pools()
    {
        Assert.False(Core.TimeManager.Enabled);
        m_Game.SetState(eState.START_GAME);
        Assert.True(Core.TimeManager.Enabled);
        // One pool stands in for the rest: 20 idle coin effects mean it was filled and none is in
        // use.
        Assert.Equal(20, Core.ObjectDataManager.m_Pool.IdleCount(eObjectType.COIN_FX));
    }

    [Fact]
    public void Title_shows_map_title_and_currency_and_sweeps_the_enemies_back()
    {
        // An enemy is taken from its pool and switched on by hand, so that entering the title has
        // something to sweep away.
        GameObject enemy = cPoolingManager.GetEnemyPool(eEnemyType.BASIC)!.Pop()!;
        enemy.SetActive(true);
        m_Game.SetState(eState.TITLE_SCREEN);
        Assert.True(Shown(cPage.ePage.MAP_SCREEN) && Shown(cPage.ePage.TITLE_SCREEN) && Shown(cPage.ePage.CURRENCY_BAR_SCREEN));
        Assert.False(enemy.ActiveSelf);

        m_Game.SetState(eState.LOADING_LEVEL);
        // No time has run since the state change, so these pages may still be active while they
        // close. Shown already counts them as gone, which IsPageActive would not.
        Assert.False(Shown(cPage.ePage.TITLE_SCREEN) || Shown(cPage.ePage.CURRENCY_BAR_SCREEN));
        Assert.True(Shown(cPage.ePage.MAP_SCREEN));
    }

    [Fact]
    public void Title_screen_call_leaves_out_the_currency_bar_when_the_interface_is_off()
    {
        Core.Settings.m_RemoveUI = true;
        // Calls the method directly instead of entering TITLE_SCREEN, with the setting changed
        // beforehand because the call reads it.
        m_Game.ShowTitleScreen();
        Assert.True(Shown(cPage.ePage.MAP_SCREEN) && Shown(cPage.ePage.TITLE_SCREEN));
        Assert.False(Shown(cPage.ePage.CURRENCY_BAR_SCREEN));
    }

    [Fact]
    public void First_level_waits_for_the_tap_and_starts_play_without_the_gameplay_entry()
    {
        cTapToPlay tap = m_Game.m_TapToPlay!;
        Assert.False(tap.Enabled);

        m_Game.SetState(eState.FIRST_LEVEL_START);
        Assert.True(tap.Enabled);
        Assert.True(Shown(cPage.ePage.GAMEPLAY_SCREEN));
        Assert.Empty(m_Analytics.Events);

        // Leaves an unsaved preference as a marker. Entering GAMEPLAY through SetState saves
        // preferences, so a marker still dirty after StartFirstLevel proves that the entry action
        // did not run.
        m_Host.World.Prefs.SetInt("dirty", 1);
        m_Game.StartFirstLevel();

        Assert.Equal(eState.GAMEPLAY, m_Game.m_State);
        Assert.False(tap.Enabled);
        // The page was already shown by FIRST_LEVEL_START; a count of 2 would mean that it had
        // been opened again.
        Assert.Equal(1, m_UI.GetPageShownCount(cPage.ePage.GAMEPLAY_SCREEN));
        Assert.True(m_Host.World.Prefs.IsDirty);
        // The delayed camera and the start event are still expected, so StartFirstLevel has to
        // arrange both without help from the state's entry.
        Assert.True(m_Game.IsInvoking("SetGameplayCamera"));
        Assert.Equal(AnalyticsEventKind.GameStarted, Assert.Single(m_Analytics.Events).Kind);
    }

    [Fact]
    public void Gameplay_saves_preferences_shows_the_page_and_reports_the_level_number()
    {
        // The stored counter starts at zero and the reported number at one: level 4 is sent as
        // "5".
        PlayLevel(4);
        m_Host.World.Prefs.SetInt("dirty", 1);
        m_Game.SetState(eState.GAMEPLAY);

        Assert.False(m_Host.World.Prefs.IsDirty);
        Assert.True(Shown(cPage.ePage.GAMEPLAY_SCREEN));
        Assert.True(m_Game.IsInvoking("SetGameplayCamera"));
        AnalyticsEvent started = Assert.Single(m_Analytics.Events);
        Assert.Equal((AnalyticsEventKind.GameStarted, "5"), (started.Kind, started.Level));
    }

    /// <summary>
    /// A win arms 3 seconds to the results and 1.5 to their camera. A loss arms 4 seconds and
    /// leaves the camera timer at -1, since that camera is switched at once.
    /// </summary>
    [Theory]
    [InlineData(eState.LEVEL_COMPLETE, true, 3f, 1.5f)]
    [InlineData(eState.LEVEL_FAILED, false, 4f, -1f)]
    public void Level_end_reports_the_result_and_arms_the_countdown(eState end, bool completed, float endTimer, float cameraTimer)
    {
        PlayLevel(2);
        m_Game.SetState(eState.GAMEPLAY);
        m_Game.SetState(end);

        // Read before any frame runs, so both timers still hold their full starting values.
        Assert.Equal((endTimer, cameraTimer), (m_Game.m_EndGameTimer, m_Game.m_DelayedResultsCamera));
        AnalyticsEvent finished = m_Analytics.Events[^1];
        Assert.Equal((AnalyticsEventKind.GameFinished, completed, 0, "3"), (finished.Kind, finished.Completed, finished.Score, finished.Level));
        Assert.Equal(m_Analytics.Events[0].Level, finished.Level);
        // Both sides are negated: after a win the gameplay page stays up, after a loss it is
        // already leaving.
        Assert.Equal(!completed, !Shown(cPage.ePage.GAMEPLAY_SCREEN));
    }

    [Theory]
    [InlineData(eState.LEVEL_COMPLETE, 3f)]
    [InlineData(eState.LEVEL_FAILED, 4f)]
    public void Results_appear_when_the_countdown_runs_out_and_a_lost_level_sweeps_the_pools(eState end, float delay)
    {
        // A quarter second is exact in binary, so repeated frames add up to 3 or 4 without
        // rounding error and the results fall on a predictable frame.
        const float frame = 0.25f;
        m_Game.SetState(eState.GAMEPLAY);
        GameObject enemy = cPoolingManager.GetEnemyPool(eEnemyType.FAST)!.Pop()!;
        enemy.SetActive(true);
        m_Game.SetState(end);

        m_Host.RunSeconds(delay - frame, frame);
        Assert.False(Shown(cPage.ePage.RESULTS_SCREEN));
        m_Host.Step(frame);

        Assert.True(Shown(cPage.ePage.RESULTS_SCREEN));
        Assert.False(Shown(cPage.ePage.GAMEPLAY_SCREEN));
        // The enemy is put away after a loss only; after a win it is still active when the results
        // appear.
        Assert.Equal(end == eState.LEVEL_FAILED, !enemy.ActiveSelf);

        // Running on past the end shows that the countdown fires once and does not reopen the
        // page.
        m_Host.RunSeconds(2f, frame);
        Assert.Equal(1, m_UI.GetPageShownCount(cPage.ePage.RESULTS_SCREEN));
    }

    /// <summary>
    /// Returns the type whose camera object is active, or null when none is. If several were
    /// active, the last in enum order would win.
    /// </summary>
    private cCameraManager.eCameraType? LiveCamera()
    {
        cCameraManager.eCameraType? live = null;
        foreach (cCameraManager.eCameraType type in Enum.GetValues<cCameraManager.eCameraType>())
        {
            cVCam? vcam = Core.CameraManager.TryGetVCam(type);
            if (vcam != null && vcam.GameObject.ActiveSelf) live = type;
        }
        return live;
    }

    [Fact]
    public void Won_level_switches_to_the_results_camera_once_after_its_delay()
    {
        m_Game.SetState(eState.GAMEPLAY);
        // Play moves to the SHOOTING camera one second in, so 1.25 seconds gets past that switch
        // before the level is won.
        m_Host.RunSeconds(1.25f, 0.25f);
        Assert.Equal(cCameraManager.eCameraType.SHOOTING, LiveCamera());
        m_Game.SetState(eState.LEVEL_COMPLETE);

        // Six frames of 0.25 use up the 1.5 second delay exactly and the camera has not moved yet;
        // the seventh frame switches it.
        m_Host.RunSeconds(1.5f, 0.25f);
        Assert.Equal(cCameraManager.eCameraType.SHOOTING, LiveCamera());
        m_Host.Step(0.25f);
        Assert.Equal(cCameraManager.eCameraType.RESULTS, LiveCamera());
        Assert.Equal(-1f, m_Game.m_DelayedResultsCamera);

        // It keeps counting down, outside the window that switches the camera.
        Core.CameraManager.ShowCamera(cCameraManager.eCameraType.TITLE);
        // With TITLE chosen by hand, a second switch would show up as RESULTS on this frame.
        m_Host.Step(0.25f);
        Assert.Equal(cCameraManager.eCameraType.TITLE, LiveCamera());
    }

    [Fact]
    public void Lost_level_switches_to_the_results_camera_at_once_and_play_shows_the_gameplay_camera_a_second_in()
    {
        m_Game.SetState(eState.GAMEPLAY);
        Assert.Equal(cCameraManager.eCameraType.TITLE, LiveCamera());
        m_Host.RunSeconds(0.75f, 0.25f);
        Assert.Equal(cCameraManager.eCameraType.TITLE, LiveCamera());
        // The fourth quarter second completes the one-second delay. The loss below needs no frame
        // at all: its camera changes within SetState.
        m_Host.Step(0.25f);
        Assert.Equal(cCameraManager.eCameraType.SHOOTING, LiveCamera());

        m_Game.SetState(eState.LEVEL_FAILED);
        Assert.Equal(cCameraManager.eCameraType.RESULTS, LiveCamera());
    }

    [Theory]
    [InlineData(cPage.ePage.RESULTS_SCREEN, cPage.ePage.CURRENCY_BAR_SCREEN, true)]
    [InlineData(cPage.ePage.LOADING_SCREEN, cPage.ePage.MAP_SCREEN, false)]
    public void End_of_an_opening_transition_shows_or_hides_a_companion_page(cPage.ePage opened, cPage.ePage companion, bool shown)
    {
        // The map is opened first so that the LOADING_SCREEN case has something to hide; the
        // RESULTS_SCREEN case opens its companion itself.
        m_UI.ShowPage(cPage.ePage.MAP_SCREEN);
        m_Game.PageTransitionInEnded(opened);
        Assert.Equal(shown, Shown(companion));
    }

    [Fact]
    public void Settings_open_from_the_title_and_close_with_the_back_key()
    {
        m_Game.SetState(eState.TITLE_SCREEN);
        // Half a second lets the opening transition finish, after which the button is expected to
        // accept presses.
        m_Host.RunSeconds(0.5f);
        cPage title = m_UI.TryGetPage(cPage.ePage.TITLE_SCREEN)!;
        cButton settingsButton = Array.Find(title.m_Buttons, b => b.m_Button == cButton.eButton.SETTINGS_ENTER)!;
        Assert.True(settingsButton.IsInteractable);
        settingsButton.m_ButtonComponent!.Press();
        m_Host.RunSeconds(0.5f);
        Assert.True(Shown(cPage.ePage.SETTINGS_SCREEN) && Shown(cPage.ePage.TITLE_SCREEN));
        Assert.Equal(cPage.ePage.SETTINGS_SCREEN, m_UI.GetTopPage()!.m_Page);

        Core.InputManager.TryPressBackButton();
        m_Host.RunSeconds(0.5f);

        Assert.False(m_UI.IsPageActive(cPage.ePage.SETTINGS_SCREEN));
        Assert.True(Shown(cPage.ePage.TITLE_SCREEN));
        // The back press must be spent on closing the settings and not also ask the application to
        // quit.
        Assert.False(m_Host.World.App.QuitRequested);
    }

    [Fact]
    public void Title_frames_and_page_transitions_allocate_nothing_once_warm()
    {
        m_Game.SetState(eState.START_GAME);
        m_Game.SetState(eState.TITLE_SCREEN);
        // The first round pays for one-time allocations; the second, identical round is measured.
        // The counter covers this thread alone, so work on other threads does not disturb it.
        Cycle();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Cycle();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        void Cycle()
        {
            m_UI.ShowPage(cPage.ePage.SETTINGS_SCREEN);
            m_Host.RunSeconds(1f);
            m_UI.HidePage(cPage.ePage.SETTINGS_SCREEN);
            m_Host.RunSeconds(1f);
        }
    }
}
