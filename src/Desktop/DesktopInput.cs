using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using PadAxis = Holdout.Engine.GamepadAxis;
using PadButton = Holdout.Engine.GamepadButton;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;

namespace Holdout.Desktop;

/// <summary>
/// The window's mouse, keyboard and gamepad as the engine's input. The left mouse button is also the first
/// finger, so the game's touch controls work with a mouse. Raylib's y grows downwards; the engine's grows upwards.
/// Key presses come from raylib's queue as well as the held state, so a key tapped between two frames is not
/// lost; typed characters are taken here, once, with Backspace and Enter in their places among them, and handed to
/// whoever reads the engine's typed text.
/// </summary>
internal sealed class DesktopInput : IInputSource
{
    /// <summary>Raylib numbers its gamepads 0 to 3.</summary>
    public const int MaxGamepads = 4;

    /// <summary>A paste longer than this is cut: no field of the game holds more.</summary>
    public const int MaxPasteLength = 256;

    private static readonly (KeyCode Key, KeyboardKey Raylib)[] s_Keys = BuildKeyTable();
    private static readonly KeyCode[] s_ByRaylibKey = BuildReverseTable();

    private static readonly (PadButton Button, RlButton Raylib)[] s_PadButtons =
    [
        (PadButton.South, RlButton.RightFaceDown),
        (PadButton.East, RlButton.RightFaceRight),
        (PadButton.West, RlButton.RightFaceLeft),
        (PadButton.North, RlButton.RightFaceUp),
        (PadButton.Start, RlButton.MiddleRight),
        (PadButton.Select, RlButton.MiddleLeft),
        (PadButton.LeftShoulder, RlButton.LeftTrigger1),
        (PadButton.RightShoulder, RlButton.RightTrigger1),
        (PadButton.DPadUp, RlButton.LeftFaceUp),
        (PadButton.DPadDown, RlButton.LeftFaceDown),
        (PadButton.DPadLeft, RlButton.LeftFaceLeft),
        (PadButton.DPadRight, RlButton.LeftFaceRight),
    ];

    private readonly IRaylibInput m_Raylib;
    // Raylib queues at most 16 of each a frame; the rest of a longer burst is lost before it reaches us.
    private readonly int[] m_KeyQueue = new int[64];
    private readonly int[] m_CharQueue = new int[64];
    private int m_Gamepad = -1;

    public DesktopInput(IRaylibInput raylib) => m_Raylib = raylib;

    /// <summary>Set while the window is unfocused: a finger that was down is reported as cancelled.</summary>
    public bool FocusLost { get; set; }

    /// <summary>The gamepad read, or -1 when none is plugged in.</summary>
    public int Gamepad => m_Gamepad;

    public void Poll(InputSnapshot snapshot)
    {
        int width = m_Raylib.GetScreenWidth();
        int height = m_Raylib.GetScreenHeight();
        snapshot.ScreenWidth = width;
        snapshot.ScreenHeight = height;

        Vector2 mouse = m_Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, height - mouse.Y);
        snapshot.MousePosition = position;
        // A click that went down and up between two frames still begins a touch this frame, and the left button
        // reads as held for that one frame, so whatever watches the button rather than the finger sees it too.
        bool clicked = m_Raylib.TakeLeftClicks() > 0;
        bool fingerDown = m_Raylib.IsMouseButtonDown(MouseButton.Left) || m_Raylib.IsMouseButtonPressed(MouseButton.Left) || clicked;
        snapshot.SetMouseButton(0, fingerDown);
        snapshot.SetMouseButton(1, m_Raylib.IsMouseButtonDown(MouseButton.Right));
        snapshot.SetMouseButton(2, m_Raylib.IsMouseButtonDown(MouseButton.Middle));
        bool hadFinger = HasMouseFinger(snapshot);
        snapshot.RemoveContact(0);
        if (FocusLost)
        {
            if (hadFinger) snapshot.AddContact(0, position, canceled: true);
        }
        else if (fingerDown)
        {
            snapshot.AddContact(0, position);
        }

