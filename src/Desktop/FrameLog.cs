using System.Diagnostics;
using System.Globalization;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Where each frame's time went (game step, drawing submitted, buffer swap), with the collection counts and, once a
/// second, where the memory sits (<see cref="MemoryProbe"/>), kept in arrays sized up front and written as CSV when
/// the host closes (<c>--frame-log PATH</c>). The benchmarks read it; recording allocates nothing per frame but the
/// runtime's small record of its committed heap once a second.
/// </summary>
internal sealed class FrameLog
{
    private const int Capacity = 1 << 18;
    private const int MemoryEvery = 60;

    private readonly string m_Path;
    private readonly float[] m_Logic;
    private readonly float[] m_Draw;
    private readonly float[] m_Swap;
    private readonly double[] m_End;
    private readonly short[] m_Gen2;
    private readonly int[] m_Gen0;
    private readonly int[] m_Gen1;
    private readonly MemorySample[] m_Memory;
    private readonly float[] m_CommittedMiB;
    private readonly int[] m_GpuObjects;
    private readonly int[] m_MainTriangles;
    private readonly int[] m_ShadowTriangles;
    private readonly MemoryProbe m_Probe = new();
    private readonly FullCollectionWatch m_FullCollections = new();
    private readonly int m_Gen2AtStart;
    private readonly int m_Gen0AtStart;
    private readonly int m_Gen1AtStart;
    private int m_Count;
    private long m_FrameStart, m_StepEnd, m_DrawEnd;

    public FrameLog(string path, int frames)
    {
        m_Path = path;
        int size = frames > 0 ? Math.Min(frames, Capacity) : Capacity;
        m_Logic = new float[size];
        m_Draw = new float[size];
        m_Swap = new float[size];
        m_End = new double[size];
        m_Gen2 = new short[size];
        m_Gen0 = new int[size];
        m_Gen1 = new int[size];
        m_MainTriangles = new int[size];
        m_ShadowTriangles = new int[size];
        int samples = size / MemoryEvery + 1;
        m_Memory = new MemorySample[samples];
        m_CommittedMiB = new float[samples];
        m_GpuObjects = new int[samples];
        m_Gen2AtStart = GC.CollectionCount(2);
        m_Gen0AtStart = GC.CollectionCount(0);
        m_Gen1AtStart = GC.CollectionCount(1);
    }

    /// <summary>What the host chose to draw with, written at the top of the file.</summary>
    public string Quality { get; set; } = "";
    public string Renderer { get; set; } = "";

    /// <summary>The window's first frame, cleared, shown <paramref name="at"/> after the process started, while the game was setting up.</summary>
    public void WindowShown(TimeSpan at) => Log.Info($"First frame drawn {Seconds(at)} s after the process started (the window opened and cleared).");

    private static string Seconds() => Seconds(SinceStart());

    private static string Seconds(TimeSpan at) => at.TotalSeconds.ToString("F3", CultureInfo.InvariantCulture);

    public void BeginFrame() => m_FrameStart = Stopwatch.GetTimestamp();
    public void StepDone() => m_StepEnd = Stopwatch.GetTimestamp();
    public void DrawDone() => m_DrawEnd = Stopwatch.GetTimestamp();

    /// <summary>
    /// Closes the frame; <paramref name="gpuObjects"/> is how many meshes and textures the renderer holds, the triangle
    /// counts how many it drew in the main and the shadow passes.
    /// </summary>
    public void EndFrame(int gpuObjects, int mainTriangles = 0, int shadowTriangles = 0)
    {
        long now = Stopwatch.GetTimestamp();
        int i = m_Count;
        if (i == 0) Log.Info($"First game frame drawn {Seconds()} s after the process started.");
        if (i >= m_Logic.Length) return;
        m_Logic[i] = Ms(m_StepEnd - m_FrameStart);
        m_Draw[i] = Ms(m_DrawEnd - m_StepEnd);
        m_Swap[i] = Ms(now - m_DrawEnd);
        m_End[i] = SinceStart().TotalMilliseconds;
        m_Gen2[i] = (short)(GC.CollectionCount(2) - m_Gen2AtStart);
        m_Gen0[i] = GC.CollectionCount(0) - m_Gen0AtStart;
        m_Gen1[i] = GC.CollectionCount(1) - m_Gen1AtStart;
        m_MainTriangles[i] = mainTriangles;
        m_ShadowTriangles[i] = shadowTriangles;
        if (i % MemoryEvery == 0)
        {
            int k = i / MemoryEvery;
            m_Memory[k] = m_Probe.Read();
            m_CommittedMiB[k] = MemoryProbe.ManagedCommitted().CommittedMiB;
            m_GpuObjects[k] = gpuObjects;
        }
        m_Count++;
    }

