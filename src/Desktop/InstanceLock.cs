using System.Runtime.InteropServices;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// One game at a time per data folder. Two copies playing from one save would each write what they hold, and the one
/// that saved last would wipe out what the other earned; so the first takes a lock on a file in the folder for as long
/// as it runs (the system lets go of it when the process ends, however it ends), and a second start is turned away.
/// A folder the lock cannot be taken in (read-only, say) does not stop the game: it plays unguarded, with a warning.
/// On Linux the second start also asks the running one to bring its window forward (<see cref="RaiseSignal"/>), as
/// a desktop program does when it is started again.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "holdout.lock";

    /// <summary>Beside the lock: the process that holds it (the lock itself cannot be read while it is held).</summary>
    public const string ProcessFileName = "holdout.pid";

    /// <summary>SIGUSR1 on Linux: the running game takes it as "show your window".</summary>
    public const int RaiseSignal = 10;

    private readonly FileStream? m_File;
    private readonly string? m_ProcessFile;
    private readonly PosixSignalRegistration? m_Raise;
    private static bool s_RaiseAsked;

    private InstanceLock(FileStream? file, string? processFile = null)
    {
        m_File = file;
        m_ProcessFile = processFile;
        // Listening before the process file names this copy: the signal's own default would end the game.
        if (file != null && OperatingSystem.IsLinux())
        {
            m_Raise = PosixSignalRegistration.Create((PosixSignal)RaiseSignal, context =>
            {
                context.Cancel = true;
                Volatile.Write(ref s_RaiseAsked, true);
            });
        }
    }

    /// <summary>True once after another start asked this copy to show its window.</summary>
    public static bool TakeRaiseRequest() => Interlocked.Exchange(ref s_RaiseAsked, false);

    /// <summary>
    /// Takes the folder's lock; null when another running copy holds it, with <paramref name="problem"/> saying so in
    /// plain words.
    /// </summary>
    public static InstanceLock? TryTake(string folder, out string? problem)
    {
        problem = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            // On Linux and macOS an exclusive share is an advisory lock on the file, which other copies of the game honour.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            var taken = new InstanceLock(file, Path.Combine(folder, ProcessFileName));
            TryWriteProcess(folder);
            return taken;
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            string shown = TryRaiseRunning(folder) ? " Its window has been brought forward." : "";
            problem = $"Holdout is already running with the data folder {folder}.{shown} Only one copy plays from a save at a time, so that neither overwrites what the other earned: carry on in the open window, or give this one another --data-dir.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not take the lock {path} ({e.Message}); a second copy of the game started meanwhile would not be stopped.");
            return new InstanceLock(null);
        }
    }

    /// <summary>The open failed because someone holds the lock: would-block on Linux (11) and macOS (35), a sharing violation on Windows.</summary>
    private static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 || (e.HResult & 0xFFFF) == 32;

    private static void TryWriteProcess(string folder)
    {
        try
        {
            File.WriteAllText(Path.Combine(folder, ProcessFileName), Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the courtesy of raising the window is lost.
        }
    }

    /// <summary>
    /// Asks the copy holding the lock to show its window. Only a process that is this game is asked: a process number
    /// may have been taken since by another program, which the signal would end.
    /// </summary>
    public static bool TryRaiseRunning(string folder)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            string text = File.ReadAllText(Path.Combine(folder, ProcessFileName)).Trim();
            if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid) || pid <= 1
                || pid == Environment.ProcessId) return false;
            string own = File.ReadAllText("/proc/self/comm").Trim();
            string other = File.ReadAllText($"/proc/{pid}/comm").Trim();
            return other == own && Kill(pid, RaiseSignal) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);

    public void Dispose()
    {
        m_Raise?.Dispose();
        if (m_ProcessFile != null)
        {
            try
            {
                File.Delete(m_ProcessFile);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A stale number is checked against the process's name before it is used.
            }
        }
        m_File?.Dispose();
    }
}
