/*
 * Turns each logged message into one immutable entry and hands it to the registered sinks, then to
 * the current world's capture if it has one. The static methods share one process-wide sink list
 * guarded by a lock. Level filtering is left to the receivers, so one sink can print warnings
 * while a capture keeps debug lines.
 */
namespace Holdout.Engine;

/// <summary>
/// Declared from least to most severe: the sinks compare levels with &lt;, so reordering these
/// changes what they filter out.
/// </summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>One line of the log: level, message and the name of the object it concerns, if any.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, string? Context);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>Writes "[level] message (context)" lines to standard error.</summary>
public sealed class ConsoleLogSink(LogLevel minimum = LogLevel.Info) : ILogSink
{
    public LogLevel Minimum { get; set; } = minimum;

    public void Write(in LogEntry entry)
    {
        // The minimum itself passes: at Info, Debug (0 < 1) is dropped and Info (1 < 1 is false)
        // is printed.
        if (entry.Level < Minimum) return;
        string level = entry.Level switch
        {
            LogLevel.Debug => "debug",
            LogLevel.Info => "info",
            LogLevel.Warning => "warning",
            _ => "error",
        };
        Console.Error.WriteLine(entry.Context == null ? $"[{level}] {entry.Message}" : $"[{level}] {entry.Message} ({entry.Context})");
    }
}

/// <summary>Keeps every entry from <see cref="Minimum"/> up in memory, for tests and headless runs.</summary>
public sealed class LogCapture(LogLevel minimum = LogLevel.Debug) : ILogSink
{
    private readonly List<LogEntry> m_Entries = new();

    /// <summary>Entries below this level are not kept.</summary>
    public LogLevel Minimum { get; } = minimum;

    /// <summary>
    /// A live view of the list, not a snapshot: later writes and Clear show through it.
    /// </summary>
    public IReadOnlyList<LogEntry> Entries => m_Entries;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < Minimum) return;
        lock (m_Entries) m_Entries.Add(entry);
    }

    /// <summary>
    /// Matches this exact level only, and case-sensitively: an Error entry is not found when asking
    /// for Warning.
    /// </summary>
    public bool Contains(LogLevel level, string fragment)
    {
        lock (m_Entries)
        {
            foreach (LogEntry e in m_Entries)
            {
                if (e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    public int Count(LogLevel level)
    {
        int n = 0;
        lock (m_Entries)
        {
            foreach (LogEntry e in m_Entries) if (e.Level == level) n++;
        }
        return n;
    }

    public void Clear()
    {
        lock (m_Entries) m_Entries.Clear();
    }
}

/// <summary>The engine log. Sinks are process-wide; a world may add its own capture.</summary>
public static class Log
{
    private static readonly List<ILogSink> s_Sinks = new();
    private static readonly object s_Lock = new();

    public static void AddSink(ILogSink sink)
    {
        lock (s_Lock) s_Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        // Removes one registration; a sink added twice receives entries twice and needs two
        // removals.
        lock (s_Lock) s_Sinks.Remove(sink);
    }

    public static void Debug(string message, object? context = null) => Write(LogLevel.Debug, message, context);
    public static void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);
    public static void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);
    public static void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    public static void Write(LogLevel level, string message, object? context)
    {
        // Reduced to text here, so an entry does not keep the object itself alive.
        string? contextName = context switch
        {
            null => null,
            GameObject go => go.Name,
            Component c => c.Name,
            _ => context.ToString(),
        };
        var entry = new LogEntry(level, message, contextName);
        lock (s_Lock)
        {
            // Sinks run in the order added, under the lock, so a slow one holds up other logging
            // threads, and one that throws keeps the entry from those after it.
            for (int i = 0; i < s_Sinks.Count; i++) s_Sinks[i].Write(entry);
        }
        World.Current?.LogCapture?.Write(entry);
    }
}
