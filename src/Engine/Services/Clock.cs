using System.Globalization;

namespace Holdout.Engine;

/// <summary>Local date and time; tests set a fixed or stepped clock.</summary>
public interface IClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that only moves when told to.</summary>
public sealed class ManualClock(DateTime start) : IClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan span) => Now += span;
}

public static class Clock
{
    public static DateTime Now => (World.Current?.Clock ?? s_System).Now;
    public static DateTime Today => Now.Date;
    private static readonly SystemClock s_System = new();
}

/// <summary>Invariant-culture formatting and exact parsing, so saves read the same on every machine.</summary>
public static class Invariant
{
    public static readonly CultureInfo Culture = CultureInfo.InvariantCulture;

    public static string Format(DateTime time, string pattern) => time.ToString(pattern, Culture);

    public static bool TryParseExact(string? text, string pattern, out DateTime time) =>
        DateTime.TryParseExact(text, pattern, Culture, DateTimeStyles.None, out time);

    public static string Format(float value) => value.ToString(Culture);
    public static string Format(double value) => value.ToString(Culture);
    public static bool TryParse(string? text, out float value) => float.TryParse(text, NumberStyles.Float, Culture, out value);
    public static bool TryParse(string? text, out int value) => int.TryParse(text, NumberStyles.Integer, Culture, out value);
}
