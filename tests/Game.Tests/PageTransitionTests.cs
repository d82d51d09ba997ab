/*
 * Plays real page transitions by stepping a headless host in fixed frames. A test shows or hides a
 * page, checks the state that changes at once, such as the transition flags and button locks, then
 * calls Settle and checks what the end of the move brought about. Unlocked buttons, queued pages
 * and pages that follow another page all depend on that end, so asserting on them too early fails.
 * The static Core registry is cleared around each test.
 */
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Game.cPage;

namespace Holdout.Game.Tests;

/// <summary>Pages that come and go through their animation controllers, and the callbacks at the end of each move.</summary>
public sealed class PageTransitionTests : IDisposable
{
    /// <summary>
    /// Seconds per step. Several tests take one step and expect the move to be still under way, so
    /// this must stay shorter than a transition.
    /// </summary>
    private const float Frame = 0.05f;

    private readonly HeadlessHost m_Host = new();
    private readonly cUIManager m_UI;
    private readonly Transform m_Root;

    public PageTransitionTests()
    {
        Core.ClearRegistry();
        new GameObject("Game").AddComponent<cGameManager>();
        var root = new GameObject("UI");
        root.AddComponent<Canvas>();
        m_UI = root.AddComponent<cUIManager>();
        m_Root = root.Transform;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// Pages are not single by default here, unlike in PageTests. The one button is what the tests
    /// read as m_Buttons[0] to see whether the page is locked.
    /// </summary>
    private cPage Page(ePage page, PageTransition style = PageTransition.Fade, bool single = false) =>
        PageBuilder.Create(m_Root, new PageLayout { Page = page, SinglePageOnly = single, Transition = style }, content =>
            UiKit.Button(content, "Ok", "OK", UiKit.Centre, default, new(200f, 100f), cButton.eButton.GENERIC, Color.White));

    /// <summary>
    /// Runs one transition plus 0.2 s, four spare frames, so its end callback has run. A move
    /// started by that callback needs a second Settle.
    /// </summary>
    private void Settle() => m_Host.RunSeconds(PageTransitions.Duration + 0.2f, Frame);

    private static float Alpha(cPage page) => page.m_PageObject!.GetComponent<CanvasGroup>()!.Alpha;

    [Fact]
    public void Opening_locks_the_buttons_until_the_page_has_arrived()
    {
        cPage page = Page(ePage.SETTINGS_SCREEN);
        m_UI.ShowPage(ePage.SETTINGS_SCREEN);
        Assert.True(page.IsInTransition() && m_UI.IsTransitioning());
        Assert.False(page.m_Buttons[0].IsInteractable);

        m_Host.RunSeconds(PageTransitions.Duration / 2f, Frame);
        // The range is wide because whole frames need not land on the exact middle of the fade.
        Assert.InRange(Alpha(page), 0.2f, 0.8f);
        Settle();

        Assert.False(page.IsInTransition());
        Assert.True(page.m_Buttons[0].IsInteractable);
        Assert.Equal(1f, Alpha(page));
        // Once the page is at rest its animator is switched off.
        Assert.False(page.GetAnimator()!.Enabled);
    }

    [Fact]
    public void Closing_keeps_the_content_up_until_the_move_ends_then_shows_the_queued_page()
    {
        Page(ePage.RESULTS_SCREEN, single: true);
        cPage settings = Page(ePage.SETTINGS_SCREEN);
        cPage results = m_UI.TryGetPage(ePage.RESULTS_SCREEN)!;
        m_UI.ShowPage(ePage.RESULTS_SCREEN);
        Settle();
        m_UI.QueuePage(ePage.SETTINGS_SCREEN, false);

        m_UI.HidePage(ePage.RESULTS_SCREEN);
        // A leaving page still counts as active, but its buttons are locked from the moment of the
        // call.
        Assert.True(results.IsPageActive() && results.m_bIsTransitioningOUT);
        Assert.False(results.m_Buttons[0].IsInteractable);
        Settle();

        Assert.False(results.IsPageActive());
        // Nothing here asks for the queued page; it comes up by itself once the results page has
        // gone.
        Assert.True(settings.IsPageActive());
        Assert.Empty(m_UI.m_PageQueue);
    }

    [Fact]
    public void A_page_cannot_be_shown_again_before_it_has_left()
    {
        cPage page = Page(ePage.SETTINGS_SCREEN, PageTransition.SlideUp);
        m_UI.ShowPage(ePage.SETTINGS_SCREEN);
        Settle();
        m_UI.HidePage(ePage.SETTINGS_SCREEN);
        m_Host.Step(Frame);

        Assert.False(m_UI.ShowPage(ePage.SETTINGS_SCREEN));
        // The refused show must not cancel or reverse the move out.
        Assert.True(page.m_bIsTransitioningOUT);
        Settle();
        Assert.Equal(-PageTransitions.SlideDistance, page.m_PageObject!.GetComponent<RectTransform>()!.AnchoredPosition.Y);

        Assert.True(m_UI.ShowPage(ePage.SETTINGS_SCREEN));
        Settle();
        Assert.Equal(0f, page.m_PageObject.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        // Two shows succeeded; the refused one in between is not counted.
        Assert.Equal(2, page.GetShownCount());
    }

    [Fact]
    public void A_page_hidden_while_arriving_goes_straight_out_without_the_arrival_callback()
    {
        cPage page = Page(ePage.SETTINGS_SCREEN);
        m_UI.ShowPage(ePage.SETTINGS_SCREEN);
        m_Host.Step(Frame);
        m_UI.HidePage(ePage.SETTINGS_SCREEN);
        Assert.True(page.m_bIsTransitioningOUT && !page.m_bIsTransitioningIN);
        Settle();
        Assert.False(page.IsPageActive());
        // Arriving is what unlocks the buttons, so a button still locked shows that the arrival
        // callback did not run.
        Assert.False(page.m_Buttons[0].IsInteractable);
    }

    [Fact]
    public void The_loading_page_arriving_takes_the_map_away_and_the_results_bring_the_coins()
    {
        Page(ePage.MAP_SCREEN);
        Page(ePage.LOADING_SCREEN, single: true);
        Page(ePage.RESULTS_SCREEN, PageTransition.SlideUp, single: true);
        Page(ePage.CURRENCY_BAR_SCREEN, PageTransition.SlideDown);
        m_UI.ShowPage(ePage.MAP_SCREEN);
        Settle();

        m_UI.ShowPage(ePage.LOADING_SCREEN);
        m_Host.Step(Frame);
        Assert.True(m_UI.IsPageActive(ePage.MAP_SCREEN));
        Settle();
        // The map starts to leave only when the loading page has arrived. About 0.25 s of the
        // stepped time is left by then, so this check needs a transition longer than that; the
        // next Settle finishes the move.
        Assert.True(m_UI.TryGetPage(ePage.MAP_SCREEN)!.m_bIsTransitioningOUT);
        Settle();
        Assert.False(m_UI.IsPageActive(ePage.MAP_SCREEN));

        m_UI.ShowPage(ePage.RESULTS_SCREEN);
        // Showing the results does not bring the currency bar yet; their arrival does.
        Assert.False(m_UI.IsPageActive(ePage.CURRENCY_BAR_SCREEN));
        Settle();
        Assert.True(m_UI.IsPageActive(ePage.CURRENCY_BAR_SCREEN));
    }

    [Fact]
    public void Clip_players_animate_only_while_their_page_is_up_unless_tagged()
    {
        ClipPlayer? plain = null, tagged = null;
        PageBuilder.Create(m_Root, new PageLayout { Page = ePage.MAP_SCREEN, Transition = PageTransition.Fade }, content =>
        {
            plain = new GameObject("plain", content).AddComponent<ClipPlayer>();
            // The tag goes on while the content is being built, before the page settles the
            // culling modes checked below.
            var keep = new GameObject("kept", content) { Tag = cPage.KeepAnimationCullingTypeTag };
            tagged = keep.AddComponent(new ClipPlayer { CullingMode = AnimationCullingMode.AlwaysAnimate });
        });
        Assert.Equal(AnimationCullingMode.BasedOnRenderers, plain!.CullingMode);
        m_UI.ShowPage(ePage.MAP_SCREEN);
        // The mode changes within the show call, before any frame is stepped, and goes back only
        // after the page has left.
        Assert.Equal(AnimationCullingMode.AlwaysAnimate, plain.CullingMode);
        m_UI.HidePage(ePage.MAP_SCREEN);
        Settle();
        Assert.Equal(AnimationCullingMode.BasedOnRenderers, plain.CullingMode);
        Assert.Equal(AnimationCullingMode.AlwaysAnimate, tagged!.CullingMode);
    }
}
