using System.Text;

namespace Holdout.Engine;

/// <summary>
/// A recorded run, loaded and checked: its setup, every frame's input and the outcome the run ended with.
/// The file (written by <see cref="InputRecorder"/>, little-endian):
/// <code>
///   "HOLDOUT-REPLAY"  format version (int)  seed (int)  clock ticks (long)  frame time (float)
///   analytics answer (byte: 0 no, 1 yes, 255 not given)  scene (text)  game version (text)
///   key names, gamepad button names, gamepad axis names (each a count (ushort) and texts)
///   frames (see SnapshotCodec)  0xFFFF  frame count (int)  outcome (text)  checksum of all the above (FNV-1a, long)
/// </code>
/// Text is a two-byte length and UTF-8 bytes. A file from a newer format, or one that is cut short or
/// damaged, is refused with a reason in plain words.
/// </summary>
public sealed class InputRecording
{
    public const int FormatVersion = 1;
    internal static ReadOnlySpan<byte> Magic => "HOLDOUT-REPLAY"u8;

    private InputRecording(byte[] data) => Data = data;

    public ReplaySetup Setup { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>How the recorded run ended, as the recording game described it (compared after a replay).</summary>
    public string Outcome { get; private set; } = "";

    /// <summary>The screen size of the first frame (the window a replay opens), or 0 when there are no frames.</summary>
    public int FirstScreenWidth { get; private set; }
    public int FirstScreenHeight { get; private set; }

    internal byte[] Data { get; }
    internal int FramesStart { get; private set; }
    internal int FramesEnd { get; private set; }

    /// <summary>The recording's key, gamepad button and axis numbers turned into this build's (−1: unknown here).</summary>
    internal sealed record Tables(int[] Keys, int[] PadButtons, int[] PadAxes);

    internal Tables Maps { get; private set; } = new([], [], []);

    /// <summary>Hours of play come to some megabytes; a file far beyond this (or a device without end) is not a recording.</summary>
    public const int MaxBytes = 256 << 20;

    /// <summary>Reads and checks a recording file. False with a reason a player can act on when it cannot be played.</summary>
    public static bool TryLoad(string path, out InputRecording? recording, out string error) => TryLoad(path, MaxBytes, out recording, out error);

    internal static bool TryLoad(string path, int maxBytes, out InputRecording? recording, out string error)
    {
        recording = null;
        byte[] data;
        try
        {
            // Opened as it comes, not through the plain-file check of the stores: a recording may be streamed in
            // through a pipe, and then the open rightly waits for the writer.
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
            if (!FileStore.TryReadBounded(stream, maxBytes, out data, out int length))
            {
                error = $"the recording '{path}' cannot be played: it is larger than {maxBytes >> 20} MB, far more than any recording.";
                return false;
            }
            Array.Resize(ref data, length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e is FileNotFoundException or DirectoryNotFoundException
                ? $"there is no recording at '{path}'."
                : $"the recording '{path}' cannot be read: {e.Message}";
            return false;
        }
        if (!TryParse(data, out recording, out string why))
        {
            error = $"the recording '{path}' cannot be played: {why}.";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>Checks a whole recording held in memory; false with the reason (no full stop) when it cannot be played.</summary>
    public static bool TryParse(byte[] data, out InputRecording? recording, out string error)
    {
        recording = null;
        var r = new RecordingReader(data, 0, data.Length);
        ReadOnlySpan<byte> magic = Magic;
        if (data.Length < magic.Length || !data.AsSpan(0, magic.Length).SequenceEqual(magic)) return Refuse(out error, "it is not a Holdout recording");
        for (int i = 0; i < magic.Length; i++) r.TryReadByte(out _);
        if (!r.TryReadInt(out int version)) return Refuse(out error, "it is cut short");
        if (version > FormatVersion)
        {
            return Refuse(out error, $"it was made by a newer version of Holdout (recording format {version}; this version plays format {FormatVersion})");
        }
        if (version < 1) return Refuse(out error, $"its format number {version} is not one Holdout ever wrote");

        if (!r.TryReadInt(out int seed) || !r.TryReadLong(out long ticks) || !r.TryReadFloat(out float frameTime)
            || !r.TryReadByte(out byte consent) || !r.TryReadText(out string? scene) || !r.TryReadText(out string? game))
        {
            return Refuse(out error, "it is cut short");
        }
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return Refuse(out error, "its clock is not a real date");
        // A longer frame would be cut by the host it is played in, and the replay would not be the run recorded.
        if (!(frameTime > 0f && frameTime <= TimeState.LongestFrame)) return Refuse(out error, FormattableString.Invariant($"its frame time is not between 0 and {TimeState.LongestFrame:0.00} s"));
        if (consent is not (0 or 1 or 255)) return Refuse(out error, "it is damaged (its launch answers make no sense)");

        if (!TryReadTable(ref r, KeyCode.None, KeyCode.Count, out int[] keyMap) || !TryReadTable(ref r, (GamepadButton)(-1), GamepadButton.Count, out int[] padButtons)
            || !TryReadTable(ref r, (GamepadAxis)(-1), GamepadAxis.Count, out int[] padAxes))
        {
            return Refuse(out error, "it is cut short");
        }

        var rec = new InputRecording(data)
        {
            Setup = new ReplaySetup(seed, new DateTime(ticks), frameTime, consent == 255 ? null : consent == 1, scene, game),
            Maps = new Tables(keyMap, padButtons, padAxes),
            FramesStart = r.Position,
        };

        // Walk every frame once, so a broken one is found now and not halfway through the replay.
        var frame = new InputSnapshot();
        int frames = 0;
        while (true)
        {
            if (r.AtEnd) return Refuse(out error, $"it is cut short (it stops after {frames} frames, before its end)");
            RecordingReader peek = r;
            if (peek.TryReadUShort(out ushort lead) && lead == SnapshotCodec.EndOfFrames) break;
            if (!SnapshotCodec.TryRead(ref r, frame, rec.Maps, out string? why))
            {
                return Refuse(out error, why == SnapshotCodec.CutShort ? $"it is cut short (in frame {frames + 1})" : $"it is damaged ({why}, frame {frames + 1})");
            }
            if (frames == 0)
            {
                rec.FirstScreenWidth = frame.ScreenWidth;
                rec.FirstScreenHeight = frame.ScreenHeight;
            }
            frames++;
        }
        rec.FramesEnd = r.Position;
        r.TryReadUShort(out _);
        if (!r.TryReadInt(out int frameCount) || !r.TryReadText(out string? outcome)) return Refuse(out error, "it is cut short (its closing part is missing)");
        int checksumAt = r.Position;
        if (!r.TryReadLong(out long checksum)) return Refuse(out error, "it is cut short (its checksum is missing)");
        if (!r.AtEnd) return Refuse(out error, "it is damaged (there is more after its end)");
        if ((ulong)checksum != RecordingWriter.ChecksumOf(data.AsSpan(0, checksumAt))) return Refuse(out error, "it is damaged (its checksum does not match its contents)");
        if (frameCount != frames) return Refuse(out error, $"it is damaged (it says {frameCount} frames but holds {frames})");

        rec.FrameCount = frames;
        rec.Outcome = outcome ?? "";
        recording = rec;
        error = "";
        return true;
    }

    /// <summary>A table of names, each turned into the value of <typeparamref name="T"/> that has it here, or −1.</summary>
    private static bool TryReadTable<T>(ref RecordingReader r, T below, T count, out int[] map) where T : struct, Enum
    {
        map = [];
        if (!r.TryReadUShort(out ushort n)) return false;
        map = new int[n];
        int low = Convert.ToInt32(below, Invariant.Culture), high = Convert.ToInt32(count, Invariant.Culture);
        for (int i = 0; i < n; i++)
        {
            if (!r.TryReadText(out string? name) || name == null) return false;
            // Names only: a number would parse as any value.
            T value = default;
            bool known = name.Length > 0 && !char.IsDigit(name[0]) && name[0] != '-' && Enum.TryParse(name, out value);
            int v = known ? Convert.ToInt32(value, Invariant.Culture) : -1;
            map[i] = v > low && v < high ? v : -1;
        }
        return true;
    }

    private static void WriteTable<T>(RecordingWriter w, int count) where T : struct, Enum
    {
        w.WriteUShort((ushort)count);
        for (int i = 0; i < count; i++) w.WriteText(Enum.GetName(typeof(T), i));
    }

    private static bool Refuse(out string error, string reason)
    {
        error = reason;
        return false;
    }

    /// <summary>The header bytes for a run with this setup (this build's key table).</summary>
    internal static void WriteHeader(RecordingWriter w, ReplaySetup setup)
    {
        w.WriteBytes(Magic);
        w.WriteInt(FormatVersion);
        w.WriteInt(setup.Seed);
        w.WriteLong(setup.ClockStart.Ticks);
        w.WriteFloat(setup.FrameTime);
        w.WriteByte(setup.AnalyticsConsent switch { null => (byte)255, true => (byte)1, false => (byte)0 });
        w.WriteText(setup.Scene);
        w.WriteText(setup.GameVersion);
        WriteTable<KeyCode>(w, (int)KeyCode.Count);
        WriteTable<GamepadButton>(w, (int)GamepadButton.Count);
        WriteTable<GamepadAxis>(w, (int)GamepadAxis.Count);
    }

    /// <summary>A short description for messages: "1234 frames (20.6 s), seed 7".</summary>
    public override string ToString() =>
        new StringBuilder().Append(Invariant.Culture, $"{FrameCount} frames ({FrameCount * Setup.FrameTime:0.0} s), seed {Setup.Seed}").ToString();
}
