using System.Diagnostics;
using System.Globalization;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Where each frame's time went (game step, drawing submitted, buffer swap), with the collection counts and the
/// resident memory now and then, kept in arrays sized up front and written as CSV when the host closes
/// (<c>--frame-log PATH</c>). The benchmarks read it; recording allocates nothing per frame.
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
    private readonly float[] m_ResidentMiB;
    private readonly float[] m_HeapMiB;
    private readonly int[] m_GpuObjects;
    private readonly int m_Gen2AtStart;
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
        m_ResidentMiB = new float[size];
        m_HeapMiB = new float[size];
        m_GpuObjects = new int[size];
        m_Gen2AtStart = GC.CollectionCount(2);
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

    /// <summary>Closes the frame; <paramref name="gpuObjects"/> is how many meshes and textures the renderer holds.</summary>
    public void EndFrame(int gpuObjects)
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
        if (i % MemoryEvery == 0)
        {
            m_ResidentMiB[i] = ResidentMiB();
            m_HeapMiB[i] = GC.GetTotalMemory(false) / (1024f * 1024f);
            m_GpuObjects[i] = gpuObjects;
        }
        m_Count++;
    }

    public void Write()
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(m_Path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using var w = new StreamWriter(m_Path);
            w.WriteLine($"# quality={Quality} renderer={Renderer}");
            w.WriteLine("frame,end_ms,logic_ms,draw_ms,swap_ms,gen2,rss_mib,heap_mib,gpu_objects");
            CultureInfo inv = CultureInfo.InvariantCulture;
            for (int i = 0; i < m_Count; i++)
            {
                string rss = m_ResidentMiB[i] > 0f ? m_ResidentMiB[i].ToString("F1", inv) : "";
                string heap = m_ResidentMiB[i] > 0f ? m_HeapMiB[i].ToString("F1", inv) : "";
                string gpu = m_ResidentMiB[i] > 0f ? m_GpuObjects[i].ToString(inv) : "";
                w.WriteLine(string.Create(inv, $"{i + 1},{m_End[i]:F2},{m_Logic[i]:F3},{m_Draw[i]:F3},{m_Swap[i]:F3},{m_Gen2[i]},{rss},{heap},{gpu}"));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write the frame log to '{m_Path}': {e.Message}");
        }
    }

    private static float Ms(long ticks) => (float)(ticks * 1000.0 / Stopwatch.Frequency);

    private static readonly DateTime s_ProcessStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();

    /// <summary>Time since the process started (the operating system's record of it, so the runtime's start counts).</summary>
    public static TimeSpan SinceStart() => DateTime.UtcNow - s_ProcessStart;

    /// <summary>Resident set size from /proc (Linux); the working set elsewhere.</summary>
    private static float ResidentMiB() => Environment.WorkingSet / (1024f * 1024f);
}
