using System.Globalization;

namespace Holdout.Engine;

/// <summary>Number texts for labels, always in the invariant culture so saves, logs and screens agree.</summary>
public static class NumberFormat
{
    /// <summary>1234567 → "1,234,567".</summary>
    public static string Grouped(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>Zero-padded to <paramref name="digits"/> digits: (7, 3) → "007".</summary>
    public static string Padded(int value, int digits) => value.ToString(new string('0', Math.Max(1, digits)), CultureInfo.InvariantCulture);

    /// <summary>Shortest form without trailing zeros: 1.50 → "1.5", 12 → "12".</summary>
    public static string Shortest(double value) => value.ToString("0.##########", CultureInfo.InvariantCulture);

    /// <summary>Seconds as "m:ss": 75 → "1:15".</summary>
    public static string MinutesSeconds(float seconds)
    {
        int total = Math.Max(0, (int)MathF.Floor(seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{total / 60}:{total % 60:00}");
    }
}
