using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Player;

/// <summary>A run recorded at the input layer plays back headless to the same end: same progress, same save file byte for byte.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private string Sub(string name) => Path.Combine(m_Folder, name);

    /// <summary>The bot plays two levels (one of them through the results page) with a recorder tapping the input; returns the outcome.</summary>
    private string RecordBotRun(string file, string folder, int seed)
    {
        using var run = new AutoplayRun(seed, new FileStore(folder));
        var setup = new ReplaySetup(seed, ReplaySession.ClockStart, AutoplayRun.FrameTime, AnalyticsConsent: false);
        InputRecorder recorder = InputRecorder.TryCreate(file, setup, out string error)!;
        Assert.True(recorder != null, error);
        InputState.Of(run.Host.World).Tap = recorder;
        Assert.True(run.PlayLevels(2, 600f));
        // Into the results page and its payout, so the recording ends somewhere in the middle of things.
        run.Host.RunSeconds(6f);
        string outcome = ReplaySession.End(run.Host.World);
        Assert.True(recorder.Finish(outcome, out error), error);
        return outcome;
    }

    [Fact]
    public void A_recorded_bot_run_replayed_headless_gives_the_same_save_bytes()
    {
        string file = Sub("bot.holdoutreplay");
        string recorded = RecordBotRun(file, Sub("recorded"), seed: 5);
        byte[] recordedSave = File.ReadAllBytes(Path.Combine(Sub("recorded"), cSaveData.FILE_NAME));

        Assert.True(InputRecording.TryLoad(file, out InputRecording? recording, out string error), error);
        Assert.Equal(recorded, recording!.Outcome);
        Assert.Contains("levels won 2", recorded);
        string replayed = ReplaySession.PlayHeadless(recording, new FileStore(Sub("replayed")));

        Assert.Equal(recorded, replayed);
        Assert.Equal(recordedSave, File.ReadAllBytes(Path.Combine(Sub("replayed"), cSaveData.FILE_NAME)));
        Assert.Equal(File.ReadAllText(Path.Combine(Sub("recorded"), "prefs.json")), File.ReadAllText(Path.Combine(Sub("replayed"), "prefs.json")));
    }

    [Fact]
    public void A_replay_follows_the_recorded_input_and_not_its_own_luck()
    {
        // The same seed and clock with different input must end differently: the replay is the input's doing.
        string file = Sub("bot.holdoutreplay");
        RecordBotRun(file, Sub("recorded"), seed: 5);
        Assert.True(InputRecording.TryLoad(file, out InputRecording? recording, out _));
        using var idle = new HeadlessHost(ReplaySession.WorldOptionsFor(recording!.Setup, new FileStore(Sub("idle")), captureLog: true));
        Core.ClearRegistry();
        idle.World.SetService(ReplaySession.LaunchFor(recording));
        InputState.Of(idle.World).Source = new ScriptedInput();
        Content.GameInstaller.Install(idle.World);
        idle.RunFrames(recording.FrameCount, recording.Setup.FrameTime);
        Assert.NotEqual(recording.Outcome, ReplaySession.End(idle.World));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a folder that already holds a save")]
    public void A_run_to_record_or_replay_needs_a_fresh_data_folder(string contents)
    {
        string folder = Sub("data");
        Directory.CreateDirectory(folder);
        if (contents.Length > 0) File.WriteAllText(Path.Combine(folder, cSaveData.FILE_NAME), contents);
        string? problem = ReplaySession.CheckFreshFolder(folder);
        if (contents.Length == 0) Assert.Null(problem);
        else Assert.Contains("already holds files", problem);
        Assert.Null(ReplaySession.CheckFreshFolder(Sub("not made yet")));
    }
}
