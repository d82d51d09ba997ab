namespace Holdout.Engine;

/// <summary>Gamepad axes. Sticks read −1..1 with y up (pushed forward is positive); triggers read 0..1.</summary>
public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
    /// <summary>Number of axes, not an axis.</summary>
    Count,
}
