using System.Diagnostics;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// The busy fight of <see cref="CombatBenchmark"/> at its usual size (150 enemies, 400 shots), twice and four
/// times that, and six and a half times larger (1000, 2667), timed frame by frame at 60 Hz and printed side by
/// side: mean and 99th percentile of a frame, each size's cost over the usual one's, and the bytes and
/// collections during the run. Each size is measured in several rounds, taking turns, and the median round is
/// reported (the machine is shared). Every world starts from a collected heap, so no size inherits the last
/// one's garbage.
/// Usage: combat [frames per round] [rounds] [only this army size, for a profiler]
/// </summary>
public static class CombatScaling
{
    private static readonly int[] s_Sizes = [CombatBenchmark.Enemies, 300, 600, 1000];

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
        var header = new System.Text.StringBuilder($"{"",-26}");
        for (int s = 0; s < s_Sizes.Length; s++) header.Append($"{Label(s),22}");
        Console.WriteLine(header);
        Row("mean (ms)", results, static x => x.Mean);
        Row("p99 (ms)", results, static x => x.P99);
        Row("max (ms)", results, static x => x.Max);
        var ratios = new System.Text.StringBuilder($"{"mean ÷ 150 (size ÷ 150)",-26}");
        var bytes = new System.Text.StringBuilder($"{"allocated per frame (B)",-26}");
        var collections = new System.Text.StringBuilder($"{"collections gen0/1/2",-26}");
        Round small = Median(results[0], static x => x.Mean);
        for (int s = 0; s < s_Sizes.Length; s++)
        {
            Round round = Median(results[s], static x => x.Mean);
            ratios.Append($"{$"{round.Mean / small.Mean:0.0}x ({(double)s_Sizes[s] / CombatBenchmark.Enemies:0.0}x)",22}");
            bytes.Append($"{round.BytesPerFrame,22:0}");
            collections.Append($"{round.Collections,22}");
        }
        Console.WriteLine(ratios);
        Console.WriteLine(bytes);
        Console.WriteLine(collections);
        Round large = Median(results[^1], static x => x.Mean);
        Console.WriteLine($"cost ratio {large.Mean / small.Mean:0.0}x for {1000.0 / CombatBenchmark.Enemies:0.0}x the enemies and shots");
        return 0;
    }

    private static string Label(int s)
    {
        int enemies = s_Sizes[s];
        int shots = (enemies * CombatBenchmark.Shots + CombatBenchmark.Enemies / 2) / CombatBenchmark.Enemies;
        return $"{enemies} + {shots} shots";
    }

    private static void Row(string name, Round[][] results, Func<Round, double> value)
    {
        var line = new System.Text.StringBuilder($"{name,-26}");
        foreach (Round[] size in results)
        {
            double min = double.MaxValue;
            foreach (Round r in size) min = Math.Min(min, value(r));
            line.Append($"{$"{value(Median(size, value)):0.000} ({min:0.000})",22}");
        }
        Console.WriteLine(line);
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
        CombatBenchmark bench = CombatBenchmark.Staged(enemies);
        HeadlessHost host = bench.Host;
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
