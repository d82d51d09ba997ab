/*
 * Exports the game's clips as WAV files, with a line of measurements for each. RenderAll walks the
 * audio tables, derives a file name per clip, then passes the clip to Write and Measure. Those two
 * only read the clip and share no state, so either can be used alone.
 */
using System.Text;
using Holdout.Engine;

namespace Holdout.Content.Audio;

/// <summary>Writes clips as 16-bit PCM WAV files and measures them, so the synthesised sounds can be checked by ear and by numbers.</summary>
public static class WavWriter
{
    /// <summary>Length, loudest sample, loudness and the longest run of near-silence of a clip.</summary>
    public readonly record struct ClipStats(float Seconds, float Peak, float Rms, float LongestSilence, int ClippedSamples);

    public static ClipStats Measure(AudioClip clip)
    {
        float peak = 0f;
        double sum = 0;
        int clipped = 0;
        int quietRun = 0, longestQuiet = 0;
        foreach (float s in clip.Samples)
        {
            float a = MathF.Abs(s);
            peak = MathF.Max(peak, a);
            sum += s * s;
            if (a >= 0.999f) clipped++;
            // Counts single samples across interleaved channels, hence the division by rate times
            // channels below: 44100 quiet samples in a 44100 Hz stereo clip are 0.5 s.
            quietRun = a < 0.001f ? quietRun + 1 : 0;
            longestQuiet = Math.Max(longestQuiet, quietRun);
        }
        float rms = clip.Samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / clip.Samples.Length);
        return new ClipStats(clip.Length, peak, rms, longestQuiet / (float)(clip.SampleRate * clip.Channels), clipped);
    }

    /// <summary>
    /// Both sizes are computed before the first byte, so the stream need not seek; it is left open
    /// for the caller to close.
    /// </summary>
    public static void Write(AudioClip clip, Stream output)
    {
        using var w = new BinaryWriter(output, Encoding.ASCII, leaveOpen: true);
        int dataBytes = clip.Samples.Length * 2;
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data chunk's header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)clip.Channels);
        w.Write(clip.SampleRate);
        w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        // Clamping comes first because a value beyond the 16-bit range would not survive the cast;
        // 1 becomes 32767 and -1 becomes -32767.
        foreach (float s in clip.Samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }

    /// <summary>Writes every clip of the game's audio tables into a folder and returns a report line per file.</summary>
    public static List<string> RenderAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var report = new List<string>();
        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach ((string entry, AudioClip clip) in AudioContent.AllClips())
        {
            string file = SafeName(entry + "-" + clip.Name) + ".wav";
            // Entries whose cleaned names coincide are written and reported once, for the first
            // one met.
            if (!written.Add(file)) continue;
            using (FileStream fs = File.Create(Path.Combine(folder, file))) Write(clip, fs);
            ClipStats st = Measure(clip);
            report.Add(string.Format(Invariant.Culture, "{0,-48} {1,6:0.00} s  peak {2:0.00}  rms {3:0.000}  longest silence {4:0.00} s  clipped {5}",
                file, st.Seconds, st.Peak, st.Rms, st.LongestSilence, st.ClippedSamples));
        }
        return report;
    }

    /// <summary>
    /// Keeps letters, digits, hyphens and underscores, in lower case, so "Gun Fire#1" becomes
    /// "gun_fire_1".
    /// </summary>
    private static string SafeName(string name)
    {
        var sb = new StringBuilder(name.Length);
        foreach (char c in name) sb.Append(char.IsLetterOrDigit(c) || c is '-' or '_' ? char.ToLowerInvariant(c) : '_');
        return sb.ToString();
    }
}
