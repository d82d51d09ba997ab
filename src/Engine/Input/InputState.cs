using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Per world: this frame's keys, mouse buttons and touches with their phases, worked out by comparing the
/// source's snapshot with the previous frame's. Polled once per frame before the per-frame step.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot m_Now = new();
    private readonly bool[] m_KeysBefore = new bool[(int)KeyCode.Count];
    private readonly bool[] m_ButtonsBefore = new bool[InputSnapshot.MouseButtonCount];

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

    /// <summary>Text typed this frame (letters, digits, punctuation as the keyboard layout gives them).</summary>
    public ReadOnlySpan<char> TypedText => m_Now.TypedText;

    public int TouchCount => m_TouchCount;
    public Touch GetTouch(int index) =>
        (uint)index < (uint)m_TouchCount ? m_Touches[index] : throw new ArgumentOutOfRangeException(nameof(index), $"Touch {index} asked for, {m_TouchCount} present.");

    public bool GetKey(KeyCode key) => m_Now.Keys[(int)key];
    public bool GetKeyDown(KeyCode key) => m_Now.Keys[(int)key] && !m_KeysBefore[(int)key];
    public bool GetKeyUp(KeyCode key) => !m_Now.Keys[(int)key] && m_KeysBefore[(int)key];

    public bool GetMouseButton(int button) => ValidButton(button) && m_Now.MouseButtons[button];
    public bool GetMouseButtonDown(int button) => ValidButton(button) && m_Now.MouseButtons[button] && !m_ButtonsBefore[button];
    public bool GetMouseButtonUp(int button) => ValidButton(button) && !m_Now.MouseButtons[button] && m_ButtonsBefore[button];

    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < m_Now.Keys.Length; i++) if (m_Now.Keys[i]) return true;
            for (int i = 0; i < InputSnapshot.MouseButtonCount; i++) if (m_Now.MouseButtons[i]) return true;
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
        m_Now.ClearTyped();
        Source?.Poll(m_Now);
        Tap?.Poll(m_Now);
        UpdateTouches();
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
