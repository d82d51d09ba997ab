using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Holdout.Content.Audio;

/// <summary>
/// The synthesised sounds kept on disk between starts (a <see cref="CacheFile"/>), keyed by the synthesiser's
/// version and the build: a start reads them in a few milliseconds instead of building them again.
/// </summary>
public static class SynthCache
{
    public const string FileName = "sounds.cache";

    /// <summary>The key a cache file must carry: the version constant and this build of the recipes.</summary>
    public static string CurrentKey => $"synth{SynthBank.Version}:{CacheFile.BuildKey}";

    /// <summary>The clips' samples; null when the file is missing, foreign, stale or damaged.</summary>
    public static Dictionary<string, float[]>? Load(string path, string key)
    {
        var clips = new Dictionary<string, float[]>(StringComparer.Ordinal);
        bool ok = CacheFile.Read(path, key, (name, length) =>
        {
            if (length % 4 != 0) return [];
            var samples = new float[length / 4];
            clips[name] = samples;
            return MemoryMarshal.AsBytes(samples.AsSpan());
        });
        if (!ok) return null;
        if (!BitConverter.IsLittleEndian)
        {
            foreach (float[] samples in clips.Values) Swap(samples);
        }
        return clips;
    }

    /// <summary>
    /// Writes the clips' samples straight from their arrays: copying them into blobs first made megabytes of
    /// short-lived large objects on every first start.
    /// </summary>
    public static void Save(string path, string key, IReadOnlyDictionary<string, float[]> clips)
    {
        CacheFile.Save(path, key, clips.Keys, name =>
        {
            float[] samples = clips[name];
            if (!BitConverter.IsLittleEndian) Swap(samples = (float[])samples.Clone());
            return MemoryMarshal.AsBytes(samples.AsSpan());
        });
    }

    private static void Swap(float[] samples)
    {
        Span<int> bits = MemoryMarshal.Cast<float, int>(samples.AsSpan());
        for (int i = 0; i < bits.Length; i++) bits[i] = BinaryPrimitives.ReverseEndianness(bits[i]);
    }
}
