/*
 * Plays a fixed script of input frames through InputRecorder into a temporary folder, loads the
 * file back with InputRecording and compares what ReplayInput gives with the same script polled
 * directly. Record does the writing for several tests: it runs s_Script from its first step to its
 * last and returns the path of a finished file, which the damage tests then spoil. A ScriptedInput
 * carries fingers and held keys from one step to the next, so the steps only make sense in order
 * and from a fresh instance. Other tests pin down the parts of a snapshot, the allocations per
 * frame, and how a recorder behaves as a tap or when it is never finished.
 */
using System.Numerics;
using System.Reflection;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Input;

/// <summary>Recordings: every frame's input comes back exactly, and a file that cannot be played is refused in plain words.</summary>
public sealed class InputRecordingTests : IDisposable
{
    /// <summary>
    /// The values a recording must carry besides its frames; the round trip compares the whole of
    /// it by value. The frame time of 1/60 s lies within the 0 to 0.25 s that loading accepts.
    /// </summary>
    private static readonly ReplaySetup Setup = new(Seed: 42, ClockStart: new DateTime(2026, 1, 1, 12, 0, 0), FrameTime: 1f / 60f, AnalyticsConsent: false,
        GameVersion: "holdout 0.2.0 (build 7)");

    /// <summary>
    /// xUnit builds a new instance for each test case, so the Guid gives every case its own folder
    /// and cases that write the same file name cannot meet.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-recording-" + Guid.NewGuid().ToString("N"));

    public InputRecordingTests() => Directory.CreateDirectory(m_Folder);

    /// <summary>
    /// Runs after each case. The delete is recursive because the recordings are still inside, and
    /// Directory.Delete throws on a folder that is not empty without it.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private string PathOf(string name) => Path.Combine(m_Folder, name);

    /// <summary>Frames that between them change every part of a snapshot, some more than once, some not at all.</summary>
    private static readonly Action<ScriptedInput>[] s_Script =
    [
        s => s.Screen(540, 960),
        s => s.Touch(0, 10.25f, 20.5f).Mouse(10.25f, 20.5f, 0),
        s => { },
        s => s.Touch(0, 11f, -3.5f).Touch(7, 500f, 900f).Key(KeyCode.A).Key(KeyCode.Count - 1).Type("Ab é"),
        s => s.Cancel(7).Mouse(1f / 3f, float.MaxValue, 2).Key(KeyCode.A, false).Key(KeyCode.F12),
        s => s.Lift(0).Mouse(0f, 0f, 0, false).Screen(1080, 1920).Type("!"),
        s => s.Key(KeyCode.F12, false).Key(KeyCode.Count - 1, false).Mouse(0f, 0f, 1).Tap(KeyCode.Space).Tap(KeyCode.Escape),
        s => s.Gamepad().Axis(GamepadAxis.RightX, -0.75f).Axis(GamepadAxis.RightTrigger, 1f).Pad(GamepadButton.South).PadTap(GamepadButton.Start),
        s => s.Axis(GamepadAxis.RightX, 1e-7f).Pad(GamepadButton.South, false).Pad(GamepadButton.Count - 1).PadTap(GamepadButton.East).Tap(KeyCode.A),
        s => s.Gamepad(false),
        s => { },
        // A long paste with a Backspace in it, and one of exactly a run's length: typed text longer than 255 characters.
        s => s.Type(new string('x', 300) + "\b" + new string('y', 255)),
        s => s.Type(new string('z', 255)).Key(KeyCode.B),
    ];

