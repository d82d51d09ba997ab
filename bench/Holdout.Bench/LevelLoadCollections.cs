/*
 * Steps a headless autoplay game one frame at a time and attributes garbage collections to phases
 * in two independent ways. Run compares the runtime's collection counters before and after each
 * step, while GcReasons listens to the runtime's own events to learn why a generation-2 collection
 * began. The two meet in the listener's Phase, which Run must set before the step so that events
 * raised during it get the right label. Both tallies are printed once the loop ends.
 */
using System.Diagnostics.Tracing;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Bench;

/// <summary>
/// Garbage collections over headless autoplay levels, split by what the game was doing when each happened
/// (starting up until the first level is under way, loading a level, playing, anything else: titles, results),
/// with the runtime's reason for every generation-2 collection. A level played for five minutes without an
/// end is lost on purpose, as the autoplay runner does; twenty minutes without a finished level end the run.
/// Usage: collections [levels] [seed]
/// </summary>
public static class LevelLoadCollections
{
    private sealed class GcReasons : EventListener
    {
        /// <summary>
        /// Keyed by phase and reason together, such as "play, AllocSmall". Guarded by locking the
        /// dictionary itself, since events may arrive on a thread other than the one running the
        /// loop.
        /// </summary>
        public readonly Dictionary<string, int> Gen2 = new();
        public string Phase = "start";

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Keyword 1 selects the runtime's GC events, which are raised at the informational
            // level.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Informational, (EventKeywords)1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            // Matched by prefix because the runtime adds a version suffix to the event name, as in
            // GCStart_V2.
            if (e.EventName == null || !e.EventName.StartsWith("GCStart", StringComparison.Ordinal) || e.Payload == null) return;
            int depth = Convert.ToInt32(e.Payload[e.PayloadNames!.IndexOf("Depth")], Invariant.Culture);
            if (depth < 2) return;
            int reason = Convert.ToInt32(e.Payload[e.PayloadNames.IndexOf("Reason")], Invariant.Culture);
            string key = Phase + ", " + ReasonName(reason);
            lock (Gen2) Gen2[key] = Gen2.GetValueOrDefault(key) + 1;
        }

        private static string ReasonName(int reason) => reason switch
        {
            0 => "AllocSmall",
            1 => "Induced",
            2 => "LowMemory",
            4 => "AllocLarge",
            5 => "OutOfSpaceSOH",
            6 => "OutOfSpaceLOH",
            7 => "InducedNotForced",
            _ => "reason " + reason,
        };
    }

    public static int Run(string[] args)
    {
        int levels = args.Length > 0 ? int.Parse(args[0], Invariant.Culture) : 10;
        int seed = args.Length > 1 ? int.Parse(args[1], Invariant.Culture) : 1;
        using var scratch = new ScratchFolder($"collections-{seed}");
        string folder = scratch.Path;
        using var reasons = new GcReasons();
        // Built after the listener, so collections during its construction are recorded under
        // "start"; the per-step counts below leave them out. Disposal runs in reverse, ending the
        // game before its folder goes.
        using var run = new AutoplayRun(seed, new FileStore(folder));
        var counts = new Dictionary<string, int[]>();
        int finished = 0, frames = 0, lastProgress = 0, playing = 0;
        bool started = false;
        var wall = System.Diagnostics.Stopwatch.StartNew();
        while (finished < levels && frames - lastProgress < 60 * 60 * 20)
        {
            // Latches at the first gameplay frame, so the first level's load counts as start-up
            // and only later loads as "loading".
            started |= run.State == cGameManager.eState.GAMEPLAY;
            string phase = started ? PhaseOf(run.State) : "start-up";
            playing = run.State == cGameManager.eState.GAMEPLAY ? playing + 1 : 0;
            // Counts consecutive gameplay frames: 60 × 300 = 18,000, five minutes at 60 frames a
            // second. Any other state resets it.
            if (playing > 60 * 300 && Core.Player is cPlayer player)
            {
                player.m_HP.DecreaseHP(player.m_HP.m_HP);
                playing = 0;
            }
            reasons.Phase = phase;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            run.Host.Step(AutoplayRun.FrameTime);
            frames++;
            if (!counts.TryGetValue(phase, out int[]? c)) counts[phase] = c = new int[3];
            // A collection also counts for every younger generation, so one generation-2
            // collection adds 1 to all three columns.
            c[0] += GC.CollectionCount(0) - g0;
            c[1] += GC.CollectionCount(1) - g1;
            c[2] += GC.CollectionCount(2) - g2;
            cAutoplayBot? bot = run.Host.World.FindObjectOfType<cAutoplayBot>();
            if (bot != null && bot.m_Results.Count != finished)
            {
                finished = bot.m_Results.Count;
                // Restarts the stall limit of 72,000 frames, which therefore runs from the last
                // finished level.
                lastProgress = frames;
            }
        }
        Console.WriteLine($"{finished} levels, {frames} frames, {wall.Elapsed.TotalSeconds:0.0} s, heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB");
        foreach ((string phase, int[] c) in counts) Console.WriteLine($"  {phase,-10} gen0 {c[0],5}  gen1 {c[1],5}  gen2 {c[2],5}");
        // The listener is still active here, so the lock keeps another thread from changing the
        // dictionary during the enumeration.
        lock (reasons.Gen2)
        {
            foreach ((string key, int n) in reasons.Gen2) Console.WriteLine($"  gen2: {key} × {n}");
        }
        return 0;
    }

    private static string PhaseOf(cGameManager.eState state) => state switch
    {
        cGameManager.eState.LOADING_LEVEL => "loading",
        cGameManager.eState.GAMEPLAY => "play",
        _ => "other",
    };
}
