using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// glibc's allocator, kept from hoarding: the graphics driver allocates and frees its vertex and binning buffers on
/// the main thread every frame, and left to its defaults the heap keeps the pages of a level's busiest frames, and
/// the gaps its meshes and textures leave, resident for good. <see cref="Configure"/> fixes the thresholds once and
/// <see cref="Trim"/> hands whole free pages back. Linux with glibc only; elsewhere nothing happens.
/// </summary>
internal static class NativeHeap
{
    private const int M_TRIM_THRESHOLD = -1;
    private const int M_MMAP_THRESHOLD = -3;

    /// <summary>Blocks from this size up are mapped on their own and unmapped when freed.</summary>
    public const int MapThreshold = 1 << 20;

    /// <summary>Free space at the heap's top beyond this goes back at once; above a busy frame's churn, so it is not given back and taken again every frame.</summary>
    public const int TrimThreshold = 32 << 20;

    private static bool s_Unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Fixes glibc's thresholds; call once, before the window opens. By default glibc raises its threshold for
    /// mapping a block on its own each time such a block is freed (up to 32 MiB), after which textures and the
    /// driver's copies of meshes come from the main heap and leave gaps there when a level lets them go; fixed, a
    /// block of a megabyte or more gets its own pages and returns them when freed. False where there is no glibc.
    /// </summary>
    public static bool Configure()
    {
        if (s_Unavailable) return false;
        try
        {
            return mallopt(M_MMAP_THRESHOLD, MapThreshold) == 1 && mallopt(M_TRIM_THRESHOLD, TrimThreshold) == 1;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_Unavailable = true;
            return false;
        }
    }

    /// <summary>Returns the free pages of every heap to the system (a millisecond or so); false where there is no glibc.</summary>
    public static bool Trim()
    {
        if (s_Unavailable) return false;
        try
        {
            malloc_trim(0);
            return true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_Unavailable = true;
            return false;
        }
    }

    /// <summary>How often play checks the heap for free pages to give back, in frames.</summary>
    public const int CheckEvery = 600;

    /// <summary>Free space inside the heap worth giving back in play: a busy stretch's working memory, no longer needed.</summary>
    public const long FreeWorthTrimming = 16L << 20;

    /// <summary>Trims when more than <paramref name="limit"/> bytes lie free inside the heaps; true if it trimmed.</summary>
    public static bool TrimIfFree(long limit)
    {
        MallocInfo? info = Info();
        return info is { } m && m.FreeBytes > limit && Trim();
    }

    /// <summary>glibc's own account of its heaps, or null where there is no glibc 2.33 or later.</summary>
    public static MallocInfo? Info()
    {
        if (s_Unavailable) return null;
        try
        {
            MallInfo2 m = mallinfo2();
            return new MallocInfo((long)m.uordblks, (long)m.fordblks, (long)m.hblkhd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_Unavailable = true;
            return null;
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    // glibc by its own file name, found at once; "libc" goes through a dozen wrong guesses first.
    [DllImport("libc.so.6", ExactSpelling = true)]
    private static extern MallInfo2 mallinfo2();

    [DllImport("libc.so.6", ExactSpelling = true)]
    private static extern int mallopt(int param, int value);

    [DllImport("libc.so.6", ExactSpelling = true)]
    private static extern int malloc_trim(nuint pad);
}

/// <summary>Bytes the C heap has handed out, holds free, and has mapped as blocks of their own.</summary>
internal readonly record struct MallocInfo(long UsedBytes, long FreeBytes, long MappedBytes);
