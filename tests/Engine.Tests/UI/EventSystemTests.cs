/*
 * Drives the UI event system through a headless host and checks what buttons, sliders, input
 * fields and labels do in response. Most tests queue pointer or key events on m_Feed, step the
 * host so that the frame consumes them, then read counters or widget state, so an assertion placed
 * before the step would see the old state. The constructor puts the feed and an EventSystem into
 * the world owned by m_Ui, and Dispose tears that world down. The engine-input test builds a
 * second host of its own and uses neither the feed nor the fixture's widgets.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host and its world exist by the
    /// time the feed is installed. At 540 x 960 the canvas scale is 0.5, which makes one canvas
    /// unit half a pixel in the coordinates below.
    /// </summary>
    private readonly UiFixture m_Ui = new(540f, 960f);
    private readonly ManualPointerFeed m_Feed;
    private readonly EventSystem m_Events;
    /// <summary>
    /// Counts clicks of the button made by CentreButton. xUnit builds a new instance for each test
    /// case, so it starts at zero every time.
    /// </summary>
    private int m_Clicks;

    public EventSystemTests()
    {
        m_Feed = ManualPointerFeed.Install(m_Ui.Host.World);
        m_Events = new GameObject("events").AddComponent<EventSystem>();
    }

    public void Dispose() => m_Ui.Dispose();

    // Screen centre at 540 x 960 is (270, 480); a 200 x 100 button there covers 220..320 x 455..505 pixels.
    private Button CentreButton()
    {
        Image img = m_Ui.Widget<Image>("button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        Button b = img.GameObject.AddComponent<Button>();
        b.OnClick.AddListener(() => m_Clicks++);
        return b;
    }

    /// <summary>
    /// Press and release go into separate frames, so the event system sees the pointer held for one
    /// step before it is lifted. Tests that tap repeatedly rely on the second step to finish the
    /// gesture.
    /// </summary>
    private void Tap(Vector2 down, Vector2 up)
    {
        m_Feed.Down(down);
        m_Ui.Host.Step();
        m_Feed.Up(up);
        m_Ui.Host.Step();
    }

    /// <summary>
    /// Both ends of the gesture must lie on the button. In the second case (230, 460) and (310,
    /// 500) are different points inside 220..320 x 455..505, so movement alone does not cancel a
    /// click, while x = 400 in the third is past the right edge at 320.
    /// </summary>
    [Theory]
    [InlineData(270f, 480f, 270f, 480f, 1)]
    [InlineData(230f, 460f, 310f, 500f, 1)]   // moved but released over the button
    [InlineData(270f, 480f, 400f, 480f, 0)]   // dragged off before release
    [InlineData(100f, 100f, 270f, 480f, 0)]   // pressed elsewhere, released over it
    public void A_click_is_a_press_and_release_over_the_same_button(float dx, float dy, float ux, float uy, int clicks)
    {
        CentreButton();
        Tap(new Vector2(dx, dy), new Vector2(ux, uy));
        Assert.Equal(clicks, m_Clicks);
    }

    /// <summary>
    /// Blocks the click first through the button's own flag, then through a CanvasGroup on the same
    /// object, with the other left enabled. The last tap must bring the total to exactly 1, which
    /// shows that neither blocked tap was counted late and that both flags can be turned back on.
    /// </summary>
    [Fact]
    public void Non_interactable_buttons_and_groups_take_the_hit_but_do_not_click()
    {
        Button b = CentreButton();
        b.Interactable = false;
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.Equal(0, m_Clicks);

        b.Interactable = true;
        var group = b.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.Equal(0, m_Clicks);

        group.Interactable = true;
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.Equal(1, m_Clicks);
    }

    [Fact]
    public void The_front_widget_takes_the_press_unless_it_lets_hits_through()
    {
        CentreButton();
        // At scale 0.5 the overlay is 1000 x 2000 pixels, so it covers the whole 540 x 960 screen.
        // It is created after the button under the same canvas and therefore lies in front of it.
        Image overlay = m_Ui.Widget<Image>("overlay", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2000f, 4000f));
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.Equal(0, m_Clicks);

        overlay.RaycastTarget = false;
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.Equal(1, m_Clicks);

        var group = overlay.GameObject.AddComponent<CanvasGroup>();
        // RaycastTarget goes back on so that the group's BlocksRaycasts is the sole reason the tap
        // reaches the button; otherwise the previous setting would hide a broken group.
        overlay.RaycastTarget = true;
        group.BlocksRaycasts = false;
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.Equal(2, m_Clicks);
    }

    /// <summary>
    /// Two fingers go down in the same frame, one on the button and one near the corner, and each
    /// id must get its own answer. Id 7 was never pressed and must read as not over a widget rather
    /// than fail.
    /// </summary>
    [Fact]
    public void Pointer_over_widget_test_reads_each_finger()
    {
        CentreButton();
        m_Feed.Down(new Vector2(270f, 480f), id: 0);
        m_Feed.Down(new Vector2(10f, 10f), id: 1);
        m_Ui.Host.Step();
        Assert.True(m_Events.IsPointerOverWidget(0));
        Assert.False(m_Events.IsPointerOverWidget(1));
        Assert.False(m_Events.IsPointerOverWidget(7));
        Assert.True(m_Events.IsAnyPointerOverWidget());
    }

    /// <summary>
    /// Both buttons respond to the back key and do not overlap: the second is centred at (108,
    /// 192). The choice therefore rests on front-to-back order, where the later-created one wins,
    /// and not on a pointer position.
    /// </summary>
    [Fact]
    public void Back_key_presses_the_front_most_responding_button_on_screen()
    {
        Button back = CentreButton();
        back.RespondsToBackKey = true;
        int other = 0;
        Image img2 = m_Ui.Widget<Image>("second", new Vector2(0.2f, 0.2f), Vector2.Zero, new Vector2(50f, 50f));
        Button second = img2.GameObject.AddComponent<Button>();
        second.RespondsToBackKey = true;
        second.OnClick.AddListener(() => other++);
        m_Events.RouteBackKeyToButtons = true;

        m_Feed.PressBack();
        m_Ui.Host.Step();
        Assert.Equal((0, 1), (m_Clicks, other));

        // With the front button's object inactive, the same key must fall through to the centre
        // button, while the other count stays at 1.
        img2.GameObject.SetActive(false);
        m_Feed.PressBack();
        m_Ui.Host.Step();
        Assert.Equal((1, 1), (m_Clicks, other));
    }

    [Fact]
    public void Slider_drags_to_the_pointer_and_reports_changes()
    {
        RectTransform root = m_Ui.Rect("slider");
        root.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 40f));
        root.GameObject.AddComponent<Image>();
        RectTransform fill = m_Ui.Rect("fill", root.Transform);
        fill.Stretch();
        var slider = root.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1f), fill.AnchorMax);
        // The out-of-range 2 is clamped to 1 and leaves no entry in the list. It also moves the
        // value away from 0.25, so the press below is a real change and gets reported.
        slider.SetValueWithoutNotify(2f);
        Assert.Equal(1f, slider.Value);

        // 400 units are 200 pixels at this window size, from x = 170 to 370.
        m_Feed.Down(new Vector2(220f, 480f));
        m_Ui.Host.Step();
        m_Feed.Move(new Vector2(500f, 480f));
        m_Ui.Host.Step();
        m_Feed.Up(new Vector2(500f, 480f));
        m_Ui.Host.Step();
        // The first 0.25 comes from setting Value, the second from the press at (220 - 170) / 200.
        // Dragging to x = 500 overshoots the right end at 370 and clamps to 1; the release at the
        // same point adds no fourth entry.
        Assert.Equal([0.25f, 0.25f, 1f], seen);
        Assert.Equal(1f, fill.AnchorMax.X);
    }

    [Fact]
    public void Input_field_takes_typing_after_a_click_and_ends_on_enter()
    {
        Image box = m_Ui.Widget<Image>("field", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var field = box.GameObject.AddComponent<InputField>();
        field.CharacterLimit = 5;
        field.TextComponent = new GameObject("text", box.Transform).AddComponent<Label>();
        var changes = new List<string>();
        string? ended = null;
        field.OnValueChanged.AddListener(changes.Add);
        field.OnEndEdit.AddListener(t => ended = t);

        // Typed before the field has focus, so this text must be dropped and not appear once the
        // click has focused it.
        m_Feed.Type("ignored");
        m_Ui.Host.Step();
        Tap(new Vector2(270f, 480f), new Vector2(270f, 480f));
        Assert.True(field.IsFocused);
        m_Feed.Type("Sgt Rock");
        m_Ui.Host.Step();
        // Backspace and the new character arrive in one frame: "Sgt R" loses its R and gains "!",
        // and the listener hears a single change. The earlier "Sgt Rock" was cut to five
        // characters by CharacterLimit.
        m_Feed.PressBackspace();
        m_Feed.Type("!");
        m_Ui.Host.Step();
        m_Feed.PressSubmit();
        m_Ui.Host.Step();

        Assert.Equal(["Sgt R", "Sgt !"], changes);
        Assert.Equal("Sgt !", ended);
        Assert.Equal("Sgt !", field.TextComponent.Text);
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Moves the pointer from x = 270 to 299, still inside the button, while a label and a layout
    /// group are alive. Text is set to the same number each frame, so the test covers unchanged
    /// content and not the cost of new strings.
    /// </summary>
    [Fact]
    public void Widget_frames_allocate_nothing_in_steady_state()
    {
        CentreButton();
        var label = new GameObject("score", m_Ui.Canvas.Transform).AddComponent<Label>();
        label.Text = "<b>12</b><sprite name=\"coin\">";
        var row = m_Ui.Rect("row").GameObject.AddComponent<HorizontalLayoutGroup>();
        m_Ui.Rect("cell", row.Transform);
        m_Feed.Down(new Vector2(270f, 480f));
        long allocated = 0;
        // The first pass warms up the code paths; the second must not allocate.
        for (int pass = 0; pass < 2; pass++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 30; i++)
            {
                m_Feed.Move(new Vector2(270f + i, 480f));
                label.SetText("{0}", 42);
                _ = label.Runs;
                m_Ui.Host.Step();
                _ = m_Events.IsPointerOverWidget(0);
            }
            // Overwritten by each pass, so the assertion sees the second one alone. The counter
            // covers the current thread, which leaves out work done on other threads.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Without_a_feed_the_engine_input_drives_the_widgets_and_sets_the_screen_size()
    {
        // This host replaces the fixture's for the rest of the test; stepping m_Ui.Host here would
        // not advance these widgets.
        using var host = new HeadlessHost();
        var script = new ScriptedInput(720, 1280);
        InputState.Of(host.World).Source = script;
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var rect = new GameObject("b", canvas.Transform).AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        rect.GameObject.AddComponent<Image>();
        int clicks = 0;
        rect.GameObject.AddComponent<Button>().OnClick.AddListener(() => clicks++);
        var events = new GameObject("events").AddComponent<EventSystem>();

        // One step has to pass before the screen size from the input source shows up in the
        // UiSystem. The touch that follows at (360, 640) is the centre of 720 x 1280, where the
        // button sits.
        host.Step();
        Assert.Equal(new Vector2(720f, 1280f), UiSystem.Get(host.World).ScreenSize);
        script.Touch(0, 360f, 640f);
        host.Step();
        Assert.True(events.IsPointerOverWidget(0));
        script.Lift(0);
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Button_tint_blends_to_the_disabled_colour()
    {
        Button b = CentreButton();
        m_Ui.Host.Step();
        b.Interactable = false;
        // Three frames of 1/60 s are 0.05 s and must land halfway, so the blend takes 0.1 s. Four
        // more bring the total to about 0.117 s, past the end, where the tint has to equal the
        // disabled colour exactly.
        m_Ui.Host.RunFrames(3, 1f / 60f);
        Color halfway = Color.Lerp(b.NormalTint, b.DisabledTint, 0.5f);
        Assert.Equal(halfway.R, b.TargetGraphic!.Tint.R, 3);
        m_Ui.Host.RunFrames(4, 1f / 60f);
        Assert.Equal(b.DisabledTint, b.TargetGraphic.Tint);
    }
}
