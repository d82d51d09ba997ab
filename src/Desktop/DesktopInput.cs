using System.Numerics;
using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The window's mouse and keyboard as the engine's input. The left mouse button is also the first finger,
/// so the game's touch controls work with a mouse. Raylib's y grows downwards; the engine's grows upwards.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_Keys = BuildKeyTable();

    /// <summary>Set while the window is unfocused: a finger that was down is reported as cancelled.</summary>
    public bool FocusLost { get; set; }

    public void Poll(InputSnapshot snapshot)
    {
        int width = Raylib.GetScreenWidth();
        int height = Raylib.GetScreenHeight();
        snapshot.ScreenWidth = width;
        snapshot.ScreenHeight = height;

        Vector2 mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        snapshot.MousePosition = position;
        snapshot.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        snapshot.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        snapshot.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));

        bool fingerDown = snapshot.MouseButtons[0] || Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool hadFinger = snapshot.ContactCount > 0;
        snapshot.ClearContacts();
        if (FocusLost)
        {
            if (hadFinger) snapshot.AddContact(0, position, canceled: true);
        }
        else if (fingerDown)
        {
            snapshot.AddContact(0, position);
        }

        foreach ((KeyCode key, KeyboardKey rl) in s_Keys) snapshot.SetKey(key, Raylib.IsKeyDown(rl));
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x10000 && !char.IsControl((char)c)) snapshot.AddTyped((char)c);
        }
    }

    private static (KeyCode, KeyboardKey)[] BuildKeyTable()
    {
        var table = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) table.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) table.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) table.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        table.Add((KeyCode.Space, KeyboardKey.Space));
        table.Add((KeyCode.Return, KeyboardKey.Enter));
        table.Add((KeyCode.Escape, KeyboardKey.Escape));
        table.Add((KeyCode.Backspace, KeyboardKey.Backspace));
        table.Add((KeyCode.Tab, KeyboardKey.Tab));
        table.Add((KeyCode.LeftShift, KeyboardKey.LeftShift));
        table.Add((KeyCode.RightShift, KeyboardKey.RightShift));
        table.Add((KeyCode.LeftControl, KeyboardKey.LeftControl));
        table.Add((KeyCode.RightControl, KeyboardKey.RightControl));
        table.Add((KeyCode.LeftAlt, KeyboardKey.LeftAlt));
        table.Add((KeyCode.RightAlt, KeyboardKey.RightAlt));
        table.Add((KeyCode.UpArrow, KeyboardKey.Up));
        table.Add((KeyCode.DownArrow, KeyboardKey.Down));
        table.Add((KeyCode.LeftArrow, KeyboardKey.Left));
        table.Add((KeyCode.RightArrow, KeyboardKey.Right));
        return table.ToArray();
    }
}
