/*
 * Feeds command lines to RecordedRun.TryPrepare and checks either the refusal or the set-up it
 * returns. A refusal is a null run with the reason in the out parameter. xUnit builds a new
 * instance for each test case, so the constructor and Dispose give every case its own temporary
 * folder and delete it with whatever the case wrote there.
 */
namespace Holdout.Desktop.Tests;

/// <summary>The host refuses a recording it cannot play, and a data folder that holds somebody's progress, before anything opens.</summary>
public sealed class RecordedRunTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-recorded-run-" + Guid.NewGuid().ToString("N"));

    public RecordedRunTests() => Directory.CreateDirectory(m_Folder);

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// The parse error is dropped and the options are taken as non-null, so pass only arguments
    /// that HostOptions.Parse accepts.
    /// </summary>
    private static RecordedRun? Prepare(out string? error, params string[] args) => RecordedRun.TryPrepare(HostOptions.Parse(args, out _)!, out error);

    [Theory]
    [InlineData("", "not a Holdout recording")]
    [InlineData("HOLDOUT-REPLAY\u0002\0\0\0", "made by a newer version of Holdout")]
    [InlineData("HOLDOUT-REPLAY\u0001\0\0\0\u0007", "cut short")]
    public void A_broken_recording_is_refused_in_plain_words(string contents, string reason)
    {
        string file = Path.Combine(m_Folder, "broken.holdoutreplay");
        // Written as UTF-8 without a byte order mark; the characters in the cases are all below
        // 128, so each becomes exactly one byte.
        File.WriteAllText(file, contents);
        Assert.Null(Prepare(out string? error, "--replay", file, "--headless"));
        Assert.Contains(reason, error);
        Assert.StartsWith($"the recording '{file}' cannot be played", error);
    }

    [Fact]
    public void A_missing_recording_is_named()
    {
        Assert.Null(Prepare(out string? error, "--replay", Path.Combine(m_Folder, "none.holdoutreplay")));
        Assert.Contains("there is no recording", error);
    }

    [Fact]
    public void A_recorded_run_needs_a_fresh_data_folder_and_gets_the_fixed_clock()
    {
        string data = Path.Combine(m_Folder, "data");
        using (RecordedRun run = Prepare(out string? error, "--record", Path.Combine(m_Folder, "a.holdoutreplay"), "--seed", "9", "--autoplay", "--data-dir", data)!)
        {
            Assert.Null(error);
            Assert.Equal((9, Holdout.Content.Player.ReplaySession.ClockStart, false), (run.Setup.Seed, run.Setup.ClockStart, run.Setup.AnalyticsConsent));
            Assert.Equal(Path.GetFullPath(data), run.Folder);
            Assert.Equal(Program.VersionLine(), run.Setup.GameVersion);
        }
        Directory.CreateDirectory(data);
        // One file inside is enough for the refusal; the name given to --record is a new one.
        File.WriteAllText(Path.Combine(data, "savedata.sav"), "progress");
        Assert.Null(Prepare(out string? refused, "--record", Path.Combine(m_Folder, "b.holdoutreplay"), "--data-dir", data));
        Assert.Contains("already holds files", refused);
        // With neither --record nor --replay there is no run to prepare.
        Assert.Null(Prepare(out _));
    }
}
