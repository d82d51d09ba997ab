using System.Globalization;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// The pace of a played session's frames. A frame longer than <see cref="LongestFrame"/> (a level load, the machine
/// swapping, the window held by a drag) steps the game by that much only: the game falls behind the clock instead of
/// jumping ahead past its own timers. The first stretch of slow frames is noted once, in plain words, and the
/// session's end sums the pace up in one line. Counting allocates nothing; only the two notes build text.
/// </summary>
internal sealed class FramePace
{
    /// <summary>The longest step a frame hands to the game, in seconds: the same for the window as for the headless host.</summary>
    public const float LongestFrame = HeadlessHost.LongestFrame;

    /// <summary>Fewer frames a second than this over a whole <see cref="Stretch"/> is worth a note.</summary>
    public const float SlowRate = 10f;

    /// <summary>Seconds of frames judged together for the note, so one long frame (a level load) is not a slow machine.</summary>
    public const float Stretch = 5f;

    private int m_Frames;
    private double m_Seconds;
    private int m_Cut;
    private double m_HeldBack;
    private float m_Slowest;
    private int m_StretchFrames;
    private float m_StretchSeconds;
    private bool m_Noted;
    // Drawing times in whole milliseconds, the last bucket holding everything slower: the middle one without sorting.
    private readonly int[] m_DrawMs = new int[256];
    private int m_Drawn;

    public int Frames => m_Frames;

    /// <summary>Seconds of played frames, as the clock counted them.</summary>
    public double Seconds => m_Seconds;

    /// <summary>Seconds the game fell behind the clock because frames were cut short.</summary>
    public double HeldBack => m_HeldBack;

    /// <summary>
    /// The time to step the game by for a frame that took <paramref name="frameTime"/> seconds.
    /// <paramref name="note"/> is set once per session, the first time a stretch of frames comes slowly.
    /// </summary>
    public float Step(float frameTime, out string? note)
    {
        note = null;
        if (!(frameTime > 0f)) frameTime = 0f; // a clock that stood still (or a broken reading) moves nothing
        m_Frames++;
        m_Seconds += frameTime;
        if (frameTime > m_Slowest) m_Slowest = frameTime;
        float step = HeadlessHost.FrameStep(frameTime);
        if (frameTime > LongestFrame)
        {
            m_Cut++;
            m_HeldBack += frameTime - LongestFrame;
        }

        m_StretchFrames++;
        m_StretchSeconds += frameTime;
        if (m_StretchSeconds >= Stretch)
        {
            float rate = m_StretchFrames / m_StretchSeconds;
            if (!m_Noted && rate < SlowRate)
            {
                m_Noted = true;
                note = string.Create(CultureInfo.InvariantCulture,
                    $"Frames are coming slowly: {rate:0.0} a second over the last {m_StretchSeconds:0} s. The game is stepped by at most {LongestFrame:0.00} s a frame, so below {1f / LongestFrame:0} a second it plays slower than the clock.");
            }
            m_StretchFrames = 0;
            m_StretchSeconds = 0f;
        }
        return step;
    }

    /// <summary>A played frame took <paramref name="seconds"/> to draw and show.</summary>
    public void Drawn(float seconds)
    {
        float ms = seconds * 1000f;
        int bucket = ms > 0f ? Math.Min((int)ms, m_DrawMs.Length - 1) : 0;
        m_DrawMs[bucket]++;
        m_Drawn++;
    }

    /// <summary>The middle of the played frames' drawing times, in milliseconds (to the millisecond); 0 before any.</summary>
    public float MedianDrawMs
    {
        get
        {
            int half = (m_Drawn + 1) / 2, seen = 0;
            for (int i = 0; i < m_DrawMs.Length && m_Drawn > 0; i++)
            {
                seen += m_DrawMs[i];
                if (seen >= half) return i + 0.5f;
            }
            return 0f;
        }
    }

    /// <summary>One line on the session's frames, or null when none were played.</summary>
    public string? Summary()
    {
        if (m_Frames == 0 || m_Seconds <= 0.0) return null;
        CultureInfo c = CultureInfo.InvariantCulture;
        string pace = string.Create(c, $"Frames: {m_Frames} in {m_Seconds:0.0} s, {m_Frames / m_Seconds:0.0} a second, the slowest {m_Slowest:0.00} s.");
        if (m_Cut == 0) return pace;
        string frames = m_Cut == 1 ? "One frame" : string.Create(c, $"{m_Cut} frames");
        return pace + string.Create(c, $" {frames} longer than {LongestFrame:0.00} s held the game {m_HeldBack:0.0} s behind the clock.");
    }
}
