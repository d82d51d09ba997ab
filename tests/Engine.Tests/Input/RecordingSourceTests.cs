/*
 * Loads recordings from places other than a plain finished file. One test reads a device that
 * never ends and relies on the size limit to stop; the other records 30 frames, sends the bytes
 * through a named pipe and loads them from there. Both need a Unix system, for /dev/zero and for
 * mkfifo.
 */
using System.Diagnostics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Input;

/// <summary>Where a recording handed to --replay may come from: a file, a pipe it is streamed through, or something that never ends.</summary>
public sealed class RecordingSourceTests : IDisposable
{
    private static readonly ReplaySetup Setup = new(Seed: 5, ClockStart: new DateTime(2026, 1, 1, 12, 0, 0), FrameTime: 1f / 60f, AnalyticsConsent: true,
        GameVersion: "holdout 0.2.0 (build 7)");

    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-recording-source-" + Guid.NewGuid().ToString("N"));

    public RecordingSourceTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose() => Directory.Delete(m_Folder, true);

    [Fact]
    public void A_device_without_end_or_a_file_far_too_large_is_refused_without_reading_it_all()
    {
        // The limit is 1 << 20 = 1048576 bytes, the 1 MB of the message. Without it this read
        // would not come to an end.
        Assert.False(InputRecording.TryLoad("/dev/zero", 1 << 20, out InputRecording? recording, out string error));
        Assert.Null(recording);
        Assert.Equal("the recording '/dev/zero' cannot be played: it is larger than 1 MB, far more than any recording.", error);
    }

    [Fact]
    public async Task A_recording_streamed_through_a_pipe_is_played()
    {
        string file = Path.Combine(m_Folder, "run.holdoutreplay");
        InputRecorder recorder = InputRecorder.TryCreate(file, Setup, out string error)!;
        Assert.True(recorder != null, error);
        var snapshot = new InputSnapshot { ScreenWidth = 540, ScreenHeight = 960 };
        for (int f = 0; f < 30; f++) recorder.Poll(snapshot);
        Assert.True(recorder.Finish("the end", out error), error);

        string pipe = Path.Combine(m_Folder, "pipe");
        // Waits for mkfifo to exit, so the pipe exists before either side opens it.
        using (var mkfifo = Process.Start("mkfifo", pipe)) await mkfifo.WaitForExitAsync();
        // Opening a pipe blocks until the other end is open too, so writing needs its own task
        // while this one loads.
        Task writer = Task.Run(() =>
        {
            // Disposing the stream closes the writing end, which is how the reader learns that the
            // recording is over.
            using var stream = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            stream.Write(File.ReadAllBytes(file));
        });
        Assert.True(InputRecording.TryLoad(pipe, out InputRecording? recording, out error), error);
        Assert.Equal(30, recording!.FrameCount);
        // Brings out any exception from the writing task.
        await writer;
    }
}
