using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// One game at a time per data folder. Two copies playing from one save would each write what they hold, and the one
/// that saved last would wipe out what the other earned; so the first takes a lock on a file in the folder for as long
/// as it runs (the system lets go of it when the process ends, however it ends), and a second start is turned away.
/// A folder the lock cannot be taken in (read-only, say) does not stop the game: it plays unguarded, with a warning.
/// </summary>
public sealed class InstanceLock : IDisposable
{
    public const string FileName = "holdout.lock";

    private readonly FileStream? m_File;

    private InstanceLock(FileStream? file) => m_File = file;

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
            file.SetLength(0);
            using (var writer = new StreamWriter(file, leaveOpen: true)) writer.Write(Environment.ProcessId);
            file.Flush();
            return new InstanceLock(file);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            problem = $"Holdout is already running with the data folder {folder}. Only one copy plays from a save at a time, so that neither overwrites what the other earned: carry on in the open window, or give this one another --data-dir.";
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

    public void Dispose() => m_File?.Dispose();
}