    /// <summary>Writes the file; the log records nothing after this.</summary>
    public void Write()
    {
        m_Probe.Dispose();
        LogFullCollections();
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(m_Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(m_Path);
            w.WriteLine($"# quality={Quality} renderer={Renderer}");
            // Memory columns: resident, managed heap, GPU objects, then the resident split into anonymous and
            // file-backed pages, the C heap in use, free inside it and mapped on its own, the managed heap committed;
            // then, every frame, the triangles of the main and the shadow passes, and the collections of the two
            // younger generations so far (each counts those of the older ones too, as the runtime counts them).
            w.WriteLine("frame,end_ms,logic_ms,draw_ms,swap_ms,gen2,rss_mib,heap_mib,gpu_objects,anon_mib,file_mib,malloc_used_mib,malloc_free_mib,malloc_mapped_mib,gc_committed_mib,main_triangles,shadow_triangles,gen0,gen1");
            CultureInfo inv = CultureInfo.InvariantCulture;
            for (int i = 0; i < m_Count; i++)
            {
                string frame = string.Create(inv, $"{i + 1},{m_End[i]:F2},{m_Logic[i]:F3},{m_Draw[i]:F3},{m_Swap[i]:F3},{m_Gen2[i]}");
                string triangles = string.Create(inv, $"{m_MainTriangles[i]},{m_ShadowTriangles[i]},{m_Gen0[i]},{m_Gen1[i]}");
                if (i % MemoryEvery != 0)
                {
                    w.WriteLine(frame + ",,,,,,,,,," + triangles);
                    continue;
                }
                int k = i / MemoryEvery;
                MemorySample m = m_Memory[k];
                w.WriteLine(string.Create(inv, $"{frame},{m.ResidentMiB:F1},{m.ManagedMiB:F1},{m_GpuObjects[k]},{m.AnonymousMiB:F1},{m.FileMiB:F1},{m.MallocUsedMiB:F1},{m.MallocFreeMiB:F1},{m.MallocMappedMiB:F1},{m_CommittedMiB[k]:F1},{triangles}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the frame log to '{m_Path}': {e.Message}");
        }
    }

    /// <summary>
    /// One line per collection of the run, with the frame it fell in (the first frame to end after it started), the
    /// runtime's reason and what it kept, so a benchmark can tell a level load's from one the game asked for.
    /// </summary>
    private void LogFullCollections()
    {
        FullCollectionWatch.Start[] starts = m_FullCollections.Starts();
        m_FullCollections.Dispose();
        foreach (FullCollectionWatch.Start start in starts)
        {
            int frame = FrameAt((start.At - s_ProcessStart).TotalMilliseconds, m_End.AsSpan(0, m_Count));
            string where = frame > 0 ? $"in frame {frame}" : "after the last frame";
            string what = start.Depth >= 2 ? "Whole-heap collection" : $"Collection of generation {start.Depth}";
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"{what} {where}: {FullCollectionWatch.ReasonName(start.Reason)}{(start.Background ? ", in the background" : "")}; {start.Promoted / 1024} KiB promoted, the oldest generation {start.OldGeneration / (1024 * 1024f):F1} MiB, large objects {start.LargeObjects / (1024 * 1024f):F1} MiB."));
        }
    }

    /// <summary>The frame (from 1) that an instant <paramref name="ms"/> after the start fell in: the first to end at or after it; 0 when none did.</summary>
    internal static int FrameAt(double ms, ReadOnlySpan<double> frameEnds)
    {
        for (int i = 0; i < frameEnds.Length; i++) if (frameEnds[i] >= ms) return i + 1;
        return 0;
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    private static readonly DateTime s_ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <summary>Time since the process started (the operating system's record of it, so the runtime's start counts).</summary>
    public static TimeSpan SinceStart() => DateTime.UtcNow - s_ProcessStart;
}
