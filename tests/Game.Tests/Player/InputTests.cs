/*
 * Feeds scripted touches to the input manager and checks what its one registered receiver is told.
 * A touch set on the scripted source takes effect at the next host step, when the manager turns it
 * into a press down, stay or up. A Recorder writes these calls down as text so that a test can
 * compare the whole sequence, extra calls included. The later tests skip the manager and call
 * cPlayerInput by hand, to check how it turns press positions into a drag or joystick output.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>The input manager turns the first finger into press events for one receiver.</summary>
public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ScriptedInput m_Input = new(540, 960);
    private readonly cInputManager m_Manager;
    private readonly Recorder m_Receiver = new();

    /// <summary>
    /// Writes coordinates rounded to whole pixels, so the expected strings hold no fractions and
    /// don't depend on the decimal sign of the machine.
    /// </summary>
    private sealed class Recorder : IReceiveInput
    {
        public readonly List<string> Events = new();
        public void OnPressDown(Vector2 p) => Events.Add($"down {p.X:0},{p.Y:0}");
        public void OnPressStay(Vector2 p) => Events.Add($"stay {p.X:0},{p.Y:0}");
        public void OnPressUp(Vector2 p) => Events.Add($"up {p.X:0},{p.Y:0}");
    }

    /// <summary>
    /// The source is set before the manager exists, and the recorder takes the receiver slot, so
    /// tests that register someone else push it out.
    /// </summary>
    public InputTests()
    {
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = m_Input;
        m_Manager = new GameObject("Input").AddComponent<cInputManager>();
        m_Manager.RegisterInputReceiver(m_Receiver, true);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Fact]
    public void A_touch_becomes_down_stay_and_up_with_the_latest_position()
    {
        m_Input.Touch(0, 100, 200);
        m_Host.Step();
        m_Input.Touch(0, 130, 210);
        m_Host.Step();
        Assert.True(m_Manager.IsPressed(out Vector2 held));
        Assert.Equal(new Vector2(130, 210), held);
        m_Input.Lift(0);
        m_Host.Step();
        // A second step after the lift shows that the press up is sent once. It carries 130,210,
        // the last place the finger was seen.
        m_Host.Step();
        Assert.Equal(new[] { "down 100,200", "stay 130,210", "up 130,210" }, m_Receiver.Events);
        Assert.False(m_Manager.IsPressed(out Vector2 none));
        Assert.Equal(Vector2.Zero, none);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(300, 1000)]
    public void A_drag_is_measured_in_the_window_as_it_is_now_not_as_it_was_when_the_game_started(int width, int height)
    {
        // Made at the window's first size; the window is resized before the drag.
        m_Host.Step();
        var player = new GameObject("PlayerInput").AddComponent<cPlayerInput>();
        // Takes the slot from the recorder, so the drag below reaches the player input through the
        // manager.
        m_Manager.RegisterInputReceiver(player, true);
        m_Input.Screen(width, height);
        m_Host.Step();

        m_Input.Touch(0, 100, 500);
        m_Host.Step();
        // Moves by a tenth of the width and a fifth of the height. At 1080 by 1920 that is 108 and
        // 384 pixels; measured against the first size, 540 by 960, it would wrongly read 0.2 and
        // 0.4.
        m_Input.Touch(0, 100 + width * 0.1f, 500 + height * 0.2f);
        m_Host.Step();

        Assert.Equal(0.1f, player.GetRelativeOutputX(), 4);
        Assert.Equal(0.2f, player.GetRelativeOutputY(), 4);
        Assert.Equal(new Vector2(width, height), m_Manager.m_ScreenSize);
    }

    [Fact]
    public void A_finger_held_through_a_cleared_press_is_ignored_until_it_lifts()
    {
        m_Input.Touch(0, 100, 200);
        m_Host.Step();
        // Drops the press while the finger is still down. The manager must then wait for the lift,
        // or the next frame would start a new press at 150,250.
        m_Manager.ResetInput();
        m_Input.Touch(0, 150, 250);
        m_Host.RunFrames(3);
        m_Input.Lift(0);
        m_Host.RunFrames(2);
        // The press ended without a press up; the next touch is a fresh press.
        m_Input.Touch(0, 10, 500);
        m_Host.Step();
        Assert.Equal(new[] { "down 100,200", "down 10,500" }, m_Receiver.Events);
    }

    /// <summary>
    /// The stay in the second frame comes from finger 0, which has not moved: a held finger reports
    /// in each frame, and finger 1 adds no event.
    /// </summary>
    [Fact]
    public void Only_the_first_finger_counts()
    {
        m_Input.Touch(0, 100, 200);
        m_Host.Step();
        m_Input.Touch(1, 400, 800);
        m_Host.Step();
        Assert.Equal(new[] { "down 100,200", "stay 100,200" }, m_Receiver.Events);
    }

    [Fact]
    public void The_last_registration_wins_and_only_the_holder_can_clear_the_slot()
    {
        var other = new Recorder();
        m_Manager.RegisterInputReceiver(other, true);
        // The recorder no longer holds the slot, so its request to leave is ignored. This protects
        // a new receiver from an old one that signs off late.
        m_Manager.RegisterInputReceiver(m_Receiver, false);
        Assert.Same(other, m_Manager.m_InputReceiver);
        m_Manager.RegisterInputReceiver(other, false);
        Assert.Null(m_Manager.m_InputReceiver);
    }

    /// <summary>
    /// The expected values are the drag divided by the 540 by 960 screen: from 270 to 0 is -270 /
    /// 540 = -0.5, and from 480 to 960 is 480 / 960 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(270, 480, 270, 480, 0f, 0f)]
    [InlineData(270, 480, 540, 480, 0.5f, 0f)]
    [InlineData(270, 480, 0, 960, -0.5f, 0.5f)]
    public void Relative_output_is_the_drag_in_screen_sizes(float x0, float y0, float x1, float y1, float rx, float ry)
    {
        var input = new GameObject("Player").AddComponent<cPlayerInput>();
        input.OnPressDown(new Vector2(x0, y0));
        input.OnPressStay(new Vector2(x1, y1));
        // The release at (0, 0) must change nothing: the output keeps the last stay position and
        // can still be read after the press.
        input.OnPressUp(new Vector2(0, 0));
        Assert.Equal(rx, input.GetRelativeOutputX(), 4);
        Assert.Equal(ry, input.GetRelativeOutputY(), 4);
    }

    [Fact]
    public void Before_any_press_a_receiver_measures_from_the_screen_centre()
    {
        var input = new GameObject("Player").AddComponent<cPlayerInput>();
        // With no press down the start is the centre, (270, 480), so x = 540 gives 270 / 540 = 0.5
        // and y gives 0.
        input.OnPressStay(new Vector2(540, 480));
        Assert.Equal(0.5f, input.GetRelativeOutputX(), 4);
        Assert.Equal(0f, input.GetRelativeOutputY(), 4);
    }

    [Fact]
    public void Joystick_saturates_at_the_rim_and_drags_its_centre_along()
    {
        var input = new GameObject("Player").AddComponent<cPlayerInput>();
        input.SetInputType(cPlayerInput.eInputType.JOYSTICK);
        input.OnPressDown(new Vector2(100, 100));
        // 27 pixels from the centre is half of the 54-pixel radius, hence 0.5.
        input.OnPressStay(new Vector2(127, 100));
        Assert.Equal(0.5f, input.GetJoystickOutput().X, 3);
        // The finger is now 200 pixels out, so the output is held at 1 and the centre is pulled
        // along to 300 - 54 = 246. Turning back therefore takes effect at once.
        input.OnPressStay(new Vector2(300, 100));
        Assert.Equal(new Vector3(1, 0, 0), input.GetJoystickOutput());
        // The centre now sits one radius (54 px) behind the finger.
        Assert.Equal(246f, input.m_InputDownPosition.X, 3);
        input.OnPressUp(Vector2.Zero);
        Assert.Equal(Vector3.Zero, input.GetJoystickOutput());
    }
}
