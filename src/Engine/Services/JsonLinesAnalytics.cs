using System.Text;
using System.Text.Json;

namespace Holdout.Engine;

/// <summary>
/// The desktop back end: one JSON object per line appended to "analytics.jsonl" in the data folder. Nothing
/// leaves the machine. A file that cannot be written is reported once and recording stops for the run.
/// </summary>
public sealed class JsonLinesAnalytics : AnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly FileStore m_Store;
    private bool m_Broken;

    public JsonLinesAnalytics(FileStore store, Preferences prefs, IClock clock) : base(prefs, clock)
    {
        m_Store = store;
    }

    public string FilePath => m_Store.PathOf(FileName);

    /// <summary>The JSON text of one event, as written on its line.</summary>
    public static string ToJson(in AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", Invariant.Format(e.Time, "yyyy-MM-ddTHH:mm:ss"));
            switch (e.Kind)
            {
                case AnalyticsEventKind.GameStarted:
                    json.WriteString("event", "game_started");
                    json.WriteString("level", e.Level);
                    break;
                case AnalyticsEventKind.GameFinished:
                    json.WriteString("event", "game_finished");
                    json.WriteString("level", e.Level);
                    json.WriteBoolean("completed", e.Completed);
                    json.WriteNumber("score", e.Score);
                    break;
                default:
                    json.WriteString("event", "design");
                    json.WriteString("id", e.Name);
                    if (e.Value.HasValue) json.WriteNumber("value", e.Value.Value);
                    break;
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    protected override void Record(in AnalyticsEvent e)
    {
        if (m_Broken) return;
        try
        {
            Directory.CreateDirectory(m_Store.Folder);
            File.AppendAllText(FilePath, ToJson(e) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Broken = true;
            Log.Warning($"Could not write the analytics file {FilePath}: {ex.Message}; no more events are recorded in this run.");
        }
    }
}
