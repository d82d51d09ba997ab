using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>The open window's input, straight from raylib.</summary>
internal sealed class RaylibInput : IRaylibInput, IDisposable
{
    private readonly X11ClickWatch m_Clicks = new();

    public int TakeLeftClicks()
    {
        // Read every time, so clicks elsewhere do not pile up for a later frame.
        int clicks = m_Clicks.TakeLeftPresses();
        return clicks > 0 && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen() ? clicks : 0;
    }

    /// <summary>
    /// While the game is paused its input is not read: clicks made in other windows meanwhile are dropped, so that
    /// coming back does not tap wherever the pointer happens to be.
    /// </summary>
    public void ForgetClicks() => m_Clicks.TakeLeftPresses();

    public void Dispose() => m_Clicks.Dispose();

    public int GetScreenWidth() => Raylib.GetScreenWidth();
    public int GetScreenHeight() => Raylib.GetScreenHeight();
    public Vector2 GetMousePosition() => Raylib.GetMousePosition();
    public bool IsMouseButtonDown(MouseButton button) => Raylib.IsMouseButtonDown(button);
    public bool IsMouseButtonPressed(MouseButton button) => Raylib.IsMouseButtonPressed(button);
    public bool IsKeyDown(KeyboardKey key) => Raylib.IsKeyDown(key);
    public bool IsKeyPressedRepeat(KeyboardKey key) => Raylib.IsKeyPressedRepeat(key);
    public string? GetClipboardText() => Raylib.GetClipboardText_();
    public int GetKeyPressed() => (int)Raylib.GetKeyPressed();
    public int GetCharPressed() => Raylib.GetCharPressed();
    public bool IsGamepadAvailable(int gamepad) => Raylib.IsGamepadAvailable(gamepad);
    public string GetGamepadName(int gamepad) => Raylib.GetGamepadName_(gamepad);
    public float GetGamepadAxisMovement(int gamepad, Raylib_cs.GamepadAxis axis) => Raylib.GetGamepadAxisMovement(gamepad, axis);
    public bool IsGamepadButtonDown(int gamepad, Raylib_cs.GamepadButton button) => Raylib.IsGamepadButtonDown(gamepad, button);
    public bool IsGamepadButtonPressed(int gamepad, Raylib_cs.GamepadButton button) => Raylib.IsGamepadButtonPressed(gamepad, button);
}