    /// <summary>
    /// Writes one recording of s_Script and returns its path. The recorder sits around the scripted
    /// source as its Inner, so each poll both fills the snapshot and stores the frame. Failing to
    /// create or finish the file fails the calling test with the recorder's own message.
    /// </summary>
    private string Record(string name, string outcome = "the end", ReplaySetup? setup = null)
    {
        var script = new ScriptedInput();
        // The result is null when the file cannot be created, with the reason in error; the
        // assertion on the next line checks that before the recorder is used.
        InputRecorder recorder = InputRecorder.TryCreate(PathOf(name), setup ?? Setup, out string error)!;
        Assert.True(recorder != null, error);
        recorder.Inner = script;
        var snapshot = new InputSnapshot();
        foreach (Action<ScriptedInput> step in s_Script)
        {
            // The step changes the script first, then last frame's events go, then the poll takes
            // the new state. The clear keeps one-frame input apart: the text typed in step 3 must
            // not turn up again in step 4.
            step(script);
            snapshot.ClearEvents();
            recorder.Poll(snapshot);
        }
        // Finish completes the file and stores the outcome text. A recorder disposed without it
        // leaves nothing in the folder.
        Assert.True(recorder.Finish(outcome, out error), error);
        return PathOf(name);
    }

    /// <summary>
    /// Checks the header values first, then every frame. The expected side never passes through a
    /// recorder, so a fault in recording cannot hide by appearing on both sides.
    /// </summary>
    [Fact]
    public void Every_frame_plays_back_exactly_as_it_was_recorded()
    {
        string path = Record("run.holdoutreplay", outcome: "levels won 3, coins 1120");
        Assert.True(InputRecording.TryLoad(path, out InputRecording? recording, out string error), error);
        Assert.Equal(Setup, recording!.Setup);
        Assert.Equal(s_Script.Length, recording.FrameCount);
        Assert.Equal("levels won 3, coins 1120", recording.Outcome);
        // The size comes from the first frame, 540 by 960, although step 5 of the script changes
        // the screen to 1080 by 1920.
        Assert.Equal((540, 960), (recording.FirstScreenWidth, recording.FirstScreenHeight));

        // The same script again, frame by frame, beside the replay.
        var script = new ScriptedInput();
        // The replay hands out one frame per poll, so it must be polled once per script step to
        // stay beside the script.
        var replay = new ReplayInput(recording);
        var expected = new InputSnapshot();
        var played = new InputSnapshot();
        for (int f = 0; f < s_Script.Length; f++)
        {
            s_Script[f](script);
            expected.ClearEvents();
            script.Poll(expected);
            played.ClearEvents();
            replay.Poll(played);
            AssertSame(expected, played, f);
        }
        // The replay counts as finished as soon as its last frame has been handed out, before
        // anyone polls past it.
        Assert.True(replay.Finished);
        // Past the end it holds the last frame, without typing it again.
        replay.Poll(played);
        // The snapshot was not cleared before this poll and still held the 255 characters of the
        // last frame, so a count of zero shows that the replay itself removes them.
        Assert.Equal(0, played.TypedCount);
        Assert.DoesNotContain(true, played.KeyPresses);
        // Button 1 went down in step 6 and no later step lets it go, so holding the last frame
        // means it still reads as down.
        Assert.True(played.MouseButtons[1]);
    }

