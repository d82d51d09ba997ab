using System.Diagnostics;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// The fights of <see cref="CombatScaling"/> at 150 and at 1000 enemies, with the physics world's step timed
/// phase by phase: per 60 Hz frame, the whole frame, each phase of the physics step, the shots' casts, and
/// how much work each phase had, with the large fight's figure over the small one's beside it. The sizes take
/// turns round by round and each figure is the median round's.
/// Usage: combat-physics [frames per round] [rounds]
/// </summary>
public static class CombatPhysicsPhases
{
    private static readonly int[] s_Sizes = [CombatBenchmark.Enemies, 1000];

    private sealed record Round(double Frame, double[] Phases, double[] Counts);

    private static readonly string[] s_CountNames =
        ["steps", "queries", "shapes walked", "proxies moved", "pairs visited", "manifolds", "callbacks queued", "bytes allocated"];

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], Invariant.Culture) : 600;
        int rounds = args.Length > 1 ? int.Parse(args[1], Invariant.Culture) : 3;
        var results = new Round[s_Sizes.Length][];
        for (int s = 0; s < s_Sizes.Length; s++) results[s] = new Round[rounds];
        for (int r = 0; r < rounds; r++)
        {
            for (int s = 0; s < s_Sizes.Length; s++) results[s][r] = Measure(s_Sizes[s], frames);
        }

        Console.WriteLine($"physics phases per 60 Hz frame, {frames} frames per round, median of {rounds} rounds");
        Console.WriteLine($"{"",-22}{"150 (ms)",12}{"1000 (ms)",12}{"ratio",8}");
        Line("whole frame", results, static x => x.Frame);
        double small = 0, large = 0;
        for (int p = 0; p < PhysicsStepProfile.PhaseCount; p++)
        {
            int phase = p;
            Line(((PhysicsStepProfile.Phase)p).ToString(), results, x => x.Phases[phase]);
            // A part of the queries' time, already counted there.
            if (p == (int)PhysicsStepProfile.Phase.QueryRefresh) continue;
            small += Median(results[0], x => x.Phases[phase]);
            large += Median(results[1], x => x.Phases[phase]);
        }
        Console.WriteLine($"{"physics in all",-22}{small,12:0.0000}{large,12:0.0000}{large / small,7:0.0}x");
        Console.WriteLine($"{"",-22}{"150",12}{"1000",12}");
        for (int c = 0; c < s_CountNames.Length; c++)
        {
            int count = c;
            Line(s_CountNames[c] + " / frame", results, x => x.Counts[count], "0.0");
        }
        return 0;
    }

    private static void Line(string name, Round[][] results, Func<Round, double> value, string format = "0.0000")
    {
        double a = Median(results[0], value), b = Median(results[1], value);
        Console.WriteLine($"{name,-22}{a.ToString(format, Invariant.Culture),12}{b.ToString(format, Invariant.Culture),12}{(a > 0 ? b / a : 0),7:0.0}x");
    }

    private static double Median(Round[] rounds, Func<Round, double> value)
    {
        var values = new double[rounds.Length];
        for (int i = 0; i < rounds.Length; i++) values[i] = value(rounds[i]);
        Array.Sort(values);
        return values[values.Length / 2];
    }

    private static Round Measure(int enemies, int frames)
    {
        CombatBenchmark bench = CombatBenchmark.Staged(enemies);
        HeadlessHost host = bench.Host;
        var profile = new PhysicsStepProfile();
        PhysicsWorld.For(host.World).Profile = profile;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++) host.Step(1f / 60f);
        double frame = Stopwatch.GetElapsedTime(start).TotalMilliseconds / frames;
        PhysicsWorld.For(host.World).Profile = null;
        bench.Cleanup();

        var phases = new double[PhysicsStepProfile.PhaseCount];
        for (int p = 0; p < phases.Length; p++) phases[p] = profile.Milliseconds((PhysicsStepProfile.Phase)p) / frames;
        double[] counts =
        [
            profile.Steps, profile.Queries, profile.ShapesWalked, profile.ProxiesMoved, profile.PairsVisited,
            profile.Manifolds, profile.CallbacksQueued, profile.AllocatedBytes,
        ];
        for (int c = 0; c < counts.Length; c++) counts[c] /= frames;
        return new Round(frame, phases, counts);
    }
}
