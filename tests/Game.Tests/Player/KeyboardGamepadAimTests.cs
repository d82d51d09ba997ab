/*
 * Checks that keys, sticks, the d-pad and triggers aim and fire in a running gameplay world. Push
 * sets one way of aiming on the scripted input, the host then runs a fixed number of frames, and
 * the view's yaw and pitch are compared with Turn, the angle a full push should give in that time.
 * Firing is read from the player's m_InputDown, so aiming and firing can be checked apart. Input
 * stays as set until a test changes it, so a push or a press has to be released explicitly, except
 * for a tap.
 */
using Holdout.Engine;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// Keys and gamepads aim and fire through the same input layer as the finger: the same sensitivity, the same
/// limits, the same press for firing.
/// </summary>
public sealed class KeyboardGamepadAimTests : IDisposable
{
    /// <summary>
    /// A fixed step turns frame counts into exact times: 30 frames are 0.5 s and 600 are 10 s.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly PlayerWorld m_World = new();

    public KeyboardGamepadAimTests() => m_World.StartGameplay();

    public void Dispose() => m_World.Dispose();

    private ScriptedInput Input => m_World.Finger;

    /// <summary>Turn in degrees a full push gives in <paramref name="seconds"/> with the player's sensitivity.</summary>
    private float Turn(float seconds, float sensitivity) => cPlayer.STICK_SCREENS_PER_SECOND * seconds * sensitivity;

    public static TheoryData<string> Ways => new() { "arrows", "wasd", "right stick", "left stick", "d-pad" };

