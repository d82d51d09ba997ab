using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Named blobs kept on disk between starts (built sounds, drawn sprites), so a start reads them instead of making
/// them again. Each file carries a key naming what made it: a file with another key, a torn write or a stray file
/// is ignored (and replaced), never trusted. Entries are read straight into the arrays that keep them, so a
/// start does not hold the whole file a second time.
/// </summary>
public static class CacheFile
{
    // magic, key length, key, entry count, entries (name length, name, data length, data), checksum
    private static ReadOnlySpan<byte> Magic => "HLDCACH2"u8;
    private const int MaxName = 256;

    /// <summary>Where an entry's bytes go: a span of exactly <c>byteLength</c> bytes, or empty to refuse the entry.</summary>
    public delegate Span<byte> EntryTarget(string name, int byteLength);

    /// <summary>The bytes to write for an entry: read while writing, so a maker need not copy its data into blobs first.</summary>
    public delegate ReadOnlySpan<byte> EntrySource(string name);

    /// <summary>A key naming this build of the game's code, to add to a maker's own version.</summary>
    public static string BuildKey => typeof(CacheFile).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Reads the blobs; null (with one plain line in the log) when the file is missing, foreign, stale or damaged.</summary>
    public static Dictionary<string, byte[]>? Load(string path, string key)
    {
        var blobs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        return Read(path, key, (name, length) => blobs[name] = new byte[length]) ? blobs : null;
    }

    /// <summary>
    /// Reads every entry into the span <paramref name="target"/> gives for it. False (with one plain line in the log)
    /// when the file is missing, foreign, stale or damaged; whatever was filled in then must be thrown away.
    /// </summary>
    public static bool Read(string path, string key, EntryTarget target)
    {
        try
        {
            // A pipe in the file's place would hold the start for ever, and a device would never end: only a plain file is read.
            using FileStream? stream = FileStore.OpenPlainFile(path, out FileReadStatus status, out string reason);
            if (stream == null)
            {
                if (status != FileReadStatus.Absent) Log.Info($"The cache file '{path}' cannot be read: {reason}; its contents are made again.");
                return false;
            }
            if (Read(stream, key, target, out string? problem)) return true;
            Log.Info($"The cache file '{path}' {problem}; its contents are made again.");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache file '{path}' cannot be read ({e.Message}); its contents are made again.");
            return false;
        }
    }

    /// <summary>Decodes a cache image in memory; null with the reason when it does not hold this key's blobs intact.</summary>
    public static Dictionary<string, byte[]>? Parse(byte[] bytes, string key, out string? problem)
    {
        var blobs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        using var stream = new MemoryStream(bytes, writable: false);
        return Read(stream, key, (name, length) => blobs[name] = new byte[length], out problem) ? blobs : null;
    }

    private static bool Read(Stream s, string key, EntryTarget target, out string? problem)
    {
        problem = "is not a cache file";
        Span<byte> head = stackalloc byte[8];
        if (!Fill(s, head) || !head.SequenceEqual(Magic)) return false;
        if (!ReadInt(s, out int keyLength) || keyLength < 0 || keyLength > MaxName) return false;
        var keyBytes = new byte[keyLength];
        if (!Fill(s, keyBytes)) return false;
        if (Encoding.UTF8.GetString(keyBytes) != key)
        {
            problem = "was made by another version of the game";
            return false;
        }
        problem = "is damaged";
        long left = s.Length - s.Position;
        if (!ReadInt(s, out int count) || count < 0 || count > left / 8) return false;
        ulong hash = Checksum([]);
        var nameBytes = new byte[MaxName];
        for (int i = 0; i < count; i++)
        {
            if (!ReadInt(s, out int nameLength) || nameLength <= 0 || nameLength > MaxName) return false;
            Span<byte> name = nameBytes.AsSpan(0, nameLength);
            if (!Fill(s, name) || !ReadInt(s, out int length) || length < 0 || length > s.Length - s.Position) return false;
            Span<byte> into = target(Encoding.UTF8.GetString(name), length);
            if (into.Length != length || !Fill(s, into)) return false;
            hash = Mix(Mix(hash, Checksum(name)), Checksum(into));
        }
        Span<byte> sum = stackalloc byte[8];
        if (!Fill(s, sum) || s.Position != s.Length) return false;
        if (BinaryPrimitives.ReadUInt64LittleEndian(sum) != hash) return false;
        problem = null;
        return true;
    }

    /// <summary>Writes the blobs under the key, atomically (a temporary file, then a rename). Failure is logged, not thrown.</summary>
    public static void Save(string path, string key, IReadOnlyDictionary<string, byte[]> blobs) =>
        Save(path, key, blobs.Keys, name => blobs[name]);

    /// <summary>
    /// Writes the entries named <paramref name="names"/>, their bytes read from <paramref name="bytesOf"/> as they
    /// are written, atomically (a temporary file, then a rename). Failure is logged, not thrown.
    /// </summary>
    public static void Save(string path, string key, IEnumerable<string> names, EntrySource bytesOf)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                Write(stream, key, names, bytesOf);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache file '{path}' could not be written ({e.Message}); the next start makes its contents again.");
        }
    }

    /// <summary>The file image of the blobs under the key.</summary>
    public static byte[] Encode(string key, IReadOnlyDictionary<string, byte[]> blobs)
    {
        using var stream = new MemoryStream();
        Write(stream, key, blobs.Keys, name => blobs[name]);
        return stream.ToArray();
    }

    // The entry count leads the entries so a reader can bound it by the file's size before reading any; it is
    // counted while writing and filled in afterwards (both streams written to can seek).
    private static void Write(Stream s, string key, IEnumerable<string> names, EntrySource bytesOf)
    {
        s.Write(Magic);
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        WriteInt(s, keyBytes.Length);
        s.Write(keyBytes);
        long countAt = s.Position;
        WriteInt(s, 0);
        ulong hash = Checksum([]);
        int count = 0;
        foreach (string name in names)
        {
            ReadOnlySpan<byte> blob = bytesOf(name);
            count++;
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            WriteInt(s, nameBytes.Length);
            s.Write(nameBytes);
            WriteInt(s, blob.Length);
            s.Write(blob);
            hash = Mix(Mix(hash, Checksum(nameBytes)), Checksum(blob));
        }
        Span<byte> sum = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, hash);
        s.Write(sum);
        long end = s.Position;
        s.Position = countAt;
        WriteInt(s, count);
        s.Position = end;
    }

    /// <summary>A 64-bit FNV-style hash over the bytes, eight at a time: enough to catch a torn or damaged file.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        ulong h = 0xCBF29CE484222325;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = Mix(h, w);
        for (int i = words.Length * 8; i < bytes.Length; i++) h = Mix(h, bytes[i]);
        return h ^ (ulong)bytes.Length;
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 0x100000001B3;

    private static bool Fill(Stream s, Span<byte> into)
    {
        try
        {
            s.ReadExactly(into);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    private static bool ReadInt(Stream s, out int value)
    {
        Span<byte> four = stackalloc byte[4];
        value = 0;
        if (!Fill(s, four)) return false;
        value = BinaryPrimitives.ReadInt32LittleEndian(four);
        return true;
    }

    private static void WriteInt(Stream s, int value)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(four, value);
        s.Write(four);
    }
}
