using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// A session as a player who never quits plays it: one process, a fresh save, level after level with the
/// game's own difficulty rules, headless at 1/60 s per frame. Prints each level with its result, the live
/// components and whether it stalled, then the totals: levels, wins, stalls, the longest run of losses on
/// one level, the live components of the first ten levels against the last, and resident memory at the end of
/// each level against the end of the first (with the C heap, the managed heap and the pooled copies beside it).
/// The managed heap's oldest generation, as the last collection left it, holds garbage until the next full
/// collection; with <c>--live</c> each level ends with a full, compacting collection and the line shows what is
/// still reachable, so growth that is not garbage stands out (the collections then are the probe's, not the game's).
/// Usage: autoplay --session [levels] [seed] [--live]
/// </summary>
public static class AutoplaySession
{
    /// <summary>Game seconds one level may take before the session gives up on the whole run.</summary>
    private const float LevelTimeout = 3600f;

    public static int Run(int levels, int seed, bool live = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-session-" + seed);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);

        var wall = System.Diagnostics.Stopwatch.StartNew();
        using var run = new AutoplayRun(seed, new FileStore(folder));
        SessionProbe probe = new GameObject("SessionProbe").AddComponent<SessionProbe>();
        probe.GameObject.DontDestroyOnLoad();
        Console.WriteLine($"session: {levels} levels, seed {seed}{(live ? ", a full collection at each level's end" : "")}");

        int won = 0, stalled = 0;
        int streakLevel = -1, streak = 0, longestStreak = 0, longestStreakLevel = -1;
        var quietLive = new List<int>(levels);
        using var memory = new Holdout.Desktop.MemoryProbe();
        var resident = new List<float>(levels);
        for (int i = 0; i < levels; i++)
        {
            int stallsBefore = run.StalledLevels.Count;
            probe.BeginLevel();
            if (!run.PlayLevels(1, LevelTimeout))
            {
                Console.WriteLine($"time-out: no level finished within {LevelTimeout:0} s of play; the session ends here");
                break;
            }
            cAutoplayBot.sLevelResult r = run.Bot!.m_Results[^1];
            bool stall = run.StalledLevels.Count > stallsBefore;
            if (r.Won) won++;
            if (stall) stalled++;
            if (r.Won)
            {
                streak = 0;
            }
            else
            {
                streak = r.LevelIndex == streakLevel ? streak + 1 : 1;
                if (streak > longestStreak)
                {
                    longestStreak = streak;
                    longestStreakLevel = r.LevelIndex;
                }
            }
            streakLevel = r.LevelIndex;
            quietLive.Add(probe.LiveAtStart);
            string reachable = "";
            if (live)
            {
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                GC.WaitForPendingFinalizers();
                GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
                reachable = $", reachable {GC.GetTotalMemory(false) / 1048576f:0.0}";
            }
            Holdout.Desktop.MemorySample m = memory.Read();
            resident.Add(m.ResidentMiB);
            Console.WriteLine($"  {i + 1,4}.  level {r.LevelIndex + 1,3}  {r.LevelType,-10} difficulty {r.Difficulty,2}  {(r.Won ? "won " : "lost")}  {r.Seconds,6:0.0} s  kills {r.Kills,3}  live {probe.LiveAtStart,4} at start, {probe.PeakLive,4} at most{(stall ? "  STALLED" : "")}"
                + $"  resident {m.ResidentMiB:0.0} MiB, C heap {m.MallocUsedMiB + m.MallocMappedMiB:0.0} used {m.MallocFreeMiB:0.0} free, managed {m.ManagedMiB:0.0}, oldest generation {OldestGenerationMiB():0.0}{reachable}, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576f:0.0}, pooled {PooledCopies()}");
        }

        int played = run.Bot?.m_Results.Count ?? 0;
        Console.WriteLine($"levels played: {played}");
        Console.WriteLine($"levels won: {won}");
        Console.WriteLine($"stalled levels (ended as losses): {stalled}");
        Console.WriteLine(longestStreak > 0
            ? $"longest run of losses on one level: {longestStreak} (level {longestStreakLevel + 1})"
            : "longest run of losses on one level: 0");
        if (quietLive.Count > 0)
        {
            int firstTen = Max(quietLive, 0, Math.Min(10, quietLive.Count));
            int lastTen = Max(quietLive, Math.Max(0, quietLive.Count - 10), quietLive.Count);
            int atEnd = quietLive[^1];
            float change = firstTen > 0 ? (atEnd - firstTen) * 100f / firstTen : 0f;
            Console.WriteLine($"live components at a level's start: first ten levels at most {firstTen}, last ten at most {lastTen}, last level {atEnd} ({change:+0.0;-0.0;0.0} % against the first ten)");
        }
        if (resident.Count > 1)
        {
            float first = resident[0], low = float.MaxValue, high = 0f;
            foreach (float r in resident)
            {
                low = Math.Min(low, r);
                high = Math.Max(high, r);
            }
            Console.WriteLine($"resident memory at a level's end: first {first:0.0} MiB, last {resident[^1]:0.0} ({(resident[^1] - first) * 100f / first:+0.0;-0.0;0.0} %), between {low:0.0} and {high:0.0}");
        }
        Console.WriteLine($"wall time {wall.Elapsed.TotalSeconds:0.0} s");
        RunReport.PrintMemory();
        return 0;
    }

    /// <summary>The managed heap's oldest generation and large objects after the last collection, in MiB.</summary>
    private static float OldestGenerationMiB()
    {
        ReadOnlySpan<GCGenerationInfo> generations = GC.GetGCMemoryInfo().GenerationInfo;
        long bytes = 0;
        for (int g = 2; g < generations.Length; g++) bytes += generations[g].SizeAfterBytes;
        return bytes / 1048576f;
    }

    /// <summary>Copies the object pools and the enemy pools hold, idle or lent: they grow to the busiest fight met so far.</summary>
    private static int PooledCopies()
    {
        int copies = 0;
        foreach (Transform holder in Core.ObjectDataManager.m_Pool.m_TypeToHolder.Values) copies += holder.ChildCount;
        foreach (cObjectPool pool in Core.Pooling.GameObject.GetComponentsInChildren<cObjectPool>(includeInactive: true)) copies += pool.Transform.ChildCount;
        return copies;
    }

    private static int Max(List<int> values, int from, int to)
    {
        int max = 0;
        for (int i = from; i < to; i++) max = Math.Max(max, values[i]);
        return max;
    }

    /// <summary>Watches the world from the persistent scene: live components when play starts and at most during a level.</summary>
    private sealed class SessionProbe : Component
    {
        private cGameManager.eState m_Last = cGameManager.eState.LOADING;

        public int LiveAtStart { get; private set; }
        public int PeakLive { get; private set; }

        public void BeginLevel() => PeakLive = 0;

        protected override void Update()
        {
            int live = GameObject.World.LiveComponentCount;
            cGameManager.eState state = Core.GameManager?.m_State ?? cGameManager.eState.LOADING;
            // Taken on the first frame of play, before the waves have sent anyone: what the last level left.
            if (state == cGameManager.eState.GAMEPLAY && m_Last != cGameManager.eState.GAMEPLAY) LiveAtStart = live;
            if (state == cGameManager.eState.GAMEPLAY) PeakLive = Math.Max(PeakLive, live);
            m_Last = state;
        }
    }
}
