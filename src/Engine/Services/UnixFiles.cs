using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Engine;

/// <summary>
/// The few Linux calls .NET does not offer: opening a file without blocking (a named pipe would otherwise hold
/// the open for ever), asking what kind of file a handle is, and syncing a folder after a rename. Elsewhere, or
/// when the C library lacks a call, <see cref="Available"/> is false and the callers take the managed path.
/// </summary>
internal static class UnixFiles
{
    private const int O_RDONLY = 0;
    private const int O_NONBLOCK = 0x800;   // the same value on x86-64 and arm64 Linux
    private const int O_CLOEXEC = 0x80000;  // likewise
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    public enum Kind { Regular, Directory, Pipe, Device, Socket, Link, Other }

    private static bool s_Broken;

    public static bool Available => OperatingSystem.IsLinux() && !s_Broken;

    /// <summary>Opens for reading without following a pipe into a wait. Null with <paramref name="absent"/> or an error text.</summary>
    public static SafeFileHandle? OpenForReading(string path, out bool absent, out string? error)
    {
        absent = false;
        error = null;
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        if (errno is ENOENT or ENOTDIR) absent = true;
        else error = Marshal.GetPInvokeErrorMessage(errno);
        return null;
    }

    /// <summary>The kind and size of an open file; false if the call is missing or failed.</summary>
    public static bool TryDescribe(SafeFileHandle handle, out Kind kind, out long size)
    {
        kind = Kind.Other;
        size = 0;
        // struct statx is 256 bytes on every architecture; mode sits at 28 (16 bits), size at 40 (64 bits).
        Span<byte> buffer = stackalloc byte[256];
        bool added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            int rc;
            unsafe
            {
                fixed (byte* p = buffer) rc = statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, p);
            }
            if (rc != 0) return false;
        }
        catch (EntryPointNotFoundException)
        {
            s_Broken = true;
            return false;
        }
        finally
        {
            if (added) handle.DangerousRelease();
        }
        int mode = BitConverter.ToUInt16(buffer[28..30]);
        size = BitConverter.ToInt64(buffer[40..48]);
        kind = (mode & S_IFMT) switch
        {
            0x8000 => Kind.Regular,
            0x4000 => Kind.Directory,
            0x1000 => Kind.Pipe,
            0x2000 or 0x6000 => Kind.Device,
            0xC000 => Kind.Socket,
            0xA000 => Kind.Link,
            _ => Kind.Other,
        };
        return true;
    }

    /// <summary>Makes a rename inside <paramref name="folder"/> survive a power cut; quietly does nothing where it cannot.</summary>
    public static void SyncFolder(string folder)
    {
        if (!Available) return;
        try
        {
            int fd = open(folder, O_RDONLY | O_CLOEXEC);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_Broken = true;
        }
    }

    /// <summary>Disables the native path after a missing library, so the managed fallback is used from then on.</summary>
    public static void MarkBroken() => s_Broken = true;

    // glibc by its own file name: "libc" alone sends the loader through a dozen wrong guesses (the linker script
    // libc.so among them) before the first file is read, on the main thread before the window opens. Another C
    // library throws DllNotFoundException, and the callers fall back to the managed path.
    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int close(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern int fsync(int fd);

    [DllImport("libc.so.6", SetLastError = true)]
    private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);
}
