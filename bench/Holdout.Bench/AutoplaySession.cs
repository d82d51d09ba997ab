using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using System.Numerics;
using Holdout.Game.Tests.Levels;

namespace Holdout.Bench;

/// <summary>
/// A session as a player plays it: a fresh save, level after level with the game's own difficulty rules, headless
/// at 1/60 s per frame. The bot plays as a player does (heads, tokens, the upgrade cards between levels) unless
/// <c>--steady</c> asks for the old bot that aims at bodies and never spends. <c>--reopen-every N</c> closes the
/// game on the title every N levels and opens it again some hours later (the welcome back page, claimed);
/// <c>--lose-every N</c> lets every Nth level go without firing a shot, as a player having a bad day, who then
/// retries it. Prints each level with its result, coins and helpers, the live components and whether it stalled,
/// then the totals: levels, wins, stalls, the longest run of losses on one level, coins earned and spent against
/// what is left, upgrade levels, headshots, tokens, helper checks, the live components of the first ten levels
/// against the last, and resident memory at the end of each level against the end of the first (with the C heap,
/// the managed heap and the pooled copies beside it).
/// The managed heap's oldest generation, as the last collection left it, holds garbage until the next full
/// collection; with <c>--live</c> each level ends with a full, compacting collection and the line shows what is
/// still reachable, so growth that is not garbage stands out (the collections then are the probe's, not the game's).
/// Usage: autoplay --session [levels] [seed] [--live] [--steady] [--reopen-every N] [--lose-every N]
/// </summary>
public static class AutoplaySession
{
    /// <summary>Game seconds one level may take before the session gives up on the whole run.</summary>
    private const float LevelTimeout = 3600f;

    /// <summary>How a session is played besides its length and seed.</summary>
    public sealed record Plan(bool Live = false, bool Steady = false, int ReopenEvery = 0, int LoseEvery = 0);