        foreach ((KeyCode key, KeyboardKey rl) in s_Keys) snapshot.SetKey(key, m_Raylib.IsKeyDown(rl));
        ReadKeysAndText(snapshot);
        PollGamepad(snapshot);
    }

    /// <summary>
    /// The frame's key presses and typed characters as one stream, in the order they came. Raylib keeps them in two
    /// queues, keys and characters, and the order between the two is lost: each key that types (a letter, a digit,
    /// Space...) is given the next character, so Backspace, Enter and Ctrl+V land between the right characters.
    /// Characters no key accounts for (a held key's repeats, a dead key's accent) follow at the end. Ctrl makes
    /// letters shortcuts, which type nothing; AltGr still types.
    /// </summary>
    private void ReadKeysAndText(InputSnapshot snapshot)
    {
        int keys = 0, chars = 0;
        for (int k = m_Raylib.GetKeyPressed(); k != 0; k = m_Raylib.GetKeyPressed())
        {
            if (keys < m_KeyQueue.Length) m_KeyQueue[keys++] = k;
        }
        for (int c = m_Raylib.GetCharPressed(); c != 0; c = m_Raylib.GetCharPressed())
        {
            if (chars < m_CharQueue.Length) m_CharQueue[chars++] = c;
        }

        // Ctrl held from an earlier frame counts from the start; one pressed in this frame from its press on: to the
        // frame's end when it is still held, else (pressed and let go within the frame) for the next key only.
        bool ctrlHeld = m_Raylib.IsKeyDown(KeyboardKey.LeftControl) || m_Raylib.IsKeyDown(KeyboardKey.RightControl);
        int lastCtrl = -1;
        for (int i = 0; i < keys; i++) if (IsControl(m_KeyQueue[i])) lastCtrl = i;
        bool ctrl = ctrlHeld && lastCtrl < 0, chordOnly = false;
        int nextChar = 0;
        for (int i = 0; i < keys; i++)
        {
            int k = m_KeyQueue[i];
            if ((uint)k < (uint)s_ByRaylibKey.Length && s_ByRaylibKey[k] != KeyCode.None) snapshot.PressKey(s_ByRaylibKey[k]);
            if (IsControl(k))
            {
                ctrl = true;
                chordOnly = !(ctrlHeld && i == lastCtrl);
                continue;
            }
            if (IsModifier(k)) continue;
            if (k == (int)KeyboardKey.Backspace) snapshot.AddTyped(ctrl ? InputSnapshot.WordBackspaceMark : InputSnapshot.BackspaceMark);
            else if (k == (int)KeyboardKey.Enter || k == (int)KeyboardKey.KpEnter)
            {
                snapshot.PressKey(KeyCode.Return);
                snapshot.AddTyped(InputSnapshot.ReturnMark);
            }
            else if (ctrl && k == (int)KeyboardKey.V) Paste(snapshot, m_Raylib.GetClipboardText());
            else if (!ctrl && TypesText(k) && nextChar < chars) AddCharacter(snapshot, m_CharQueue[nextChar++]);
            if (ctrl && chordOnly) ctrl = false;
        }
        while (nextChar < chars) AddCharacter(snapshot, m_CharQueue[nextChar++]);
        // A held Backspace repeats, as in any text box: a word at a time with Ctrl held.
        if (m_Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace))
        {
            snapshot.PressKey(KeyCode.Backspace);
            snapshot.AddTyped(ctrlHeld ? InputSnapshot.WordBackspaceMark : InputSnapshot.BackspaceMark);
        }
    }

    private static void AddCharacter(InputSnapshot snapshot, int c)
    {
        if (c > 0 && c < 0x10000 && !char.IsControl((char)c) && !char.IsSurrogate((char)c)) snapshot.AddTyped((char)c);
    }

    private static bool IsControl(int key) => key == (int)KeyboardKey.LeftControl || key == (int)KeyboardKey.RightControl;

    /// <summary>Shift, Alt and the system keys: held with Ctrl they are part of its shortcut, and they type nothing.</summary>
    private static bool IsModifier(int key) => key is >= (int)KeyboardKey.LeftShift and <= (int)KeyboardKey.KeyboardMenu;

    /// <summary>Keys that type a character on their own: the main block's letters, digits, punctuation and Space, and the keypad's.</summary>
    private static bool TypesText(int key) =>
        key == (int)KeyboardKey.Space || key == (int)KeyboardKey.Apostrophe
        || (key >= (int)KeyboardKey.Comma && key <= (int)KeyboardKey.Nine)
        || key == (int)KeyboardKey.Semicolon || key == (int)KeyboardKey.Equal
        || (key >= (int)KeyboardKey.A && key <= (int)KeyboardKey.RightBracket)
        || key == (int)KeyboardKey.Grave
        || key == WorldKey1 || key == WorldKey2
        || (key >= (int)KeyboardKey.Kp0 && key <= (int)KeyboardKey.KpAdd)
        || key == (int)KeyboardKey.KpEqual;

    /// <summary>The two keys of non-US layouts that raylib passes on without naming them (beside the left Shift, and so on).</summary>
    private const int WorldKey1 = 161, WorldKey2 = 162;

    /// <summary>
    /// Ctrl+V types the clipboard's first line, as the keyboard would have: control characters and characters the
    /// keyboard path cannot type (beyond the basic plane) are left out.
    /// </summary>
    internal static void Paste(InputSnapshot snapshot, string? clipboard)
    {
        if (string.IsNullOrEmpty(clipboard)) return;
        int end = clipboard.AsSpan().IndexOfAny('\r', '\n');
        ReadOnlySpan<char> line = end < 0 ? clipboard : clipboard.AsSpan(0, end);
        if (line.Length > MaxPasteLength) line = line[..MaxPasteLength];
        foreach (char c in line)
        {
            if (!char.IsControl(c) && !char.IsSurrogate(c)) snapshot.AddTyped(c);
        }
    }

    private static bool HasMouseFinger(InputSnapshot snapshot)
    {
        for (int i = 0; i < snapshot.ContactCount; i++) if (snapshot.ContactId(i) == 0) return true;
        return false;
    }

    /// <summary>The first gamepad plugged in; pads may come and go at any frame.</summary>
    private void PollGamepad(InputSnapshot snapshot)
    {
        int pad = -1;
        for (int i = 0; i < MaxGamepads; i++)
        {
            if (m_Raylib.IsGamepadAvailable(i)) { pad = i; break; }
        }
        if (pad != m_Gamepad)
        {
            if (pad >= 0) Log.Info($"Gamepad connected: {m_Raylib.GetGamepadName(pad)}");
            else Log.Info("Gamepad disconnected.");
            m_Gamepad = pad;
        }
        snapshot.GamepadConnected = pad >= 0;
        if (pad < 0)
        {
            Array.Clear(snapshot.GamepadAxes);
            Array.Clear(snapshot.GamepadButtons);
            return;
        }
        snapshot.SetGamepadAxis(PadAxis.LeftX, m_Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftX));
        snapshot.SetGamepadAxis(PadAxis.LeftY, -m_Raylib.GetGamepadAxisMovement(pad, RlAxis.LeftY));
        snapshot.SetGamepadAxis(PadAxis.RightX, m_Raylib.GetGamepadAxisMovement(pad, RlAxis.RightX));
        snapshot.SetGamepadAxis(PadAxis.RightY, -m_Raylib.GetGamepadAxisMovement(pad, RlAxis.RightY));
        snapshot.SetGamepadAxis(PadAxis.LeftTrigger, Trigger(pad, RlAxis.LeftTrigger, RlButton.LeftTrigger2));
        snapshot.SetGamepadAxis(PadAxis.RightTrigger, Trigger(pad, RlAxis.RightTrigger, RlButton.RightTrigger2));
        foreach ((PadButton button, RlButton rl) in s_PadButtons)
        {
            snapshot.SetGamepadButton(button, m_Raylib.IsGamepadButtonDown(pad, rl));
            if (m_Raylib.IsGamepadButtonPressed(pad, rl)) snapshot.PressGamepadButton(button);
        }
    }

    /// <summary>Raylib's trigger axes rest at −1; pads whose triggers are plain buttons report them as buttons.</summary>
    private float Trigger(int pad, RlAxis axis, RlButton button)
    {
        float pulled = Math.Clamp((m_Raylib.GetGamepadAxisMovement(pad, axis) + 1f) * 0.5f, 0f, 1f);
        return m_Raylib.IsGamepadButtonDown(pad, button) ? 1f : pulled;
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

    private static KeyCode[] BuildReverseTable()
    {
        int size = 0;
        foreach ((KeyCode _, KeyboardKey rl) in s_Keys) size = Math.Max(size, (int)rl + 1);
        var reverse = new KeyCode[size];
        foreach ((KeyCode key, KeyboardKey rl) in s_Keys) reverse[(int)rl] = key;
        return reverse;
    }
}
