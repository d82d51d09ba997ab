using System.Diagnostics;
using System.Globalization;

namespace Holdout.Bench;

/// <summary>
/// Resident memory level by level in the real game: runs it with autoplay and a frame log (or reads a log and the
/// game's output saved earlier), cuts the frames at each level load, and prints for every level the resident
/// memory once it is loaded, at most and at its end, with the C heap at its peak (in use, free) and at its end (in
/// use, free, mapped on its own) and the managed heap's committed size at its end beside it; then how far later
/// levels stray from the first: once loaded and at their ends against its end, and at their peaks against its peak,
/// so a busy fight is set beside the first level's own busiest moment rather than beside its quiet end.
/// Usage: memory --game PATH [--frames N] [--seed S] [--quality Q] [--from-save DIR] | memory --frame-log CSV --output TEXT
/// <c>--from-save</c> starts from a copy of a data folder kept from an earlier run (say, as its sixteenth level began),
/// so a busy fight late in the game is reached in a few minutes rather than twenty.
/// Run the game under Xvfb: <c>xvfb-run -a -s "-screen 0 1080x1920x24" … memory --game out/download/linux-x64/holdout</c>
/// </summary>
public static class LevelMemory
{
    private const string LoadMarker = "Autoplay: LOADING_LEVEL at frame ";
    private const string PlayMarker = "Autoplay: GAMEPLAY at frame ";
    private const string FirstPlayMarker = "Autoplay: FIRST_LEVEL_START at frame ";
    private const string CollectionMarker = "Whole-heap collection in frame ";
    private const int LoadFrames = 60;

