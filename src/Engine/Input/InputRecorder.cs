namespace Holdout.Engine;

/// <summary>
/// Records every frame's input to a file as it is polled, after the source it wraps (if any) has produced
/// it. Put it in <see cref="InputState.Tap"/> to record what the game finally sees, whatever wraps the source
/// (the bot's finger). The file is written beside its name and only takes the name when <see cref="Finish"/>
/// closes it, so a run that dies midway leaves no half recording behind.
/// </summary>
public sealed class InputRecorder : IInputSource, IDisposable
{
    private readonly string m_Path;
    private readonly string m_PartPath;
    private readonly RecordingWriter m_Writer;
    private readonly InputSnapshot m_Before = new();
    private bool m_Closed;

    private InputRecorder(string path, string partPath, FileStream stream, ReplaySetup setup)
    {
        m_Path = path;
        m_PartPath = partPath;
        Setup = setup;
        m_Writer = new RecordingWriter(stream);
        InputRecording.WriteHeader(m_Writer, setup);
        // The first frame is written as the change from an empty snapshot, so it carries the screen size.
        m_Before.ScreenWidth = 0;
        m_Before.ScreenHeight = 0;
    }

    /// <summary>The source whose input is recorded; null when the recorder is a tap on the input already produced.</summary>
    public IInputSource? Inner { get; set; }

    public ReplaySetup Setup { get; }
    public int FrameCount { get; private set; }

    /// <summary>Opens <paramref name="path"/> for a new recording; null with a reason when the file cannot be written.</summary>
    public static InputRecorder? TryCreate(string path, ReplaySetup setup, out string error)
    {
        string part = path + ".part";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var stream = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None);
            error = "";
            return new InputRecorder(path, part, stream, setup);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot write the recording '{path}': {e.Message}";
            return null;
        }
    }

    public void Poll(InputSnapshot snapshot)
    {
        Inner?.Poll(snapshot);
        if (m_Closed) return;
        SnapshotCodec.Write(m_Writer, snapshot, m_Before);
        FrameCount++;
    }

    /// <summary>Closes the frames, writes how the run ended and gives the file its name. False with a reason if the disk refused.</summary>
    public bool Finish(string outcome, out string error)
    {
        error = "";
        if (m_Closed) return false;
        m_Closed = true;
        try
        {
            m_Writer.WriteUShort(SnapshotCodec.EndOfFrames);
            m_Writer.WriteInt(FrameCount);
            m_Writer.WriteText(outcome);
            ulong checksum = m_Writer.Checksum;
            m_Writer.WriteLong((long)checksum);
            m_Writer.Dispose();
            File.Move(m_PartPath, m_Path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"cannot finish the recording '{m_Path}': {e.Message}";
            TryDelete(m_PartPath);
            return false;
        }
    }

    /// <summary>Without <see cref="Finish"/> the recording is dropped.</summary>
    public void Dispose()
    {
        if (m_Closed) return;
        m_Closed = true;
        try
        {
            m_Writer.Dispose();
        }
        catch (IOException)
        {
            // The partial file goes anyway.
        }
        TryDelete(m_PartPath);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not remove the unfinished recording '{path}': {e.Message}");
        }
    }
}
