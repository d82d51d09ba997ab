using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// Balance check: the autoplay bot plays the onboarding levels from a fresh save, then a number of levels at
/// a fixed difficulty, headless at 1/60 s per frame, and prints each level and a summary per difficulty.
/// Usage: autoplay [levels at the fixed difficulty] [difficulty] [seed]
///        autoplay --session [levels] [seed] [--live] [--steady] [--reopen-every N] [--lose-every N]   (see <see cref="AutoplaySession"/>)
/// </summary>
public static class AutoplayBalance
{
    public static int Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--session")
        {
            bool live = TakeFlag(ref args, "--live");
            bool steady = TakeFlag(ref args, "--steady");
            if (!TakeNumber(ref args, "--reopen-every", out int reopenEvery) || !TakeNumber(ref args, "--lose-every", out int loseEvery)) return 2;
            if (!TryNumber(args, 1, 120, "levels", out int sessionLevels) || !TryNumber(args, 2, 1, "seed", out int sessionSeed)) return 2;
            return AutoplaySession.Run(sessionLevels, sessionSeed, new AutoplaySession.Plan(live, steady, reopenEvery, loseEvery));
        }
        if (!TryNumber(args, 0, 10, "levels", out int levels) || !TryNumber(args, 1, 5, "difficulty", out int difficulty) || !TryNumber(args, 2, 1, "seed", out int seed)) return 2;
        using var scratch = new ScratchFolder($"balance-{seed}");
        string folder = scratch.Path;

        using var run = new AutoplayRun(seed, new FileStore(folder));
        int onboarding = CountOnboarding(run);
        Console.WriteLine($"onboarding levels: {onboarding}");
        var wall = System.Diagnostics.Stopwatch.StartNew();
        if (!run.PlayLevels(onboarding, 3600f)) Console.WriteLine("time-out in the onboarding levels");
        var fixedRun = new AutoplayRun(seed + 1000, new FileStore(folder)) { FixedDifficulty = difficulty };
        run.Dispose();
        using (fixedRun)
        {
            if (!fixedRun.PlayLevels(levels, 3600f * levels)) Console.WriteLine("time-out in the fixed-difficulty levels");
            Print(run.Bot!.m_Results, "onboarding");
            Print(fixedRun.Bot!.m_Results, $"difficulty {difficulty}");
            Console.Write(cAutoplayBot.Summarise(run.Bot.m_Results));
            Console.Write(cAutoplayBot.Summarise(fixedRun.Bot.m_Results));
        }
        Console.WriteLine($"stalled levels (ended as losses): {run.StalledLevels.Count + fixedRun.StalledLevels.Count}");
        Console.WriteLine($"wall time {wall.Elapsed.TotalSeconds:0.0} s");
        RunReport.PrintMemory();
        return 0;
    }

    private static bool TakeFlag(ref string[] args, string flag)
    {
        if (Array.IndexOf(args, flag) < 0) return false;
        args = Array.FindAll(args, a => a != flag);
        return true;
    }

    /// <summary>A flag with a whole number after it, taken out of the arguments; 0 when it is not given.</summary>
    private static bool TakeNumber(ref string[] args, string flag, out int value)
    {
        value = 0;
        int at = Array.IndexOf(args, flag);
        if (at < 0) return true;
        if (at + 1 >= args.Length || !int.TryParse(args[at + 1], System.Globalization.NumberStyles.Integer, Invariant.Culture, out value) || value < 1)
        {
            Console.Error.WriteLine($"autoplay: {flag} wants a whole number of 1 or more after it.");
            return false;
        }
        var rest = new List<string>(args);
        rest.RemoveRange(at, 2);
        args = rest.ToArray();
        return true;
    }

    /// <summary>The argument at <paramref name="index"/> as a whole number, or the fallback when it is not given.</summary>
    private static bool TryNumber(string[] args, int index, int fallback, string what, out int value)
    {
        value = fallback;
        if (args.Length <= index) return true;
        if (int.TryParse(args[index], System.Globalization.NumberStyles.Integer, Invariant.Culture, out value) && value >= 0) return true;
        Console.Error.WriteLine($"autoplay: the {what} must be a whole number of 0 or more, not \"{args[index]}\".");
        Console.Error.WriteLine("usage: autoplay [levels] [difficulty] [seed]  |  autoplay --session [levels] [seed] [--live] [--steady] [--reopen-every N] [--lose-every N]");
        return false;
    }

    internal static int CountOnboarding(AutoplayRun run)
    {
        run.RunUntil(() => Core.LevelManager != null, 10f);
        cLevelManager? levels = Core.LevelManager;
        if (levels == null) return 1;
        // The onboarding levels come first in the level list.
        int count = 0;
        foreach (cLevelManager.sLevelGroup group in levels.m_LevelGroups)
        {
            foreach (cLevelManager.sLevel level in group.Levels)
            {
                if (!level.LevelData.Onboarding) return count;
                count++;
            }
        }
        return count;
    }

    private static void Print(IReadOnlyList<cAutoplayBot.sLevelResult> results, string title)
    {
        Console.WriteLine(title + ":");
        foreach (cAutoplayBot.sLevelResult r in results)
        {
            Console.WriteLine($"  level {r.LevelIndex + 1,3}  {r.LevelType,-10} difficulty {r.Difficulty,2}  {(r.Won ? "won " : "lost")}  {r.Seconds,6:0.0} s  shots {r.Shots,4}  kills {r.Kills,3}");
        }
    }
}
