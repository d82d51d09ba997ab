/*
 * Feeds scripted input to a headless world and checks what the static Engine.Input and Screen
 * report. The constructor makes m_Input the world's source; a test then changes the script, calls
 * Step and reads the result, which holds for that frame. Fingers and held keys stay as they are
 * until the script changes them, so a Step without a change shows what an unchanged frame reads
 * like. One test replaces the source with CopySource to feed a copied snapshot instead.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInput m_Input = new();

    /// <summary>
    /// The source has to be in place before the first Step, since that is when input is read.
    /// </summary>
    public InputTests() => InputState.Of(m_Host.World).Source = m_Input;
    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Looks up touch 0 again at every use, so it follows the latest Step. It goes by position in
    /// the list, not by finger id. The Engine prefix is needed because plain Input means this
    /// namespace here.
    /// </summary>
    private static Touch First => Engine.Input.GetTouch(0);

    /// <summary>
    /// Follows one finger through five frames, a Step for each phase and one more to see it gone.
    /// </summary>
    [Fact]
    public void A_finger_goes_through_began_stationary_moved_and_ended()
    {
        m_Input.Touch(0, 100f, 200f);
        m_Host.Step();
        Assert.Equal(new Touch(0, TouchPhase.Began, new Vector2(100f, 200f), Vector2.Zero), First);

        m_Host.Step();
        Assert.Equal(TouchPhase.Stationary, First.Phase);

        m_Input.Touch(0, 130f, 190f);
        m_Host.Step();
        // The delta is the new position less the last one: (130, 190) - (100, 200) = (30, -10).
        Assert.Equal(new Touch(0, TouchPhase.Moved, new Vector2(130f, 190f), new Vector2(30f, -10f)), First);

        m_Input.Lift(0);
        m_Host.Step();
        // A lifted finger stays for one more frame at its last position with no delta, so the game
        // can react to the release.
        Assert.Equal(new Touch(0, TouchPhase.Ended, new Vector2(130f, 190f), Vector2.Zero), First);

        m_Host.Step();
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    /// <summary>
    /// The finger has id 3 but is read as touch 0, being the only one down.
    /// </summary>
    [Fact]
    public void A_cancelled_finger_reads_as_cancelled_once_and_is_gone()
    {
        m_Input.Touch(3, 10f, 10f);
        m_Host.Step();
        m_Input.Cancel(3);
        m_Host.Step();
        Assert.Equal(TouchPhase.Canceled, First.Phase);
        m_Host.Step();
        Assert.Equal(0, Engine.Input.TouchCount);
    }

    /// <summary>
    /// Finger 7 comes down before finger 2, so an order by id would swap them and fail.
    /// </summary>
    [Fact]
    public void The_first_finger_down_stays_touch_zero_until_it_lifts()
    {
        m_Input.Touch(7, 1f, 1f);
        m_Host.Step();
        m_Input.Touch(2, 5f, 5f);
        m_Host.Step();
        Assert.Equal(2, Engine.Input.TouchCount);
        Assert.Equal(7, First.FingerId);
        Assert.Equal(TouchPhase.Began, Engine.Input.GetTouch(1).Phase);

        m_Input.Lift(7);
        m_Host.Step();
        // Finger 7 keeps place zero while it reads as ended; finger 2 moves up only on the frame
        // after.
        Assert.Equal((7, TouchPhase.Ended), (First.FingerId, First.Phase));
        m_Host.Step();
        Assert.Equal((2, TouchPhase.Stationary), (First.FingerId, First.Phase));
    }

    [Fact]
    public void Keys_and_buttons_report_the_frame_they_went_down_and_up()
    {
        m_Input.Key(KeyCode.Escape).Mouse(5f, 6f, button: 0);
        m_Host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(5f, 6f), Engine.Input.MousePosition);

        // Nothing changes in the script: the key is still held, but it no longer counts as having
        // just gone down.
        m_Host.Step();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Engine.Input.GetKey(KeyCode.Escape));

        m_Input.Key(KeyCode.Escape, down: false).Mouse(5f, 6f, button: 0, down: false);
        m_Host.Step();
        Assert.True(Engine.Input.GetKeyUp(KeyCode.Escape));
        Assert.True(Engine.Input.GetMouseButtonUp(0));
        Assert.False(Engine.Input.GetKey(KeyCode.Escape));
    }

    /// <summary>
    /// The script types once, so the second Step has to find the text gone without anyone clearing
    /// it.
    /// </summary>
    [Fact]
    public void Typed_text_is_read_on_one_frame_only()
    {
        m_Input.Type("Sgt. Rock!");
        m_Host.Step();
        Assert.Equal("Sgt. Rock!", Engine.Input.TypedText.ToString());
        m_Host.Step();
        Assert.Equal(0, Engine.Input.TypedText.Length);
    }

    /// <summary>
    /// Backspace adds \b and Return adds \r after the typed text, unless the text already holds the
    /// character. Space adds nothing, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData("ab", KeyCode.Backspace, "ab\b")]     // a source that only presses the key: it comes after the text
    [InlineData("ab\bc", KeyCode.Backspace, "ab\bc")] // one that placed it already is left alone
    [InlineData("ok", KeyCode.Return, "ok\r")]
    [InlineData("", KeyCode.Return, "\r")]
    [InlineData("ab", KeyCode.Space, "ab")]
    public void Backspace_and_enter_pressed_as_keys_take_a_place_in_the_typed_text(string typed, KeyCode key, string expected)
    {
        // Tapped between two frames, or held down from this frame on: either way the same place.
        foreach (bool held in new[] { false, true })
        {
            m_Input.Type(typed);
            if (held) m_Input.Key(key);
            else m_Input.Tap(key);
            m_Host.Step();
            Assert.Equal(expected, Engine.Input.TypedText.ToString());
            // The key press is still reported as well; its place in the text does not use it up.
            Assert.True(Engine.Input.GetKeyDown(key));
            // Lets the key go and runs an empty frame, so that the second round sees it go down
            // afresh.
            m_Input.Key(key, false);
            m_Host.Step();
        }
    }

    [Fact]
    public void The_screen_size_comes_from_the_source()
    {
        m_Input.Screen(1080, 1920);
        m_Host.Step();
        Assert.Equal((1080, 1920), (Screen.Width, Screen.Height));
    }

    /// <summary>Hands the world one recorded frame, as a replay would.</summary>
    private sealed class CopySource(InputSnapshot recorded) : IInputSource
    {
        /// <summary>
        /// Writes the same frame at each poll, whatever the snapshot held before.
        /// </summary>
        public void Poll(InputSnapshot snapshot) => recorded.CopyTo(snapshot);
    }

    /// <summary>
    /// Sets one thing of each kind, copies the snapshot and plays the copy. A part that CopyTo left
    /// out would be missing from what the game reads.
    /// </summary>
    [Fact]
    public void A_copied_snapshot_replays_the_same_frame()
    {
        var recorded = new InputSnapshot { ScreenWidth = 600, ScreenHeight = 1000, MousePosition = new Vector2(3f, 4f), GamepadConnected = true };
        recorded.SetKey(KeyCode.RightArrow, true);
        recorded.PressKey(KeyCode.F1);
        recorded.SetMouseButton(1, true);
        recorded.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        recorded.PressGamepadButton(GamepadButton.Start);
        recorded.AddContact(4, new Vector2(10f, 20f));
        recorded.AddTyped('q');
        var copy = new InputSnapshot();
        recorded.CopyTo(copy);

        // Takes the place of the scripted source, so all that follows comes from the copy.
        InputState.Of(m_Host.World).Source = new CopySource(copy);
        m_Host.Step();
        Assert.Equal((600, 1000), (Screen.Width, Screen.Height));
        Assert.True(Engine.Input.GetKeyDown(KeyCode.F1) && Engine.Input.GetKey(KeyCode.RightArrow) && Engine.Input.GetMouseButton(1));
        Assert.True(Engine.Input.PausePressed);
        Assert.Equal(new Vector2(1f, 0f), Engine.Input.AimAxis);
        Assert.Equal("q", Engine.Input.TypedText.ToString());
        // The recorded finger, then the trigger's finger at the screen centre.
        Assert.Equal(2, Engine.Input.TouchCount);
        // The centre of a 600 by 1000 screen is (300, 500).
        Assert.Equal(new Vector2(300f, 500f), Engine.Input.GetTouch(1).Position);
    }

    [Fact]
    public void A_key_tapped_between_frames_is_down_and_up_in_one_frame_only()
    {
        m_Input.Tap(KeyCode.Escape);
        m_Host.Step();
        Assert.True(Engine.Input.GetKeyDown(KeyCode.Escape) && Engine.Input.GetKeyUp(KeyCode.Escape) && Engine.Input.BackPressed);
        // Down and up are both true in this frame, yet the key does not read as held, because it
        // is up again by the frame's end.
        Assert.False(Engine.Input.GetKey(KeyCode.Escape));
        m_Host.Step();
        Assert.False(Engine.Input.GetKeyDown(KeyCode.Escape) || Engine.Input.BackPressed);
    }
}
