using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The bot's finger. It passes the host's device (window size, keys) through and replaces the touches and the
/// mouse with one finger that the bot puts down, drags and lifts.
/// </summary>
public sealed class cAutoplayInput : IInputSource
{
    public const int FINGER_ID = 0;

    public IInputSource? m_Inner;
    public bool m_FingerDown;
    public Vector2 m_FingerPosition;

    public cAutoplayInput(IInputSource? inner) => m_Inner = inner;

    public void Poll(InputSnapshot snapshot)
    {
        m_Inner?.Poll(snapshot);
        snapshot.ClearContacts();
        for (int b = 0; b < InputSnapshot.MouseButtonCount; b++) snapshot.SetMouseButton(b, false);
        snapshot.MousePosition = m_FingerPosition;
        if (m_FingerDown) snapshot.AddContact(FINGER_ID, m_FingerPosition);
    }
}
