using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Desktop;

/// <summary>
/// Where the process's memory sits, for the frame log and the benchmarks' reports: resident pages split into
/// anonymous and file-backed, the C heap's bytes in use, free and mapped on their own, and the managed heap.
/// On Linux the figures come from /proc/self/smaps_rollup and glibc's allocator, read without allocating; elsewhere
/// only the working set and the managed heap are known and the rest read zero.
/// </summary>
internal sealed class MemoryProbe : IDisposable
{
    private const float MiB = 1024f * 1024f;

    private readonly byte[] m_Buffer = new byte[4096];
    private SafeFileHandle? m_Rollup;
    private bool m_NoMallinfo;

    public MemoryProbe()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            m_Rollup = File.OpenHandle("/proc/self/smaps_rollup", FileMode.Open, FileAccess.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_Rollup = null; // older kernels: the working set alone
        }
    }

    /// <summary>One reading. Sizes in MiB.</summary>
    public MemorySample Read()
    {
        var s = new MemorySample { ManagedMiB = GC.GetTotalMemory(false) / MiB };
        if (!ReadRollup(ref s)) s.ResidentMiB = Environment.WorkingSet / MiB;
        ReadMalloc(ref s);
        return s;
    }

    /// <summary>The managed heap's committed memory and fragmentation after the last collection (allocates a small record).</summary>
    public static (float CommittedMiB, float FragmentedMiB) ManagedCommitted()
    {
        GCMemoryInfo info = GC.GetGCMemoryInfo();
        return (info.TotalCommittedBytes / MiB, info.FragmentedBytes / MiB);
    }

    private bool ReadRollup(ref MemorySample s)
    {
        if (m_Rollup == null) return false;
        int length;
        try
        {
            length = RandomAccess.Read(m_Rollup, m_Buffer, 0);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            return false;
        }
        ReadOnlySpan<byte> text = m_Buffer.AsSpan(0, length);
        long rss = Field(text, "Rss:"u8), anon = Field(text, "Anonymous:"u8);
        if (rss <= 0) return false;
        s.ResidentMiB = rss / 1024f;
        s.AnonymousMiB = anon / 1024f;
        s.FileMiB = (rss - anon) / 1024f;
        return true;
    }

    /// <summary>The number of kB after <paramref name="name"/> at the start of a line, or -1.</summary>
    internal static long Field(ReadOnlySpan<byte> text, ReadOnlySpan<byte> name)
    {
        int at = 0;
        while (at < text.Length)
        {
            ReadOnlySpan<byte> rest = text[at..];
            int end = rest.IndexOf((byte)'\n');
            ReadOnlySpan<byte> line = end < 0 ? rest : rest[..end];
            if (line.StartsWith(name))
            {
                long value = 0;
                bool any = false;
                foreach (byte b in line[name.Length..])
                {
                    if (b >= (byte)'0' && b <= (byte)'9')
                    {
                        value = value * 10 + (b - '0');
                        any = true;
                    }
                    else if (any) break;
                }
                return any ? value : -1;
            }
            if (end < 0) break;
            at += end + 1;
        }
        return -1;
    }

    private void ReadMalloc(ref MemorySample s)
    {
        if (m_NoMallinfo || !OperatingSystem.IsLinux()) return;
        try
        {
            MallInfo2 m = mallinfo2();
            s.MallocUsedMiB = (long)m.uordblks / MiB;
            s.MallocFreeMiB = (long)m.fordblks / MiB;
            s.MallocMappedMiB = (long)m.hblkhd / MiB;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            m_NoMallinfo = true; // not glibc, or one older than 2.33
        }
    }

    public void Dispose() => m_Rollup?.Dispose();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", ExactSpelling = true)]
    private static extern MallInfo2 mallinfo2();
}

/// <summary>One reading of <see cref="MemoryProbe"/>, in MiB; what could not be read is zero.</summary>
internal struct MemorySample
{
    public float ResidentMiB;
    public float AnonymousMiB;
    public float FileMiB;
    /// <summary>C heap: bytes handed out, free inside the heap, and in blocks mapped on their own.</summary>
    public float MallocUsedMiB;
    public float MallocFreeMiB;
    public float MallocMappedMiB;
    public float ManagedMiB;
}
