using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Holdout.Engine;

/// <summary>
/// Whole-file text storage inside one folder. Reads tell a missing file from one that cannot be read, refuse
/// anything that is not a plain file or is far too large, and never wait on a pipe. Writes go to a fresh
/// temporary file that is flushed to disk and then renamed over the target, so a killed process or a power
/// cut leaves either the old file or the new one, never a torn one.
/// </summary>
public sealed class FileStore
{
    /// <summary>No file the game writes comes near this; the save is a few kilobytes.</summary>
    public const int DefaultMaxBytes = 1 << 20;

    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly IDisk m_Disk;

    // Files whose last write failed, with the reason given then.
    private readonly Dictionary<string, string> m_FailingWrites = new(StringComparer.Ordinal);

    /// <summary>A store in <paramref name="folder"/>, writing through the operating system or, in tests, a stand-in disk.</summary>
    public FileStore(string folder, IDisk? disk = null)
    {
        Folder = folder;
        m_Disk = disk ?? SystemDisk.Instance;
    }

    public string Folder { get; }

    /// <summary>True while some file's last write failed (a full disk, a folder that cannot be written).</summary>
    public bool WritesFailing => m_FailingWrites.Count > 0;

    /// <summary>
    /// How many times writing has begun to fail after working (or from the start): one long spell of failing saves
    /// counts once, so whoever tells the player can do it once a spell rather than at every save.
    /// </summary>
    public int FailingSpells { get; private set; }

