/*
 * Drives the debug panel with scripted keys and touches in a headless world, and checks the
 * catalog of options it is built from. MainScenePanel loads the real scenes and takes the panel
 * they register, while the later tests build a panel directly over an options object or read the
 * catalog with no panel at all. Input passes through one shared ScriptedInput, so a press or tap
 * takes effect only once the host has stepped. The managers sit in the static Core registry, which
 * is therefore emptied before and after each test.
 */
using System.ComponentModel;
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Debug;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game;

namespace Holdout.Game.Tests.Debug;

/// <summary>The debug panel as the main scene carries it, and the catalog it reads from an options object.</summary>
public sealed class DebugPanelTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { CaptureLog = true });
    private readonly ScriptedInput m_Input = new(1080, 1920);

    public DebugPanelTests()
    {
        // The registry is static, so managers left by an earlier test would otherwise be found
        // here.
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Input;
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>Options the game does not have, to show what the panel does with fields and the marker attributes.</summary>
    private sealed class SampleOptions : INotifyPropertyChanged
    {
        /// <summary>
        /// The typed-number and stepping tests count from this 3.
        /// </summary>
        private int m_Lives = 3;

        public event PropertyChangedEventHandler? PropertyChanged;

        /// <summary>
        /// The range and step are what the tests work against: 3 + 2 = 5 on the way up, and 0 as
        /// the floor on the way down. The setter raises PropertyChanged, which is how a change made
        /// outside the panel reaches its field.
        /// </summary>
        [Category("Tuning"), DebugOptions.NumberRange(0, 9), DebugOptions.Increment(2)]
        public int Lives { get => m_Lives; set { m_Lives = value; PropertyChanged?.Invoke(this, new PropertyChangedEventArgs(nameof(Lives))); } }

        /// <summary>
        /// The negative sort moves it ahead of Lives, which is declared first and has no sort. The
        /// display name replaces the label made from the member name.
        /// </summary>
        [Category("Tuning"), DebugOptions.DisplayName("Bullet speed"), DebugOptions.Sort(-1)]
        public float Speed { get; set; } = 1.5f;

        /// <summary>
        /// Its setter raises no change event, so the panel has to refresh the shown value itself
        /// after a tap.
        /// </summary>
        [Category("Tuning")]
        public bool Cheats { get; set; }

        [Category("Actions")]
        public void Second() { }

        /// <summary>
        /// Declared after Second but listed before it, because of the sort value.
        /// </summary>
        [Category("Actions"), DebugOptions.Sort(-5)]
        public void First() { }

        /// <summary>
        /// Has no setter, so there is nothing to edit and the catalog leaves it out.
        /// </summary>
        public int ReadOnly => 1;

        /// <summary>
        /// A button has no argument to pass, so the catalog leaves this method out too.
        /// </summary>
        public void WithArgument(int _) { }
    }

    /// <summary>
    /// Brings the game to the title screen and returns the panel found there. The steps depend on
    /// each other: the services are registered before the scenes load, and the state is set only
    /// when the managers exist.
    /// </summary>
    private DebugPanel MainScenePanel()
    {
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = true });
        // Added beside the base systems, as the boot does, so their event system stays.
        m_Host.World.Scenes.LoadScene("BaseSystems");
        m_Host.World.Scenes.LoadSceneAsync("MainScene");
        // The main scene loads asynchronously, so frames must pass before its objects can be used.
        m_Host.Step();
        m_Host.Step();
        Core.GameManager.SetState(cGameManager.eState.TITLE_SCREEN);
        m_Host.RunSeconds(1f);
        return m_Host.World.GetService<DebugPanel>()!;
    }

    /// <summary>
    /// One frame with the key down and one with it up. Without the release, a second press of the
    /// same key would not count as a new one, and the open-then-close tests depend on that.
    /// </summary>
    private void Press(KeyCode key)
    {
        m_Input.Key(key, true);
        m_Host.Step();
        m_Input.Key(key, false);
        m_Host.Step();
    }

    /// <summary>
    /// Touches the centre of the target's screen rectangle and lifts a frame later, so the tap
    /// travels the same way as a player's finger instead of calling the button's handler. The
    /// action has run by the time this returns.
    /// </summary>
    private void Tap(GameObject target)
    {
        Vector2 at = target.GetComponent<RectTransform>()!.ScreenBounds.Center;
        m_Input.Touch(0, at.X, at.Y);
        m_Host.Step();
        m_Input.Lift(0);
        m_Host.Step();
    }

    /// <summary>
    /// Rows are named after the option's member, not its label, which is why callers pass nameof. A
    /// missing row ends in a null reference here.
    /// </summary>
    private static GameObject Find(DebugPanel panel, string name) => panel.m_Body.Transform.Find("Box")!.Find(name)!.GameObject;

    [Fact]
    public void The_game_options_are_listed_by_category_in_declaration_order()
    {
        List<DebugOptionCategory> categories = DebugOptionCatalog.Read(DebugOptions.Current);

        Assert.Equal(["Save Data", "Game", "Offline Earnings"], categories.ConvertAll(c => c.Name));
        // The labels come from the method names, with a space before each capital and each number:
        // ShowPopup6Hours becomes "Show Popup 6 Hours". The lists are flattened, so this checks
        // the overall order and not which category holds which action.
        Assert.Equal(["Clear Save Data", "Add Coins", "Show Popup Max Hours", "Show Popup 6 Hours", "Show Popup 12 Hours", "Show Popup 24 Hours"],
            categories.SelectMany(c => c.Actions).Select(a => a.Label));
        Assert.All(categories, c => Assert.Empty(c.Properties));
    }

    [Fact]
    public void F1_opens_the_panel_over_every_page_and_closes_it()
    {
        DebugPanel panel = MainScenePanel();
        Assert.False(panel.IsOpen);

        Press(KeyCode.F1);
        Assert.True(panel.IsOpen);
        Canvas pages = Core.UIManager.GetComponent<Canvas>()!;
        // The higher sort order is what draws the panel above the pages.
        Assert.True(panel.GetComponent<Canvas>()!.SortOrder > pages.SortOrder);

        Press(KeyCode.F1);
        Assert.False(panel.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_panel_first_and_only_then_the_page_under_it()
    {
        DebugPanel panel = MainScenePanel();
        Core.UIManager.ShowPage(cPage.ePage.SETTINGS_SCREEN);
        m_Host.RunSeconds(1f);
        Assert.Equal(cPage.ePage.SETTINGS_SCREEN, Core.UIManager.GetTopPage()?.m_Page);
        Press(KeyCode.F1);
        Assert.True(panel.IsOpen);

        Press(KeyCode.Escape);
        Assert.False(panel.IsOpen);
        // Gives the page time to close in case the first Escape had reached it as well; it must
        // still be on top afterwards.
        m_Host.RunSeconds(1f);
        Assert.Equal(cPage.ePage.SETTINGS_SCREEN, Core.UIManager.GetTopPage()?.m_Page);

        Press(KeyCode.Escape);
        m_Host.RunSeconds(1f);
        Assert.NotEqual(cPage.ePage.SETTINGS_SCREEN, Core.UIManager.GetTopPage()?.m_Page);
    }

    [Fact]
    public void Tapping_the_buttons_runs_the_actions_and_the_readout_follows()
    {
        DebugPanel panel = MainScenePanel();
        panel.SetOpen(true);
        m_Host.Step();

        Tap(Find(panel, nameof(DebugOptions.AddCoins)));
        // A new save holds 0 coins, so one tap gives 100 + 150 = 250.
        Assert.Equal(250, Core.SaveDataManager.GetCurrency(eCurrency.COINS));
        // The tap was the panel's: the title did not take it as a tap to play.
        Assert.True(Core.InputManager.IsDebugPanelActive());
        Assert.Equal(cGameManager.eState.TITLE_SCREEN, Core.GameManager.m_State);
        Assert.StartsWith("Coins 250   Offline hours 0   Cap 12 h", panel.m_Readout!.Text);

        Tap(Find(panel, nameof(DebugOptions.ShowPopup24Hours)));
        // All 24 hours are stored although the cap is 12, and the readout below shows 12 again
        // because the cap is back in place by then.
        Assert.Equal(24.0, Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours);
        Assert.True(Core.UIManager.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN));
        Assert.Contains("Offline hours 24   Cap 12 h", panel.m_Readout.Text);

        Tap(Find(panel, nameof(DebugOptions.ClearSaveData)));
        // The tap only sets the flag; the data itself goes at the next launch, as the readout
        // says.
        Assert.Equal(1, Prefs.GetInt(Game.SaveData.cSaveDataManager.PREFS_CLEAR_SAVE_DATA));
        Assert.EndsWith("Save data clears at the next launch", panel.m_Readout.Text);
    }

    [Theory]
    [InlineData(cDebugInputFieldCallbacks.eDebugInputField.CameraPositionX, "1.5")]
    [InlineData(cDebugInputFieldCallbacks.eDebugInputField.CameraPositionY, "-2")]
    [InlineData(cDebugInputFieldCallbacks.eDebugInputField.CameraPositionZ, "7.25")]
    [InlineData(cDebugInputFieldCallbacks.eDebugInputField.FOV, "40")]
    [InlineData(cDebugInputFieldCallbacks.eDebugInputField.Sensitivity, "100")]
    public void Camera_and_input_fields_edit_the_live_values_and_show_them(cDebugInputFieldCallbacks.eDebugInputField which, string typed)
    {
        DebugPanel panel = MainScenePanel();
        // The fields edit the camera that is active, so one is chosen before its values are read.
        Core.CameraManager.ShowCamera(cCameraManager.eCameraType.SHOOTING);
        m_Host.Step();
        panel.SetOpen(true);
        cDebugInputFieldCallbacks field = panel.m_InputFields.Find(f => f.m_DebugInputField == which)!;
        cVCam vcam = Core.CameraManager.TryGetVCam(Core.CameraManager.GetActiveCameraType()!.Value)!;
        // Both values are copies taken before the edit, so the checks below can show that the
        // other settings stayed as they were.
        Vector3 offsetBefore = vcam.m_VCam.FollowOffset;
        float fovBefore = vcam.m_VCam.FieldOfView;

        field.ValueEntered(typed);

        // The invariant culture keeps "1.5" from being read differently on a machine that uses a
        // decimal comma.
        float value = float.Parse(typed, System.Globalization.CultureInfo.InvariantCulture);
        Vector3 offset = vcam.m_VCam.FollowOffset;
        // Each position case compares the whole offset with only one axis replaced, so a field
        // that touched a second axis would fail.
        switch (which)
        {
            case cDebugInputFieldCallbacks.eDebugInputField.CameraPositionX: Assert.Equal(offsetBefore with { X = value }, offset); break;
            case cDebugInputFieldCallbacks.eDebugInputField.CameraPositionY: Assert.Equal(offsetBefore with { Y = value }, offset); break;
            case cDebugInputFieldCallbacks.eDebugInputField.CameraPositionZ: Assert.Equal(offsetBefore with { Z = value }, offset); break;
            case cDebugInputFieldCallbacks.eDebugInputField.FOV:
                // The new field of view is checked after half a second of frames, unlike the
                // offsets, which must be right at once.
                m_Host.RunSeconds(0.5f);
                Assert.Equal(value, vcam.m_VCam.FieldOfView);
                break;
            default:
                // The vertical sensitivity keeps its ratio; the player's own copy changes with the table's.
                Assert.Equal(new Vector2(100f, 100f), Core.Settings.m_InputSensitivity);
                Assert.Equal(new Vector2(100f, 100f), Core.Player.m_InputSensitivity);
                break;
        }
        if (which != cDebugInputFieldCallbacks.eDebugInputField.FOV) Assert.Equal(fovBefore, vcam.m_VCam.FieldOfView);
        Assert.Equal(typed, field.m_PlaceholderText!.Text);

        // Text that is no number must log a warning and leave the last good entry in the
        // placeholder.
        field.ValueEntered("fast");
        Assert.True(m_Host.Log!.Contains(LogLevel.Warning, "Not a number for " + which + ": fast"));
        Assert.Equal(typed, field.m_PlaceholderText.Text);
    }

    [Fact]
    public void A_camera_field_fills_its_placeholder_a_second_after_start()
    {
        // No scene is loaded here; a bare cSettings supplies the 80 expected below.
        new GameObject("Settings").AddComponent<cSettings>();
        var placeholder = new GameObject("Placeholder").AddComponent<Label>();
        placeholder.Text = "?";
        new GameObject("Field").AddComponent(new cDebugInputFieldCallbacks
        {
            m_DebugInputField = cDebugInputFieldCallbacks.eDebugInputField.Sensitivity, m_PlaceholderText = placeholder,
        });

        // 0.9 seconds and then 0.2 more put the two checks on either side of the one-second mark.
        m_Host.RunSeconds(0.9f);
        Assert.Equal("?", placeholder.Text);
        m_Host.RunSeconds(0.2f);
        Assert.Equal("80", placeholder.Text);
    }

    [Fact]
    public void Fields_follow_sort_names_and_types_and_skip_what_cannot_be_edited()
    {
        List<DebugOptionCategory> categories = DebugOptionCatalog.Read(new SampleOptions());

        // Categories keep the order in which their first member is declared; the sort values act
        // only within a category.
        Assert.Equal(["Tuning", "Actions"], categories.ConvertAll(c => c.Name));
        Assert.Equal(["Bullet speed", "Lives", "Cheats"], categories[0].Properties.ConvertAll(p => p.Label));
        Assert.Equal(["First", "Second"], categories[1].Actions.ConvertAll(a => a.Label));
    }

    /// <summary>
    /// 12 is held to 9 and -3 to 0, 4.6 is rounded to 5, and "many" leaves the starting 3. A number
    /// outside the range still counts as accepted; only unreadable text makes TrySet return false.
    /// </summary>
    [Theory]
    [InlineData("5", 5)]
    [InlineData("12", 9)]
    [InlineData("-3", 0)]
    [InlineData("4.6", 5)]
    [InlineData("many", 3)]
    public void Typed_numbers_keep_to_the_range_and_bad_text_changes_nothing(string typed, int expected)
    {
        var options = new SampleOptions();
        // Lives is at index 1 because Speed sorts ahead of it; a change to the sort values of
        // SampleOptions would pick another property here.
        DebugOptionProperty lives = DebugOptionCatalog.Read(options)[0].Properties[1];

        Assert.Equal(typed != "many", lives.TrySet(options, typed));
        Assert.Equal(expected, options.Lives);
    }

    [Fact]
    public void Plus_and_minus_step_by_the_increment_and_the_field_shows_every_change()
    {
        // Without the base systems there is no event system, and taps would reach nothing.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var options = new SampleOptions();
        DebugPanel panel = DebugPanelBuilder.Build(options);
        panel.SetOpen(true);
        m_Host.Step();
        InputField livesField = panel.m_Fields.Find(f => f.property.Label == "Lives").field!;
        GameObject livesRow = Find(panel, nameof(SampleOptions.Lives));

        // 3 + 2 = 5. The three taps on Less then give 3, 1 and, instead of -1, the lower limit 0.
        Tap(livesRow.Transform.Find("More")!.GameObject);
        Assert.Equal(5, options.Lives);
        Tap(livesRow.Transform.Find("Less")!.GameObject);
        Tap(livesRow.Transform.Find("Less")!.GameObject);
        Tap(livesRow.Transform.Find("Less")!.GameObject);
        Assert.Equal(0, options.Lives);
        Assert.Equal("0", livesField.Text);

        // A change made elsewhere reaches the field through the options' change notification.
        options.Lives = 7;
        Assert.Equal("7", livesField.Text);

        // A yes/no option is switched by tapping its field, with no text typed.
        Tap(Find(panel, nameof(SampleOptions.Cheats)).transformField());
        Assert.True(options.Cheats);
        Assert.Equal("True", Find(panel, nameof(SampleOptions.Cheats)).transformField().Transform.Find("Value")!.GameObject.GetComponent<Label>()!.Text);

        // Typed over the old value and confirmed with Enter.
        InputField speedField = panel.m_Fields.Find(f => f.property.Label == "Bullet speed").field!;
        Tap(speedField.GameObject);
        Assert.True(speedField.IsFocused);
        // What typing leaves in the field (the headless keys have no decimal point).
        speedField.Text = "2.5";
        // Enter confirms the text and releases the focus; the new speed must be in the options by
        // then.
        Press(KeyCode.Return);
        Assert.False(speedField.IsFocused);
        Assert.Equal(2.5f, options.Speed);
    }

    [Fact]
    public void An_open_panel_allocates_nothing_from_frame_to_frame()
    {
        new GameObject("SaveData").AddComponent<Game.SaveData.cSaveDataManager>();
        new GameObject("Settings").AddComponent<cSettings>();
        DebugPanel panel = DebugPanelBuilder.Build(DebugOptions.Current);
        panel.SetOpen(true);
        // Past the camera fields' first placeholder, a second after start.
        m_Host.RunFrames(90);

        // The counter covers this thread alone, so the frames have to run on it for the check to
        // mean anything.
        long before = GC.GetAllocatedBytesForCurrentThread();
        m_Host.RunFrames(120);
        // Zero over 120 frames leaves no room for even one string rebuilt while the values stand
        // still.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal static class DebugPanelTestExtensions
{
    /// <summary>
    /// Returns the part of a row that takes the tap or the text. The row must have a child named
    /// Field, or this throws.
    /// </summary>
    public static GameObject transformField(this GameObject row) => row.Transform.Find("Field")!.GameObject;
}
