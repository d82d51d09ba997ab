using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Input for tests and bots: set fingers, keys and the mouse between frames; the next frame reads them.
/// Releases and cancellations are reported on the frame after the call.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSnapshot m_Pending = new();

    public ScriptedInput(int screenWidth = 540, int screenHeight = 960)
    {
        m_Pending.ScreenWidth = screenWidth;
        m_Pending.ScreenHeight = screenHeight;
    }

    /// <summary>Puts finger <paramref name="id"/> down at (x, y) pixels, or moves it there if it is down.</summary>
    public ScriptedInput Touch(int id, float x, float y)
    {
        m_Pending.AddContact(id, new Vector2(x, y));
        return this;
    }

    public ScriptedInput Lift(int id)
    {
        m_Pending.RemoveContact(id);
        return this;
    }

    /// <summary>The system takes finger <paramref name="id"/> away: it reads as Canceled on the next frame.</summary>
    public ScriptedInput Cancel(int id)
    {
        for (int i = 0; i < m_Pending.ContactCount; i++)
        {
            if (m_Pending.ContactId(i) == id) m_Pending.AddContact(id, m_Pending.ContactPosition(i), canceled: true);
        }
        return this;
    }

    /// <summary>Text the next frame reads as typed.</summary>
    public ScriptedInput Type(string text)
    {
        foreach (char c in text) m_Pending.AddTyped(c);
        return this;
    }

    public ScriptedInput Key(KeyCode key, bool down = true)
    {
        m_Pending.SetKey(key, down);
        return this;
    }

    /// <summary>A key pressed and released before the next frame: that frame sees the press, never the key held.</summary>
    public ScriptedInput Tap(KeyCode key)
    {
        m_Pending.PressKey(key);
        return this;
    }

    /// <summary>Plugs a gamepad in (or pulls it out: its buttons and sticks go back to rest).</summary>
    public ScriptedInput Gamepad(bool connected = true)
    {
        m_Pending.GamepadConnected = connected;
        if (!connected)
        {
            Array.Clear(m_Pending.GamepadButtons);
            Array.Clear(m_Pending.GamepadAxes);
        }
        return this;
    }

    public ScriptedInput Pad(GamepadButton button, bool down = true)
    {
        m_Pending.SetGamepadButton(button, down);
        return this;
    }

    /// <summary>A gamepad button pressed and released before the next frame.</summary>
    public ScriptedInput PadTap(GamepadButton button)
    {
        m_Pending.PressGamepadButton(button);
        return this;
    }

    public ScriptedInput Axis(GamepadAxis axis, float value)
    {
        m_Pending.SetGamepadAxis(axis, value);
        return this;
    }

    public ScriptedInput Mouse(float x, float y, int button = -1, bool down = true)
    {
        m_Pending.MousePosition = new Vector2(x, y);
        if (button >= 0) m_Pending.SetMouseButton(button, down);
        return this;
    }

    public ScriptedInput Screen(int width, int height)
    {
        m_Pending.ScreenWidth = width;
        m_Pending.ScreenHeight = height;
        return this;
    }

    public void Poll(InputSnapshot snapshot)
    {
        snapshot.ScreenWidth = m_Pending.ScreenWidth;
        snapshot.ScreenHeight = m_Pending.ScreenHeight;
        snapshot.MousePosition = m_Pending.MousePosition;
        Array.Copy(m_Pending.MouseButtons, snapshot.MouseButtons, InputSnapshot.MouseButtonCount);
        Array.Copy(m_Pending.Keys, snapshot.Keys, snapshot.Keys.Length);
        Array.Copy(m_Pending.KeyPresses, snapshot.KeyPresses, snapshot.KeyPresses.Length);
        snapshot.GamepadConnected = m_Pending.GamepadConnected;
        Array.Copy(m_Pending.GamepadButtons, snapshot.GamepadButtons, snapshot.GamepadButtons.Length);
        Array.Copy(m_Pending.GamepadPresses, snapshot.GamepadPresses, snapshot.GamepadPresses.Length);
        Array.Copy(m_Pending.GamepadAxes, snapshot.GamepadAxes, snapshot.GamepadAxes.Length);
        Array.Clear(m_Pending.KeyPresses);
        Array.Clear(m_Pending.GamepadPresses);
        foreach (char c in m_Pending.TypedText) snapshot.AddTyped(c);
        m_Pending.ClearTyped();
        snapshot.ClearContacts();
        for (int i = 0; i < m_Pending.ContactCount; i++)
        {
            snapshot.AddContact(m_Pending.ContactId(i), m_Pending.ContactPosition(i), m_Pending.ContactCanceled(i));
        }
        // A cancelled finger is reported once, then it is gone.
        for (int i = m_Pending.ContactCount - 1; i >= 0; i--)
        {
            if (m_Pending.ContactCanceled(i)) m_Pending.RemoveContact(m_Pending.ContactId(i));
        }
    }
}