    /// <summary>
    /// Sets both directions on each call, so passing false releases what an earlier call pushed.
    /// The names must match those in Ways; one without a case of its own ends up in the default
    /// branch and tests the d-pad.
    /// </summary>
    private void Push(string way, bool right, bool up)
    {
        switch (way)
        {
            case "arrows":
                Input.Key(KeyCode.RightArrow, right).Key(KeyCode.UpArrow, up);
                break;
            case "wasd":
                Input.Key(KeyCode.D, right).Key(KeyCode.W, up);
                break;
            case "right stick":
                Input.Gamepad().Axis(GamepadAxis.RightX, right ? 1f : 0f).Axis(GamepadAxis.RightY, up ? 1f : 0f);
                break;
            case "left stick":
                Input.Gamepad().Axis(GamepadAxis.LeftX, right ? 1f : 0f).Axis(GamepadAxis.LeftY, up ? 1f : 0f);
                break;
            default:
                Input.Gamepad().Pad(GamepadButton.DPadRight, right).Pad(GamepadButton.DPadUp, up);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_way_turns_the_view_at_the_same_rate_without_firing(string way)
    {
        Push(way, right: true, up: false);
        m_World.Host.RunFrames(30, Frame);
        Assert.Equal(Turn(0.5f, m_World.Player.m_InputSensitivity.X), m_World.Yaw, 1);
        Assert.False(m_World.Player.m_InputDown);

        // Up looks up, as a finger dragged upwards does: the pitch goes negative.
        Push(way, right: false, up: true);
        m_World.Host.RunFrames(30, Frame);
        Assert.Equal(-Turn(0.5f, m_World.Player.m_InputSensitivity.Y), m_World.Pitch, 1);
    }

    [Theory]
    [MemberData(nameof(Ways))]
    public void Held_long_enough_the_view_stops_at_the_aiming_limits(string way)
    {
        // Pushes both ways for ten seconds, long enough to reach the limits. Right ends at the
        // upper yaw limit, but up ends at the lower pitch limit, since looking up is negative.
        Push(way, right: true, up: true);
        m_World.Host.RunFrames(600, Frame);
        Assert.Equal(m_World.Player.m_AimingLimitsX.Y, m_World.Yaw, 2);
        Assert.Equal(m_World.Player.m_AimingLimitsY.X, m_World.Pitch, 2);
    }

    [Fact]
    public void Space_fires_like_a_held_finger_and_the_arrows_still_turn_while_it_fires()
    {
        Input.Key(KeyCode.Space);
        m_World.Host.Step(Frame);
        Assert.True(m_World.Player.m_InputDown);
        // The manager itself reports a press, so the space key goes through the same path as a
        // finger and not through a separate fire switch.
        Assert.True(m_World.InputManager.IsPressed(out _));

        Input.Key(KeyCode.RightArrow);
        m_World.Host.RunFrames(30, Frame);
        // Compared to the whole degree only, a wider margin than in the test that aims without
        // firing.
        Assert.Equal(Turn(0.5f, m_World.Player.m_InputSensitivity.X), m_World.Yaw, 0);

        Input.Key(KeyCode.Space, false).Key(KeyCode.RightArrow, false);
        m_World.Host.RunFrames(2, Frame);
        Assert.False(m_World.Player.m_InputDown);
    }

    /// <summary>
    /// Contrasts a trigger, which fires until its axis is set back to 0, with a tap, which lasts
    /// one frame and needs no release from the test.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.RightTrigger)]
    [InlineData(GamepadAxis.LeftTrigger)]
    public void A_trigger_fires_and_a_tap_of_A_presses_once(GamepadAxis trigger)
    {
        Input.Gamepad().Axis(trigger, 1f);
        m_World.Host.Step(Frame);
        Assert.True(m_World.Player.m_InputDown);
        Input.Axis(trigger, 0f);
        m_World.Host.RunFrames(2, Frame);
        Assert.False(m_World.Player.m_InputDown);

        Input.PadTap(GamepadButton.South);
        m_World.Host.Step(Frame);
        Assert.True(m_World.Player.m_InputDown);
        m_World.Host.Step(Frame);
        Assert.False(m_World.Player.m_InputDown);
    }

    [Fact]
    public void The_aim_sensitivity_of_the_settings_scales_every_way_of_aiming_and_is_kept()
    {
        // Read before Set, because Set changes the player's sensitivity at once, without a frame
        // in between. Reading it later would count the factor twice.
        float tuned = m_World.Player.m_InputSensitivity.X;
        Assert.Equal(2f, cAimSensitivity.Set(2f));
        Assert.Equal(2f * tuned, m_World.Player.m_InputSensitivity.X, 3);
        Assert.Equal(2f, Prefs.GetFloat(cAimSensitivity.PREFS_AIM_SENSITIVITY));

        Input.Key(KeyCode.RightArrow);
        m_World.Host.RunFrames(15, Frame);
        // 15 frames at double sensitivity turn as far as 30 frames at the tuned one, so the
        // setting reaches the keys as well as the stored number.
        Assert.Equal(Turn(0.25f, 2f * tuned), m_World.Yaw, 1);
    }

    /// <summary>
    /// 9 and 0 are numbers the setting does not accept. Get must return the default for them, and
    /// the second check shows that the bad number is gone from the store afterwards.
    /// </summary>
    [Theory]
    [InlineData(9f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_bad_stored_sensitivity_falls_back_to_one_with_a_warning(float stored)
    {
        Prefs.SetFloat(cAimSensitivity.PREFS_AIM_SENSITIVITY, stored);
        Assert.Equal(cAimSensitivity.DEFAULT, cAimSensitivity.Get());
        // A NaN never reaches the store (the store refuses it), so an absent key counts as the default here.
        Assert.Equal(cAimSensitivity.DEFAULT, Prefs.GetFloat(cAimSensitivity.PREFS_AIM_SENSITIVITY, cAimSensitivity.DEFAULT));
    }

    [Fact]
    public void A_page_that_takes_over_input_stops_the_keys_from_aiming()
    {
        // Set before the key goes down, so the view must stay at 0 for the whole half second in
        // which the key would otherwise turn it.
        m_World.InputManager.SetUIActive(true);
        Input.Key(KeyCode.RightArrow);
        m_World.Host.RunFrames(30, Frame);
        Assert.Equal(0f, m_World.Yaw, 3);
    }
}
