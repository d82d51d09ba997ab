using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Text;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>
/// Named blobs kept on disk between starts (built sounds, drawn sprites), so a start reads them instead of making
/// them again. Each file carries a key naming what made it: a file with another key, a torn write or a stray file
/// is ignored (and replaced), never trusted.
/// </summary>
public static class CacheFile
{
    private static ReadOnlySpan<byte> Magic => "HLDCACH1"u8;

    /// <summary>A key naming this build of the game's code, to add to a maker's own version.</summary>
    public static string BuildKey => typeof(CacheFile).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>Reads the blobs; null (with one plain line in the log) when the file is missing, foreign, stale or damaged.</summary>
    public static Dictionary<string, byte[]>? Load(string path, string key)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return null;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache file '{path}' cannot be read ({e.Message}); its contents are made again.");
            return null;
        }
        Dictionary<string, byte[]>? blobs = Parse(bytes, key, out string? problem);
        if (blobs == null && problem != null) Log.Info($"The cache file '{path}' {problem}; its contents are made again.");
        return blobs;
    }

    /// <summary>Decodes a cache image; null with the reason when it does not hold this key's sounds intact.</summary>
    public static Dictionary<string, byte[]>? Parse(ReadOnlySpan<byte> bytes, string key, out string? problem)
    {
        problem = "is not a cache file";
        // magic, key length, key, payload length, payload, checksum
        if (bytes.Length < Magic.Length + 4 || !bytes[..Magic.Length].SequenceEqual(Magic)) return null;
        int at = Magic.Length;
        int keyLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (keyLength < 0 || keyLength > 256 || at + keyLength + 8 > bytes.Length) return null;
        if (Encoding.UTF8.GetString(bytes.Slice(at, keyLength)) != key)
        {
            problem = "was made by another version of the game";
            return null;
        }
        at += keyLength;
        problem = "is damaged";
        int payloadLength = BinaryPrimitives.ReadInt32LittleEndian(bytes[at..]);
        at += 4;
        if (payloadLength < 0 || at + payloadLength + 8 != bytes.Length) return null;
        ReadOnlySpan<byte> payload = bytes.Slice(at, payloadLength);
        if (Checksum(payload) != BinaryPrimitives.ReadUInt64LittleEndian(bytes[(at + payloadLength)..])) return null;

        var blobs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        int p = 0;
        while (p < payload.Length)
        {
            if (p + 4 > payload.Length) return null;
            int nameLength = BinaryPrimitives.ReadInt32LittleEndian(payload[p..]);
            p += 4;
            if (nameLength <= 0 || nameLength > 256 || p + nameLength + 4 > payload.Length) return null;
            string name = Encoding.UTF8.GetString(payload.Slice(p, nameLength));
            p += nameLength;
            int count = BinaryPrimitives.ReadInt32LittleEndian(payload[p..]);
            p += 4;
            if (count < 0 || (long)p + count > payload.Length) return null;
            blobs[name] = payload.Slice(p, count).ToArray();
            p += count;
        }
        problem = null;
        return blobs;
    }

    /// <summary>Writes the blobs under the key, atomically (a temporary file, then a rename). Failure is logged, not thrown.</summary>
    public static void Save(string path, string key, IReadOnlyDictionary<string, byte[]> blobs)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, Encode(key, blobs));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The cache file '{path}' could not be written ({e.Message}); the next start makes its contents again.");
        }
    }

    public static byte[] Encode(string key, IReadOnlyDictionary<string, byte[]> blobs)
    {
        byte[] keyBytes = Encoding.UTF8.GetBytes(key);
        using var payload = new MemoryStream();
        Span<byte> four = stackalloc byte[4];
        foreach ((string name, byte[] blob) in blobs)
        {
            byte[] nameBytes = Encoding.UTF8.GetBytes(name);
            BinaryPrimitives.WriteInt32LittleEndian(four, nameBytes.Length);
            payload.Write(four);
            payload.Write(nameBytes);
            BinaryPrimitives.WriteInt32LittleEndian(four, blob.Length);
            payload.Write(four);
            payload.Write(blob);
        }
        byte[] body = payload.ToArray();
        var bytes = new byte[Magic.Length + 4 + keyBytes.Length + 4 + body.Length + 8];
        Span<byte> span = bytes;
        Magic.CopyTo(span);
        int at = Magic.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], keyBytes.Length);
        at += 4;
        keyBytes.CopyTo(span[at..]);
        at += keyBytes.Length;
        BinaryPrimitives.WriteInt32LittleEndian(span[at..], body.Length);
        at += 4;
        body.CopyTo(span[at..]);
        at += body.Length;
        BinaryPrimitives.WriteUInt64LittleEndian(span[at..], Checksum(body));
        return bytes;
    }

    /// <summary>A 64-bit FNV-style hash over the bytes, eight at a time: enough to catch a torn or damaged file.</summary>
    public static ulong Checksum(ReadOnlySpan<byte> bytes)
    {
        const ulong Prime = 0x100000001B3;
        ulong h = 0xCBF29CE484222325;
        ReadOnlySpan<ulong> words = MemoryMarshal.Cast<byte, ulong>(bytes);
        foreach (ulong w in words) h = (h ^ w) * Prime;
        for (int i = words.Length * 8; i < bytes.Length; i++) h = (h ^ bytes[i]) * Prime;
        return h ^ (ulong)bytes.Length;
    }
}
