/*
 * Drives cUIManager in a headless host, with pages built under one root object. Each test creates
 * its pages through Page, calls the manager's show, hide, queue or back-key methods, and reads the
 * result from its active flags, counts and queue. A null Transition lets a show or hide finish
 * within the call, so results are checked straight away; only tests that need input or elapsed
 * time step the host. The static Core registry is shared between tests, so it is cleared before
 * and after each one.
 */
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Game.cPage;

namespace Holdout.Game.Tests;

/// <summary>The page manager's show, hide, queue and back-key rules, on pages without transitions.</summary>
public sealed class PageTests : IDisposable
{
    /// <summary>
    /// Built by the field initialiser, so the world exists before the constructor body makes its
    /// first GameObject.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly cUIManager m_UI;
    private readonly Transform m_Root;

    public PageTests()
    {
        Core.ClearRegistry();
        var root = new GameObject("UI");
        m_UI = root.AddComponent<cUIManager>();
        m_Root = root.Transform;
    }

    public void Dispose()
    {
        // The host is torn down before the registry is cleared, so nothing the teardown touches
        // there is left for the next test.
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private cPage Page(ePage page, bool single = true, bool back = true, Action<Transform>? content = null) =>
        PageBuilder.Create(m_Root, new PageLayout { Page = page, SinglePageOnly = single, ReactToBackButton = back, Transition = null }, content ?? (_ => { }));

    /// <summary>
    /// The cButton is passed in ready-made, so its role and flags are set before it joins the
    /// object. Clicks are recorded through the engine widget, which must be on the object first.
    /// </summary>
    private static cButton Button(Transform parent, string name, cButton.eButton role = cButton.eButton.GENERIC, bool back = false, bool global = false, Action? onClick = null)
    {
        var go = new GameObject(name, parent);
        Engine.Button widget = go.AddComponent<Engine.Button>();
        if (onClick != null) widget.OnClick.AddListener(onClick);
        return go.AddComponent(new cButton { m_Button = role, m_RespondToBackButton = back, m_AccessButtonGlobally = global });
    }

    [Fact]
    public void Pages_start_hidden_and_unknown_pages_are_ignored()
    {
        cPage title = Page(ePage.TITLE_SCREEN);
        Assert.False(title.IsPageActive());
        Assert.False(m_UI.ShowPage(ePage.SETTINGS_SCREEN));
        m_UI.HidePage(ePage.SETTINGS_SCREEN);
        // Queuing a page that was never built must leave the queue empty, or an entry that can
        // never be shown would sit at its front.
        m_UI.QueuePage(ePage.SETTINGS_SCREEN, false);
        Assert.Null(m_UI.TryGetPage(ePage.SETTINGS_SCREEN));
        Assert.Equal(0, m_UI.GetPageShownCount(ePage.SETTINGS_SCREEN));
        Assert.Empty(m_UI.m_PageQueue);
    }

    [Fact]
    public void Showing_a_single_page_hides_the_previous_one_and_a_shown_page_cannot_show_again()
    {
        Page(ePage.TITLE_SCREEN);
        Page(ePage.MAP_SCREEN, single: false);
        Page(ePage.RESULTS_SCREEN);
        // The map is not a single page; it goes up first to prove that two single pages in a row
        // leave it alone.
        m_UI.ShowPage(ePage.MAP_SCREEN);
        Assert.True(m_UI.ShowPage(ePage.TITLE_SCREEN));
        Assert.False(m_UI.ShowPage(ePage.TITLE_SCREEN));

        Assert.True(m_UI.ShowPage(ePage.RESULTS_SCREEN));

        Assert.Equal(ePage.RESULTS_SCREEN, m_UI.m_SinglePage);
        Assert.False(m_UI.IsPageActive(ePage.TITLE_SCREEN));
        Assert.True(m_UI.IsPageActive(ePage.MAP_SCREEN));
        // Map plus results makes 2. The refused second show of the title did not count, so its
        // shown count stays 1.
        Assert.Equal(2, m_UI.GetActivePageCount());
        Assert.Equal(1, m_UI.GetPageShownCount(ePage.TITLE_SCREEN));
    }

    [Fact]
    public void Hiding_pops_the_top_of_the_back_stack_whichever_page_it_is()
    {
        Page(ePage.MAP_SCREEN, single: false);
        Page(ePage.SETTINGS_SCREEN, single: false);
        Page(ePage.LOADING_SCREEN, single: false, back: false);
        m_UI.ShowPage(ePage.MAP_SCREEN);
        m_UI.ShowPage(ePage.SETTINGS_SCREEN);
        m_UI.ShowPage(ePage.LOADING_SCREEN);
        // The loading page is the last one shown, but with back set to false it never joins the
        // back stack, so settings is still on top.
        Assert.Equal(ePage.SETTINGS_SCREEN, m_UI.GetTopPage()!.m_Page);

        m_UI.HidePage(ePage.MAP_SCREEN);

        // The stack held map, then settings. Hiding the map popped settings, so the top is now the
        // map, although the map is the page that was hidden.
        Assert.Equal(ePage.MAP_SCREEN, m_UI.GetTopPage()!.m_Page);
        m_UI.HidePage(ePage.LOADING_SCREEN);
        Assert.True(m_UI.IsAnyPageVisible());
        m_UI.HidePage(ePage.SETTINGS_SCREEN);
        // Hiding a page that is already down must be harmless.
        m_UI.HidePage(ePage.SETTINGS_SCREEN);
        Assert.False(m_UI.IsAnyPageVisible());
    }

    [Fact]
    public void Queued_pages_wait_for_the_single_page_and_come_in_order()
    {
        Page(ePage.RESULTS_SCREEN);
        Page(ePage.OFFLINE_EARNINGS_SCREEN, single: false);
        Page(ePage.SETTINGS_SCREEN, single: false);
        // No single page is up yet, so the queued page is shown at once instead of waiting.
        m_UI.QueuePage(ePage.OFFLINE_EARNINGS_SCREEN, false);
        Assert.True(m_UI.IsPageActive(ePage.OFFLINE_EARNINGS_SCREEN));
        m_UI.HidePage(ePage.OFFLINE_EARNINGS_SCREEN);

        m_UI.ShowPage(ePage.RESULTS_SCREEN);
        m_UI.QueuePage(ePage.SETTINGS_SCREEN, false);
        m_UI.QueuePage(ePage.OFFLINE_EARNINGS_SCREEN, forceOnTop: true);
        // Settings is already waiting, so this second request adds nothing. The forced page went
        // in front of it, which gives two entries in the order checked below.
        m_UI.QueuePage(ePage.SETTINGS_SCREEN, false);
        Assert.Equal(new[] { ePage.OFFLINE_EARNINGS_SCREEN, ePage.SETTINGS_SCREEN }, m_UI.m_PageQueue);

        m_UI.HidePage(ePage.RESULTS_SCREEN);
        // Both queued pages are non-single, so showing the first does not hold back the second.
        m_UI.TryShowQueuedPage();
        m_UI.TryShowQueuedPage();
        Assert.True(m_UI.IsPageActive(ePage.OFFLINE_EARNINGS_SCREEN) && m_UI.IsPageActive(ePage.SETTINGS_SCREEN));
        Assert.Empty(m_UI.m_PageQueue);
    }

    [Fact]
    public void Back_key_presses_the_active_back_buttons_of_the_top_page_or_quits()
    {
        var pressed = new List<string>();
        Page(ePage.SETTINGS_SCREEN, single: false, content: c =>
        {
            Button(c, "close", back: true, onClick: () => pressed.Add("close"));
            Button(c, "other", onClick: () => pressed.Add("other"));
            Button(c, "hidden close", back: true, onClick: () => pressed.Add("hidden close")).GameObject.SetActive(false);
            Button(c, "second close", back: true, onClick: () => pressed.Add("second close"));
        });
        m_UI.ShowPage(ePage.SETTINGS_SCREEN);

        m_UI.BackKeyPressed();

        // Back buttons are pressed in hierarchy order, and not just the first of them. "other"
        // lacks the back flag and "hidden close" is on an inactive object, so both are passed
        // over.
        Assert.Equal(new[] { "close", "second close" }, pressed);
        Assert.False(m_Host.World.App.QuitRequested);
        // The click handlers only record names, so the page is still up and has to be hidden by
        // hand. With no page left, the next back key asks the application to quit.
        m_UI.HidePage(ePage.SETTINGS_SCREEN);
        m_UI.BackKeyPressed();
        Assert.True(m_Host.World.App.QuitRequested);
    }

    [Fact]
    public void Escape_is_the_back_key_while_no_input_manager_reads_it()
    {
        var input = new ScriptedInput();
        InputState.Of(m_Host.World).Source = input;
        input.Key(KeyCode.Escape);
        // The key is read during a frame, so a step is needed. No page is up, which makes the quit
        // request the visible effect.
        m_Host.Step();
        Assert.True(m_Host.World.App.QuitRequested);
    }

    [Fact]
    public void Global_buttons_and_sliders_are_found_by_role_first_in_hierarchy_order()
    {
        cPage page = Page(ePage.RESULTS_SCREEN, content: c =>
        {
            Button(c, "first", cButton.eButton.RESULTS_CONTINUE, global: true);
            Button(c, "second", cButton.eButton.RESULTS_CONTINUE, global: true);
            Button(c, "local", cButton.eButton.SETTINGS_ENTER);
            new GameObject("haptics", c).AddComponent(new cSlider { m_Slider = cSlider.eSlider.HAPTICS_TOGGLE, m_AccessSliderGlobally = true });
        });
        Assert.Equal("first", page.TryGetButton(cButton.eButton.RESULTS_CONTINUE)!.Name);
        // The role matches, but the button is not marked for global access, so the lookup gives
        // null.
        Assert.Null(page.TryGetButton(cButton.eButton.SETTINGS_ENTER));
        Assert.Equal("haptics", page.TryGetSlider(cSlider.eSlider.HAPTICS_TOGGLE)!.Name);
        // The page has never been shown, so its buttons are still locked.
        Assert.All(page.m_Buttons, b => Assert.False(b.IsInteractable));
    }

    [Fact]
    public void A_button_without_a_role_says_so_and_buttons_wait_while_the_consent_popup_is_up()
    {
        cButton? unset = null, settings = null;
        Page(ePage.TITLE_SCREEN, content: c =>
        {
            unset = Button(c, "mystery", cButton.eButton.NOT_SET);
            settings = Button(c, "settings", cButton.eButton.SETTINGS_ENTER);
        });
        Page(ePage.SETTINGS_SCREEN, single: false);

        unset!.ButtonPressed();
        Assert.True(m_Host.Log!.Contains(LogLevel.Error, "Button not set! mystery"));

        // The marker component alone is enough to make a button press do nothing.
        var popup = new GameObject("popup").AddComponent<GDPRPopupMarker>();
        settings!.ButtonPressed();
        Assert.False(m_UI.IsPageActive(ePage.SETTINGS_SCREEN));
        // No frame is stepped before the next press, so a destroyed popup must stop blocking at
        // once.
        popup.GameObject.Destroy();
        settings.ButtonPressed();
        Assert.True(m_UI.IsPageActive(ePage.SETTINGS_SCREEN));
    }

    [Fact]
    public void Parts_of_a_page_are_set_up_once_even_while_hidden_and_refreshed_on_request()
    {
        Probe? probe = null;
        Page(ePage.MAP_SCREEN, content: c => probe = new GameObject("probe", c).AddComponent<Probe>());
        // The page was never shown, yet the probe has been awoken, and the refreshes below must
        // not awaken it again.
        Assert.Equal(1, probe!.Awoken);
        m_UI.RefreshPage(ePage.MAP_SCREEN);
        m_UI.RefreshPage(ePage.MAP_SCREEN);
        Assert.Equal(2, probe.Refreshed);
    }

    /// <summary>
    /// At 0.25 s a frame, eight steps make up the 2 s and the page is gone after the ninth. With a
    /// tap waiting before the first step it is gone after the second.
    /// </summary>
    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 2)]
    public void Auto_hide_closes_its_pages_after_its_time_or_a_frame_after_a_tap(bool tap, int frames)
    {
        Page(ePage.OFFLINE_EARNINGS_SCREEN, single: false);
        Page(ePage.TITLE_SCREEN);
        m_UI.ShowPage(ePage.OFFLINE_EARNINGS_SCREEN);
        var input = new ScriptedInput();
        InputState.Of(m_Host.World).Source = input;
        new GameObject("auto").AddComponent(new cAutoPageHide
        {
            m_PagesToHide = [ePage.OFFLINE_EARNINGS_SCREEN],
            m_PageToOpen = ePage.TITLE_SCREEN,
            m_TimeToHide = 2f,
        });
        if (tap) input.Touch(0, 100f, 100f);

        int steps = 0;
        // The limit of 20 ends the loop if the page never closes; the step count then fails the
        // assert instead of hanging the run.
        while (m_UI.IsPageActive(ePage.OFFLINE_EARNINGS_SCREEN) && steps < 20)
        {
            m_Host.Step(0.25f);
            steps++;
        }

        Assert.Equal(frames, steps);
        Assert.True(m_UI.IsPageActive(ePage.TITLE_SCREEN));
    }

    private sealed class Probe : Component, IAwake, IRefresh
    {
        public int Awoken, Refreshed;
        public void OnAwake() => Awoken++;
        public void OnRefresh() => Refreshed++;
    }

}
