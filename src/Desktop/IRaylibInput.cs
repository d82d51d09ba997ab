using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The raylib calls the desktop input reads, and nothing else. The window answers them for real
/// (<see cref="RaylibInput"/>); a test answers them frame by frame, so the host's own translation runs in tests.
/// </summary>
internal interface IRaylibInput
{
    int GetScreenWidth();
    int GetScreenHeight();

    /// <summary>Pixels from the top-left corner, y down (raylib's way).</summary>
    Vector2 GetMousePosition();
    bool IsMouseButtonDown(MouseButton button);
    bool IsMouseButtonPressed(MouseButton button);

    /// <summary>
    /// Left clicks on the focused window that the window system reported since the last frame, whether or not
    /// raylib saw the button down: raylib reads the button once a frame, and a click shorter than that is lost to it.
    /// </summary>
    int TakeLeftClicks();

    bool IsKeyDown(KeyboardKey key);

    /// <summary>The key is held long enough that the system repeats it this frame.</summary>
    bool IsKeyPressedRepeat(KeyboardKey key);

    /// <summary>The text on the system clipboard, or null.</summary>
    string? GetClipboardText();

    /// <summary>The next key from the queue of keys pressed since the last frame; 0 when the queue is empty.</summary>
    int GetKeyPressed();

    /// <summary>The next character from the queue of characters typed since the last frame; 0 when the queue is empty.</summary>
    int GetCharPressed();

    bool IsGamepadAvailable(int gamepad);
    string GetGamepadName(int gamepad);
    float GetGamepadAxisMovement(int gamepad, Raylib_cs.GamepadAxis axis);
    bool IsGamepadButtonDown(int gamepad, Raylib_cs.GamepadButton button);
    bool IsGamepadButtonPressed(int gamepad, Raylib_cs.GamepadButton button);
}
