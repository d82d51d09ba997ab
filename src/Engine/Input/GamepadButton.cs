namespace Holdout.Engine;

/// <summary>Gamepad buttons by where they sit, so every pad reads the same (South is A on most pads, East is B).</summary>
public enum GamepadButton
{
    South, East, West, North,
    Start, Select,
    LeftShoulder, RightShoulder,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    /// <summary>Number of buttons, not a button.</summary>
    Count,
}
