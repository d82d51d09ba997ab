using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// What the device reports right now: which keys, buttons and fingers are down and where. The host fills one
/// each frame; <see cref="InputState"/> compares it with the previous frame to find presses, releases and
/// touch phases. Positions are pixels from the bottom-left corner, y up.
/// A plain per-frame record: <see cref="CopyTo"/> makes an exact copy (a recorder can keep one per frame).
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxContacts = 10;
    public const int MouseButtonCount = 3;

    /// <summary>
    /// The typed text of one frame holds this much at first: room for a whole paste (which the desktop cuts at 256
    /// characters) and a burst of typing beside it. A frame with more (several pastes at once) makes room, up to
    /// <see cref="MaxTypedCharacters"/>, so an Enter after them is not lost.
    /// </summary>
    public const int TypedCapacity = 320;

    /// <summary>A frame never holds more typed text than this; the rest is dropped.</summary>
    public const int MaxTypedCharacters = 8192;

    /// <summary>In the typed text: a Backspace, at the place among the characters where it was pressed.</summary>
    public const char BackspaceMark = '\b';

    /// <summary>In the typed text: Ctrl+Backspace, which takes the word before the caret, at the place where it was pressed.</summary>
    public const char WordBackspaceMark = '\u0017';

    /// <summary>In the typed text: Enter (or Return), at the place among the characters where it was pressed.</summary>
    public const char ReturnMark = '\r';

    private readonly int[] m_ContactIds = new int[MaxContacts];
    private readonly Vector2[] m_ContactPositions = new Vector2[MaxContacts];
    private readonly bool[] m_ContactCanceled = new bool[MaxContacts];
    private char[] m_Typed = new char[TypedCapacity];

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public Vector2 MousePosition { get; set; }
    public bool[] MouseButtons { get; } = new bool[MouseButtonCount];
    public bool[] Keys { get; } = new bool[(int)KeyCode.Count];

    /// <summary>
    /// Keys that went down since the last frame, even if they are already up again: a quick tap between two
    /// frames shows here and not in <see cref="Keys"/>. Cleared before every poll.
    /// </summary>
    public bool[] KeyPresses { get; } = new bool[(int)KeyCode.Count];

    public bool GamepadConnected { get; set; }
    public float[] GamepadAxes { get; } = new float[(int)GamepadAxis.Count];
    public bool[] GamepadButtons { get; } = new bool[(int)GamepadButton.Count];

    /// <summary>Gamepad buttons that went down since the last frame (held or already released). Cleared before every poll.</summary>
    public bool[] GamepadPresses { get; } = new bool[(int)GamepadButton.Count];

    public int ContactCount { get; private set; }
    public int ContactId(int index) => m_ContactIds[index];
    public Vector2 ContactPosition(int index) => m_ContactPositions[index];
    public bool ContactCanceled(int index) => m_ContactCanceled[index];

    /// <summary>A finger is down at <paramref name="position"/>; <paramref name="canceled"/> reports that the system took it away.</summary>
    public void AddContact(int id, Vector2 position, bool canceled = false)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            if (m_ContactIds[i] != id) continue;
            m_ContactPositions[i] = position;
            m_ContactCanceled[i] = canceled;
            return;
        }
        if (ContactCount == MaxContacts) return;
        m_ContactIds[ContactCount] = id;
        m_ContactPositions[ContactCount] = position;
        m_ContactCanceled[ContactCount] = canceled;
        ContactCount++;
    }

    public void RemoveContact(int id)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            if (m_ContactIds[i] != id) continue;
            for (int j = i + 1; j < ContactCount; j++)
            {
                m_ContactIds[j - 1] = m_ContactIds[j];
                m_ContactPositions[j - 1] = m_ContactPositions[j];
                m_ContactCanceled[j - 1] = m_ContactCanceled[j];
            }
            ContactCount--;
            return;
        }
    }

    public void ClearContacts() => ContactCount = 0;

    /// <summary>
    /// Characters typed since the last frame, in order, as the keyboard layout produced them, with
    /// <see cref="BackspaceMark"/> and <see cref="ReturnMark"/> where those keys came among them: "ab", Backspace, "c"
    /// typed inside one frame reads "ab\bc", so a text field makes "ac" of it.
    /// </summary>
    public ReadOnlySpan<char> TypedText => new(m_Typed, 0, TypedCount);
    public int TypedCount { get; private set; }

    public void AddTyped(char c)
    {
        if (TypedCount == m_Typed.Length)
        {
            if (TypedCount >= MaxTypedCharacters) return;
            Array.Resize(ref m_Typed, Math.Min(MaxTypedCharacters, m_Typed.Length * 2));
        }
        m_Typed[TypedCount++] = c;
    }

    public void ClearTyped() => TypedCount = 0;

    public void SetKey(KeyCode key, bool down) => Keys[(int)key] = down;
    public void PressKey(KeyCode key) => KeyPresses[(int)key] = true;
    public void SetGamepadButton(GamepadButton button, bool down) => GamepadButtons[(int)button] = down;
    public void PressGamepadButton(GamepadButton button) => GamepadPresses[(int)button] = true;
    public void SetGamepadAxis(GamepadAxis axis, float value) => GamepadAxes[(int)axis] = value;

    /// <summary>Forgets this frame's one-off events: presses and typed text.</summary>
    public void ClearEvents()
    {
        Array.Clear(KeyPresses);
        Array.Clear(GamepadPresses);
        TypedCount = 0;
    }

    /// <summary>Makes <paramref name="other"/> an exact copy of this frame's record.</summary>
    public void CopyTo(InputSnapshot other)
    {
        other.ScreenWidth = ScreenWidth;
        other.ScreenHeight = ScreenHeight;
        other.MousePosition = MousePosition;
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtonCount);
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(KeyPresses, other.KeyPresses, KeyPresses.Length);
        other.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        Array.Copy(GamepadPresses, other.GamepadPresses, GamepadPresses.Length);
        other.ContactCount = ContactCount;
        Array.Copy(m_ContactIds, other.m_ContactIds, ContactCount);
        Array.Copy(m_ContactPositions, other.m_ContactPositions, ContactCount);
        Array.Copy(m_ContactCanceled, other.m_ContactCanceled, ContactCount);
        if (other.m_Typed.Length < TypedCount) other.m_Typed = new char[m_Typed.Length];
        other.TypedCount = TypedCount;
        Array.Copy(m_Typed, other.m_Typed, TypedCount);
    }
    public void SetMouseButton(int button, bool down) => MouseButtons[button] = down;
}
