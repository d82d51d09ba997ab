using Holdout.Content;
using Holdout.Engine;
using Holdout.Game.Enums;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>The real game in play, paused by the back key, by the gamepad and by losing the window's focus.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 3, CaptureLog = true });
    private readonly ScriptedInput m_Input = new(540, 960);

    public PauseTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Input;
        GameInstaller.Start(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
        Assert.True(m_Host.RunUntil(() => Core.SaveDataManager != null && Core.LevelManager != null, 600));
        // A returning player with one level won, so the title comes first and the next level starts with no tap.
        Core.SaveDataManager.m_SaveData.m_Level = 1;
        Core.LevelManager.m_Level = 1;
        Assert.True(m_Host.RunUntil(() => Game.m_State == eState.TITLE_SCREEN, 1200), "never reached the title");
        Game.SetState(eState.LOADING_LEVEL);
        Assert.True(m_Host.RunUntil(() => Game.m_State == eState.GAMEPLAY && !Core.Player.IsMoving(), 3600), "never got to play");
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private static cGameManager Game => Core.GameManager;
    private static bool PauseShown => Core.UIManager.IsPageActive(cPage.ePage.PAUSE_SCREEN);

    private void TapBack()
    {
        m_Input.Tap(KeyCode.Escape);
        m_Host.Step();
    }

    [Fact]
    public void A_quick_escape_during_play_pauses_the_game_and_another_resumes_it()
    {
        // The screen saver waits while a level is played, and not while it is paused.
        Assert.True(m_Host.World.App.KeepScreenAwake);
        TapBack();
        Assert.False(m_Host.World.App.KeepScreenAwake);
        Assert.True(Game.m_Paused);
        Assert.True(PauseShown);
        Assert.Equal(0f, m_Host.World.Time.TimeScale);
        Assert.Equal(eState.GAMEPLAY, Game.m_State);

        // Nothing moves while the page is up: the game's clock stands still.
        double before = m_Host.World.Time.Time;
        m_Host.RunFrames(120);
        Assert.Equal(before, m_Host.World.Time.Time);
        Assert.Equal(eState.GAMEPLAY, Game.m_State);

        Assert.Equal(cPage.ePage.PAUSE_SCREEN, Core.UIManager.GetTopPage()?.m_Page);
        TapBack();
        Assert.False(Game.m_Paused);
        Assert.False(PauseShown);
        Assert.True(m_Host.World.App.KeepScreenAwake);
        Assert.Equal(1f, m_Host.World.Time.TimeScale);
        m_Host.RunFrames(10);
        Assert.True(m_Host.World.Time.Time > before);
    }

    [Fact]
    public void Taps_on_the_pause_page_do_not_fire_and_the_finger_that_resumes_does_not_either()
    {
        TapBack();
        m_Input.Touch(0, 270f, 480f);
        m_Host.RunFrames(5);
        Assert.False(Core.Player.m_InputDown);
        Assert.False(Core.InputManager.IsPressed(out _));

        Game.ResumePlay();
        m_Host.RunFrames(5);
        Assert.False(Core.Player.m_InputDown);
        m_Input.Lift(0);
        m_Host.RunFrames(2);
        m_Input.Touch(0, 270f, 480f);
        m_Host.Step();
        Assert.True(Core.Player.m_InputDown);
    }

    [Fact]
    public void Start_on_a_gamepad_pauses_and_resumes_and_B_is_the_back_key()
    {
        m_Input.Gamepad().PadTap(GamepadButton.Start);
        m_Host.Step();
        Assert.True(Game.m_Paused && PauseShown);
        m_Input.PadTap(GamepadButton.Start);
        m_Host.Step();
        Assert.False(Game.m_Paused, "still paused");
        Assert.False(PauseShown, "page still up");
        m_Input.PadTap(GamepadButton.East);
        m_Host.Step();
        Assert.True(Game.m_Paused && PauseShown);
        m_Input.PadTap(GamepadButton.East);
        m_Host.Step();
        Assert.False(Game.m_Paused);

        // A taps the screen's centre: on the pause page that is RESUME (once the loading page has faded away).
        Assert.True(m_Host.RunUntil(() => !Core.UIManager.IsTransitioning(), 600));
        m_Input.PadTap(GamepadButton.Start);
        m_Host.RunFrames(2);
        m_Input.PadTap(GamepadButton.South);
        m_Host.RunFrames(2);
        Assert.False(Game.m_Paused || PauseShown);
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN));
    }

    [Fact]
    public void Losing_focus_during_play_shows_the_pause_page_at_once_and_it_stays_after_focus_returns()
    {
        m_Host.World.SetPaused(true);
        // Shown before any further frame: the host draws, but does not step, while the window is away.
        Assert.True(PauseShown);
        Assert.True(Game.m_Paused);
        m_Host.World.SetPaused(false);
        m_Host.RunFrames(30);
        Assert.True(PauseShown);
        Assert.Equal(0f, m_Host.World.Time.TimeScale);
    }

    private static float DrawnAlpha(cPage.ePage page)
    {
        cPage p = Core.UIManager.TryGetPage(page)!;
        return p.IsPageActive() ? p.m_PageObject!.GetComponent<CanvasGroup>()!.Alpha : 0f;
    }

    /// <summary>
    /// Going away between the end of a level and its results pays the level at once, but the window, which draws
    /// without stepping while it is away, keeps the end of the level on screen; the results rise in once it is back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Losing_focus_before_the_results_settles_them_at_once_and_shows_them_when_focus_returns(bool won)
    {
        var save = Core.SaveDataManager.m_SaveData;
        int coins = save.m_CurrencyCoins;
        if (won) Game.SetState(eState.LEVEL_COMPLETE);
        else Core.Player.m_HP.DecreaseHP(Core.Player.m_HP.m_HP);
        m_Host.RunSeconds(1f);
        float hud = DrawnAlpha(cPage.ePage.GAMEPLAY_SCREEN);

        m_Host.World.SetPaused(true);
        int paid = save.m_CurrencyCoins;
        Assert.True(paid > coins, $"coins {paid}, before the level {coins}");
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.RESULTS_SCREEN));
        Assert.Equal(0f, DrawnAlpha(cPage.ePage.RESULTS_SCREEN));
        Assert.Equal(hud, DrawnAlpha(cPage.ePage.GAMEPLAY_SCREEN));
        Assert.False(PauseShown);

        m_Host.World.SetPaused(false);
        m_Host.Step();
        Assert.True(DrawnAlpha(cPage.ePage.RESULTS_SCREEN) < 0.5f, "the results jumped in instead of rising");
        m_Host.RunSeconds(1f);
        Assert.Equal(1f, DrawnAlpha(cPage.ePage.RESULTS_SCREEN));
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.GAMEPLAY_SCREEN));
        Assert.Equal(paid, save.m_CurrencyCoins);
    }

    [Fact]
    public void Settings_open_over_the_pause_page_and_their_back_key_returns_to_it()
    {
        TapBack();
        m_Host.Step();
        Core.UIManager.TryGetPage(cPage.ePage.PAUSE_SCREEN)!.m_PageObject!.GetComponent<cPauseScreen>()!.SettingsButtonPressed();
        // The settings slide in on the real clock although the game's clock is stopped.
        Assert.True(m_Host.RunUntil(() => !Core.UIManager.IsTransitioning(), 120));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN));
        TapBack();
        Assert.True(m_Host.RunUntil(() => !Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN), 120));
        Assert.True(PauseShown && Game.m_Paused);
        TapBack();
        Assert.False(Game.m_Paused);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 50)]
    public void Back_to_the_title_keeps_the_save_and_pays_what_a_level_without_a_win_pays(int kills, int paid)
    {
        var save = Core.SaveDataManager.m_SaveData;
        save.m_CurrencyCoins = 1000;
        int difficulty = save.m_DifficultyLevel;
        for (int i = 0; i < kills; i++) Core.Level.RegisterEnemyKill(eEnemyType.BASIC);
        TapBack();
        m_Host.Step();
        Core.UIManager.TryGetPage(cPage.ePage.PAUSE_SCREEN)!.m_PageObject!.GetComponent<cPauseScreen>()!.TitleButtonPressed();

        Assert.Equal(eState.TITLE_SCREEN, Game.m_State);
        Assert.False(m_Host.World.App.KeepScreenAwake);
        Assert.False(Game.m_Paused || PauseShown);
        Assert.Equal(1f, m_Host.World.Time.TimeScale);
        Assert.Equal(1000 + paid, save.m_CurrencyCoins);
        Assert.Equal(1, save.m_Level);
        Assert.Equal(difficulty, save.m_DifficultyLevel);

        // No results page follows, and the title is playable again.
        m_Host.RunFrames(400);
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.GAMEPLAY_SCREEN));
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.RESULTS_SCREEN));
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.TITLE_SCREEN));
        Assert.Equal(eState.TITLE_SCREEN, Game.m_State);
    }
}
