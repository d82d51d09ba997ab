using System.Diagnostics;
using System.Globalization;

namespace Holdout.Bench;

/// <summary>
/// The desktop's figures side by side, in one run: the real game's gameplay frame (step, drawing, swap) at the
/// default settings, its frames 701–1000 against the renderer benchmark's raylib frame, collections and resident
/// memory, and the start-up: a first start and a returning player's start against a bare raylib window opening
/// and drawing one frame. Each figure is min / median over the runs; the runs alternate so the machine's load
/// hits every row alike, and each ratio is taken within one round, its two halves measured back to back. Run under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run -c Release --project bench/Holdout.Bench -- desktop</c>
/// (options: <c>--runs 3 --frames 6000 --quality auto --game out/download/linux-x64/holdout</c>; <c>--start-only</c>
/// measures the start-up rows alone, and <c>--versus OTHER</c> measures another build's start-up in the same rounds).
/// </summary>
internal static class DesktopBenchmark
{
    private const int ScriptedTo = ScriptedFrames.To;
    private const string GameFrame = "First game frame drawn";

    public static int Run(string[] args)
    {
        int runs = Option(args, "--runs", 3);
        int frames = Option(args, "--frames", 6000);
        string? quality = OptionText(args, "--quality");
        string dir = AppContext.BaseDirectory;
        // The game as built beside the bench, or another build of it (the published download, compiled ahead of time).
        string game = OptionText(args, "--game") ?? GameBesideBench();
        string bare = Path.Combine(dir, OperatingSystem.IsWindows() ? "Holdout.Bench.exe" : "Holdout.Bench");
        string scratch = Path.Combine(Path.GetTempPath(), "holdout-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        string[] qualityArgs = quality != null ? ["--quality", quality] : [];
        if (args.Contains("--start-only")) return StartOnly(game, OptionText(args, "--versus"), bare, scratch, runs, qualityArgs);

        // A returning player: a data folder that has won a level, with the caches the game leaves behind.
        string returning = Path.Combine(scratch, "returning");
        RunToEnd(game, ["--autoplay", "--frames", "2400", "--seed", "3", "--window", "540x960", "--data-dir", returning, .. qualityArgs], out _);

        var frame = new List<double>();
        var logic = new List<double>();
        var draw = new List<double>();
        var swap = new List<double>();
        var gen2 = new List<double>();
        var rssFirst = new List<double>();
        var rssLast = new List<double>();
        var bareFirst = new List<double>();
        var fullLook = new List<double>();
        var likeForLike = new List<double>();
        var raylibFrame = new List<double>();
        var scripted = new ScriptedFrames.Result();
        var firstStart = new List<double>();
        var firstStartGame = new List<double>();
        var returningFirst = new List<double>();
        var returningTitle = new List<double>();
        string chosen = "";

        for (int run = 0; run < runs; run++)
        {
            if (FirstFrame(bare, ["bare-window"], out double b)) bareFirst.Add(b);

            string fresh = Path.Combine(scratch, $"fresh-{run}");
            if (Interactive(game, ["--window", "540x960", "--data-dir", fresh, "--frame-log", Path.Combine(scratch, "unused.csv"), .. qualityArgs], GameFrame, out double f, out double fg))
            {
                firstStart.Add(f);
                firstStartGame.Add(fg);
            }

            string copy = Path.Combine(scratch, $"returning-{run}");
            CopyFolder(returning, copy);
            if (Interactive(game, ["--autoplay", "--window", "540x960", "--data-dir", copy, "--frame-log", Path.Combine(scratch, "unused.csv"), .. qualityArgs], "Autoplay: TITLE_SCREEN", out double rf, out double rt))
            {
                returningFirst.Add(rf);
                returningTitle.Add(rt);
            }

            string log = Path.Combine(scratch, $"frames-{run}.csv");
            string data = Path.Combine(scratch, $"play-{run}");
            if (!RunToEnd(game, ["--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--seed", "3", "--window", "540x960", "--data-dir", data, "--frame-log", log, .. qualityArgs], out _))
                continue;
            FrameTable t = FrameTable.Read(log);
            chosen = t.Quality;
            // Gameplay frames: past the first level's start, so loading and the splash are not counted.
            (double fr, double lo, double dr, double sw) = t.Medians(ScriptedTo, t.Count);
            frame.Add(fr);
            logic.Add(lo);
            draw.Add(dr);
            swap.Add(sw);
            gen2.Add(t.Gen2AfterStart);
            rssFirst.Add(t.ResidentAt(ScriptedTo));
            rssLast.Add(t.ResidentLast);

            // The renderer benchmark, whose rounds take each ratio from loops drawn back to back.
            RenderBenchmark.Result r = RenderBenchmark.Measure(120, 3);
            fullLook.AddRange(r.FullLookRatio);
            likeForLike.AddRange(r.EngineRatio);
            raylibFrame.AddRange(r.Raylib);

            // The scripted frames: a game run of their own, the raylib loop straight after it.
            ScriptedFrames.MeasureRound(game, quality, scratch, run, scripted);
        }

        Console.WriteLine($"Desktop figures: {runs} runs, min / median; game at quality '{chosen}', {frames} frames of --autoplay --seed 3, 540x960");
        Row("Real game, gameplay frame (ms)", frame);
        Row("  of it: logic", logic);
        Row("  of it: draw (submit)", draw);
        Row("  of it: swap", swap);
        Row("Render benchmark, full look / raylib", fullLook);
        Row("  like for like / raylib", likeForLike);
        Row("  raylib drawing the same meshes (ms)", raylibFrame);
        ScriptedFrames.Print(scripted);
        Row($"Gen-2 collections over {frames} frames", gen2, "F0");
        Row($"Resident MiB at frame {ScriptedTo}", rssFirst, "F0");
        Row($"Resident MiB at frame {frames}", rssLast, "F0");
        Row("Bare raylib window, start -> first frame (s)", bareFirst, "F3");
        Row("First start -> first frame (s)", firstStart, "F3");
        Console.WriteLine($"  / the bare window: {Min(firstStart) / Min(bareFirst):F2} / {Median(firstStart) / Median(bareFirst):F2}");
        Row("First start -> first game frame (splash) (s)", firstStartGame, "F3");
        Console.WriteLine($"  / the bare window: {Min(firstStartGame) / Min(bareFirst):F2} / {Median(firstStartGame) / Median(bareFirst):F2}");
        Row("Returning player -> first frame (s)", returningFirst, "F3");
        Row("Returning player -> title (s)", returningTitle, "F3");
        Console.WriteLine("  (the splash itself lasts about 1.2 s: a third of a second in, half a second held, a third out)");
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>The start-up rows alone, for one build or two side by side (rounds alternate between them).</summary>
    private static int StartOnly(string game, string? versus, string bare, string scratch, int runs, string[] qualityArgs)
    {
        string[] games = versus != null ? [game, versus] : [game];
        var starts = new StartFigures[games.Length];
        for (int g = 0; g < games.Length; g++)
        {
            starts[g] = new StartFigures(Path.Combine(scratch, $"returning-of-{g}"));
            RunToEnd(games[g], ["--autoplay", "--frames", "2400", "--seed", "3", "--window", "540x960", "--data-dir", starts[g].Returning, .. qualityArgs], out _);
        }
        var bareFirst = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            if (FirstFrame(bare, ["bare-window"], out double b)) bareFirst.Add(b);
            // Every other round the other build goes first, so neither always runs straight after the bare window.
            for (int k = 0; k < games.Length; k++)
            {
                int g = run % 2 == 0 ? k : games.Length - 1 - k;
                starts[g].Measure(games[g], scratch, $"{g}-{run}", qualityArgs);
            }
        }
        Console.WriteLine($"Start-up figures: {runs} runs, min / median, 540x960");
        Row("Bare raylib window, start -> first frame (s)", bareFirst, "F3");
        for (int g = 0; g < games.Length; g++)
        {
            Console.WriteLine(games[g]);
            StartFigures f = starts[g];
            Row("First start -> first frame (s)", f.FirstStart, "F3");
            Row("First start -> first game frame (splash) (s)", f.FirstStartGame, "F3");
            Row("First start -> first level loading (s)", f.FirstStartLoading, "F3");
            Row("Returning player -> first frame (s)", f.ReturningFirst, "F3");
            Row("Returning player -> game started (splash fades in) (s)", f.ReturningStarted, "F3");
            Row("  game started - first frame (set-up after the window)", f.WindowToStarted, "F3");
            Row("Returning player -> title (s)", f.ReturningTitle, "F3");
            Row("  title - game started (the splash itself: ~1.17 s)", f.SplashToTitle, "F3");
        }
        try { Directory.Delete(scratch, recursive: true); } catch (IOException) { }
        return 0;
    }

    /// <summary>One build's start-up figures over the rounds.</summary>
    private sealed class StartFigures(string returning)
    {
        public readonly string Returning = returning;
        public readonly List<double> FirstStart = new(), FirstStartGame = new(), FirstStartLoading = new();
        public readonly List<double> ReturningFirst = new(), ReturningStarted = new(), ReturningTitle = new(), SplashToTitle = new();
        public readonly List<double> WindowToStarted = new();

        public void Measure(string game, string scratch, string tag, string[] qualityArgs)
        {
            string fresh = Path.Combine(scratch, $"fresh-{tag}");
            if (Interactive(game, ["--autoplay", "--window", "540x960", "--data-dir", fresh, "--frame-log", Path.Combine(scratch, "unused.csv"), .. qualityArgs],
                    ["First game frame drawn", "Autoplay: LOADING_LEVEL"], out double[] first))
            {
                FirstStart.Add(first[0]);
                FirstStartGame.Add(first[1]);
                FirstStartLoading.Add(first[2]);
            }
            string copy = Path.Combine(scratch, $"returning-{tag}");
            CopyFolder(Returning, copy);
            if (Interactive(game, ["--autoplay", "--window", "540x960", "--data-dir", copy, "--frame-log", Path.Combine(scratch, "unused.csv"), .. qualityArgs],
                    ["Autoplay: START_GAME", "Autoplay: TITLE_SCREEN"], out double[] back))
            {
                ReturningFirst.Add(back[0]);
                ReturningStarted.Add(back[1]);
                ReturningTitle.Add(back[2]);
                SplashToTitle.Add(back[2] - back[1]);
                WindowToStarted.Add(back[1] - back[0]);
            }
        }
    }

    /// <summary>
    /// As <see cref="Interactive(string, string[], string?, out double, out double)"/>, timing the first frame and then
    /// each marker in turn (seconds since the game's process started), until the last one appears.
    /// </summary>
    private static bool Interactive(string exe, string[] args, string[] markers, out double[] seconds)
    {
        seconds = new double[markers.Length + 1];
        Array.Fill(seconds, double.NaN);
        var watch = Stopwatch.StartNew();
        using Process p = Process.Start(Start(exe, args))!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        int next = 0;
        try
        {
            while (watch.Elapsed < TimeSpan.FromSeconds(60) && next < markers.Length)
            {
                string? line = p.StandardError.ReadLine();
                if (line == null) break;
                if (double.IsNaN(seconds[0]) && TryReported(line, out double f)) seconds[0] = f;
                if (!line.Contains(markers[next], StringComparison.Ordinal)) continue;
                seconds[next + 1] = TryReported(line, markers[next] + " ", out double reported) ? reported
                    : (DateTime.UtcNow - p.StartTime.ToUniversalTime()).TotalSeconds;
                next++;
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return next == markers.Length && !double.IsNaN(seconds[0]);
    }

    private static void Row(string name, List<double> values, string format = "F2") =>
        Console.WriteLine(values.Count == 0 ? $"{name,-46} (no data)" : $"{name,-46} {Min(values).ToString(format, CultureInfo.InvariantCulture)} / {Median(values).ToString(format, CultureInfo.InvariantCulture)}");

    private static double Min(List<double> v) => v.Count == 0 ? double.NaN : v.Min();

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return double.NaN;
        var s = new List<double>(v);
        s.Sort();
        return s[s.Count / 2];
    }

    /// <summary>The game as built beside the bench.</summary>
    public static string GameBesideBench() => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "holdout.exe" : "holdout");

    public static int Option(string[] args, string name, int fallback)
    {
        string? v = OptionText(args, name);
        return v != null && int.TryParse(v, out int n) && n > 0 ? n : fallback;
    }

    public static string? OptionText(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static ProcessStartInfo Start(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args) info.ArgumentList.Add(a);
        return info;
    }

    public static bool RunToEnd(string exe, string[] args, out string output)
    {
        // The game logs to standard error; that is where its timings are read from.
        using Process p = Process.Start(Start(exe, args))!;
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        output = p.StandardError.ReadToEnd();
        p.WaitForExit();
        _ = stdout.Result;
        if (p.ExitCode != 0) Console.Error.WriteLine($"bench: {Path.GetFileName(exe)} {string.Join(' ', args)} failed ({p.ExitCode}): {output}");
        return p.ExitCode == 0;
    }

    /// <summary>A program that exits by itself after its first frame: the time it reports.</summary>
    private static bool FirstFrame(string exe, string[] args, out double seconds)
    {
        RunToEnd(exe, args, out string output);
        return TryReported(output, out seconds);
    }

    /// <summary>
    /// Starts the game as a player would (real time), reads its log as it comes, and ends it once the first frame
    /// is drawn (and, when asked, once a line containing <paramref name="until"/> appears, timed from the start).
    /// </summary>
    private static bool Interactive(string exe, string[] args, string? until, out double firstFrame, out double untilSeconds)
    {
        firstFrame = untilSeconds = double.NaN;
        var watch = Stopwatch.StartNew();
        using Process p = Process.Start(Start(exe, args))!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        try
        {
            while (watch.Elapsed < TimeSpan.FromSeconds(60))
            {
                string? line = p.StandardError.ReadLine();
                if (line == null) break;
                if (double.IsNaN(firstFrame) && TryReported(line, out double f))
                {
                    firstFrame = f;
                    if (until == null) break;
                }
                if (until != null && line.Contains(until, StringComparison.Ordinal))
                {
                    // Measured from the process's own start, like the first frame.
                    untilSeconds = TryReported(line, until + " ", out double reported) ? reported
                        : (DateTime.UtcNow - p.StartTime.ToUniversalTime()).TotalSeconds;
                    break;
                }
            }
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        return !double.IsNaN(firstFrame) && (until == null || !double.IsNaN(untilSeconds));
    }

    private static bool TryReported(string text, out double seconds) => TryReported(text, "First frame drawn ", out seconds);

    /// <summary>The number after <paramref name="Marker"/> in a log line ("... drawn 0.412 s after ...").</summary>
    private static bool TryReported(string text, string Marker, out double seconds)
    {
        seconds = double.NaN;
        int at = text.IndexOf(Marker, StringComparison.Ordinal);
        if (at < 0) return false;
        int end = text.IndexOf(' ', at + Marker.Length);
        return end > 0 && double.TryParse(text.AsSpan(at + Marker.Length, end - at - Marker.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out seconds);
    }

    private static void CopyFolder(string from, string to)
    {
        if (Directory.Exists(to)) Directory.Delete(to, recursive: true);
        foreach (string d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to), overwrite: true);
    }

    /// <summary>A frame log written by the game's --frame-log.</summary>
    public sealed class FrameTable
    {
        public string Quality = "";
        public readonly List<(double Logic, double Draw, double Swap, int Gen2, double Resident)> Rows = new();
        public int Count => Rows.Count;

        public static FrameTable Read(string path)
        {
            var t = new FrameTable();
            foreach (string line in File.ReadLines(path))
            {
                if (line.StartsWith("# quality=", StringComparison.Ordinal))
                {
                    int end = line.IndexOf(' ', 10);
                    t.Quality = end > 0 ? line[10..end] : line[10..];
                    continue;
                }
                if (line.Length == 0 || !char.IsDigit(line[0])) continue;
                string[] f = line.Split(',');
                double rss = f[6].Length > 0 ? double.Parse(f[6], CultureInfo.InvariantCulture) : double.NaN;
                t.Rows.Add((double.Parse(f[2], CultureInfo.InvariantCulture), double.Parse(f[3], CultureInfo.InvariantCulture),
                    double.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture), rss));
            }
            return t;
        }

        /// <summary>Medians of whole frames and of their parts over frames <paramref name="from"/>..<paramref name="to"/> (1-based).</summary>
        public (double Frame, double Logic, double Draw, double Swap) Medians(int from, int to)
        {
            var fr = new List<double>();
            var lo = new List<double>();
            var dr = new List<double>();
            var sw = new List<double>();
            for (int i = from - 1; i < Math.Min(to, Rows.Count); i++)
            {
                var r = Rows[i];
                fr.Add(r.Logic + r.Draw + r.Swap);
                lo.Add(r.Logic);
                dr.Add(r.Draw);
                sw.Add(r.Swap);
            }
            return (Median(fr), Median(lo), Median(dr), Median(sw));
        }

        public double Gen2AfterStart => Rows.Count == 0 ? 0 : Rows[^1].Gen2;

        public double ResidentAt(int frame)
        {
            for (int i = Math.Min(frame, Rows.Count) - 1; i >= 0; i--) if (!double.IsNaN(Rows[i].Resident)) return Rows[i].Resident;
            return double.NaN;
        }

        public double ResidentLast => ResidentAt(Rows.Count);
    }
}
