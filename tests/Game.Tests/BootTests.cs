using Holdout.Content;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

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

        // The player clicks the popup's first button.
        ManualPointerFeed pointer = ManualPointerFeed.Install(m_Host.World);
        GameObject allow = m_Host.World.FindObjectOfType<cConsentPopup>()!.Transform.Find("AllowButton")!.GameObject;
        System.Numerics.Vector2 at = allow.GetComponent<RectTransform>()!.ScreenPosition;
        pointer.Down(at);
        m_Host.Step(Frame);
        pointer.Up(at);
        m_Host.Step(Frame);

        Assert.Equal(AnalyticsConsent.Granted, m_Analytics.Consent);
        Assert.Null(GDPRPopupMarker.Instance);
        // The frame of the click already counts; 15 more count down the rest, the next one starts the game.
        Assert.Equal(16, FramesUntilGameStarts(40));
    }

    /// <summary>A player on the keyboard or a gamepad alone can answer too: the back key says no thanks.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_answers_the_first_launch_question_with_no_thanks(bool gamepad)
    {
        var input = new ScriptedInput();
        InputState.Of(m_Host.World).Source = input;
        cSplashScreen splash = Boot(returning: false);
        RunToStartGame(splash);
        m_Host.RunSeconds(1f, Frame);
        Assert.NotNull(GDPRPopupMarker.Instance);

        if (gamepad) input.Gamepad().PadTap(GamepadButton.East);
        else input.Tap(KeyCode.Escape);
        m_Host.Step(Frame);

        Assert.Equal(AnalyticsConsent.Denied, m_Analytics.Consent);
        Assert.Null(GDPRPopupMarker.Instance);
        Assert.Equal(cGameManager.eState.LOADING, Core.GameManager.m_State);
        Assert.NotEqual(-1, FramesUntilGameStarts(40));
    }

    /// <summary>The first-launch question in a very narrow window: both answers whole on screen, the player can give either.</summary>
    [Theory]
    [InlineData(180, 900)]
    [InlineData(1000, 400)]
    public void The_first_launch_question_fits_a_narrow_or_a_wide_window(int width, int height)
    {
        InputState.Of(m_Host.World).Source = new ScriptedInput(width, height);
        cSplashScreen splash = Boot(returning: false);
        RunToStartGame(splash);
        m_Host.Step(Frame);
        Transform popup = m_Host.World.FindObjectOfType<cConsentPopup>()!.Transform;
        foreach (string name in new[] { "AllowButton", "DenyButton" })
        {
            UiRect r = popup.Find(name)!.GameObject.GetComponent<RectTransform>()!.ScreenBounds;
            Assert.True(r.X >= 0f && r.XMax <= width && r.Y >= 0f && r.YMax <= height, $"{name} at {r.X:0}..{r.XMax:0} x {r.Y:0}..{r.YMax:0} in {width} x {height}");
        }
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

    [Fact]
    public void Returning_player_goes_from_the_splash_fade_to_the_title_pages()
    {
        cSplashScreen splash = Boot(returning: true, consent: false);
        RunToStartGame(splash);
        Core.SaveDataManager.m_SaveData.m_Level = 3;
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.FADE_OUT, 40));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.MAP_SCREEN));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.TITLE_SCREEN));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.CURRENCY_BAR_SCREEN));
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.LOADING_SCREEN));

        Assert.True(m_Host.RunUntil(() => Core.GameManager.m_State == cGameManager.eState.TITLE_SCREEN, 120));
        Assert.Null(m_Host.World.Scenes.GetSceneByName("SplashScreen"));
    }

    /// <summary>
    /// The start's full collection runs while the splash image holds still, once the pools and the first pages are
    /// made: the frame the boot moves on to its hold is the one that collects, the frames before it do not.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boot_collects_the_whole_heap_when_the_splash_holds(bool returning)
    {
        cSplashScreen splash = Boot(returning, consent: false);
        RunToStartGame(splash);
        if (returning) Core.SaveDataManager.m_SaveData.m_Level = 3;
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.START_FADE, 400));
        int asked = HeapCollections.WholeHeapRequests, full = GC.CollectionCount(2);
        while (splash.m_State == cSplashScreen.eLoadingState.START_FADE)
        {
            Assert.Equal(asked, HeapCollections.WholeHeapRequests);
            m_Host.Step();
        }

        Assert.Equal(cSplashScreen.eLoadingState.FADE_OUT, splash.m_State);
        Assert.Equal(asked + 1, HeapCollections.WholeHeapRequests);
        Assert.True(GC.CollectionCount(2) > full, "no full collection as the splash began to hold");
    }

    /// <summary>
    /// The boot's collection is taken at the hold; unloading the splash and moving on to the title or the first
    /// level's load asks for no collection of its own (the runtime may still make one when it sees fit).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_splash_unload_makes_no_full_collection(bool returning)
    {
        cSplashScreen splash = Boot(returning, consent: false);
        RunToStartGame(splash);
        if (returning) Core.SaveDataManager.m_SaveData.m_Level = 3;
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.UNLOAD, 400));
        (int whole, int young) = (HeapCollections.WholeHeapRequests, HeapCollections.YoungestRequests);

        Assert.True(m_Host.RunUntil(() => Core.GameManager.m_State != cGameManager.eState.START_GAME, 10));
        Assert.Equal(returning ? cGameManager.eState.TITLE_SCREEN : cGameManager.eState.LOADING_LEVEL, Core.GameManager.m_State);
        Assert.Equal((whole, young), (HeapCollections.WholeHeapRequests, HeapCollections.YoungestRequests));
    }

    /// <summary>
    /// The boot puts the title under the splash before it fades: a tap on the splash, while it still hides the
    /// title or fades off it, does not start a level in the middle of the boot; the title takes taps once it is up.
    /// </summary>
    [Theory]
    [InlineData(20)] // the splash still fully up
    [InlineData(40)] // the splash fading off the title
    public void A_tap_on_the_splash_does_not_start_a_level_before_the_title_is_up(int framesIntoTheFade)
    {
        const float frame = 1f / 60f;
        var input = new ScriptedInput();
        InputState.Of(m_Host.World).Source = input;
        cSplashScreen splash = Boot(returning: true, consent: false);
        RunToStartGame(splash);
        Core.SaveDataManager.m_SaveData.m_Level = 2;
        Core.LevelManager.m_Level = 2;
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.FADE_OUT, 100, frame));
        m_Host.RunFrames(framesIntoTheFade, frame);
        Assert.Equal(cGameManager.eState.START_GAME, Core.GameManager.m_State);

        input.Touch(0, 270f, 480f);
        m_Host.RunFrames(6, frame);
        input.Lift(0);
        m_Host.RunSeconds(2f, frame);

        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Core.GameManager.m_State);
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.TITLE_SCREEN));
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.LOADING_SCREEN));

        input.Touch(0, 270f, 480f);
        m_Host.RunFrames(6, frame);
        input.Lift(0);
        m_Host.Step(frame);
        Assert.Equal(cGameManager.eState.LOADING_LEVEL, Core.GameManager.m_State);
    }

    /// <summary>
    /// The time-away page opens under the splash on a returning player's launch: the back key, which claims it,
    /// does nothing until the splash is gone, so the player sees the page they are paid by.
    /// </summary>
    [Fact]
    public void The_back_key_does_not_claim_the_time_away_page_while_the_splash_hides_it()
    {
        const float frame = 1f / 60f;
        var input = new ScriptedInput();
        InputState.Of(m_Host.World).Source = input;
        m_Host.World.Prefs.SetInt(cSaveDataManager.PREFS_SESSIONS_OVERALL, 5);
        cSplashScreen splash = Boot(returning: true, consent: false);
        Assert.True(m_Host.RunUntil(() => Core.SaveDataManager != null && Core.LevelManager != null, 100, frame));
        Core.SaveDataManager.m_SaveData.m_Level = 3;
        Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours = 6;
        Core.LevelManager.m_Level = 3;
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.FADE_OUT, 100, frame));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN));
        Assert.True(m_Host.RunUntil(() => !Core.UIManager.IsTransitioning(), 30, frame));
        Assert.True(splash.m_Alpha >= 1f, "the splash should still cover the pages");

        input.Tap(KeyCode.Escape);
        m_Host.RunFrames(2, frame);
        Assert.Equal(6.0, Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours, 2);

        Assert.True(m_Host.RunUntil(() => Core.GameManager.m_State == cGameManager.eState.TITLE_SCREEN, 120, frame));
        input.Tap(KeyCode.Escape);
        m_Host.RunFrames(2, frame);
        Assert.Equal(0.0, Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours);
    }

    /// <summary>
    /// The loading page's logo stands where the splash's did, so the splash fades into it; fading in over the
    /// title it would be a second logo under the title's own, so there the page comes without it.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Loading_page_shows_its_logo_only_over_the_splash(bool fromTitle)
    {
        cSplashScreen splash = Boot(returning: fromTitle, consent: !fromTitle);
        if (fromTitle)
        {
            RunToStartGame(splash);
            Core.SaveDataManager.m_SaveData.m_Level = 3;
            Assert.True(m_Host.RunUntil(() => Core.GameManager.m_State == cGameManager.eState.TITLE_SCREEN, 160));
            Assert.True(m_Host.RunUntil(() => !Core.UIManager.IsTransitioning(), 40));
            Core.GameManager.SetState(cGameManager.eState.LOADING_LEVEL);
            for (int i = 0; i < 6; i++) m_Host.Step(1f / 60f);
            Assert.True(Core.UIManager.TryGetPage(cPage.ePage.LOADING_SCREEN)!.IsInTransition());
        }
        else
        {
            Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.FADE_OUT, 400));
        }
        cLoadingScreen loading = Core.UIManager.TryGetPage(cPage.ePage.LOADING_SCREEN)!.GetComponentInChildren<cLoadingScreen>(true)!;
        Assert.True(loading.GameObject.ActiveInHierarchy);
        Assert.Equal(!fromTitle, loading.m_Logo!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0.05f, 7, 1.4f)]
    [InlineData(0.1f, 4, 1.6f)]
    public void Splash_fades_in_over_a_third_of_a_second_and_overshoots_with_slow_frames(float frame, int fadeFrames, float peak)
    {
        cSplashScreen splash = Boot(returning: true, consent: false);
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.START_FADE, 20, frame));
        int frames = 0;
        while (splash.m_State == cSplashScreen.eLoadingState.START_FADE && frames < 100)
        {
            m_Host.Step(frame);
            frames++;
        }
        Assert.Equal(fadeFrames, frames);
        Assert.Equal(peak, splash.m_Alpha, 0.01f);
    }

    /// <summary>
    /// At 60 frames a second each part of the splash ends on the frame its time runs out: the fade-in's third of a
    /// second is 20 frames, the half-second hold 30, the fade-out from about 1.33 another 20; then one frame to finish
    /// and one for the splash scene to unload. Frame numbers count from the boot's first.
    /// </summary>
    [Fact]
    public void At_sixty_frames_a_second_each_part_of_the_splash_ends_on_the_frame_its_time_runs_out()
    {
        const float sixtieth = 1f / 60f;
        cSplashScreen splash = Boot(returning: true, consent: false);
        var entered = new Dictionary<cSplashScreen.eLoadingState, int>();
        int fadingFrom = 0, title = 0;
        for (int frame = 1; frame <= 100 && title == 0; frame++)
        {
            float alphaBefore = splash.m_Alpha;
            m_Host.Step(sixtieth);
            if (frame == 3) Core.SaveDataManager.m_SaveData.m_Level = 3;
            if (!splash.IsDestroyed) entered.TryAdd(splash.m_State, frame);
            if (fadingFrom == 0 && entered.ContainsKey(cSplashScreen.eLoadingState.FADE_OUT) && splash.m_Alpha < alphaBefore - 0.01f) fadingFrom = frame;
            if (Core.GameManager?.m_State == cGameManager.eState.TITLE_SCREEN) title = frame;
        }
        Assert.Equal(4, entered[cSplashScreen.eLoadingState.START_FADE]);
        Assert.Equal(24, entered[cSplashScreen.eLoadingState.FADE_OUT]);
        Assert.Equal(55, fadingFrom);
        Assert.Equal(74, entered[cSplashScreen.eLoadingState.FINISHED]);
        Assert.Equal(75, entered[cSplashScreen.eLoadingState.UNLOAD]);
        Assert.Equal(76, title);
    }

    /// <summary>
    /// Each part starts when the one before ran out, not at the next frame: with quarter-second frames the fade-in's
    /// third of a second ends a twelfth into its second frame, whose rest already counts towards the half-second
    /// hold; the hold ends part-way through a frame whose rest already fades (at 4 a second, from the 2 reached).
    /// </summary>
    [Fact]
    public void Each_part_of_the_splash_starts_within_the_frame_the_one_before_ran_out()
    {
        cSplashScreen splash = Boot(returning: true, consent: false);
        Assert.True(m_Host.RunUntil(() => splash.m_State == cSplashScreen.eLoadingState.FADE_OUT, 20, Frame));
        Assert.Equal(2f, splash.m_Alpha);
        Assert.Equal(0.5f - 1f / 6f, splash.m_FadeOutDelay, 1e-5f);

        // A third of a second of hold is left, then 5/12 s of fading.
        m_Host.World.Step(0.75f); // the world itself: a host cuts a frame this long
        Assert.Equal(2f - 5f / 12f * 4f, splash.m_Alpha, 1e-5f);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(true, false)]
    public void The_host_seam_opens_the_splash_and_asks_unless_the_command_line_answered(bool? consent, bool asked)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-boot-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = new FileStore(folder);
            using var host = new HeadlessHost(new WorldOptions { Files = files, Prefs = new Preferences(files), CaptureLog = true });
            host.World.SetService(new LaunchOptions { AnalyticsConsent = consent });
            GameInstaller.Install(host.World);
            Assert.Equal("SplashScreen", host.World.Scenes.ActiveScene.Name);
            host.RunSeconds(6f);

            Assert.Equal(asked, GDPRPopupMarker.Instance != null);
            // Without the popup the first level loads behind the loading page and waits for the tap.
            Assert.Equal(asked ? cGameManager.eState.LOADING : cGameManager.eState.FIRST_LEVEL_START, Core.GameManager.m_State);
            Assert.IsType<JsonLinesAnalytics>(Analytics.Service);
        }
        finally
        {
            Core.ClearRegistry();
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