    /// <summary>
    /// Compares the public members of InputSnapshot, by reflection, with fixed lists. A new
    /// property or method fails here until someone has looked at the file format and at AssertSame.
    /// </summary>
    [Fact]
    public void The_format_carries_every_part_of_a_snapshot()
    {
        // A part added to the snapshot must be added to the recording's frames and to the comparison below.
        string[] known = ["ScreenWidth", "ScreenHeight", "MousePosition", "MouseButtons", "Keys", "KeyPresses", "GamepadConnected", "GamepadAxes",
            "GamepadButtons", "GamepadPresses", "ContactCount", "TypedText", "TypedCount"];
        // Both sides are sorted, so the order of declaration does not matter.
        var properties = typeof(InputSnapshot).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).Order().ToArray();
        Assert.Equal(known.Order().ToArray(), properties);
        // DeclaredOnly leaves out what comes from object, IsSpecialName leaves out property
        // accessors, and Distinct folds overloads into one name.
        var methods = typeof(InputSnapshot).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => !m.IsSpecialName).Select(m => m.Name).Distinct().Order().ToArray();
        // Unlike the property names above, this list is not sorted in code, so a new name has to
        // go in at its sorted place.
        Assert.Equal(["AddContact", "AddTyped", "ClearContacts", "ClearEvents", "ClearTyped", "ContactCanceled", "ContactId", "ContactPosition", "CopyTo",
            "PressGamepadButton", "PressKey", "RemoveContact", "SetGamepadAxis", "SetGamepadButton", "SetKey", "SetMouseButton"], methods);
    }

    /// <summary>
    /// Compares two snapshots part by part, each with its own message, so a failure names the frame
    /// and the part that differs.
    /// </summary>
    private static void AssertSame(InputSnapshot expected, InputSnapshot actual, int frame)
    {
        string at = $"frame {frame}";
        Assert.True((expected.ScreenWidth, expected.ScreenHeight) == (actual.ScreenWidth, actual.ScreenHeight), at + " screen");
        // Compares bits, not values: with == a zero and a negative zero would pass as equal, and a
        // NaN would differ from itself.
        Assert.True(BitConverter.SingleToInt32Bits(expected.MousePosition.X) == BitConverter.SingleToInt32Bits(actual.MousePosition.X)
            && BitConverter.SingleToInt32Bits(expected.MousePosition.Y) == BitConverter.SingleToInt32Bits(actual.MousePosition.Y), at + " mouse");
        Assert.True(expected.MouseButtons.SequenceEqual(actual.MouseButtons), at + " buttons");
        Assert.True(expected.Keys.SequenceEqual(actual.Keys), at + " keys");
        Assert.True(expected.KeyPresses.SequenceEqual(actual.KeyPresses), at + " key presses");
        Assert.True(expected.GamepadConnected == actual.GamepadConnected, at + " gamepad plugged in");
        Assert.True(expected.GamepadButtons.SequenceEqual(actual.GamepadButtons), at + " gamepad buttons");
        Assert.True(expected.GamepadPresses.SequenceEqual(actual.GamepadPresses), at + " gamepad presses");
        // Bits again, so that a small axis value such as the script's 1e-7 has to survive
        // unrounded.
        Assert.True(expected.GamepadAxes.Select(BitConverter.SingleToInt32Bits).SequenceEqual(actual.GamepadAxes.Select(BitConverter.SingleToInt32Bits)), at + " gamepad axes");
        // Must come before the loop, which reads both snapshots by the expected count.
        Assert.True(expected.ContactCount == actual.ContactCount, at + " finger count");
        for (int i = 0; i < expected.ContactCount; i++)
        {
            // Compared by index, so the fingers must also come back in the same order, not just
            // with the same ids.
            Assert.True((expected.ContactId(i), expected.ContactPosition(i), expected.ContactCanceled(i)) == (actual.ContactId(i), actual.ContactPosition(i), actual.ContactCanceled(i)), at + " finger " + i);
        }
        Assert.True(expected.TypedText.SequenceEqual(actual.TypedText), at + " typed text");
    }

    /// <summary>
    /// One value for each way of spoiling a good file; the switch in the test below says what each
    /// does to the bytes.
    /// </summary>
    public enum eDamage { Missing, Empty, NotARecording, NewerFormat, CutInHeader, CutInFrames, CutBeforeChecksum, FlippedByte, ExtraBytes }

    /// <summary>
    /// Starts from a good recording, spoils it in one way and expects loading to return false with
    /// a reason a player can read.
    /// </summary>
    [Theory]
    [InlineData(eDamage.Missing, "there is no recording")]
    [InlineData(eDamage.Empty, "not a Holdout recording")]
    [InlineData(eDamage.NotARecording, "not a Holdout recording")]
    [InlineData(eDamage.NewerFormat, "made by a newer version of Holdout (recording format 2")]
    [InlineData(eDamage.CutInHeader, "cut short")]
    [InlineData(eDamage.CutInFrames, "cut short")]
    [InlineData(eDamage.CutBeforeChecksum, "cut short")]
    [InlineData(eDamage.FlippedByte, "damaged")]
    [InlineData(eDamage.ExtraBytes, "damaged")]
    public void A_recording_that_cannot_be_played_is_refused_with_a_plain_reason(eDamage damage, string reason)
    {
        string path = Record("good.holdoutreplay");
        byte[] bytes = File.ReadAllBytes(path);
        // The file starts with these 14 characters, so index 14 is the first byte after them.
        int header = "HOLDOUT-REPLAY".Length;
        switch (damage)
        {
            case eDamage.Missing: File.Delete(path); break;
            case eDamage.Empty: File.WriteAllBytes(path, []); break;
            case eDamage.NotARecording: File.WriteAllText(path, "levels won 3, coins 1120"); break;
            case eDamage.NewerFormat:
                // The format number starts right after the leading text; writing 2 there gives the
                // "recording format 2" of the expected message.
                bytes[header] = 2;
                File.WriteAllBytes(path, bytes);
                break;
            // Keeps 24 bytes: the 14 characters and ten more, which is not enough for the values
            // before the frames.
            case eDamage.CutInHeader: File.WriteAllBytes(path, bytes[..(header + 10)]); break;
            case eDamage.CutInFrames: File.WriteAllBytes(path, bytes[..^30]); break;
            case eDamage.CutBeforeChecksum: File.WriteAllBytes(path, bytes[..^3]); break;
            case eDamage.FlippedByte:
                // Flips a single bit and keeps the length, so the reader cannot notice by running
                // out of bytes and has to check the content.
                bytes[^20] ^= 0x40;
                File.WriteAllBytes(path, bytes);
                break;
            // A single zero after a complete recording is enough for a refusal: the file must end
            // where the recording does.
            case eDamage.ExtraBytes: File.WriteAllBytes(path, [.. bytes, 0]); break;
        }
        Assert.False(InputRecording.TryLoad(path, out InputRecording? recording, out string error));
        Assert.Null(recording);
        Assert.Contains(reason, error);
        // The message has to name the file, and the next line keeps the text of a runtime
        // exception from reaching the player.
        Assert.Contains(path, error);
        Assert.DoesNotContain("Exception", error);
    }

    /// <summary>
    /// The upper limit is inclusive: 0.25 s plays and 0.3 s does not. The limit is applied on
    /// loading; Record asserts that the recorder writes both files without complaint.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true)]
    [InlineData(0.3f, false)]
    public void A_recording_plays_only_with_a_frame_time_the_hosts_take_whole(float frameTime, bool plays)
    {
        string path = Record("frames.holdoutreplay", setup: Setup with { FrameTime = frameTime });
        Assert.Equal(plays, InputRecording.TryLoad(path, out _, out string error));
        if (!plays) Assert.Contains("its frame time is not between 0 and 0.25 s", error);
    }

    /// <summary>
    /// Tries every prefix, from no bytes at all to one byte short, through TryParse so that no file
    /// is written for each.
    /// </summary>
    [Fact]
    public void Every_cut_of_a_recording_is_refused()
    {
        byte[] bytes = File.ReadAllBytes(Record("whole.holdoutreplay"));
        for (int length = 0; length < bytes.Length; length++)
        {
            Assert.False(InputRecording.TryParse(bytes[..length], out _, out string error), $"cut at {length} of {bytes.Length} was accepted");
            Assert.False(string.IsNullOrEmpty(error));
        }
        // The full bytes are accepted, which proves that the refusals above come from the cuts
        // alone.
        Assert.True(InputRecording.TryParse(bytes, out _, out _));
    }

    /// <summary>
    /// Measures the bytes allocated on this thread while recording and while replaying; the best
    /// pass of each must be exactly zero.
    /// </summary>
    [Fact]
    public void Recording_and_replaying_a_frame_allocates_nothing()
    {
        var script = new ScriptedInput();
        InputRecorder recorder = InputRecorder.TryCreate(PathOf("alloc.holdoutreplay"), Setup, out _)!;
        recorder.Inner = script;
        var snapshot = new InputSnapshot();
        // Several buffers' worth, so the buffer is written out on the way; the first write out (the file's own
        // set-up) happens while warming up.
        // The least of three passes: a busy machine now and then lets the runtime's own work (a method compiled on
        // the spot) land on this thread inside one of them.
        const int Warm = 5000, Pass = 25000, Passes = 3;
        // Called directly and never turned into a delegate, so the variables it captures need no
        // heap object that would spoil the measurement.
        void Frame(int f)
        {
            // Finger and mouse move on each frame and Space goes down on every third one (0, 3,
            // 6), so there are changes to write each time.
            script.Touch(0, f % 500, f % 900).Key(KeyCode.Space, f % 3 == 0).Mouse(f, -f);
            snapshot.ClearEvents();
            recorder.Poll(snapshot);
        }
        for (int f = 0; f < Warm; f++) Frame(f);
        long recording = long.MaxValue;
        for (int p = 0; p < Passes; p++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The passes continue one another: frames 5000 to 29999, then 30000 to 54999, then
            // 55000 to 79999.
            for (int f = Warm + p * Pass; f < Warm + (p + 1) * Pass; f++) Frame(f);
            recording = Math.Min(recording, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        // Finishing happens outside the measured passes, so whatever it allocates does not count.
        Assert.True(recorder.Finish("", out _));

        Assert.True(InputRecording.TryLoad(PathOf("alloc.holdoutreplay"), out InputRecording? loaded, out _));
        var replay = new ReplayInput(loaded!);
        // Warming up and three passes take 5000 + 3 × 25000 = 80000 polls, exactly the number
        // recorded, so the replay is never measured past its end.
        for (int f = 0; f < Warm; f++) replay.Poll(snapshot);
        long replaying = long.MaxValue;
        for (int p = 0; p < Passes; p++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Pass; f++) replay.Poll(snapshot);
            replaying = Math.Min(replaying, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal((0L, 0L), (recording, replaying));
    }

    /// <summary>
    /// The whole folder must be empty, so a working file under another name would fail this too.
    /// </summary>
    [Fact]
    public void An_unfinished_recording_leaves_no_file_behind()
    {
        InputRecorder recorder = InputRecorder.TryCreate(PathOf("dropped.holdoutreplay"), Setup, out _)!;
        recorder.Poll(new InputSnapshot());
        recorder.Dispose();
        Assert.Empty(Directory.GetFiles(m_Folder));
    }

    /// <summary>
    /// The recorder has no Inner here: as a tap it is handed the frame the input has already
    /// gathered, whichever source that came from.
    /// </summary>
    [Fact]
    public void A_tap_on_the_input_records_what_the_game_sees_even_with_a_source_wrapped_around_the_device()
    {
        using var host = new HeadlessHost();
        InputState input = InputState.Of(host.World);
        var device = new ScriptedInput();
        input.Source = device;
        InputRecorder recorder = InputRecorder.TryCreate(PathOf("tap.holdoutreplay"), Setup, out _)!;
        input.Tap = recorder;
        // Something wraps the device after the tap went in, as the bot's finger does.
        input.Source = new FingerOver(device, new Vector2(100f, 200f));
        host.RunFrames(3);
        Assert.True(recorder.Finish("", out _));

        Assert.True(InputRecording.TryLoad(PathOf("tap.holdoutreplay"), out InputRecording? recording, out _));
        var replay = new ReplayInput(recording!);
        var played = new InputSnapshot();
        replay.Poll(played);
        // Nobody touches the scripted device, so the only finger in the recording can be the one
        // the wrapper added.
        Assert.Equal(1, played.ContactCount);
        Assert.Equal(new Vector2(100f, 200f), played.ContactPosition(0));
    }

    /// <summary>
    /// Adds one finger, id 0, to whatever the inner source reports. It polls the inner source
    /// first, so its own finger goes on top of a finished frame.
    /// </summary>
    private sealed class FingerOver(IInputSource inner, Vector2 at) : IInputSource
    {
        public void Poll(InputSnapshot snapshot)
        {
            inner.Poll(snapshot);
            snapshot.AddContact(0, at);
        }
    }
}
