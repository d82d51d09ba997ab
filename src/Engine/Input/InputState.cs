using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Per world: this frame's keys, mouse buttons and touches with their phases, worked out by comparing the
/// source's snapshot with the previous frame's. Polled once per frame before the per-frame step.
/// Keys and gamepad buttons that went down and up between two frames still count as pressed that frame.
/// The keyboard and gamepad also act as a finger (<see cref="PadFingerId"/>) at the screen centre while the fire
/// key, a trigger or A is held, so pages and the game take them like a touch; their aim directions are
/// <see cref="AimAxis"/>.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot m_Now = new();
    private readonly bool[] m_KeysBefore = new bool[(int)KeyCode.Count];
    private readonly bool[] m_ButtonsBefore = new bool[InputSnapshot.MouseButtonCount];
    private readonly bool[] m_PadButtonsBefore = new bool[(int)GamepadButton.Count];

    /// <summary>The finger id of the keyboard's and gamepad's press.</summary>
    public const int PadFingerId = 1000;

    /// <summary>Stick travel below this is read as rest (worn sticks never centre exactly).</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>A trigger pulled this far fires.</summary>
    public const float TriggerThreshold = 0.5f;

    private Vector2 m_AimAxis;
    private bool m_FireHeld;

    // Fingers being followed, in the order they came down: the first one is touch 0.
    private readonly int[] m_TrackedIds = new int[InputSnapshot.MaxContacts];
    private readonly Vector2[] m_TrackedPositions = new Vector2[InputSnapshot.MaxContacts];
    private int m_TrackedCount;

    private readonly Touch[] m_Touches = new Touch[InputSnapshot.MaxContacts * 2];
    private int m_TouchCount;

    private InputState() { }

    public IInputSource? Source { get; set; }

    /// <summary>
    /// Polled right after <see cref="Source"/> with what it produced: a recorder keeps it, a replay puts the
    /// recorded frame in its place. It sits outside the source so nothing that wraps the source later (the
    /// bot's finger does) can get past it.
    /// </summary>
    public IInputSource? Tap { get; set; }

    public int ScreenWidth => m_Now.ScreenWidth;
    public int ScreenHeight => m_Now.ScreenHeight;
    public Vector2 MousePosition => m_Now.MousePosition;

    /// <summary>
    /// Text typed this frame (letters, digits, punctuation as the keyboard layout gives them), with Backspace and Enter
    /// in their places as <see cref="InputSnapshot.BackspaceMark"/> and <see cref="InputSnapshot.ReturnMark"/>.
    /// </summary>
    public ReadOnlySpan<char> TypedText => m_Now.TypedText;

    public int TouchCount => m_TouchCount;
    public Touch GetTouch(int index) =>
        (uint)index < (uint)m_TouchCount ? m_Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for, {m_TouchCount} present.");

    public bool GetKey(KeyCode key) => m_Now.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => m_Now.KeyPresses[(int)key] || (m_Now.Keys[(int)key] && !m_KeysBefore[(int)key]);

    /// <summary>The key went up this frame; a tap that began and ended between two frames reads as down and up at once.</summary>
    public bool GetKeyUp(KeyCode key) => !m_Now.Keys[(int)key] && (m_KeysBefore[(int)key] || m_Now.KeyPresses[(int)key]);

    public bool GamepadConnected => m_Now.GamepadConnected;
    public bool GetGamepadButton(GamepadButton button) => m_Now.GamepadButtons[(int)button];
    public bool GetGamepadButtonDown(GamepadButton button) =>
        m_Now.GamepadPresses[(int)button] || (m_Now.GamepadButtons[(int)button] && !m_PadButtonsBefore[(int)button]);
    public float GetGamepadAxis(GamepadAxis axis) => m_Now.GamepadAxes[(int)axis];

    /// <summary>
    /// Set while a text field takes the keyboard: letters, arrows and Space then type instead of aiming and firing.
    /// </summary>
    public bool TextEntryActive { get; set; }

    /// <summary>
    /// Where the keyboard (arrows, WASD) and the gamepad (right stick, else left stick, else the pad's arrows) point,
    /// each axis −1..1, y up, at most length 1.
    /// </summary>
    public Vector2 AimAxis => m_AimAxis;

    /// <summary>The fire key (Space) or a trigger is held.</summary>
    public bool FireHeld => m_FireHeld;

    /// <summary>The back key went down: Escape, or B on a gamepad; false once something has taken it this frame.</summary>
    public bool BackPressed => !m_BackTaken && (GetKeyDown(KeyCode.Escape) || GetGamepadButtonDown(GamepadButton.East));

    private bool m_BackTaken;

    /// <summary>
    /// For whatever lies on top (a panel over the pages): true when the back key went down this frame and nothing has
    /// taken it yet, and then it is taken, so the pages and the game under it do not answer the same press.
    /// </summary>
    public bool TakeBackPress()
    {
        if (!BackPressed) return false;
        m_BackTaken = true;
        return true;
    }

    /// <summary>Start on a gamepad went down.</summary>
    public bool PausePressed => GetGamepadButtonDown(GamepadButton.Start);

    public bool GetMouseButton(int button) => ValidButton(button) && m_Now.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => ValidButton(button) && m_Now.MouseButtons[button] && !m_ButtonsBefore[button];
    public bool GetMouseButtonUp(int button) => ValidButton(button) && !m_Now.MouseButtons[button] && m_ButtonsBefore[button];

    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < m_Now.Keys.Length; i++) if (m_Now.Keys[i]) return true;
            for (int i = 0; i < InputSnapshot.MouseButtonCount; i++) if (m_Now.MouseButtons[i]) return true;
            for (int i = 0; i < m_Now.GamepadButtons.Length; i++) if (m_Now.GamepadButtons[i]) return true;
            return m_TouchCount > 0;
        }
    }

    public static InputState Of(World world)
    {
        InputState? state = world.GetService<InputState>();
        if (state == null)
        {
            state = new InputState();
            world.SetService(state);
            world.AddSystem(new InputSystem(state));
        }
        return state;
    }

    public static InputState Current => Of(World.Current ?? throw new InvalidOperationException("No world is running."));

    /// <summary>Reads the source and works out this frame's edges and touch phases.</summary>
    public void Poll()
    {
        Array.Copy(m_Now.Keys, m_KeysBefore, m_KeysBefore.Length);
        Array.Copy(m_Now.MouseButtons, m_ButtonsBefore, m_ButtonsBefore.Length);
        Array.Copy(m_Now.GamepadButtons, m_PadButtonsBefore, m_PadButtonsBefore.Length);
        m_Now.ClearEvents();
        m_BackTaken = false;
        m_Now.RemoveContact(PadFingerId);
        Source?.Poll(m_Now);
        Tap?.Poll(m_Now);
        PlaceEditKeys();
        ReadPad();
        UpdateTouches();
    }

    /// <summary>
    /// A source that reports Backspace or Enter as a key only (a script, an older recording) has them come after
    /// the frame's typing; one that places them among the characters itself is left as it is.
    /// </summary>
    private void PlaceEditKeys()
    {
        ReadOnlySpan<char> typed = m_Now.TypedText;
        if (GetKeyDown(KeyCode.Backspace) && typed.IndexOfAny(InputSnapshot.BackspaceMark, InputSnapshot.WordBackspaceMark) < 0) m_Now.AddTyped(InputSnapshot.BackspaceMark);
        typed = m_Now.TypedText;
        if (GetKeyDown(KeyCode.Return) && !typed.Contains(InputSnapshot.ReturnMark)) m_Now.AddTyped(InputSnapshot.ReturnMark);
    }

    /// <summary>The keyboard's and gamepad's aim and fire, and their finger while one of them presses.</summary>
    private void ReadPad()
    {
        bool keys = !TextEntryActive;
        Vector2 aim = Vector2.Zero;
        if (keys)
        {
            aim.X = KeyAxis(KeyCode.RightArrow, KeyCode.D) - KeyAxis(KeyCode.LeftArrow, KeyCode.A);
            aim.Y = KeyAxis(KeyCode.UpArrow, KeyCode.W) - KeyAxis(KeyCode.DownArrow, KeyCode.S);
        }
        bool pad = m_Now.GamepadConnected;
        if (pad)
        {
            Vector2 stick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
            if (stick == Vector2.Zero) stick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
            if (stick == Vector2.Zero)
            {
                stick.X = PadAxis(GamepadButton.DPadRight) - PadAxis(GamepadButton.DPadLeft);
                stick.Y = PadAxis(GamepadButton.DPadUp) - PadAxis(GamepadButton.DPadDown);
            }
            aim += stick;
        }
        float length = aim.Length();
        m_AimAxis = length > 1f ? aim / length : aim;

        bool trigger = pad && (m_Now.GamepadAxes[(int)GamepadAxis.LeftTrigger] >= TriggerThreshold
            || m_Now.GamepadAxes[(int)GamepadAxis.RightTrigger] >= TriggerThreshold);
        m_FireHeld = (keys && (m_Now.Keys[(int)KeyCode.Space] || m_Now.KeyPresses[(int)KeyCode.Space])) || trigger;
        bool tap = pad && (m_Now.GamepadButtons[(int)GamepadButton.South] || m_Now.GamepadPresses[(int)GamepadButton.South]);
        if (m_FireHeld || tap) m_Now.AddContact(PadFingerId, new Vector2(m_Now.ScreenWidth * 0.5f, m_Now.ScreenHeight * 0.5f));
    }

    /// <summary>A key tapped between two frames turns the view for that one frame, as a press that short would.</summary>
    private float KeyAxis(KeyCode a, KeyCode b) =>
        m_Now.Keys[(int)a] || m_Now.Keys[(int)b] || m_Now.KeyPresses[(int)a] || m_Now.KeyPresses[(int)b] ? 1f : 0f;

    private float PadAxis(GamepadButton button) => m_Now.GamepadButtons[(int)button] ? 1f : 0f;

    /// <summary>A stick with its dead zone cut out and the rest stretched back to 0..1.</summary>
    private Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(m_Now.GamepadAxes[(int)x], m_Now.GamepadAxes[(int)y]);
        float length = v.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return v / length * scaled;
    }

    private void UpdateTouches()
    {
        m_TouchCount = 0;
        int kept = 0;
        for (int t = 0; t < m_TrackedCount; t++)
        {
            int id = m_TrackedIds[t];
            Vector2 last = m_TrackedPositions[t];
            int c = FindContact(id);
            if (c < 0)
            {
                m_Touches[m_TouchCount++] = new Touch(id, TouchPhase.Ended, last, Vector2.Zero);
                continue;
            }
            Vector2 now = m_Now.ContactPosition(c);
            if (m_Now.ContactCanceled(c))
            {
                m_Touches[m_TouchCount++] = new Touch(id, TouchPhase.Canceled, now, now - last);
                continue;
            }
            Vector2 delta = now - last;
            m_Touches[m_TouchCount++] = new Touch(id, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, now, delta);
            m_TrackedIds[kept] = id;
            m_TrackedPositions[kept] = now;
            kept++;
        }
        m_TrackedCount = kept;

        for (int c = 0; c < m_Now.ContactCount; c++)
        {
            int id = m_Now.ContactId(c);
            if (m_Now.ContactCanceled(c) || IsTracked(id)) continue;
            Vector2 p = m_Now.ContactPosition(c);
            m_Touches[m_TouchCount++] = new Touch(id, TouchPhase.Began, p, Vector2.Zero);
            m_TrackedIds[m_TrackedCount] = id;
            m_TrackedPositions[m_TrackedCount] = p;
            m_TrackedCount++;
        }
    }

    private int FindContact(int id)
    {
        for (int i = 0; i < m_Now.ContactCount; i++) if (m_Now.ContactId(i) == id) return i;
        return -1;
    }

    private bool IsTracked(int id)
    {
        for (int i = 0; i < m_TrackedCount; i++) if (m_TrackedIds[i] == id) return true;
        return false;
    }

    private static bool ValidButton(int button) => (uint)button < InputSnapshot.MouseButtonCount;
}
