/*
 * Makes a genuine recording by driving the recorder with scripted input, damages its bytes in one
 * of five ways, and hands the result to the parser. The undamaged bytes must parse first, so that
 * a later refusal can be put down to the damage. Memory is measured around the second parse alone
 * and compared with a limit that grows with the data's length.
 */
using CsCheck;
using Holdout.Engine;

namespace Holdout.Game.Tests.Properties;

/// <summary>
/// Recordings handed to --replay, whole and damaged: a recording is played or refused with one plain line, never
/// read past its end, and the sizes it declares never make the reader ask for more memory than the file holds.
/// </summary>
public sealed class RecordingPropertyTests
{
    private static readonly ReplaySetup Setup = new(Seed: 7, ClockStart: new DateTime(2026, 1, 1, 12, 0, 0), FrameTime: 1f / 60f, AnalyticsConsent: null,
        GameVersion: "holdout 0.2.0 (build 7)");

    /// <summary>A frame's input: which of a few changes it makes, with what number.</summary>
    private static readonly Gen<(int What, int N, float X)> s_Frame = Gen.Select(Gen.Int[0, 7], Gen.Int[0, 400], Gen.Float[-10f, 2000f]);

    /// <summary>
    /// Runs the frames through a real recorder writing to a temporary file and returns that file's
    /// bytes. The file is deleted once it has been read.
    /// </summary>
    private static byte[] Recorded((int What, int N, float X)[] frames)
    {
        string path = Path.Combine(Path.GetTempPath(), "holdout-replay-" + Guid.NewGuid().ToString("N") + ".holdoutreplay");
        var script = new ScriptedInput();
        InputRecorder recorder = InputRecorder.TryCreate(path, Setup, out string error) ?? throw new InvalidOperationException(error);
        recorder.Inner = script;
        var snapshot = new InputSnapshot();
        script.Screen(540, 960);
        foreach ((int what, int n, float x) in frames)
        {
            // The selector runs from 0 to 7 and 7 has no case, so such a frame is polled with no
            // new input. The remainders keep each index in range: n = 400 touches finger 400 % 3 =
            // 1.
            switch (what)
            {
                case 0: script.Touch(n % 3, x, x / 2f); break;
                case 1: script.Lift(n % 3); break;
                case 2: script.Key((KeyCode)(n % (int)KeyCode.Count), n % 2 == 0); break;
                case 3: script.Mouse(x, n, n % 3 - 1, n % 2 == 0); break;
                case 4: script.Type(new string((char)('a' + n % 26), n % 300)); break;
                case 5: script.Gamepad(n % 2 == 0).Axis((GamepadAxis)(n % (int)GamepadAxis.Count), x / 2000f); break;
                case 6: script.Screen(64 + n, 64 + n * 2); break;
            }
            snapshot.ClearEvents();
            recorder.Poll(snapshot);
        }
        if (!recorder.Finish("the end", out error)) throw new InvalidOperationException(error);
        byte[] bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    [Fact]
    public void A_damaged_recording_is_played_or_refused_in_one_line_and_never_asks_for_more_than_it_holds()
    {
        Gen.Select(s_Frame.Array[0, 40], Gen.Int[0, 4], Gen.Int.NonNegative, Gen.Int).Sample((frames, damage, at, value) =>
        {
            byte[] whole = Recorded(frames);
            Assert.True(InputRecording.TryParse(whole, out _, out string error), error);
            byte[] data = (byte[])whole.Clone();
            switch (damage)
            {
                // The remainder is below the full length, so at least one byte is lost, and
                // possibly all of them.
                case 0: data = whole[..(at % whole.Length)]; break;
                // Exactly one bit changes: value & 7 picks its place, 0 to 7, within the chosen
                // byte.
                case 1: data[at % data.Length] ^= (byte)(1 << (value & 7)); break;
                case 2:
                {
                    // The last possible offset is the length minus 4, so the four bytes written
                    // next fit. With 100 bytes the offset is 0 to 96, and 96 covers bytes 96 to
                    // 99.
                    int offset = at % (data.Length - 3);
                    // Even values plant the largest int, which acts as a huge size wherever the
                    // parser reads a length there. Odd values plant themselves and may be
                    // negative.
                    BitConverter.GetBytes((value & 1) == 0 ? int.MaxValue : value).CopyTo(data, offset);
                    break;
                }
                case 3: data = [.. whole, (byte)value]; break;
                default:
                    data = new byte[at % 5000];
                    new Random(value).NextBytes(data);
                    break;
            }
            // The counter covers this thread only, so what other threads allocate does not disturb
            // the difference.
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool played = InputRecording.TryParse(data, out InputRecording? recording, out error);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            if (!played)
            {
                Assert.Null(recording);
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain(error, char.IsControl);
            }
            // The limit is eight bytes per input byte plus 1,048,576. For 1,000 bytes that is
            // 1,056,576, far below what a planted size of int.MaxValue would ask for.
            Assert.True(allocated < 8L * data.Length + (1 << 20), $"{allocated} bytes allocated to read {data.Length}");
        }, iter: 1000, threads: 1);
    }
}
