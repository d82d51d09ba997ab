using System.Diagnostics.Tracing;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Notes every collection the runtime makes, when it started, how deep it went and why, and what it left behind
/// (bytes promoted, the oldest generation's and the large objects' sizes), for the frame log: a count alone cannot
/// tell a collection the game asked for from one a level load forced, nor show what a level swap let survive. The
/// runtime hands its events over on a thread of its own, a moment late, so each is kept with its own time stamp and
/// matched to a frame afterwards. Only collections are listened to, and only while a frame log is kept.
/// </summary>
internal sealed class FullCollectionWatch : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const long GcKeyword = 0x1;
    private const int MaxKept = 4096;

    /// <summary>
    /// One collection: when it started (UTC), its generation, the runtime's reason number, whether it ran in the
    /// background, and (once its statistics came) the bytes it promoted and the sizes of the oldest generation and of
    /// the large objects after it.
    /// </summary>
    internal record struct Start(DateTime At, int Depth, int Reason, bool Background, long Promoted, long OldGeneration, long LargeObjects);

    private readonly Start[] m_Starts = new Start[MaxKept];
    private int m_Count;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Informational, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || e.Payload == null || e.PayloadNames == null) return;
        lock (m_Starts)
        {
            if (e.EventName.StartsWith("GCStart", StringComparison.Ordinal))
            {
                if (m_Count < MaxKept) m_Starts[m_Count++] = new Start(e.TimeStamp.ToUniversalTime(), (int)Field(e, "Depth"), (int)Field(e, "Reason"), Field(e, "Type") == 1, 0, 0, 0);
            }
            else if (e.EventName.StartsWith("GCHeapStats", StringComparison.Ordinal) && m_Count > 0)
            {
                ref Start last = ref m_Starts[m_Count - 1];
                last.Promoted = Field(e, "TotalPromotedSize0") + Field(e, "TotalPromotedSize1") + Field(e, "TotalPromotedSize2");
                last.OldGeneration = Field(e, "GenerationSize2");
                last.LargeObjects = Field(e, "GenerationSize3");
            }
        }
    }

    private static long Field(EventWrittenEventArgs e, string name)
    {
        int at = e.PayloadNames!.IndexOf(name);
        return at >= 0 && e.Payload![at] is IConvertible value ? value.ToInt64(Invariant.Culture) : 0;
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
