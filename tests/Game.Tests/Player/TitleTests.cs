using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Player;

/// <summary>The title page starts loading the next level on a tap outside its buttons.</summary>
public sealed class TitleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInput m_Finger = new(540, 960);
    private readonly cGameManager m_GameManager;

    public TitleTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Finger;
        new GameObject("SaveData").AddComponent<cSaveDataManager>();
        new GameObject("Settings").AddComponent<cSettings>();
        m_GameManager = new GameObject("GameManager").AddComponent<cGameManager>();
        new GameObject("InputManager").AddComponent<cInputManager>();
        var ui = new GameObject("UI");
        ui.AddComponent<RectTransform>().Stretch();
        ui.AddComponent<Canvas>();
        ui.AddComponent<cUIManager>();
        TitlePage.Build(ui.Transform);
        SettingsPage.Build(ui.Transform);
        m_GameManager.m_State = cGameManager.eState.TITLE_SCREEN;
        Core.UIManager.ShowPage(cPage.ePage.TITLE_SCREEN);
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Theory]
    [InlineData(0, "Chapter 01")]
    [InlineData(11, "Chapter 12")]
    [InlineData(99, "Chapter 100")]
    public void Chapter_numbers_start_at_one_with_two_digits(int chapterIndex, string text)
    {
        Assert.Equal(text, cTitleScreen.ChapterText(chapterIndex));
    }

    private void Tap()
    {
        m_Finger.Touch(0, 270f, 480f);
        m_Host.Step();
        m_Finger.Lift(0);
        m_Host.Step();
    }

    [Fact]
    public void A_tap_in_the_first_quarter_second_is_ignored_and_a_later_one_loads_the_level()
    {
        Tap();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, m_GameManager.m_State);
        m_Host.RunSeconds(0.5f);
        Tap();
        Assert.Equal(cGameManager.eState.LOADING_LEVEL, m_GameManager.m_State);
    }

    /// <summary>
    /// The tap that starts a level takes the hint hand away at once, so it does not fade out under the loading
    /// page's caption; the title brings it back when it shows again.
    /// </summary>
    [Fact]
    public void The_play_tap_takes_the_hint_hand_away_and_the_title_brings_it_back()
    {
        GameObject hand = Core.TitleScreen.m_HandAnimator!.GameObject;
        m_Host.RunSeconds(0.5f);
        Assert.True(hand.ActiveInHierarchy);
        Tap();
        Assert.Equal(cGameManager.eState.LOADING_LEVEL, m_GameManager.m_State);
        Assert.True(Core.UIManager.TryGetPage(cPage.ePage.TITLE_SCREEN)!.IsInTransition());
        Assert.False(hand.ActiveInHierarchy);

        m_Host.RunSeconds(1f);
        Core.UIManager.ShowPage(cPage.ePage.TITLE_SCREEN);
        m_Host.Step();
        Assert.True(hand.ActiveInHierarchy);
    }

    [Fact]
    public void With_the_settings_page_open_taps_never_start_a_level()
    {
        Core.UIManager.ShowPage(cPage.ePage.SETTINGS_SCREEN);
        // Past the settings page's slide: only the open page itself now keeps the tap out.
        m_Host.RunSeconds(2f);
        Assert.False(Core.UIManager.IsTransitioning());
        Tap();
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, m_GameManager.m_State);
    }
}
