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
