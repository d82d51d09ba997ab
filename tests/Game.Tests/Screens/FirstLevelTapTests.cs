using System.Numerics;
using Holdout.Content;
using Holdout.Engine;
using static Holdout.Game.cGameManager;

namespace Holdout.Game.Tests.Screens;

/// <summary>
/// A first launch from the statistics question to the first level's "TAP TO PLAY": once the prompt is on screen a
/// tap on it starts play, however soon it comes; taps before the prompt are not kept for it.
/// </summary>
public sealed class FirstLevelTapTests : IDisposable
{
    private const int TapFrames = 6; // a tenth of a second at sixty frames

    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 5 });
    private readonly ScriptedInput m_Input = new(540, 960);

    public FirstLevelTapTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Input;
        m_Host.World.SetService<IAnalytics>(new RecordingAnalytics(m_Host.World.Prefs, m_Host.World.Clock));
        GameInstaller.Start(m_Host.World, new GameInstallOptions());
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private static bool PromptShows() => Core.GameplayScreen?.m_TapToPlayText?.ActiveInHierarchy == true;

    private static eState State => Core.GameManager.m_State;

    private void Tap(Vector2 at, int frames = TapFrames)
    {
        m_Input.Touch(0, at.X, at.Y);
        m_Host.RunFrames(frames);
        m_Input.Lift(0);
        m_Host.Step();
    }

    /// <summary>The player answers the question the way a player does: a tap on its first button.</summary>
    private void AnswerTheQuestion()
    {
        Assert.True(m_Host.RunUntil(() => GDPRPopupMarker.Instance != null, 120), "the question never came up");
        m_Host.RunSeconds(1f);
        Transform popup = m_Host.World.FindObjectOfType<cConsentPopup>()!.Transform;
        Tap(popup.Find("AllowButton")!.GameObject.GetComponent<RectTransform>()!.ScreenPosition, 2);
        Assert.Null(GDPRPopupMarker.Instance);
    }

    private void RunUntilThePromptShows()
    {
        Assert.True(m_Host.RunUntil(PromptShows, 900), "the first level's prompt never came up");
        Assert.Equal(eState.FIRST_LEVEL_START, State);
    }

    [Theory]
    [InlineData(0, TapFrames)]   // on the very frame the prompt comes up, while the page still fades in
    [InlineData(6, TapFrames)]
    [InlineData(12, 1)]          // a tap that lasts a single frame
    [InlineData(30, TapFrames)]  // after the wait: as it always was
    public void A_tap_on_the_prompt_starts_the_first_level_however_soon_it_comes(int framesAfterPrompt, int tapFrames)
    {
        AnswerTheQuestion();
        RunUntilThePromptShows();
        m_Host.RunFrames(framesAfterPrompt);

        Tap(new Vector2(270f, 480f), tapFrames);

        Assert.True(m_Host.RunUntil(() => State == eState.GAMEPLAY, 30), "the tap on the prompt was ignored");
        Assert.False(PromptShows());
    }

    [Fact]
    public void Taps_on_the_splash_after_the_answer_are_not_kept_for_the_level()
    {
        AnswerTheQuestion();
        // The splash holds a few seconds after the answer; the player taps at it impatiently.
        for (int i = 0; i < 4; i++)
        {
            m_Host.RunSeconds(0.5f);
            Tap(new Vector2(270f, 480f));
        }
        RunUntilThePromptShows();
        m_Host.RunSeconds(2f);
        Assert.Equal(eState.FIRST_LEVEL_START, State);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_begun_before_the_prompt_or_on_its_settings_button_is_not_a_tap_on_the_prompt(bool heldFromBefore)
    {
        AnswerTheQuestion();
        if (heldFromBefore)
        {
            Assert.True(m_Host.RunUntil(() => State == eState.LOADING_LEVEL, 900));
            m_Input.Touch(0, 270f, 480f);
            RunUntilThePromptShows();
            m_Input.Lift(0);
            m_Host.Step();
        }
        else
        {
            // The gear, like every button of a page, takes taps once its page has faded in; a tap on it before
            // that is kept by the prompt, which must not take it for its own.
            RunUntilThePromptShows();
            GameObject settings = Core.GameplayScreen.m_SettingsButton!;
            Tap(settings.GetComponent<RectTransform>()!.ScreenPosition);
        }
        m_Host.RunSeconds(1f);

        Assert.Equal(eState.FIRST_LEVEL_START, State);
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN));
    }

    [Fact]
    public void The_settings_opened_from_the_prompt_close_without_starting_play_and_the_next_tap_starts_it()
    {
        AnswerTheQuestion();
        RunUntilThePromptShows();
        Assert.True(m_Host.RunUntil(() => !Core.UIManager.IsTransitioning(), 60));
        Tap(Core.GameplayScreen.m_SettingsButton!.GetComponent<RectTransform>()!.ScreenPosition);
        Assert.True(m_Host.RunUntil(() => Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN) && !Core.UIManager.IsTransitioning(), 60));

        Transform back = Core.UIManager.TryGetPage(cPage.ePage.SETTINGS_SCREEN)!.Transform.Find("BackButton")!;
        Tap(back.GameObject.GetComponent<RectTransform>()!.ScreenPosition);
        // The settings slide away; the tap that closed them is not a tap on the prompt.
        Assert.True(Core.UIManager.IsTransitioning());
        m_Host.RunSeconds(1f);
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.SETTINGS_SCREEN));
        Assert.Equal(eState.FIRST_LEVEL_START, State);

        Tap(new Vector2(270f, 480f));
        Assert.True(m_Host.RunUntil(() => State == eState.GAMEPLAY, 30));
    }
}
