/*
 * Farms every (seed, difficulty) pair out to a child process and merges the text the children
 * print into tables. In the parent, Run reads the arguments and calls RunChild in parallel; each
 * child goes through RunOne, which plays two runs on one save folder and has Emit write
 * tab-separated lines. RunChild turns those lines back into records with TryParseResult, and
 * Format groups the merged records. Emit and TryParseResult therefore share one line layout and
 * have to change together. Inside a child, a LevelMeter watches the frames of each run, and its
 * entries are paired with the bot's results by position.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Bench;

/// <summary>
/// Balance report: for every seed and every difficulty the bot plays the onboarding levels from a fresh save,
/// then a number of levels held at that difficulty, headless at 1/60 s per frame, exactly as the autoplay
/// runner does; each (seed, difficulty) pair runs in its own process, several at once. Prints the win rate,
/// the mean and range of level time, damage taken and coins earned per difficulty and level type.
/// Usage: balance [levels per difficulty] [seeds, e.g. 11,12,13] [difficulties, e.g. 0-10 or 5,10] [--jobs N] [--frame-time S]
/// With --frame-time every frame lasts S seconds instead (0.1 plays the same levels as a machine drawing 10 frames a second).
/// </summary>
public static class BalanceReport
{
    /// <summary>
    /// The first argument RunChild passes to the child; RunOne expects it already removed, so its
    /// own arguments start at the number of levels.
    /// </summary>
    public const string ChildMode = "balance-one";
    /// <summary>
    /// The two tags are the first field of a child's line and tell the parent which lines to keep;
    /// any other output of the child is dropped.
    /// </summary>
    private const string ResultTag = "result";
    private const string StallTag = "stall";

    /// <summary>One played level as a child process reports it.</summary>
    public readonly record struct sPlayed(int Seed, int Difficulty, bool Onboarding, int LevelIndex, eLevelType LevelType, bool Won,
        float Seconds, int Damage, int Coins, bool Stalled);

    /// <summary>
    /// Returns 2 for arguments it cannot use, 1 when at least one child exited with a non-zero
    /// code, and 0 otherwise. The tables are printed even when a child failed, from whatever lines
    /// arrived.
    /// </summary>
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        int jobs = Math.Max(1, Environment.ProcessorCount - 1);
        float frameTime = AutoplayRun.FrameTime;
        for (int i = 0; i < args.Length; i++)
        {
            // A --jobs without a positive number after it is not matched here and lands among the
            // positional arguments, where TryParseArgs refuses it as a bad level count, seed list
            // or difficulty list, or as one argument too many.
            if (args[i] == "--jobs" && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int j) && j > 0)
            {
                jobs = j;
                i++;
            }
            else if (args[i] == "--frame-time")
            {
                // The range test is written as a negated "inside the range" so that NaN, which
                // fails every comparison, is refused too.
                if (i + 1 >= args.Length || !float.TryParse(args[i + 1], CultureInfo.InvariantCulture, out frameTime) || !(frameTime > 0f && frameTime <= HeadlessHost.LongestFrame))
                {
                    Console.Error.WriteLine("balance: --frame-time takes the seconds one frame lasts, above 0 and at most 0.25, the longest frame a host steps (0.1 for 10 frames a second).");
                    return 2;
                }
                i++;
            }
            else positional.Add(args[i]);
        }
        if (!TryParseArgs(positional, out int levels, out List<int> seeds, out List<int> difficulties, out string? error))
        {
            Console.Error.WriteLine("balance: " + error);
            Console.Error.WriteLine("Usage: balance [levels per difficulty] [seeds, e.g. 11,12,13] [difficulties, e.g. 0-10] [--jobs N]");
            return 2;
        }

        var wall = Stopwatch.StartNew();
        // One entry per child process: with the defaults, 3 seeds times 11 difficulties make 33
        // children, at most "jobs" of them alive at once.
        var work = new List<(int seed, int difficulty)>();
        foreach (int seed in seeds)
        {
            foreach (int d in difficulties) work.Add((seed, d));
        }
        var played = new List<sPlayed>();
        var failures = new List<string>();
        var stalls = new List<string>();
        // Guards the three lists, which the parallel workers share. Only the merging is locked;
        // the children run outside it, or they would run one after another.
        var gate = new object();
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            (List<sPlayed> results, List<string> stalled, string? failure) = RunChild(levels, item.seed, item.difficulty, frameTime);
            lock (gate)
            {
                // A child's rows go in as one block, so its levels stay in playing order although
                // the children finish in any order. The onboarding lines in Format rely on that.
                played.AddRange(results);
                stalls.AddRange(stalled);
                if (failure != null) failures.Add(failure);
            }
        });

        if (frameTime != AutoplayRun.FrameTime) Console.WriteLine($"every frame lasts {frameTime * 1000f:0.#} ms ({1f / frameTime:0.#} frames a second)");
        Console.Write(Format(played, levels, seeds, difficulties));
        if (stalls.Count > 0)
        {
            // Children finish in a varying order, so sorting keeps the list the same from run to
            // run. The order is by character: "difficulty 10" comes before "difficulty 2".
            stalls.Sort(StringComparer.Ordinal);
            Console.WriteLine("\nstalled levels (ended as losses by the watchdog):");
            foreach (string line in stalls) Console.WriteLine("  " + line);
        }
        foreach (string f in failures) Console.WriteLine("failed: " + f);
        Console.WriteLine($"wall time {wall.Elapsed.TotalSeconds:0.0} s");
        return failures.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Fills in the defaults first, then overrides them by position, so later arguments can be left
    /// off but not skipped. On false, error holds the text to print and the lists may be empty or
    /// half filled.
    /// </summary>
    private static bool TryParseArgs(List<string> args, out int levels, out List<int> seeds, out List<int> difficulties, out string? error)
    {
        levels = 20;
        seeds = [11, 12, 13];
        difficulties = new List<int>();
        for (int d = 0; d <= 10; d++) difficulties.Add(d);
        error = null;
        if (args.Count > 0 && (!int.TryParse(args[0], CultureInfo.InvariantCulture, out levels) || levels <= 0))
        {
            error = $"the number of levels must be a positive whole number, not '{args[0]}'.";
            return false;
        }
        // The assignment inside the call swaps the default seeds for an empty list that the parser
        // then fills; without it the given seeds would be added to 11, 12 and 13. The difficulties
        // below work the same way.
        if (args.Count > 1 && !TryParseList(args[1], 0, int.MaxValue, seeds = new List<int>()))
        {
            error = $"seeds are whole numbers separated by commas, not '{args[1]}'.";
            return false;
        }
        if (args.Count > 2 && !TryParseList(args[2], 0, 10, difficulties = new List<int>()))
        {
            error = $"difficulties are 0 to 10, as a list (3,5,10) or a range (0-10), not '{args[2]}'.";
            return false;
        }
        if (args.Count > 3)
        {
            error = $"unexpected '{args[3]}'.";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Reads single numbers and inclusive ranges, mixed freely: "0-2,5" gives 0, 1, 2, 5. One bad
    /// part, a backwards range or a value outside min to max refuses the whole text, though values
    /// read before it stay in the list.
    /// </summary>
    private static bool TryParseList(string text, int min, int max, List<int> into)
    {
        foreach (string part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // The search starts at the second character so that a leading minus counts as a sign:
            // "-5" is read as the number -5 and refused by the minimum, while "3-5" splits at
            // index 1.
            int dash = part.IndexOf('-', 1);
            if (dash > 0)
            {
                if (!int.TryParse(part.AsSpan(0, dash), CultureInfo.InvariantCulture, out int a)
                    || !int.TryParse(part.AsSpan(dash + 1), CultureInfo.InvariantCulture, out int b) || a > b || a < min || b > max) return false;
                for (int v = a; v <= b; v++) into.Add(v);
            }
            else
            {
                if (!int.TryParse(part, CultureInfo.InvariantCulture, out int v) || v < min || v > max) return false;
                into.Add(v);
            }
        }
        // A text of nothing but commas and spaces has no parts left and is refused here.
        return into.Count > 0;
    }

    /// <summary>Runs one (seed, difficulty) pair in a child process: the game's registry is static, one world per process.</summary>
    private static (List<sPlayed>, List<string>, string?) RunChild(int levels, int seed, int difficulty, float frameTime)
    {
        string exe = Environment.ProcessPath ?? "dotnet";
        // Redirecting the streams requires UseShellExecute to be off.
        var start = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Run as `dotnet Holdout.Bench.dll`, the child needs the assembly named again.
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") start.ArgumentList.Add(typeof(BalanceReport).Assembly.Location);
        start.ArgumentList.Add(ChildMode);
        start.ArgumentList.Add(levels.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(seed.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(difficulty.ToString(CultureInfo.InvariantCulture));
        // The "R" format gives back exactly the same float when the child parses it, so parent and
        // child agree on the frame time.
        start.ArgumentList.Add(frameTime.ToString("R", CultureInfo.InvariantCulture));
        var results = new List<sPlayed>();
        var stalls = new List<string>();
        using Process child = Process.Start(start)!;
        // Error output is read and thrown away: if nobody emptied that pipe, a child writing a lot
        // to it could block while the parent waits on standard output.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string? line;
        // ReadLine returns null only when the child's output has closed, so this loop lasts as
        // long as the child plays.
        while ((line = child.StandardOutput.ReadLine()) != null)
        {
            if (TryParseResult(line, out sPlayed p)) results.Add(p);
            else if (line.StartsWith(StallTag + "\t", StringComparison.Ordinal)) stalls.Add($"seed {seed} difficulty {difficulty}: {line[(StallTag.Length + 1)..]}");
        }
        // ExitCode can only be read after the process has ended.
        child.WaitForExit();
        string? failure = child.ExitCode == 0 ? null : $"seed {seed} difficulty {difficulty} exited with {child.ExitCode}";
        return (results, stalls, failure);
    }

    /// <summary>The child: onboarding from a fresh save, then the levels at one difficulty; one result line per level.</summary>
    public static int RunOne(string[] args)
    {
        if (args.Length < 3 || !int.TryParse(args[0], CultureInfo.InvariantCulture, out int levels)
            || !int.TryParse(args[1], CultureInfo.InvariantCulture, out int seed) || !int.TryParse(args[2], CultureInfo.InvariantCulture, out int difficulty))
        {
            Console.Error.WriteLine("Usage: balance-one LEVELS SEED DIFFICULTY [FRAME-TIME]");
            return 2;
        }
        // A frame time that is missing, unreadable or not above 0 falls back to the normal one
        // without an error.
        float frameTime = args.Length > 3 && float.TryParse(args[3], CultureInfo.InvariantCulture, out float given) && given > 0f ? given : AutoplayRun.FrameTime;
        // Seed and difficulty are both in the name because children for the same seed run side by
        // side and must not share a save.
        using var scratch = new ScratchFolder($"balance-{seed}-d{difficulty}");
        string folder = scratch.Path;
        // The same steps and seeds as the autoplay runner, so a row here matches its run at that difficulty.
        var run = new AutoplayRun(seed, new FileStore(folder)) { StepTime = frameTime };
        var onboardingMeter = new LevelMeter(run);
        // Attached before CountOnboarding, which already steps frames while it waits for the level
        // manager.
        run.Stepped = onboardingMeter.Observe;
        int onboarding = AutoplayBalance.CountOnboarding(run);
        run.PlayLevels(onboarding, 3600f);
        Emit(seed, difficulty, true, run, onboardingMeter);

        // Opens the same folder, so the fixed-difficulty levels continue from the save the
        // onboarding left behind.
        var fixedRun = new AutoplayRun(seed + 1000, new FileStore(folder)) { FixedDifficulty = difficulty, StepTime = frameTime };
        run.Dispose();
        using (fixedRun)
        {
            var meter = new LevelMeter(fixedRun);
            fixedRun.Stepped = meter.Observe;
            fixedRun.PlayLevels(levels, 3600f * levels);
            // Has to come before Emit and while the run is still open: without it the last level
            // would have no meter entry and would be reported with 0 damage and 0 coins.
            meter.FinishPayout();
            Emit(seed, difficulty, false, fixedRun, meter);
        }
        return 0;
    }

    private static void Emit(int seed, int difficulty, bool onboarding, AutoplayRun run, LevelMeter meter)
    {
        // What the watchdog saw when it ended a stalled level (kills, stage, hit points), for the report's foot.
        if (run.Host.Log != null)
        {
            foreach (LogEntry entry in run.Host.Log.Entries)
            {
                // Matches on the wording of the log message, so changing that text would empty the
                // report's list of stalls.
                if (entry.Level == LogLevel.Warning && entry.Message.Contains("stalled", StringComparison.Ordinal)) Console.WriteLine(StallTag + "\t" + entry.Message);
            }
        }
        // Without a bot there are no results, and no result lines are written.
        IReadOnlyList<cAutoplayBot.sLevelResult> results = run.Bot?.m_Results ?? (IReadOnlyList<cAutoplayBot.sLevelResult>)Array.Empty<cAutoplayBot.sLevelResult>();
        // A copy, because each match below removes one mark. With marks [4, 4] and three losses on
        // level index 4, the first two losses are flagged and the third is not.
        var stalled = new List<int>(run.StalledLevels);
        for (int i = 0; i < results.Count; i++)
        {
            // Entry i of the meter belongs to result i; a level whose payout the meter did not see
            // gets zeros.
            cAutoplayBot.sLevelResult r = results[i];
            (int damage, int coins) = i < meter.Levels.Count ? meter.Levels[i] : (0, 0);
            // The watchdog ends a stalled level as a loss: the first loss of that level index carries the mark.
            bool wasStalled = !r.Won && stalled.Remove(r.LevelIndex);
            // Eleven fields in the order TryParseResult indexes them, for example result, 11, 5,
            // 0, 7, NORMAL, 1, 42.5, 30, 120, 0. The invariant culture keeps the decimal point
            // independent of the machine's settings.
            Console.WriteLine(string.Join('\t', ResultTag, seed.ToString(CultureInfo.InvariantCulture), difficulty.ToString(CultureInfo.InvariantCulture),
                onboarding ? "1" : "0", r.LevelIndex.ToString(CultureInfo.InvariantCulture), r.LevelType.ToString(), r.Won ? "1" : "0",
                r.Seconds.ToString("R", CultureInfo.InvariantCulture), damage.ToString(CultureInfo.InvariantCulture),
                coins.ToString(CultureInfo.InvariantCulture), wasStalled ? "1" : "0"));
        }
    }

    /// <summary>
    /// Returns false, with played at its default, for any line that is not a complete result line,
    /// so the caller can try it on all output. In the flag fields only "1" means true.
    /// </summary>
    public static bool TryParseResult(string line, out sPlayed played)
    {
        played = default;
        string[] f = line.Split('\t');
        if (f.Length != 11 || f[0] != ResultTag) return false;
        CultureInfo c = CultureInfo.InvariantCulture;
        if (!int.TryParse(f[1], c, out int seed) || !int.TryParse(f[2], c, out int d) || !int.TryParse(f[4], c, out int index)
            || !Enum.TryParse(f[5], out eLevelType type) || !float.TryParse(f[7], c, out float seconds)
            || !int.TryParse(f[8], c, out int damage) || !int.TryParse(f[9], c, out int coins)) return false;
        played = new sPlayed(seed, d, f[3] == "1", index, type, f[6] == "1", seconds, damage, coins, f[10] == "1");
        return true;
    }

    /// <summary>The tables: onboarding per seed, every difficulty by level type over all seeds, and each seed's win rate.</summary>
    public static string Format(List<sPlayed> played, int levels, List<int> seeds, List<int> difficulties)
    {
        var text = new StringBuilder();
        CultureInfo c = CultureInfo.InvariantCulture;
        text.Append(c, $"balance: {levels} levels per difficulty, seeds {string.Join(",", seeds)}\n\n");

        // Every difficulty's run plays the same onboarding first; one copy per seed is shown.
        text.Append("onboarding (from a fresh save):\n");
        foreach (int seed in seeds)
        {
            // The lowest difficulty for which this seed has fixed-difficulty rows; with 5 and 10
            // played, the onboarding of the child for 5 is shown. If there are none it stays -1,
            // no row matches and the line reads 0/0 won.
            int first = -1;
            foreach (sPlayed p in played) if (p.Seed == seed && !p.Onboarding && (first < 0 || p.Difficulty < first)) first = p.Difficulty;
            var rows = played.FindAll(p => p.Seed == seed && p.Onboarding && p.Difficulty == first);
            int won = rows.FindAll(p => p.Won).Count;
            text.Append(c, $"  seed {seed,3}: {won}/{rows.Count} won");
            foreach (sPlayed p in rows) text.Append(c, $"  L{p.LevelIndex + 1} {(p.Won ? "won" : "lost")} {p.Seconds:0.0} s");
            text.Append('\n');
        }

        text.Append("\ndifficulty  type        levels  won   win %   mean s   range s         damage  coins  stalled\n");
        foreach (int d in difficulties)
        {
            var atD = played.FindAll(p => !p.Onboarding && p.Difficulty == d);
            // Sets the order of the rows; a type that was not played at this difficulty gets no
            // row.
            foreach (eLevelType type in new[] { eLevelType.NORMAL, eLevelType.SNIPER, eLevelType.HELICOPTER })
            {
                var rows = atD.FindAll(p => p.LevelType == type);
                if (rows.Count > 0) AppendRow(text, d.ToString(c), type.ToString(), rows);
            }
            if (atD.Count > 0) AppendRow(text, d.ToString(c), "all", atD);
        }

        text.Append("\nper seed (won/played, mean s of normal levels):\ndifficulty");
        foreach (int seed in seeds) text.Append(c, $"  {"seed " + seed,-16}");
        text.Append('\n');
        foreach (int d in difficulties)
        {
            text.Append(c, $"{d,10}");
            foreach (int seed in seeds)
            {
                var rows = played.FindAll(p => !p.Onboarding && p.Difficulty == d && p.Seed == seed);
                var normal = rows.FindAll(p => p.LevelType == eLevelType.NORMAL);
                int won = rows.FindAll(p => p.Won).Count;
                // Wins and levels cover all types, the mean only the normal ones, shown as 0.0
                // when there were none. The cell is built as one string first so that it can be
                // padded to the 16 characters of its column heading.
                string cell = $"{won}/{rows.Count}  {(normal.Count > 0 ? Mean(normal, p => p.Seconds) : 0f),5:0.0}";
                text.Append(c, $"  {cell,-16}");
            }
            text.Append('\n');
        }
        return text.ToString();
    }

    /// <summary>
    /// Needs at least one row, as the win rate divides by the count and the minimum starts at
    /// float.MaxValue; both calls in Format check this first.
    /// </summary>
    private static void AppendRow(StringBuilder text, string difficulty, string type, List<sPlayed> rows)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        int won = rows.FindAll(p => p.Won).Count;
        float min = float.MaxValue, max = 0f;
        foreach (sPlayed p in rows)
        {
            min = MathF.Min(min, p.Seconds);
            max = MathF.Max(max, p.Seconds);
        }
        int stalled = rows.FindAll(p => p.Stalled).Count;
        string range = $"{min:0.0}-{max:0.0}";
        text.Append(c, $"{difficulty,10}  {type,-10}  {rows.Count,6}  {won,3}  {100f * won / rows.Count,5:0} %  {Mean(rows, p => p.Seconds),7:0.0}   {range,-13}  {Mean(rows, p => p.Damage),6:0}  {Mean(rows, p => p.Coins),5:0}  {stalled,7}\n");
    }

    private static float Mean(List<sPlayed> rows, Func<sPlayed, float> value)
    {
        float sum = 0f;
        foreach (sPlayed p in rows) sum += value(p);
        return rows.Count == 0 ? 0f : sum / rows.Count;
    }

    /// <summary>
    /// Follows one run frame by frame: hit points the player lost during each level, and the coins the level
    /// paid (counted when the title is back, after the results page has paid).
    /// </summary>
    private sealed class LevelMeter(AutoplayRun run)
    {
        /// <summary>
        /// One entry per closed level, in playing order, which is what lets Emit match them to the
        /// bot's results by index.
        /// </summary>
        public readonly List<(int damage, int coins)> Levels = new();
        private cGameManager.eState m_Last = cGameManager.eState.LOADING;
        private int m_Damage;
        /// <summary>
        /// -1 means no reading yet in this level.
        /// </summary>
        private int m_LastHP = -1;
        private int m_CoinsAtStart;
        /// <summary>
        /// True from the end of a level until its entry is written.
        /// </summary>
        private bool m_AwaitingPayout;

        /// <summary>
        /// Works on changes of state between calls, so it has to see every frame: a missed level
        /// end would lose that level's entry.
        /// </summary>
        public void Observe()
        {
            cGameManager.eState state = run.State;
            int coins = run.Save?.m_CurrencyCoins ?? 0;
            if (state == cGameManager.eState.GAMEPLAY)
            {
                if (m_Last != cGameManager.eState.GAMEPLAY)
                {
                    // Play began again without the title being seen, so the previous level is
                    // closed now, before its damage and starting coins are overwritten.
                    if (m_AwaitingPayout) Close(coins);
                    m_Damage = 0;
                    // Forgets the old hit points, so a new level that starts lower than the last
                    // one ended is not counted as damage.
                    m_LastHP = -1;
                    m_CoinsAtStart = coins;
                }
                int hp = Core.Player?.m_HP?.m_HP ?? -1;
                if (hp >= 0)
                {
                    // Adds up drops only; healing just moves the mark. Hit points of 100, 70, 90,
                    // 60 give 30 + 30 = 60 damage, not 40.
                    if (m_LastHP >= 0 && hp < m_LastHP) m_Damage += m_LastHP - hp;
                    m_LastHP = hp;
                }
            }
            else if (m_Last == cGameManager.eState.GAMEPLAY && state is cGameManager.eState.LEVEL_COMPLETE or cGameManager.eState.LEVEL_FAILED)
            {
                // The coins are not read yet, because the results page has still to pay them.
                m_AwaitingPayout = true;
            }
            else if (m_AwaitingPayout && state == cGameManager.eState.TITLE_SCREEN)
            {
                Close(coins);
            }
            m_Last = state;
        }

        /// <summary>
        /// The payout is the change in the purse since play began: 500 then and 620 now gives 120.
        /// Coins spent in between would lower it.
        /// </summary>
        private void Close(int coins)
        {
            Levels.Add((m_Damage, coins - m_CoinsAtStart));
            m_AwaitingPayout = false;
        }

        /// <summary>The last level ends the run before its results page pays: step on until the title is back.</summary>
        public void FinishPayout()
        {
            // Gives up after 3600 frames, a minute of game time at 1/60 s, so a title that never
            // returns cannot hang the child. It ends at once when no payout is pending.
            for (int i = 0; i < 60 * 60 && m_AwaitingPayout; i++)
            {
                run.Host.Step(AutoplayRun.FrameTime);
                // Called by hand because the host is stepped directly here; this is what notices
                // the title and clears the flag that ends the loop.
                Observe();
            }
        }
    }
}
