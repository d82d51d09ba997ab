namespace Holdout.Engine;

/// <summary>
/// Plays a recording back as the input, frame by frame: each poll gives the next recorded frame whatever the
/// device or a wrapped source did. After the last frame it holds that frame (without its presses and typed text).
/// Works as the world's source or as its <see cref="InputState.Tap"/>.
/// </summary>
public sealed class ReplayInput(InputRecording recording) : IInputSource
{
    private readonly InputSnapshot m_Frame = new();
    private RecordingReader m_Reader = new(recording.Data, recording.FramesStart, recording.FramesEnd);

    public InputRecording Recording { get; } = recording;
    public int FramesPlayed { get; private set; }
    public bool Finished => FramesPlayed >= Recording.FrameCount;

    public void Poll(InputSnapshot snapshot)
    {
        if (!Finished)
        {
            // The frames were all read once when the recording was loaded; one that fails now is a bug.
            if (!SnapshotCodec.TryRead(ref m_Reader, m_Frame, Recording.Maps, out string? error))
            {
                throw new InvalidOperationException($"Frame {FramesPlayed + 1} of a checked recording did not read: {error}");
            }
            FramesPlayed++;
        }
        else
        {
            m_Frame.ClearEvents();
        }
        SnapshotCodec.Copy(m_Frame, snapshot);
    }
}
