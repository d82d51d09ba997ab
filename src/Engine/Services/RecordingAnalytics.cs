namespace Holdout.Engine;

/// <summary>Test double and file-less fallback: keeps the recorded events in memory.</summary>
public sealed class RecordingAnalytics : AnalyticsService
{
    public RecordingAnalytics(Preferences prefs, IClock clock) : base(prefs, clock)
    {
    }

    public List<AnalyticsEvent> Events { get; } = new();

    protected override void Record(in AnalyticsEvent e) => Events.Add(e);
}
