using System.Globalization;

namespace Holdout.Bench;

/// <summary>The figures the desktop benchmarks report: the best and the middle of a few rounds.</summary>
internal static class Stats
{
    public static double Min(List<double> v) => v.Count == 0 ? double.NaN : v.Min();

    public static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = new List<double>(v);
        s.Sort();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) * 0.5;
    }

    /// <summary>"min / median", or "(no data)".</summary>
    public static string MinMedian(List<double> v, string format = "F2") => v.Count == 0 ? "(no data)"
        : $"{Min(v).ToString(format, CultureInfo.InvariantCulture)} / {Median(v).ToString(format, CultureInfo.InvariantCulture)}";
}
