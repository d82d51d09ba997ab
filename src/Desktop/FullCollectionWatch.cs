using System.Diagnostics.Tracing;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Notes every whole-heap (generation 2) collection the runtime starts, when it started and why, for the frame log:
/// a count alone cannot tell a collection the game asked for from one a level load's large arrays forced. The
/// runtime hands its events over on a thread of its own, a moment late, so each is kept with its own time stamp and
/// matched to a frame afterwards. Only collections are listened to, and only while a frame log is kept.
/// </summary>
internal sealed class FullCollectionWatch : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;
    private const int MaxKept = 256;

    /// <summary>One collection: when it started (UTC), the runtime's reason number and whether it ran in the background.</summary>
    internal readonly record struct Start(DateTime At, int Reason, bool Background);

    private readonly Start[] m_Starts = new Start[MaxKept];
    private int m_Count;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Informational, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCStart", StringComparison.Ordinal) || e.Payload == null || e.PayloadNames == null) return;
        if (Field(e, "Depth") < 2) return;
        lock (m_Starts)
        {
            if (m_Count < MaxKept) m_Starts[m_Count++] = new Start(e.TimeStamp.ToUniversalTime(), Field(e, "Reason"), Field(e, "Type") == 1);
        }
    }

    private static int Field(EventWrittenEventArgs e, string name)
    {
        int at = e.PayloadNames!.IndexOf(name);
        return at >= 0 && e.Payload![at] is IConvertible value ? value.ToInt32(Invariant.Culture) : -1;
    }

    /// <summary>The collections seen so far, oldest first.</summary>
    public Start[] Starts()
    {
        lock (m_Starts) return m_Starts[..m_Count];
    }

    /// <summary>The runtime's reason for a collection, in its own words.</summary>
    public static string ReasonName(int reason) => reason switch
    {
        0 => "small allocations",
        1 => "asked for",
        2 => "low memory",
        4 => "large allocations",
        5 => "out of space for small objects",
        6 => "out of space for large objects",
        7 => "asked for, not forced",
        8 => "the runtime's own",
        9 => "asked for, low memory",
        10 => "asked for, compacting",
        11 => "low memory in the host",
        _ => "reason " + reason.ToString(Invariant.Culture),
    };
}