    /// <summary>The full path of a file of this store; names that try to leave the folder are refused.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Path.Combine(Folder, fileName);
    }

    /// <summary>True when anything at all is at the name: a file, a folder, a link (even a broken one), a pipe.</summary>
    public bool Exists(string fileName) => EntryExists(PathOf(fileName));

    /// <summary>The text of a file, or null; anything but a missing file is logged.</summary>
    public string? ReadText(string fileName)
    {
        FileRead read = Read(fileName);
        if (read.Status is not (FileReadStatus.Read or FileReadStatus.Absent)) Log.Error($"Could not read {PathOf(fileName)}: {read.Reason}.");
        return read.Text;
    }

    /// <summary>Reads a whole file of at most <paramref name="maxBytes"/> bytes as UTF-8 text.</summary>
    public FileRead Read(string fileName, int maxBytes = DefaultMaxBytes)
    {
        string path = PathOf(fileName);
        try
        {
            using SafeFileHandle? handle = OpenPlain(path, out FileReadStatus status, out string reason, out long size);
            if (handle == null) return new FileRead(status, null, reason);
            if (size > maxBytes) return TooLarge(size, maxBytes);
            using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            if (!TryReadBounded(stream, maxBytes, out byte[] buffer, out int length)) return TooLarge(length, maxBytes);
            ReadOnlySpan<byte> bytes = buffer.AsSpan(0, length);
            if (bytes.StartsWith(s_Utf8.Preamble)) bytes = bytes[s_Utf8.Preamble.Length..];
            return new FileRead(FileReadStatus.Read, s_Utf8.GetString(bytes), "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new FileRead(FileReadStatus.Unreadable, null, e.Message);
        }
    }

    /// <summary>
    /// Opens a plain file anywhere for reading, never waiting on a pipe: null, with what stands at the path and the
    /// reason in plain words ("it is a named pipe, not a file"), for anything else.
    /// </summary>
    public static FileStream? OpenPlainFile(string path, out FileReadStatus status, out string reason)
    {
        try
        {
            SafeFileHandle? handle = OpenPlain(path, out status, out reason, out _);
            if (handle == null) return null;
            try
            {
                return new FileStream(handle, FileAccess.Read, 1 << 16);
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            status = FileReadStatus.Unreadable;
            reason = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The one open-and-check of every read: a handle (and the size the file claims) when the path names a plain
    /// file, else null with what stands there. Linux opens without blocking, so a named pipe is told apart before
    /// anything waits on it; elsewhere, or without the C library, the managed checks stand in.
    /// </summary>
    private static SafeFileHandle? OpenPlain(string path, out FileReadStatus status, out string reason, out long size)
    {
        size = 0;
        if (UnixFiles.Available)
        {
            try
            {
                SafeFileHandle? handle = UnixFiles.OpenForReading(path, out bool absent, out string? error);
                if (handle == null)
                {
                    if (absent) return Missing(path, out status, out reason);
                    return Refuse(FileReadStatus.Unreadable, error ?? "it cannot be opened", out status, out reason);
                }
                if (UnixFiles.TryDescribe(handle, out UnixFiles.Kind kind, out size))
                {
                    if (kind == UnixFiles.Kind.Regular) return Accept(handle, out status, out reason);
                    handle.Dispose();
                    return Refuse(FileReadStatus.NotAFile, "it is " + Describe(kind) + ", not a file", out status, out reason);
                }
                handle.Dispose();
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                UnixFiles.MarkBroken();
            }
        }
        if (Directory.Exists(path)) return Refuse(FileReadStatus.NotAFile, "it is a folder, not a file", out status, out reason);
        if (!File.Exists(path)) return Missing(path, out status, out reason);
        SafeFileHandle managed = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            size = RandomAccess.GetLength(managed);
        }
        catch
        {
            managed.Dispose();
            throw;
        }
        return Accept(managed, out status, out reason);
    }

    // A link whose target is gone is not a missing file: whatever it pointed at (a save on a drive not mounted
    // now) may come back, so it is reported, not written over as if nothing were there.
    private static SafeFileHandle? Missing(string path, out FileReadStatus status, out string reason) => EntryExists(path)
        ? Refuse(FileReadStatus.Unreadable, "it is a link to nothing", out status, out reason)
        : Refuse(FileReadStatus.Absent, "there is no such file", out status, out reason);

    private static SafeFileHandle? Refuse(FileReadStatus why, string text, out FileReadStatus status, out string reason)
    {
        status = why;
        reason = text;
        return null;
    }

    private static SafeFileHandle Accept(SafeFileHandle handle, out FileReadStatus status, out string reason)
    {
        status = FileReadStatus.Read;
        reason = "";
        return handle;
    }

    /// <summary>
    /// Reads a stream to its end, never holding more than one byte past the limit, so a file that grows, a device
    /// without end or a pipe (which has no length to ask) cannot fill memory. False when it holds more than
    /// <paramref name="maxBytes"/>; the bytes are the first <paramref name="length"/> of <paramref name="buffer"/>.
    /// </summary>
    internal static bool TryReadBounded(Stream stream, int maxBytes, out byte[] buffer, out int length)
    {
        buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > maxBytes) return false;
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = stream.Read(buffer.AsSpan(length));
            if (n == 0) break;
            length += n;
        }
        return length <= maxBytes;
    }

    private static FileRead TooLarge(long size, int maxBytes) =>
        new(FileReadStatus.TooLarge, null, $"it is larger than {maxBytes / 1024} KB ({(size > maxBytes ? "at least " : "")}{size} bytes), far more than the game ever writes");

    private static string Describe(UnixFiles.Kind kind) => kind switch
    {
        UnixFiles.Kind.Directory => "a folder",
        UnixFiles.Kind.Pipe => "a named pipe",
        UnixFiles.Kind.Device => "a device",
        UnixFiles.Kind.Socket => "a socket",
        _ => "something other than a file",
    };

    /// <summary>
    /// Writes a fresh temporary file beside the target (whatever stood at its name is removed, never followed),
    /// flushes it to disk, renames it over the target and syncs the folder.
    /// </summary>
    public bool WriteText(string fileName, string contents)
    {
        string path = PathOf(fileName);
        try
        {
            try
            {
                Directory.CreateDirectory(Folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportWriteFailure(fileName, path, $"the folder {Folder} cannot be made ({e.Message})");
                return false;
            }
            Replace(path, s_Utf8.GetBytes(contents));
            if (m_FailingWrites.Remove(fileName)) Log.Info($"{path} was written again.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(fileName, path, e.Message);
            return false;
        }
    }

    /// <summary>
    /// A file that cannot be written is said once, not at every save: again only when the reason changes, and a
    /// line when it works again.
    /// </summary>
    private void ReportWriteFailure(string fileName, string path, string reason)
    {
        if (m_FailingWrites.TryGetValue(fileName, out string? last) && last == reason) return;
        if (m_FailingWrites.Count == 0) FailingSpells++;
        m_FailingWrites[fileName] = reason;
        Log.Error($"Could not write {path}: {reason.TrimEnd('.')}. Until it can be written, what it holds is kept only while the game runs.");
    }

    /// <summary>The durable write: the file at <paramref name="path"/> is the old one or the new one, whole, whenever the power goes.</summary>
    private void Replace(string path, byte[] bytes)
    {
        string temp = path + TempSuffix;
        ClearTemp(temp);
        bool created = false;
        try
        {
            // CreateNew fails rather than follow anything that appeared at the name since.
            using (Stream stream = m_Disk.CreateNew(temp))
            {
                created = true;
                stream.Write(bytes);
                // Without the flush the rename can reach the disk before the content: a power cut then leaves an empty file.
                m_Disk.FlushToDisk(stream);
            }
            m_Disk.Rename(temp, path);
            created = false;
            m_Disk.SyncFolder(Folder);
        }
        finally
        {
            if (created) TryDelete(temp);
        }
    }

    private void ClearTemp(string temp)
    {
        if (!EntryExists(temp)) return;
        if (Directory.Exists(temp) && new FileInfo(temp).LinkTarget == null)
        {
            // A folder in the way is not ours to delete: it is moved aside like any other unexpected entry.
            string? aside = KeepAside(Path.GetFileName(temp), "in-the-way");
            if (aside == null) throw new IOException("a folder stands at " + temp + " and could not be moved");
            return;
        }
        m_Disk.Delete(temp);
    }

    private void TryDelete(string path)
    {
        try
        {
            m_Disk.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the temporary file {path}: {e.Message}");
        }
    }

    /// <summary>
    /// Moves whatever is at the name (file, folder, link, pipe) aside under a new, unused name, byte for byte,
    /// and returns that path (or null if it could not be moved).
    /// </summary>
    public string? KeepAside(string fileName, string reason)
    {
        string path = PathOf(fileName);
        if (!EntryExists(path)) return null;
        string aside = AsideName(path, reason);
        try
        {
            m_Disk.Rename(path, aside);
            m_Disk.SyncFolder(Folder);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a copy of <paramref name="contents"/> beside the file under a new, unused name; the path, or null.</summary>
    public string? KeepCopy(string fileName, string contents, string reason)
    {
        string path = PathOf(fileName);
        string aside = AsideName(path, reason);
        try
        {
            // Written like the files themselves, so a power cut leaves the copy whole or not there, never empty.
            Replace(aside, s_Utf8.GetBytes(contents));
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not keep a copy of {path}: {e.Message}");
            return null;
        }
    }

    private static string AsideName(string path, string reason)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", Invariant.Culture);
        string aside = $"{path}.{reason}-{stamp}";
        for (int n = 1; EntryExists(aside); n++) aside = $"{path}.{reason}-{stamp}-{n}";
        return aside;
    }

    public void Delete(string fileName)
    {
        string path = PathOf(fileName);
        if (File.Exists(path) || new FileInfo(path).LinkTarget != null) m_Disk.Delete(path);
    }

    private static bool EntryExists(string path) =>
        File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget != null;
}
