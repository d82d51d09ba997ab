namespace Holdout.Engine;

/// <summary>
/// What every analytics back end shares: the first-start flag and the consent answer live in the preferences
/// store, and events reach <see cref="Record"/> only while consent is granted.
/// </summary>
public abstract class AnalyticsService : IAnalytics
{
    public const string ConsentKey = "_analyticsConsent";
    public const string FirstStartKey = "_analyticsFirstStart";

    private readonly Preferences m_Prefs;
    private readonly IClock m_Clock;

    protected AnalyticsService(Preferences prefs, IClock clock)
    {
        m_Prefs = prefs;
        m_Clock = clock;
        IsFirstStart = !prefs.HasKey(FirstStartKey);
        if (IsFirstStart)
        {
            // Written at once: a first start is first only once, even if this run ends without saving.
            prefs.SetString(FirstStartKey, Invariant.Format(clock.Now, "MM/dd/yyyy HH:mm:ss"));
            prefs.Save();
        }
    }

    public bool IsFirstStart { get; }

    public AnalyticsConsent Consent => m_Prefs.GetInt(ConsentKey, (int)AnalyticsConsent.NotAsked) switch
    {
        (int)AnalyticsConsent.Granted => AnalyticsConsent.Granted,
        (int)AnalyticsConsent.Denied => AnalyticsConsent.Denied,
        _ => AnalyticsConsent.NotAsked,
    };

    public void SetConsent(bool granted)
    {
        AnalyticsConsent answer = granted ? AnalyticsConsent.Granted : AnalyticsConsent.Denied;
        // The same answer again (a command-line choice repeats it every start) leaves the file as it is: no
        // rewrite and flush to disk on the way to the first frame.
        if (Consent != answer || m_Prefs.IsDirty)
        {
            m_Prefs.SetInt(ConsentKey, (int)answer);
            m_Prefs.Save();
        }
        Log.Info(granted ? "Local analytics: recording allowed." : "Local analytics: recording refused.");
    }

    public void GameStarted(string level) =>
        TryRecord(new AnalyticsEvent(AnalyticsEventKind.GameStarted, m_Clock.Now, Level: level));

    public void GameFinished(bool completed, int score, string level) =>
        TryRecord(new AnalyticsEvent(AnalyticsEventKind.GameFinished, m_Clock.Now, Level: level, Completed: completed, Score: score));

    public void DesignEvent(string eventId, float? value = null) =>
        TryRecord(new AnalyticsEvent(AnalyticsEventKind.Design, m_Clock.Now, Name: eventId, Value: value));

    protected abstract void Record(in AnalyticsEvent e);

    private void TryRecord(in AnalyticsEvent e)
    {
        if (Consent == AnalyticsConsent.Granted) Record(e);
    }
}
