using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The running world's input: touches (pixels from the bottom-left, y up), mouse buttons (0 left, 1 right,
/// 2 middle) and keys. On the desktop the left mouse button is also touch 0.
/// </summary>
public static class Input
{
    private static InputState State => InputState.Current;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Vector2 MousePosition => State.MousePosition;
    public static bool GetMouseButton(int button) => State.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => State.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);
    public static bool AnyKey => State.AnyKey;

    public static bool GamepadConnected => State.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);
    public static bool GetGamepadButtonDown(GamepadButton button) => State.GetGamepadButtonDown(button);
    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);

    /// <summary>Keyboard and gamepad aim, each axis −1..1, y up.</summary>
    public static System.Numerics.Vector2 AimAxis => State.AimAxis;

    /// <summary>Escape or the gamepad's B went down this frame.</summary>
    public static bool BackPressed => State.BackPressed;

    /// <summary>Takes this frame's back key for the thing on top; see <see cref="InputState.TakeBackPress"/>.</summary>
    public static bool TakeBackPress() => State.TakeBackPress();

    /// <summary>The gamepad's Start went down this frame.</summary>
    public static bool PausePressed => State.PausePressed;

    /// <summary>Text typed this frame, for text fields.</summary>
    public static ReadOnlySpan<char> TypedText => State.TypedText;
}
