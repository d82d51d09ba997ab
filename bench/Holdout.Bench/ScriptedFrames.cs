using System.Globalization;

namespace Holdout.Bench;

/// <summary>
/// The scripted game's frames 701–1000 (<c>--autoplay --frames 1000 --seed 3</c>, the first level in play) against
/// the renderer benchmark's raylib frame. Rounds alternate the two, the raylib loop straight after each game run
/// and as long as its measured stretch, so both halves of a round's ratio see the same load. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run -c Release --project bench/Holdout.Bench -- scripted</c>
/// (options: <c>--rounds 5 --quality auto --game out/download/linux-x64/holdout</c>).
/// </summary>
internal static class ScriptedFrames
{
    public const int From = 701, To = 1000;

    /// <summary>One entry per round, in milliseconds: the game's frames (median, and of its parts) and raylib's.</summary>
    public sealed class Result
    {
        public readonly List<double> Game = new(), Logic = new(), Draw = new(), Swap = new(), Raylib = new(), Ratio = new();
        public string Quality = "";
    }

    public static int Run(string[] args)
    {
        int rounds = DesktopBenchmark.Option(args, "--rounds", 5);
        string? quality = DesktopBenchmark.OptionText(args, "--quality");
        string game = DesktopBenchmark.OptionText(args, "--game") ?? DesktopBenchmark.GameBesideBench();
        var result = new Result();
        using (var scratch = new ScratchFolder("scripted"))
        {
            for (int round = 0; round < rounds; round++) MeasureRound(game, quality, scratch.Path, round, result);
        }

        Console.WriteLine($"Scripted frames {From}-{To} of --autoplay --seed 3 against the renderer benchmark's raylib frame: {result.Ratio.Count} rounds, min / median, quality '{result.Quality}'");
        Print(result);
        return 0;
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"{$"Scripted frames {From}-{To} (ms)",-46} {Stats.MinMedian(r.Game)}");
        Console.WriteLine($"{"  of it: logic / draw / swap (median ms)",-46} {Stats.Median(r.Logic):F2} / {Stats.Median(r.Draw):F2} / {Stats.Median(r.Swap):F2}");
        Console.WriteLine($"{"  raylib drawing the benchmark (ms)",-46} {Stats.MinMedian(r.Raylib)}");
        Console.WriteLine($"{"  / raylib, per round",-46} {Stats.MinMedian(r.Ratio)}");
    }

    /// <summary>One game run, then the raylib loop; adds the round to <paramref name="result"/> when the game ran.</summary>
    public static void MeasureRound(string game, string? quality, string scratch, int round, Result result)
    {
        string log = Path.Combine(scratch, $"scripted-{round}.csv");
        string data = Path.Combine(scratch, $"scripted-{round}");
        string[] args = ["--autoplay", "--frames", To.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--window", "540x960",
            "--data-dir", data, "--frame-log", log, .. quality != null ? new[] { "--quality", quality } : []];
        if (!DesktopBenchmark.RunToEnd(game, args, out _)) return;
        double raylib = RenderBenchmark.MeasureBaseline(To - From + 1);
        DesktopBenchmark.FrameTable t = DesktopBenchmark.FrameTable.Read(log);
        (double frame, double logic, double draw, double swap) = t.Medians(From, To);
        result.Quality = t.Quality;
        result.Game.Add(frame);
        result.Logic.Add(logic);
        result.Draw.Add(draw);
        result.Swap.Add(swap);
        result.Raylib.Add(raylib);
        result.Ratio.Add(frame / raylib);
    }
}
