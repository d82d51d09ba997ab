/*
 * Checks the file that keeps synthesised samples between runs, at three levels: CacheFile turns
 * named byte blocks into one keyed image and back, SynthCache stores float samples in such a file,
 * and SynthBank.Preload reads or rebuilds it. A file counts only if its key and contents hold;
 * otherwise loading gives null and the bank makes the sounds again. Each test works in its own
 * temporary folder, which Dispose removes.
 */
using Holdout.Content;
using Holdout.Content.Audio;

namespace Holdout.Game.Tests.Audio;

public sealed class SynthCacheTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. Save creates missing folders itself, while a test that writes a
    /// file directly has to create the folder first.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-cache-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, recursive: true);
    }

    /// <summary>
    /// Builds new arrays on each call, so the expected values are not the same objects that were
    /// handed to Save.
    /// </summary>
    private static Dictionary<string, float[]> Sample() => new(StringComparer.Ordinal)
    {
        ["gun_machine"] = [0f, 0.5f, -0.25f, 1f],
        ["ui_click"] = [0.125f],
    };

    [Fact]
    public void Clips_written_under_a_key_read_back_the_same()
    {
        string path = Path.Combine(m_Folder, "cache", SynthCache.FileName);
        SynthCache.Save(path, "k1", Sample());
        Dictionary<string, float[]> back = SynthCache.Load(path, "k1")!;
        // Keys are sorted on both sides because a dictionary promises no order.
        Assert.Equal(Sample().Keys.Order(), back.Keys.Order());
        Assert.Equal(Sample()["gun_machine"], back["gun_machine"]);
        Assert.False(File.Exists(path + ".tmp"));
    }

    /// <summary>
    /// Lengths and counts are four bytes with the lowest first, so 2, 0, 0, 0 means 2. Entry b has
    /// no data and must come back as an empty array, not go missing. Comparing in both directions
    /// pins the layout: a change to Encode and Parse together would still fail here.
    /// </summary>
    [Fact]
    public void A_cache_laid_out_as_the_game_has_always_written_it_still_reads_and_is_written_the_same()
    {
        // magic, key length, key, entry count, then per entry name length, name, data length, data; the checksum.
        byte[] image =
        [
            .. "HLDCACH2"u8, 2, 0, 0, 0, .. "k1"u8, 2, 0, 0, 0,
            1, 0, 0, 0, (byte)'a', 3, 0, 0, 0, 1, 2, 3,
            1, 0, 0, 0, (byte)'b', 0, 0, 0, 0,
            .. Convert.FromHexString("7B5CAC76B91228EA"),
        ];
        var blobs = new Dictionary<string, byte[]>(StringComparer.Ordinal) { ["a"] = [1, 2, 3], ["b"] = [] };
        Assert.Equal(Convert.ToHexString(image), Convert.ToHexString(CacheFile.Encode("k1", blobs)));
        Dictionary<string, byte[]> read = CacheFile.Parse(image, "k1", out string? problem)!;
        Assert.Null(problem);
        Assert.Equal([1, 2, 3], read["a"]);
        Assert.Empty(read["b"]);
    }

    /// <summary>
    /// The arrays hold 4 MiB and 1 MiB, so even one copy of the smaller would break the 256 KiB
    /// limit. The first save takes the one-time allocations out of the measurement, and the second
    /// replaces its file under a new key.
    /// </summary>
    [Fact]
    public void Writing_the_clips_does_not_copy_their_samples()
    {
        // A first start writes megabytes of samples: copies of them are large objects, swept up only by a full
        // collection.
        var clips = new Dictionary<string, float[]>(StringComparer.Ordinal) { ["music"] = new float[1 << 20], ["shot"] = new float[1 << 18] };
        clips["music"][12345] = 0.5f;
        string path = Path.Combine(m_Folder, "cache", SynthCache.FileName);
        SynthCache.Save(path, "warm-up", clips);
        long before = GC.GetAllocatedBytesForCurrentThread();
        SynthCache.Save(path, "k1", clips);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 256 * 1024, $"{allocated} bytes allocated to write 5 MiB of samples");
        Assert.Equal(0.5f, SynthCache.Load(path, "k1")!["music"][12345]);
    }

    /// <summary>
    /// Each entry turns a good image into a bad one, cloning before it edits bytes. The good image
    /// is 39 bytes: 18 up to the entry count, 13 for the entry and 8 of checksum. Length - 12 is
    /// thus byte 27, the first data byte. Bytes 8 to 11 hold the key length, which becomes
    /// 0x7F0000FF, far beyond the end of the image.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damage => new()
    {
        { "another key", b => CacheFile.Encode("k2", Blobs()) },
        { "one flipped sample byte", b => { var c = (byte[])b.Clone(); c[c.Length - 12] ^= 0x40; return c; } },
        { "cut short", b => b[..(b.Length / 2)] },
        { "one byte too many", b => [.. b, 0] },
        { "empty", b => [] },
        { "not a cache at all", b => "RIFF....WAVEfmt "u8.ToArray() },
        { "a huge key length", b => { var c = (byte[])b.Clone(); c[8] = 0xFF; c[11] = 0x7F; return c; } },
    };

    private static Dictionary<string, byte[]> Blobs() => new() { ["a"] = [1, 2, 3, 4] };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_foreign_stale_or_damaged_file_is_ignored(string what, Func<byte[], byte[]> damage)
    {
        byte[] good = CacheFile.Encode("k1", Blobs());
        // The untouched image has to parse first, so that the null below can only come from the
        // damage.
        Assert.NotNull(CacheFile.Parse(good, "k1", out _));
        Assert.Null(CacheFile.Parse(damage(good), "k1", out string? problem));
        Assert.False(string.IsNullOrEmpty(problem), what);
    }

    /// <summary>
    /// The folder is missing as well as the file, and this still gives null, not an exception.
    /// </summary>
    [Fact]
    public void A_missing_file_reads_as_nothing()
    {
        Assert.Null(SynthCache.Load(Path.Combine(m_Folder, "none", SynthCache.FileName), SynthCache.CurrentKey));
    }

    /// <summary>
    /// Preload meets nine bytes that are no cache, makes the sounds and writes a complete file
    /// under the current key. The second bank must then match both the first bank and the samples
    /// stored in the file.
    /// </summary>
    [Fact]
    public async Task A_damaged_cache_is_rebuilt_into_a_good_one_and_the_next_bank_reads_it()
    {
        string path = Path.Combine(m_Folder, SynthCache.FileName);
        Directory.CreateDirectory(m_Folder);
        File.WriteAllBytes(path, [1, 2, 3, 4, 5, 6, 7, 8, 9]);

        var first = new SynthBank();
        await first.Preload(path);
        Dictionary<string, float[]>? written = SynthCache.Load(path, SynthCache.CurrentKey);
        Assert.NotNull(written);
        Assert.Equal(SynthBank.Names.Order(), written.Keys.Order());

        // A bank filled from the file gives the same samples the synthesiser makes.
        var second = new SynthBank();
        await second.Preload(path);
        Assert.Equal(first.Get(SynthBank.UiClick).Samples, second.Get(SynthBank.UiClick).Samples);
        Assert.Equal(written[SynthBank.MusicTitle], second.Get(SynthBank.MusicTitle).Samples);
    }

    /// <summary>
    /// With both parts in the key, a new synthesiser version or another build no longer matches an
    /// old file, which is then ignored like any foreign key.
    /// </summary>
    [Fact]
    public void The_key_names_the_synthesiser_version_and_the_build()
    {
        Assert.Contains($"synth{SynthBank.Version}:", SynthCache.CurrentKey);
        Assert.EndsWith(CacheFile.BuildKey, SynthCache.CurrentKey);
    }
}
