namespace Holdout.Desktop;

/// <summary>
/// While the game asks to keep the screen awake (a level in play), pokes the desktop's screen saver every
/// <see cref="Interval"/> seconds of real time, starting at once; otherwise leaves it alone.
/// </summary>
internal sealed class ScreenSaverGuard(IScreenSaverBlocker blocker)
{
    /// <summary>Well below the shortest screen saver delay desktops offer (one minute).</summary>
    public const float Interval = 20f;

    private float m_SinceLastPoke = float.PositiveInfinity;
    private bool m_Usable = true;

    public int Pokes { get; private set; }

    public void Update(bool keepAwake, float realSeconds)
    {
        if (!keepAwake)
        {
            m_SinceLastPoke = float.PositiveInfinity;
            return;
        }
        m_SinceLastPoke += realSeconds;
        if (!m_Usable || m_SinceLastPoke < Interval) return;
        m_SinceLastPoke = 0f;
        m_Usable = blocker.Poke();
        if (m_Usable) Pokes++;
    }
}
