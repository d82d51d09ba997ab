using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using EngineInput = Holdout.Engine.Input;

namespace Holdout.Desktop.Tests;

/// <summary>The host's own translation of raylib's input, fed frame by frame through a scripted raylib.</summary>
public sealed class DesktopInputTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedRaylibInput m_Raylib = new();
    private readonly DesktopInput m_Input;

    public DesktopInputTests()
    {
        m_Input = new DesktopInput(m_Raylib);
        InputState.Of(m_Host.World).Source = m_Input;
    }

    public void Dispose() => m_Host.Dispose();

    private void Frame()
    {
        m_Host.Step();
        m_Raylib.EndFrame();
    }

    [Theory]
    [InlineData(KeyboardKey.F1, KeyCode.F1)]
    [InlineData(KeyboardKey.Escape, KeyCode.Escape)]
    [InlineData(KeyboardKey.Space, KeyCode.Space)]
    public void A_key_pressed_and_released_inside_one_frame_is_pressed_that_frame(KeyboardKey raylib, KeyCode key)
    {
        Frame();
        m_Raylib.Tap(raylib);
        Frame();
        Assert.True(EngineInput.GetKeyDown(key));
        Assert.True(EngineInput.GetKeyUp(key));
        Assert.False(EngineInput.GetKey(key));

        Frame();
        Assert.False(EngineInput.GetKeyDown(key));
        Assert.False(EngineInput.GetKeyUp(key));
    }

    [Fact]
    public void A_held_key_is_pressed_once_then_held_then_released()
    {
        m_Raylib.Hold(KeyboardKey.Escape);
        Frame();
        Assert.True(EngineInput.GetKeyDown(KeyCode.Escape));
        Frame();
        Assert.False(EngineInput.GetKeyDown(KeyCode.Escape));
        Assert.True(EngineInput.GetKey(KeyCode.Escape));
        m_Raylib.Hold(KeyboardKey.Escape, down: false);
        Frame();
        Assert.True(EngineInput.GetKeyUp(KeyCode.Escape));
    }

    [Fact]
    public void Typed_characters_reach_the_focused_field_and_the_engine_alike()
    {
        InputField field = FocusedField();

        m_Raylib.Type("Zoë-7!");
        Frame();
        Assert.Equal("Zoë-7!", EngineInput.TypedText.ToString());
        Assert.Equal("Zoë-7!", field.Text);

        // Letters typed into the field are not also arrows and fire.
        m_Raylib.Hold(KeyboardKey.D);
        m_Raylib.Hold(KeyboardKey.Space);
        m_Raylib.Type("d ");
        Frame();
        Assert.Equal("Zoë-7!d ", field.Text);
        Assert.Equal(Vector2.Zero, EngineInput.AimAxis);
        Assert.Equal(0, EngineInput.TouchCount);
    }

    [Fact]
    public void A_held_backspace_repeats_and_ctrl_v_pastes_the_first_line_of_the_clipboard()
    {
        InputField field = FocusedField();
        m_Raylib.Type("Private Ryan");
        Frame();

        // Held: one press, then one more each frame the system repeats it, none in the frames between.
        m_Raylib.Hold(KeyboardKey.Backspace);
        Frame();
        Frame();
        m_Raylib.Repeat(KeyboardKey.Backspace);
        Frame();
        m_Raylib.Repeat(KeyboardKey.Backspace);
        Frame();
        Assert.Equal("Private R", field.Text);
        m_Raylib.Hold(KeyboardKey.Backspace, down: false);
        Frame();

        // With Ctrl held, a word at a time.
        m_Raylib.Type("yan Jr");
        Frame();
        m_Raylib.Hold(KeyboardKey.LeftControl);
        m_Raylib.Hold(KeyboardKey.Backspace);
        Frame();
        Assert.Equal("Private Ryan ", field.Text);
        m_Raylib.Repeat(KeyboardKey.Backspace);
        Frame();
        Assert.Equal("Private ", field.Text);
        m_Raylib.Hold(KeyboardKey.Backspace, down: false);
        m_Raylib.Hold(KeyboardKey.LeftControl, down: false);
        m_Raylib.Type("R");
        Frame();
        Assert.Equal("Private R", field.Text);

        m_Raylib.Clipboard = "yan\tthe 2nd\r\nsecond line";
        m_Raylib.Hold(KeyboardKey.LeftControl);
        m_Raylib.Tap(KeyboardKey.V);
        Frame();
        Assert.Equal("Private Ryanthe 2nd", field.Text);

        // V alone types a v through the character queue, and pastes nothing.
        m_Raylib.Hold(KeyboardKey.LeftControl, down: false);
        m_Raylib.Tap(KeyboardKey.V);
        m_Raylib.Type("v");
        Frame();
        Assert.Equal("Private Ryanthe 2ndv", field.Text);
    }

    /// <summary>
    /// Plays <paramref name="script"/> as keys pressed inside one frame: a letter or a space is its key with its
    /// character, &lt; Backspace, ~ Ctrl+Backspace, &gt; Enter, ^ Ctrl+V (the clipboard holds "XY").
    /// </summary>
    private void PlayInOneFrame(string script)
    {
        m_Raylib.Clipboard = "XY";
        foreach (char c in script)
        {
            switch (c)
            {
                case '<': m_Raylib.Tap(KeyboardKey.Backspace); break;
                case '>': m_Raylib.Tap(KeyboardKey.Enter); break;
                case '~':
                    m_Raylib.Hold(KeyboardKey.LeftControl);
                    m_Raylib.Tap(KeyboardKey.Backspace);
                    m_Raylib.Hold(KeyboardKey.LeftControl, down: false);
                    break;
                case '^':
                    m_Raylib.Hold(KeyboardKey.LeftControl);
                    m_Raylib.Tap(KeyboardKey.V);
                    m_Raylib.Hold(KeyboardKey.LeftControl, down: false);
                    break;
                case ' ': m_Raylib.Press(KeyboardKey.Space, " "); break;
                default: m_Raylib.Press(KeyboardKey.A + (char.ToLowerInvariant(c) - 'a'), c.ToString()); break;
            }
        }
        Frame();
    }

    [Theory]
    [InlineData("ab<c", "ac", true)]
    [InlineData("<<a", "a", true)]
    [InlineData("abc<<d", "ad", true)]
    [InlineData("a^b", "aXYb", true)]
    [InlineData("a^<", "aX", true)]
    [InlineData("ab>cd", "ab", false)]   // Enter ends the edit; what follows is not the field's
    [InlineData("a b<<c", "ac", true)]
    [InlineData("ab cd~", "ab ", true)]    // Ctrl+Backspace takes the word before the caret
    [InlineData("ab cd  ~e", "ab e", true)] // and the spaces after it
    [InlineData("ab~<c", "c", true)]
    public void Keys_and_characters_typed_inside_one_frame_edit_in_the_order_they_came(string script, string text, bool focused)
    {
        InputField field = FocusedField();
        PlayInOneFrame(script);
        Assert.Equal(text, field.Text);
        Assert.Equal(focused, field.IsFocused);
    }

    [Fact]
    public void A_ctrl_held_from_before_the_frame_makes_letters_shortcuts_but_not_the_letters_typed_before_it_went_down()
    {
        InputField field = FocusedField();
        m_Raylib.Clipboard = "XY";
        // Ctrl went down in this frame, after the a: the a types, the V pastes.
        m_Raylib.Press(KeyboardKey.A, "a");
        m_Raylib.Hold(KeyboardKey.LeftControl);
        m_Raylib.Tap(KeyboardKey.V);
        m_Raylib.Press(KeyboardKey.B, "b"); // a layout that still types with Ctrl: the b comes at the end
        Frame();
        Assert.Equal("aXYb", field.Text);
        // Still held in the next frame: V pastes again; let go, C types.
        m_Raylib.Tap(KeyboardKey.V);
        Frame();
        m_Raylib.Hold(KeyboardKey.LeftControl, down: false);
        m_Raylib.Press(KeyboardKey.C, "c");
        Frame();
        Assert.Equal("aXYbXYc", field.Text);
    }

    [Fact]
    public void An_arrow_tapped_between_two_frames_turns_the_view_for_one_frame()
    {
        Frame();
        m_Raylib.Tap(KeyboardKey.Right);
        Frame();
        Assert.Equal(new Vector2(1f, 0f), EngineInput.AimAxis);
        Frame();
        Assert.Equal(Vector2.Zero, EngineInput.AimAxis);
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("", "")]
    [InlineData("\n\nlater", "")]
    [InlineData("Zoë 🙂 Ω", "Zoë  Ω")]
    public void A_paste_types_only_what_the_keyboard_could(string? clipboard, string typed)
    {
        var snapshot = new InputSnapshot();
        DesktopInput.Paste(snapshot, clipboard);
        Assert.Equal(typed, snapshot.TypedText.ToString());
    }

    private InputField FocusedField()
    {
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        new GameObject("Events").AddComponent<EventSystem>();
        var fieldObject = new GameObject("Field", canvas.Transform);
        fieldObject.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 100f));
        fieldObject.AddComponent<Holdout.Engine.Image>();
        InputField field = fieldObject.AddComponent<InputField>();
        Frame();
        field.Focus();
        return field;
    }

    [Fact]
    public void A_click_inside_one_frame_still_begins_and_ends_a_touch()
    {
        m_Raylib.Mouse = new Vector2(100f, 900f);
        m_Raylib.MousePressed = true;
        Frame();
        Assert.Equal(1, EngineInput.TouchCount);
        Touch touch = EngineInput.GetTouch(0);
        Assert.Equal((TouchPhase.Began, new Vector2(100f, 60f)), (touch.Phase, touch.Position));
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Frame();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);
        Assert.True(EngineInput.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_click_raylib_never_saw_down_still_begins_and_ends_a_touch()
    {
        // Down and up within one of raylib's frames: its button reads up before and after, and only the window
        // system's own report of the click remains.
        m_Raylib.Mouse = new Vector2(100f, 900f);
        m_Raylib.QuickClicks = 1;
        Frame();
        Assert.Equal(1, EngineInput.TouchCount);
        Assert.Equal(TouchPhase.Began, EngineInput.GetTouch(0).Phase);
        // Whatever reads the button rather than the finger (a notice a click dismisses) sees the click too.
        Assert.True(EngineInput.GetMouseButtonDown(0));
        Frame();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);
        Assert.True(EngineInput.GetMouseButtonUp(0));
        Frame();
        Assert.Equal(0, EngineInput.TouchCount);
        Assert.False(EngineInput.GetMouseButtonUp(0));
    }

    [Fact]
    public void A_gamepad_plugged_in_while_running_aims_taps_and_goes_away()
    {
        Frame();
        Assert.False(EngineInput.GamepadConnected);

        m_Raylib.Pad = 1;
        m_Raylib.Axis(Raylib_cs.GamepadAxis.RightX, 1f);
        m_Raylib.Axis(Raylib_cs.GamepadAxis.RightY, -1f); // raylib: pushed forward is negative
        Frame();
        Assert.True(EngineInput.GamepadConnected);
        Assert.Equal(1, m_Input.Gamepad);
        Vector2 aim = EngineInput.AimAxis;
        Assert.Equal(MathF.Sqrt(0.5f), aim.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), aim.Y, 3);

        // A tapped between two frames is a tap at the screen centre.
        m_Raylib.Axis(Raylib_cs.GamepadAxis.RightX, 0.1f); // inside the dead zone
        m_Raylib.Axis(Raylib_cs.GamepadAxis.RightY, 0f);
        m_Raylib.PadTap(Raylib_cs.GamepadButton.RightFaceDown);
        Frame();
        Assert.Equal(Vector2.Zero, EngineInput.AimAxis);
        Touch tap = EngineInput.GetTouch(0);
        Assert.Equal((InputState.PadFingerId, TouchPhase.Began, new Vector2(270f, 480f)), (tap.FingerId, tap.Phase, tap.Position));
        Frame();
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);

        m_Raylib.PadTap(Raylib_cs.GamepadButton.RightFaceRight);
        Frame();
        Assert.True(EngineInput.BackPressed);

        m_Raylib.Axis(Raylib_cs.GamepadAxis.RightTrigger, 1f);
        Frame();
        Assert.Equal(1, EngineInput.TouchCount);

        m_Raylib.Pad = -1;
        Frame();
        Assert.False(EngineInput.GamepadConnected);
        Assert.Equal(0f, EngineInput.GetGamepadAxis(Holdout.Engine.GamepadAxis.RightTrigger));
        Assert.Equal(TouchPhase.Ended, EngineInput.GetTouch(0).Phase);
    }

    [Fact]
    public void Polling_allocates_nothing_once_warm()
    {
        m_Raylib.Pad = 0;
        m_Raylib.Hold(KeyboardKey.Space);
        m_Raylib.Hold(KeyboardKey.Right);
        m_Raylib.Axis(Raylib_cs.GamepadAxis.RightX, 0.7f);
        m_Raylib.MouseDown = true;
        for (int i = 0; i < 30; i++) BusyFrame();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) BusyFrame();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>A frame of taps, a pad button, typing, edit keys and a held key's repeat, put in order with the characters.</summary>
    private void BusyFrame()
    {
        m_Raylib.Tap(KeyboardKey.F1);
        m_Raylib.PadTap(Raylib_cs.GamepadButton.RightFaceDown);
        m_Raylib.Press(KeyboardKey.A, "a");
        m_Raylib.Tap(KeyboardKey.Backspace);
        m_Raylib.Press(KeyboardKey.B, "b");
        m_Raylib.Type("é");
        m_Raylib.Repeat(KeyboardKey.Right);
        Frame();
    }
}