    public static int Run(int levels, int seed, Plan plan)
    {
        using var scratch = new ScratchFolder($"session-{seed}");
        string folder = scratch.Path;
        bool live = plan.Live;

        var wall = System.Diagnostics.Stopwatch.StartNew();
        var bot = new cAutoplayOptions { m_Style = plan.Steady ? cAutoplayBot.ePlayStyle.STEADY : cAutoplayBot.ePlayStyle.PLAYER, m_Seed = seed };
        DateTime clock = AutoplayRun.DefaultClock;
        var away = new Random(seed);
        int launches = 0;
        SessionProbe probe = null!;
        AutoplayRun Open()
        {
            var opened = new AutoplayRun(seed + 1000 * launches, new FileStore(folder), bot, clock);
            launches++;
            probe = new GameObject("SessionProbe").AddComponent<SessionProbe>();
            probe.GameObject.DontDestroyOnLoad();
            return opened;
        }
        AutoplayRun run = Open();
        Console.WriteLine($"session: {levels} levels, seed {seed}, {(plan.Steady ? "steady bot" : "bot playing as a player")}"
            + (plan.ReopenEvery > 0 ? $", closed and reopened every {plan.ReopenEvery} levels" : "")
            + (plan.LoseEvery > 0 ? $", every {plan.LoseEvery}th level given up" : "")
            + (live ? ", a full collection at each level's end" : ""));

        int won = 0, stalled = 0, played = 0;
        int streakLevel = -1, streak = 0, longestStreak = 0, longestStreakLevel = -1;
        long earned = 0, offlinePaid = 0, spent = 0;
        int headshots = 0, kills = 0, shots = 0, pickups = 0, unmatchedResults = 0, offlineMismatches = 0, refused = 0, reopenLosses = 0;
        var purchases = new int[5];
        int maxPrice = 0;
        var difficulties = new SortedDictionary<int, (int played, int won)>();
        var quietLive = new List<int>(levels);
        using var memory = new Holdout.Desktop.MemoryProbe();
        var resident = new List<float>(levels);
        int botPurchasesSeen = 0;
        s_Problems.Clear();
        s_Checks = 0;
        for (int i = 0; i < levels; i++)
        {
            int stallsBefore = run.StalledLevels.Count;
            probe.BeginLevel();
            bool giveUp = plan.LoseEvery > 0 && (i + 1) % plan.LoseEvery == 0;
            if (giveUp && run.RunUntil(() => run.Host.World.FindObjectOfType<cAutoplayBot>() != null, 10f)) run.Host.World.FindObjectOfType<cAutoplayBot>()!.m_HoldFire = true;
            if (!run.PlayLevels(1, LevelTimeout))
            {
                Console.WriteLine($"time-out: no level finished within {LevelTimeout:0} s of play; the session ends here");
                break;
            }
            cAutoplayBot b = run.Bot!;
            b.m_HoldFire = false;
            // The results page settles the coins a few seconds after the level ends.
            run.RunUntil(() => run.State != cGameManager.eState.LEVEL_COMPLETE && run.State != cGameManager.eState.LEVEL_FAILED, 60f);
            cAutoplayBot.sLevelResult r = b.m_Results[^1];
            played++;
            bool stall = run.StalledLevels.Count > stallsBefore;
            if (r.Won) won++;
            if (stall) stalled++;
            earned += r.CoinsPaid;
            headshots += r.Headshots;
            kills += r.Kills;
            shots += r.Shots;
            pickups += r.Pickups;
            if (!r.PaidAsShown) unmatchedResults++;
            difficulties.TryGetValue(r.Difficulty, out var d);
            difficulties[r.Difficulty] = (d.played + 1, d.won + (r.Won ? 1 : 0));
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
            int coins = Core.SaveDataManager.GetCurrency(eCurrency.COINS);
            Console.WriteLine($"  {i + 1,4}.  level {r.LevelIndex + 1,3}  {r.LevelType,-10} difficulty {r.Difficulty,2}  {(r.Won ? "won " : "lost")}{(giveUp ? " (given up)" : "")}  {r.Seconds,6:0.0} s  kills {r.Kills,3}  headshots {r.Headshots,3}  tokens {r.Pickups}"
                + $"  paid {r.CoinsPaid,4}{(r.PaidAsShown ? "" : " NOT AS SHOWN")}  coins {coins,6}  helpers {probe.HelpersOut}  live {probe.LiveAtStart,4} at start, {probe.PeakLive,4} at most{(stall ? "  STALLED" : "")}"
                + $"  resident {m.ResidentMiB:0.0} MiB, C heap {m.MallocUsedMiB + m.MallocMappedMiB:0.0} used {m.MallocFreeMiB:0.0} free, managed {m.ManagedMiB:0.0}, oldest generation {OldestGenerationMiB():0.0}{reachable}, committed {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576f:0.0}, pooled {PooledCopies()}");

            if (plan.ReopenEvery > 0 && (i + 1) % plan.ReopenEvery == 0 && i + 1 < levels)
            {
                // Back on the title, the cards visited; then closed for a while.
                run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 60f);
                run.RunUntil(() => run.Bot!.IsDoneShopping || run.State != cGameManager.eState.TITLE_SCREEN, plan.Steady ? 2f : 60f);
                if (run.State != cGameManager.eState.TITLE_SCREEN) Console.WriteLine("  (the bot had already left the title when the game was closed)");
                TallyPurchases(run.Bot!, ref botPurchasesSeen, purchases, ref spent, ref maxPrice);
                refused += run.Bot!.m_RefusedClicks;
                int before = Core.SaveDataManager.GetCurrency(eCurrency.COINS);
                // Whole seconds, as the save's time stamp keeps them: the time away the game measures is exactly this.
                TimeSpan gone = TimeSpan.FromSeconds(Math.Round((0.1 + away.NextDouble() * 15.9) * 3600.0));
                double hours = gone.TotalHours;
                double stored = Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours;
                int expected = cOfflineEarningsScreen.GetEarnings(stored + hours);
                if (expected < 1) expected = 0;
                Kept kept = Kept.Of(Core.SaveDataManager.m_SaveData);
                run.Dispose();
                clock += gone;
                run = Open();
                botPurchasesSeen = 0;
                // Claimed before the first level of the new launch begins; purchases on the title come off after it.
                run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 120f);
                cAutoplayBot again = run.Host.World.FindObjectOfType<cAutoplayBot>()!;
                // Everything the save held, back as it was (the upgrades bought since come off again).
                Kept after = Kept.Of(Core.SaveDataManager.m_SaveData);
                foreach (cAutoplayBot.sPurchase p in again.m_Purchases)
                {
                    after = after.Without(p.Upgrade);
                    kept = kept.Blank(p.Upgrade);
                }
                if (after != kept)
                {
                    reopenLosses++;
                    Console.WriteLine($"        REOPEN CHANGED THE SAVE: {kept} before, {after} after");
                }
                int bought = 0;
                foreach (cAutoplayBot.sPurchase p in again.m_Purchases) bought += p.Price;
                int paid = Core.SaveDataManager.GetCurrency(eCurrency.COINS) - before + bought;
                offlinePaid += paid;
                if (paid != expected) offlineMismatches++;
                Console.WriteLine($"        closed for {hours:0.00} h: the welcome back paid {paid} (expected {expected}){(paid != expected ? "  MISMATCH" : "")}");
            }
            else
            {
                TallyPurchases(b, ref botPurchasesSeen, purchases, ref spent, ref maxPrice);
            }
        }
        // The title visit after the last level.
        run.RunUntil(() => run.State == cGameManager.eState.LOADING_LEVEL || run.State == cGameManager.eState.GAMEPLAY, 60f);
        if (run.Bot != null)
        {
            TallyPurchases(run.Bot, ref botPurchasesSeen, purchases, ref spent, ref maxPrice);
            refused += run.Bot.m_RefusedClicks;
        }
        var save = Core.SaveDataManager.m_SaveData;
        int left = Core.SaveDataManager.GetCurrency(eCurrency.COINS);

        Console.WriteLine($"levels played: {played}");
        Console.WriteLine($"levels won: {won}");
        Console.WriteLine($"stalled levels (ended as losses): {stalled}");
        Console.WriteLine(longestStreak > 0
            ? $"longest run of losses on one level: {longestStreak} (level {longestStreakLevel + 1})"
            : "longest run of losses on one level: 0");
        Console.Write("by difficulty:");
        foreach (var (difficulty, t) in difficulties) Console.Write($"  {difficulty}: {t.won}/{t.played}");
        Console.WriteLine($"; difficulty at the end {save.m_DifficultyLevel} (rest levels owed {save.m_DifficultyReplaceLeft})");
        Console.WriteLine($"coins: earned in levels {earned}, offline {offlinePaid}, spent {spent} on {Sum(purchases)} upgrades (dearest {maxPrice}), left {left}"
            + (earned + offlinePaid - spent == left ? " (the books balance)" : $" (the books are {left - (earned + offlinePaid - spent):+0;-0} off)"));
        Console.WriteLine($"results pages whose amount differed from the coins paid: {unmatchedResults}; welcome back payments off: {offlineMismatches}; reopenings that changed the save: {reopenLosses}; card taps that bought nothing: {refused}");
        Console.WriteLine($"upgrade levels: income {save.m_IncrementalOfflineEarnings_Level}, damage {save.m_IncrementalDamage_Level}, grenadier {save.m_IncrementalHelperExplosive_Level}, anti-air {save.m_IncrementalHelperAntiAir_Level}, rifleman {save.m_IncrementalHelperRifle_Level}"
            + $"; boosts left: damage {save.m_IncrementalDamageActiveLeft}, anti-air {save.m_IncrementalHelperAntiAirActiveLeft}, rifleman {save.m_IncrementalHelperRifleActiveLeft}");
        Console.WriteLine($"headshots: {headshots} over {kills} kills ({(kills > 0 ? headshots * 100f / kills : 0f):0.0} per 100 kills), {(shots > 0 ? headshots * 100f / shots : 0f):0.0} % of {shots} shots; tokens collected: {pickups}");
        Console.WriteLine($"helper checks: {s_Checks} stage arrivals looked at, {s_Problems.Count} problems");
        // One line per kind of problem (the words without the numbers), with how often it came and its first case.
        var kinds = new Dictionary<string, (int count, string first)>();
        foreach (string problem in s_Problems)
        {
            string kind = System.Text.RegularExpressions.Regex.Replace(problem, @"[-+<>(),.\d]+", " ");
            kinds[kind] = kinds.TryGetValue(kind, out var k) ? (k.count + 1, k.first) : (1, problem);
        }
        foreach (var (_, k) in kinds) Console.WriteLine($"  {k.count,4} x  {k.first}");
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
        run.Dispose();
        RunReport.PrintMemory();
        return 0;
    }

    /// <summary>What a closed game must find again when it opens: the level reached, the difficulty, the upgrades and their boosts.</summary>
    private readonly record struct Kept(int Level, int Difficulty, int RestOwed, int Income, int Damage, int Grenadier, int AntiAir, int Rifleman, int DamageBoost, int AntiAirBoost, int RifleBoost)
    {
        public static Kept Of(Holdout.Game.SaveData.cSaveData s) => new(s.m_Level, s.m_DifficultyLevel, s.m_DifficultyReplaceLeft, s.m_IncrementalOfflineEarnings_Level,
            s.m_IncrementalDamage_Level, s.m_IncrementalHelperExplosive_Level, s.m_IncrementalHelperAntiAir_Level, s.m_IncrementalHelperRifle_Level,
            s.m_IncrementalDamageActiveLeft, s.m_IncrementalHelperAntiAirActiveLeft, s.m_IncrementalHelperRifleActiveLeft);

        /// <summary>As it was before one purchase of <paramref name="upgrade"/>; the purchase restarted its boost, which is left out.</summary>
        public Kept Without(eIncrementalUpgrade upgrade) => (upgrade switch
        {
            eIncrementalUpgrade.OFFLINE_EARNINGS => this with { Income = Income - 1 },
            eIncrementalUpgrade.DAMAGE => this with { Damage = Damage - 1 },
            eIncrementalUpgrade.HELPER_EXPLOSIVE => this with { Grenadier = Grenadier - 1 },
            eIncrementalUpgrade.HELPER_ANTI_AIR => this with { AntiAir = AntiAir - 1 },
            _ => this with { Rifleman = Rifleman - 1 },
        }).Blank(upgrade);

        /// <summary>The boost a purchase of <paramref name="upgrade"/> restarts, left out of the comparison.</summary>
        public Kept Blank(eIncrementalUpgrade upgrade) => upgrade switch
        {
            eIncrementalUpgrade.DAMAGE => this with { DamageBoost = int.MinValue },
            eIncrementalUpgrade.HELPER_ANTI_AIR => this with { AntiAirBoost = int.MinValue },
            eIncrementalUpgrade.HELPER_RIFLE => this with { RifleBoost = int.MinValue },
            _ => this,
        };
    }

    private static void TallyPurchases(cAutoplayBot bot, ref int seen, int[] purchases, ref long spent, ref int maxPrice)
    {
        for (; seen < bot.m_Purchases.Count; seen++)
        {
            cAutoplayBot.sPurchase p = bot.m_Purchases[seen];
            purchases[(int)p.Upgrade]++;
            spent += p.Price;
            maxPrice = Math.Max(maxPrice, p.Price);
        }
    }

    private static int Sum(int[] values)
    {
        int sum = 0;
        foreach (int v in values) sum += v;
        return sum;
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

    private static readonly List<string> s_Problems = new();
    private static int s_Checks;

    /// <summary>
    /// Watches the world from the persistent scene: live components when play starts and at most during a level,
    /// and, two seconds after the player has reached each firing position, the helpers out on the field.
    /// </summary>
    private sealed class SessionProbe : Component
    {
        private cGameManager.eState m_Last = cGameManager.eState.LOADING;
        private int m_CheckedStage = -1;
        private float m_StillSeconds;

        public int LiveAtStart { get; private set; }
        public int PeakLive { get; private set; }
        public int HelpersOut { get; private set; }

        public void BeginLevel()
        {
            PeakLive = 0;
            HelpersOut = 0;
        }

        protected override void Update()
        {
            int live = GameObject.World.LiveComponentCount;
            cGameManager.eState state = Core.GameManager?.m_State ?? cGameManager.eState.LOADING;
            // Taken on the first frame of play, before the waves have sent anyone: what the last level left.
            if (state == cGameManager.eState.GAMEPLAY && m_Last != cGameManager.eState.GAMEPLAY) LiveAtStart = live;
            if (state == cGameManager.eState.GAMEPLAY) PeakLive = Math.Max(PeakLive, live);
            m_Last = state;
            if (state != cGameManager.eState.GAMEPLAY || Core.Player == null || Core.Level == null)
            {
                m_CheckedStage = -1;
                m_StillSeconds = 0f;
                return;
            }
            m_StillSeconds = Core.Player.IsMoving() ? 0f : m_StillSeconds + Time.DeltaTime;
            int stage = Core.Level.m_StageIndex;
            if (stage == m_CheckedStage || m_StillSeconds < 2f) return;
            m_CheckedStage = stage;
            s_Checks++;
            HelpersOut = Math.Max(HelpersOut, CheckHelpers(stage));
        }

        /// <summary>The helpers out against those bought, each on its own spot, clear of the player, feet on the ground.</summary>
        private static int CheckHelpers(int stage)
        {
            cLevel level = Core.Level;
            var save = Core.SaveDataManager.m_SaveData;
            bool helicopter = level.m_LevelData.m_LevelType == eLevelType.HELICOPTER;
            int bought = 0;
            if (save.m_IncrementalHelperRifle_Level > 0) bought++;
            if (save.m_IncrementalHelperAntiAir_Level > 0) bought++;
            if (save.m_IncrementalHelperExplosive_Level > 0) bought++;
            int expected = helicopter ? 0 : bought;
            string where = $"level {save.m_Level + 1} ({level.m_LevelData.m_LevelType}) stage {stage + 1}";

            var out_ = new List<cHelper>();
            foreach (cStage s in level.m_Stages)
            {
                cHelpersManager? manager = s == null ? null : s.m_HelpersManager;
                if (manager == null) continue;
                foreach (GameObject? o in new[] { manager.m_HelperRifle, manager.m_HelperAntiAir, manager.m_HelperExplosive })
                {
                    if (o != null && o.ActiveInHierarchy && o.GetComponent<cHelper>() is cHelper h) out_.Add(h);
                }
            }
            if (out_.Count != expected) Problem($"{where}: {out_.Count} helpers out, {expected} expected");
            Vector3 player = Core.Player.Transform.Position;
            // What is drawn under the feet, not what collides: rocks and decks carry no colliders.
            List<MeshRenderer> surfaces = DrawnGround.SurfacesUnderHelpers(level.m_CurrentStage.GameObject);
            for (int i = 0; i < out_.Count; i++)
            {
                cHelper h = out_[i];
                Vector3 at = h.Transform.Position;
                if (h.m_TakePosition) Problem($"{where}: the {h.m_Type} helper is still walking in");
                if (Flat(at - player) < 1f) Problem($"{where}: the {h.m_Type} helper stands {Flat(at - player):0.00} m from the player");
                for (int j = i + 1; j < out_.Count; j++)
                {
                    float apart = Flat(at - out_[j].Transform.Position);
                    if (apart < 0.9f) Problem($"{where}: the {h.m_Type} and {out_[j].m_Type} helpers stand {apart:0.00} m apart");
                    if (out_[j].m_Type == h.m_Type) Problem($"{where}: two {h.m_Type} helpers out");
                }
                float? drop = DrawnGround.DropToSurface(surfaces, at, out string under);
                if (drop == null) Problem($"{where}: nothing drawn under the {h.m_Type} helper at {at}");
                else if (drop > 0.3f) Problem($"{where}: the {h.m_Type} helper stands {drop:0.00} m above {under}");
            }
            return out_.Count;
        }

        private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

        private static void Problem(string text)
        {
            if (s_Problems.Count < 5000) s_Problems.Add(text);
        }
    }
}
