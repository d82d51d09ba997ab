using Holdout.Content.Player;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// The host's side of <c>--record</c> and <c>--replay</c>: checks the recording and the data folder up front,
/// sets the world up from the recording's setup, hooks the recorder or the replay into the input, and at the
/// end writes the recording or says whether the replay ended as the recorded run did.
/// </summary>
internal sealed class RecordedRun : IDisposable
{
    private InputRecorder? m_Recorder;
    private ReplayInput? m_Replay;

    private RecordedRun(ReplaySetup setup, string folder, InputRecording? recording)
    {
        Setup = setup;
        Folder = folder;
        Recording = recording;
    }

    public ReplaySetup Setup { get; }

    /// <summary>The fresh data folder the run keeps its files in.</summary>
    public string Folder { get; }

    /// <summary>The recording being played back, or null when recording.</summary>
    public InputRecording? Recording { get; }

    /// <summary>Null when neither flag was given; otherwise the run, or null with a plain reason in <paramref name="error"/>.</summary>
    public static RecordedRun? TryPrepare(HostOptions options, out string? error)
    {
        error = null;
        if (options.RecordPath == null && options.ReplayPath == null) return null;
        InputRecording? recording = null;
        if (options.ReplayPath != null && !InputRecording.TryLoad(options.ReplayPath, out recording, out string why))
        {
            error = why;
            return null;
        }
        string folder;
        if (options.DataDir != null)
        {
            folder = Path.GetFullPath(options.DataDir);
            error = ReplaySession.CheckFreshFolder(folder);
            if (error != null) return null;
        }
        else
        {
            folder = ReplaySession.NewScratchFolder(recording != null ? "replay" : "record");
        }
        // The bot cannot speak for the player: an unattended run records nothing unless told to.
        bool? consent = options.AnalyticsConsent ?? (options.Autoplay ? false : null);
        ReplaySetup setup = recording?.Setup ?? new ReplaySetup(options.Seed, ReplaySession.ClockStart, ReplaySession.FrameTime, consent, GameVersion: Program.VersionLine());
        return new RecordedRun(setup, folder, recording);
    }

    public WorldOptions WorldOptions() => ReplaySession.WorldOptionsFor(Setup, new FileStore(Folder));

    /// <summary>Starts recording to <paramref name="path"/> or playing the recording back; false with a reason if the file cannot be written.</summary>
    public bool Attach(World world, string? recordPath, out string? error)
    {
        error = null;
        InputState input = InputState.Of(world);
        if (Recording != null)
        {
            m_Replay = new ReplayInput(Recording);
            input.Tap = m_Replay;
            return true;
        }
        m_Recorder = InputRecorder.TryCreate(recordPath!, Setup, out string why);
        if (m_Recorder == null)
        {
            error = why;
            return false;
        }
        input.Tap = m_Recorder;
        return true;
    }

    /// <summary>After the window closed (the game has gone to the background and saved): writes or checks. Returns the exit code.</summary>
    public int Finish(World world, string? recordPath, int hostExitCode)
    {
        string outcome = ReplaySession.Outcome(world);
        if (m_Recorder != null)
        {
            if (!m_Recorder.Finish(outcome, out string why))
            {
                Console.Error.WriteLine("holdout: " + why);
                return 1;
            }
            Console.WriteLine($"holdout: recorded {m_Recorder.FrameCount} frames to {recordPath} ({outcome}); the run's files are in {Folder}");
            return hostExitCode;
        }
        if (m_Replay != null && !m_Replay.Finished)
        {
            Console.WriteLine($"holdout: the replay was stopped after {m_Replay.FramesPlayed} of {Recording!.FrameCount} frames; the run's files are in {Folder}");
            return hostExitCode;
        }
        return Compare(Recording!, outcome, Folder) == 0 ? hostExitCode : 1;
    }

    /// <summary>Prints whether a replay ended as recorded: 0 when it did, 1 when not.</summary>
    public static int Compare(InputRecording recording, string outcome, string folder)
    {
        if (outcome == recording.Outcome)
        {
            Console.WriteLine($"holdout: the replay of {recording} ended as the recorded run did ({outcome}); the run's files are in {folder}");
            return 0;
        }
        Console.WriteLine($"holdout: the replay of {recording} ended differently from the recorded run.\n  recorded: {recording.Outcome}\n  replayed: {outcome}\nThe run's files are in {folder}");
        string game = Program.VersionLine();
        if (recording.Setup.GameVersion != null && recording.Setup.GameVersion != game)
        {
            Console.WriteLine($"It was recorded with {recording.Setup.GameVersion} and played back with {game}: the game itself may have changed since.");
        }
        return 1;
    }

    /// <summary>The whole replay without a window.</summary>
    public int RunHeadless()
    {
        string outcome = ReplaySession.PlayHeadless(Recording!, new FileStore(Folder));
        return Compare(Recording!, outcome, Folder);
    }

    public void Dispose() => m_Recorder?.Dispose();
}
