using System.Diagnostics;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// The busy fight of <see cref="CombatBenchmark"/> at its usual size (150 enemies, 400 shots) and six and a
/// half times larger (1000, 2667), timed frame by frame at 60 Hz and printed side by side: mean and 99th
/// percentile of a frame, the ratio of the two sizes, and the bytes and collections during the run. Each size
/// is measured in several rounds, alternating, and the median round is reported (the machine is shared).
/// Usage: combat [frames per round] [rounds] [only this army size, for a profiler]
/// </summary>
public static class CombatScaling
{
    private static readonly int[] s_Sizes = [CombatBenchmark.Enemies, 1000];

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], Invariant.Culture) : 600;
        int rounds = args.Length > 1 ? int.Parse(args[1], Invariant.Culture) : 3;
        if (args.Length > 2)
        {
            int only = int.Parse(args[2], Invariant.Culture);
            for (int r = 0; r < rounds; r++) Console.WriteLine($"{only} enemies: mean {Measure(only, frames).Mean:0.000} ms");
            return 0;
        }
        var results = new Round[s_Sizes.Length][];
        for (int s = 0; s < s_Sizes.Length; s++) results[s] = new Round[rounds];
        for (int r = 0; r < rounds; r++)
        {
            for (int s = 0; s < s_Sizes.Length; s++) results[s][r] = Measure(s_Sizes[s], frames);
        }

        Console.WriteLine($"combat frame at 60 Hz, {frames} frames per round, median of {rounds} rounds (min in brackets)");
        Console.WriteLine($"{"",-28}{Label(0),26}{Label(1),26}{"ratio",10}");
        Round small = Median(results[0], static x => x.Mean), large = Median(results[1], static x => x.Mean);
        Row("mean (ms)", results, static x => x.Mean);
        Row("p99 (ms)", results, static x => x.P99);
        Row("max (ms)", results, static x => x.Max);
        Console.WriteLine($"{"allocated per frame (B)",-28}{small.BytesPerFrame,26:0}{large.BytesPerFrame,26:0}");
        Console.WriteLine($"{"collections gen0/1/2",-28}{small.Collections,26}{large.Collections,26}");
        Console.WriteLine($"cost ratio {large.Mean / small.Mean:0.0}x for {1000.0 / CombatBenchmark.Enemies:0.0}x the enemies and shots");
        return 0;
    }

    private static string Label(int s)
    {
        int enemies = s_Sizes[s];
        int shots = (enemies * CombatBenchmark.Shots + CombatBenchmark.Enemies / 2) / CombatBenchmark.Enemies;
        return $"{enemies} enemies {shots} shots";
    }

    private static void Row(string name, Round[][] results, Func<Round, double> value)
    {
        double a = value(Median(results[0], value)), b = value(Median(results[1], value));
        double minA = double.MaxValue, minB = double.MaxValue;
        foreach (Round r in results[0]) minA = Math.Min(minA, value(r));
        foreach (Round r in results[1]) minB = Math.Min(minB, value(r));
        Console.WriteLine($"{name,-28}{$"{a:0.000} ({minA:0.000})",26}{$"{b:0.000} ({minB:0.000})",26}{b / a,9:0.0}x");
    }

    private static Round Median(Round[] rounds, Func<Round, double> value)
    {
        var sorted = (Round[])rounds.Clone();
        Array.Sort(sorted, (x, y) => value(x).CompareTo(value(y)));
        return sorted[sorted.Length / 2];
    }

    private readonly record struct Round(double Mean, double P99, double Max, double BytesPerFrame, string Collections);

    private static Round Measure(int enemies, int frames)
    {
        var bench = new CombatBenchmark { EnemyCount = enemies };
        bench.Setup();
        HeadlessHost host = bench.Host;
        // A little more play after the set-up so the first timed frames are not the first of anything.
        for (int i = 0; i < 60; i++) host.Step(1f / 60f);
        var times = new double[frames];
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step(1f / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
        string collections = $"{GC.CollectionCount(0) - g0}/{GC.CollectionCount(1) - g1}/{GC.CollectionCount(2) - g2}";
        bench.Cleanup();
        double sum = 0, max = 0;
        foreach (double t in times) { sum += t; max = Math.Max(max, t); }
        Array.Sort(times);
        double p99 = times[Math.Min(times.Length - 1, (int)Math.Ceiling(times.Length * 0.99) - 1)];
        return new Round(sum / frames, p99, max, (double)allocated / frames, collections);
    }
}
