using System.Diagnostics;
using CsCheck;
using Holdout.Content;

namespace Holdout.Game.Tests.Properties;

/// <summary>
/// The cache files of built sounds and drawn sprites, whole and damaged in every way a disk or a stray copy can
/// damage them: they read back exactly or not at all, never as something else, and a size the file declares never
/// makes the reader ask for more memory than the file holds. A failure prints CsCheck's seed.
/// </summary>
public sealed class CacheFilePropertyTests
{
    private const string Key = "sprites7:0123456789abcdef";

    private static readonly Gen<Dictionary<string, byte[]>> s_Blobs =
        Gen.Select(Gen.String[1, 40].Where(n => System.Text.Encoding.UTF8.GetByteCount(n) <= 256 && !n.Any(char.IsSurrogate)), Gen.Byte.Array[0, 3000])
            .Array[0, 12].Select(entries =>
            {
                var blobs = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                foreach ((string name, byte[] bytes) in entries) blobs[name] = bytes;
                return blobs;
            });

    private enum Damage { Cut, Flip, Int, Append, Empty, OtherKey }

    private static byte[] Damaged(byte[] image, Damage damage, int at, int value)
    {
        byte[] copy = (byte[])image.Clone();
        switch (damage)
        {
            case Damage.Cut: return image[..(at % image.Length)];
            case Damage.Flip:
                copy[at % copy.Length] ^= (byte)(1 << (value & 7));
                return copy;
            case Damage.Int:
            {
                // A length or a count read from the file: huge, negative, or just off by a little.
                int offset = at % Math.Max(1, copy.Length - 3);
                int v = (value & 3) switch { 0 => int.MaxValue, 1 => -1, 2 => value, _ => BitConverter.ToInt32(copy, offset) + 1 };
                BitConverter.GetBytes(v).CopyTo(copy, offset);
                return copy;
            }
            case Damage.Append: return [.. image, (byte)value];
            case Damage.Empty: return [];
            default: return CacheFile.Encode("sounds3:0123456789abcdef", new Dictionary<string, byte[]> { ["a"] = [1, 2, 3] });
        }
    }

    private static bool Same(Dictionary<string, byte[]> a, Dictionary<string, byte[]> b) =>
        a.Count == b.Count && a.All(e => b.TryGetValue(e.Key, out byte[]? other) && other.AsSpan().SequenceEqual(e.Value));

    [Fact]
    public void Any_blobs_read_back_exactly_under_their_key_and_not_at_all_under_another()
    {
        s_Blobs.Sample(blobs =>
        {
            byte[] image = CacheFile.Encode(Key, blobs);
            Dictionary<string, byte[]>? read = CacheFile.Parse(image, Key, out string? problem);
            Assert.Null(problem);
            Assert.True(Same(blobs, read!));
            Assert.Null(CacheFile.Parse(image, Key + "x", out problem));
            Assert.Equal("was made by another version of the game", problem);
        }, iter: 500);
    }

    [Fact]
    public void A_damaged_cache_reads_as_nothing_never_as_other_contents_and_never_asks_for_more_memory_than_it_holds()
    {
        Gen.Select(s_Blobs, Gen.Enum<Damage>(), Gen.Int.NonNegative, Gen.Int).Sample((blobs, damage, at, value) =>
        {
            byte[] image = CacheFile.Encode(Key, blobs);
            byte[] damaged = Damaged(image, damage, at, value);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Dictionary<string, byte[]>? read = CacheFile.Parse(damaged, Key, out string? problem);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (damaged.AsSpan().SequenceEqual(image)) Assert.True(Same(blobs, read!));
            else Assert.True(read == null && problem != null, $"a damaged cache ({damage}) was read as {read?.Count} entries");
            Assert.True(allocated < 2L * damaged.Length + 64 * 1024, $"{allocated} bytes allocated to read {damaged.Length}");
        }, iter: 3000, threads: 1);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("named pipe")]
    [InlineData("device")]
    [InlineData("link loop")]
    [InlineData("link to nothing")]
    public async Task Something_other_than_a_file_in_the_caches_place_is_made_again_without_waiting_or_throwing(string what)
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-cache-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "sprites.cache");
        try
        {
            switch (what)
            {
                case "folder": Directory.CreateDirectory(path); break;
                case "named pipe":
                    using (var mkfifo = Process.Start("mkfifo", path)) mkfifo.WaitForExit();
                    break;
                case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "link to nothing": File.CreateSymbolicLink(path, Path.Combine(folder, "gone")); break;
                default: File.CreateSymbolicLink(path, path); break;
            }
            // A reader that waited on the pipe or read the device for ever would not come back: the wait only guards that.
            bool read = await Task.Run(() => CacheFile.Read(path, Key, (_, length) => new byte[length])).WaitAsync(TimeSpan.FromSeconds(30));
            Assert.False(read);
            CacheFile.Save(path, Key, new Dictionary<string, byte[]> { ["a"] = [1, 2, 3] });
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
