using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop.Tests;

/// <summary>
/// Answers the desktop input's raylib calls from a script, one frame at a time: what is held, and the queues of
/// keys and characters that raylib would have collected since the last frame.
/// </summary>
internal sealed class ScriptedRaylibInput : IRaylibInput
{
    private readonly HashSet<KeyboardKey> m_Held = new();
    private readonly Queue<int> m_KeyQueue = new();
    private readonly Queue<int> m_CharQueue = new();
    private readonly Dictionary<Raylib_cs.GamepadAxis, float> m_Axes = new();
    private readonly HashSet<Raylib_cs.GamepadButton> m_PadHeld = new();
    private readonly HashSet<Raylib_cs.GamepadButton> m_PadPressed = new();

    public int Width = 540;
    public int Height = 960;
    public Vector2 Mouse;
    public bool MouseDown { get; set; }
    public bool MousePressed;

    /// <summary>Clicks the window system reported that raylib, reading the button once a frame, never saw.</summary>
    public int QuickClicks;
    public int Pad = -1;
    public string? Clipboard;
    private readonly HashSet<KeyboardKey> m_Repeating = new();

    /// <summary>The system repeats a held key this frame.</summary>
    public void Repeat(KeyboardKey key) => m_Repeating.Add(key);

    /// <summary>A key held since an earlier frame that the system repeats this frame.</summary>
    public void HeldAndRepeating(KeyboardKey key)
    {
        m_Held.Add(key);
        m_Repeating.Add(key);
    }

    /// <summary>One character as raylib hands it over: a whole codepoint, never 0.</summary>
    public void TypeCodepoint(int codepoint) => m_CharQueue.Enqueue(codepoint);

    public void Hold(KeyboardKey key, bool down = true)
    {
        if (down && m_Held.Add(key)) m_KeyQueue.Enqueue((int)key);
        else if (!down) m_Held.Remove(key);
    }

    /// <summary>Down and up again between two frames: only raylib's queue remembers it.</summary>
    public void Tap(KeyboardKey key) => m_KeyQueue.Enqueue((int)key);

    /// <summary>A key that types: its press goes into the key queue, its characters into the character queue.</summary>
    public void Press(KeyboardKey key, string typed)
    {
        Tap(key);
        Type(typed);
    }

    public void Type(string text)
    {
        foreach (char c in text) m_CharQueue.Enqueue(c);
    }

    public void Axis(Raylib_cs.GamepadAxis axis, float value) => m_Axes[axis] = value;

    public void PadHold(Raylib_cs.GamepadButton button, bool down = true)
    {
        if (down && m_PadHeld.Add(button)) m_PadPressed.Add(button);
        else if (!down) m_PadHeld.Remove(button);
    }

    public void PadTap(Raylib_cs.GamepadButton button) => m_PadPressed.Add(button);

    /// <summary>What raylib does between frames: the "pressed this frame" flags are forgotten.</summary>
    public void EndFrame()
    {
        m_PadPressed.Clear();
        m_Repeating.Clear();
        MousePressed = false;
        QuickClicks = 0;
    }

    public int GetScreenWidth() => Width;
    public int GetScreenHeight() => Height;
    public Vector2 GetMousePosition() => Mouse;
    public bool IsMouseButtonDown(MouseButton button) => button == MouseButton.Left && MouseDown;
    public bool IsMouseButtonPressed(MouseButton button) => button == MouseButton.Left && MousePressed;
    public int TakeLeftClicks() => QuickClicks;
    public bool IsKeyDown(KeyboardKey key) => m_Held.Contains(key);
    public bool IsKeyPressedRepeat(KeyboardKey key) => m_Repeating.Contains(key) && m_Held.Contains(key);
    public string? GetClipboardText() => Clipboard;
    public int GetKeyPressed() => m_KeyQueue.Count > 0 ? m_KeyQueue.Dequeue() : 0;
    public int GetCharPressed() => m_CharQueue.Count > 0 ? m_CharQueue.Dequeue() : 0;
    public bool IsGamepadAvailable(int gamepad) => gamepad == Pad;
    public string GetGamepadName(int gamepad) => "Test pad";
    public float GetGamepadAxisMovement(int gamepad, Raylib_cs.GamepadAxis axis) =>
        m_Axes.TryGetValue(axis, out float v) ? v : axis is Raylib_cs.GamepadAxis.LeftTrigger or Raylib_cs.GamepadAxis.RightTrigger ? -1f : 0f;
    public bool IsGamepadButtonDown(int gamepad, Raylib_cs.GamepadButton button) => m_PadHeld.Contains(button);
    public bool IsGamepadButtonPressed(int gamepad, Raylib_cs.GamepadButton button) => m_PadPressed.Contains(button);
}