    public static int Run(string[] args)
    {
        string? game = null, log = null, output = null, quality = null, fromSave = null;
        int frames = 36000, seed = 3;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--game": game = args[i + 1]; break;
                case "--frame-log": log = args[i + 1]; break;
                case "--output": output = args[i + 1]; break;
                case "--frames": frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--quality": quality = args[i + 1]; break;
                case "--from-save": fromSave = args[i + 1]; break;
            }
        }
        string text;
        if (game != null)
        {
            string scratch = Path.Combine(Path.GetTempPath(), "holdout-memory-" + Environment.ProcessId);
            Directory.CreateDirectory(scratch);
            log = Path.Combine(scratch, "frames.csv");
            if (fromSave != null && !CopyFolder(fromSave, Path.Combine(scratch, "data")))
            {
                Console.Error.WriteLine($"memory: there is no data folder at '{fromSave}' to start from.");
                return 2;
            }
            var info = new ProcessStartInfo(game) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (string a in new[] { "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--window", "540x960",
                "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(scratch, "data"), "--frame-log", log })
                info.ArgumentList.Add(a);
            if (quality != null)
            {
                info.ArgumentList.Add("--quality");
                info.ArgumentList.Add(quality);
            }
            using Process p = Process.Start(info)!;
            // The game logs to its error stream, the level loads with the rest.
            Task<string> errors = p.StandardError.ReadToEndAsync();
            text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            text += errors.Result;
            output = Path.Combine(scratch, "output.txt");
            File.WriteAllText(output, text);
            Console.WriteLine($"frame log {log}, game output {output} (read them again with --frame-log and --output)");
        }
        else if (log != null && output != null)
        {
            text = File.ReadAllText(output);
        }
        else
        {
            Console.Error.WriteLine("memory: give --game PATH, or --frame-log CSV and --output TEXT from an earlier run.");
            return 2;
        }

        List<int> loads = FramesAfter(text, LoadMarker);
        List<int> played = FramesAfter(text, PlayMarker);
        played.AddRange(FramesAfter(text, FirstPlayMarker));
        played.Sort();
        List<Sample> samples = ReadLog(log!);
        if (samples.Count == 0 || loads.Count == 0)
        {
            Console.Error.WriteLine("memory: the run left no memory samples or no level loads to cut them at.");
            return 1;
        }
        Report(samples, loads);
        ReportFullCollections(text, loads, played);
        return 0;
    }

    /// <summary>The frame numbers that follow <paramref name="marker"/> in the game's output, in order.</summary>
    private static List<int> FramesAfter(string text, string marker)
    {
        var frames = new List<int>();
        foreach (string line in text.Split('\n'))
        {
            int at = line.IndexOf(marker, StringComparison.Ordinal);
            if (at < 0) continue;
            string rest = line[(at + marker.Length)..];
            int end = 0;
            while (end < rest.Length && char.IsDigit(rest[end])) end++;
            if (end > 0) frames.Add(int.Parse(rest[..end], CultureInfo.InvariantCulture));
        }
        return frames;
    }

    /// <summary>
    /// Each whole-heap collection the game's frame log noted, with its level and what the game was doing: loading
    /// (from the load's start until play begins), playing, or neither (start-up, titles, results).
    /// </summary>
    private static void ReportFullCollections(string text, List<int> loads, List<int> played)
    {
        int loading = 0, playing = 0, other = 0;
        var lines = new List<string>();
        foreach (string line in text.Split('\n'))
        {
            int at = line.IndexOf(CollectionMarker, StringComparison.Ordinal);
            if (at < 0) continue;
            string rest = line[(at + CollectionMarker.Length)..];
            int end = 0;
            while (end < rest.Length && char.IsDigit(rest[end])) end++;
            if (end == 0) continue;
            int frame = int.Parse(rest[..end], CultureInfo.InvariantCulture);
            int level = loads.FindLastIndex(f => f <= frame);
            string phase = "start-up";
            if (level >= 0)
            {
                int play = played.Find(f => f >= loads[level]);
                phase = play == 0 || frame < play ? "loading" : "playing or after";
            }
            if (phase == "loading") loading++;
            else if (phase == "start-up") other++;
            else playing++;
            lines.Add($"  frame {frame}{(level >= 0 ? $", level {level + 1}" : "")}, {phase}{rest[end..].TrimEnd()}");
        }
        Console.WriteLine($"whole-heap collections: {lines.Count} (start-up {other}, level loads {loading}, play and between levels {playing})");
        foreach (string l in lines) Console.WriteLine(l);
    }

    /// <summary>Copies a data folder (the save, the preferences, the caches) to a scratch one; false if there is none.</summary>
    private static bool CopyFolder(string from, string to)
    {
        if (!Directory.Exists(from)) return false;
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
        return true;
    }

    /// <summary>One memory sample, with the most triangles any frame since the last sample drew in each pass (0 in older logs).</summary>
    private readonly record struct Sample(int Frame, float Resident, float Anonymous, float File, float CUsed, float CFree, float CMapped, float Committed, int Gen2,
        int MainTriangles, int ShadowTriangles);

    private static List<Sample> ReadLog(string path)
    {
        var list = new List<Sample>();
        CultureInfo inv = CultureInfo.InvariantCulture;
        int main = 0, shadow = 0;
        foreach (string line in File.ReadLines(path))
        {
            if (line.Length == 0 || !char.IsDigit(line[0])) continue;
            string[] f = line.Split(',');
            if (f.Length >= 17)
            {
                main = Math.Max(main, int.Parse(f[15], inv));
                shadow = Math.Max(shadow, int.Parse(f[16], inv));
            }
            if (f.Length < 15 || f[6].Length == 0) continue;
            float F(int i) => f[i].Length > 0 ? float.Parse(f[i], inv) : 0f;
            list.Add(new Sample(int.Parse(f[0], inv), F(6), F(9), F(10), F(11), F(12), F(13), F(14), int.Parse(f[5], inv), main, shadow));
            main = shadow = 0;
        }
        return list;
    }

    private static void Report(List<Sample> samples, List<int> loads)
    {
        Console.WriteLine("level  frames          resident loaded  at most  at end | at most: C used  free | at end: C used  free  mapped | managed committed | gen-2 | triangles at most: main shadow");
        var ends = new List<float>();
        var starts = new List<float>();
        var peaks = new List<float>();
        for (int level = 0; level < loads.Count; level++)
        {
            int from = loads[level], to = level + 1 < loads.Count ? loads[level + 1] : int.MaxValue;
            Sample? last = null, loaded = null, most = null;
            int mainTriangles = 0, shadowTriangles = 0;
            foreach (Sample s in samples)
            {
                if (s.Frame < from || s.Frame >= to) continue;
                last = s;
                mainTriangles = Math.Max(mainTriangles, s.MainTriangles);
                shadowTriangles = Math.Max(shadowTriangles, s.ShadowTriangles);
                // A load takes a few frames; the first sample a second later shows the level in place.
                if (loaded == null && s.Frame >= from + LoadFrames) loaded = s;
                if (most == null || s.Resident > most.Value.Resident) most = s;
            }
            if (last is not { } e || most is not { } m) continue;
            bool complete = to != int.MaxValue;
            if (complete)
            {
                ends.Add(e.Resident);
                peaks.Add(m.Resident);
            }
            float start = loaded?.Resident ?? e.Resident;
            if (level > 0) starts.Add(start);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level + 1,5}  {from,6}-{(complete ? to - 1 : e.Frame),-6}  {start,15:F1}  {m.Resident,7:F1}  {e.Resident,6:F1} | {m.CUsed,14:F1} {m.CFree,5:F1} | {e.CUsed,13:F1} {e.CFree,5:F1} {e.CMapped,7:F1} | {e.Committed,17:F1} | {e.Gen2,5} | {mainTriangles,22} {shadowTriangles,6}{(complete ? "" : "  (cut short)")}"));
        }
        if (ends.Count < 2) return;
        float firstEnd = ends[0], firstPeak = peaks[0];
        float peak = 0f;
        foreach (Sample s in samples) if (s.Frame >= loads[1]) peak = Math.Max(peak, s.Resident);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"against the end of the first level ({firstEnd:F1} MiB):"));
        Console.WriteLine(Spread("  later levels once loaded", starts, firstEnd));
        Console.WriteLine(Spread("  later levels at their ends", ends.GetRange(1, ends.Count - 1), firstEnd));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  at most {peak:F1} MiB ({Percent(peak, firstEnd)} %)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"against the peak of the first level ({firstPeak:F1} MiB), like for like:"));
        Console.WriteLine(Spread("  later levels at their peaks", peaks.GetRange(1, peaks.Count - 1), firstPeak));
    }

    private static string Percent(float value, float against) =>
        ((value - against) * 100f / against).ToString("+0.0;-0.0", CultureInfo.InvariantCulture);

    private static string Spread(string what, List<float> values, float first)
    {
        float low = float.MaxValue, high = 0f;
        foreach (float v in values)
        {
            low = Math.Min(low, v);
            high = Math.Max(high, v);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"{what}: {low:F1} to {high:F1} MiB ({Percent(low, first)} % to {Percent(high, first)} %)");
    }
}
