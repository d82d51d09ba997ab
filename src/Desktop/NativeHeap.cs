using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>
/// glibc's allocator, kept from hoarding: the graphics driver allocates and frees its vertex and binning buffers on
/// the main thread every frame, and the heap keeps the pages of a level's busiest frames, and the gaps its meshes and
/// textures leave, resident for good. <see cref="Trim"/> hands whole free pages back. Linux with glibc only;
/// elsewhere nothing happens.
/// </summary>
internal static class NativeHeap
{
    private static bool s_Unavailable = !OperatingSystem.IsLinux();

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

    [DllImport("libc", ExactSpelling = true)]
    private static extern int malloc_trim(nuint pad);
}
