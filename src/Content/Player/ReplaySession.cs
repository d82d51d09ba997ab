using System.Security.Cryptography;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.Content.Player;

/// <summary>
/// How a recorded run is set up and played again: the world a run with a recording's setup gets (seed, a
/// clock standing still at the recorded instant, a fresh data folder), how its end is described, and a
/// headless replay. The window (<c>--record</c>, <c>--replay</c>) and the tests use the same pieces, so a
/// run recorded in either plays back the same in the other.
/// </summary>
public static class ReplaySession
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The local time a recorded or seeded scripted run believes it is.</summary>
    public static readonly DateTime ClockStart = new(2026, 1, 1, 12, 0, 0);

    /// <summary>The world of a run with this setup, keeping its files in <paramref name="files"/>.</summary>
    public static WorldOptions WorldOptionsFor(ReplaySetup setup, FileStore files, bool captureLog = false) => new()
    {
        Seed = setup.Seed,
        Files = files,
        Prefs = new Preferences(files),
        Clock = new ManualClock(setup.ClockStart),
        CaptureLog = captureLog,
    };

    /// <summary>The launch options a replay runs with: the recorded answers, and never the bot (the recording plays its part).</summary>
    public static LaunchOptions LaunchFor(InputRecording recording) => new()
    {
        Seed = recording.Setup.Seed,
        Scene = recording.Setup.Scene,
        Frames = recording.FrameCount,
        AnalyticsConsent = recording.Setup.AnalyticsConsent,
    };

    /// <summary>
    /// Why <paramref name="folder"/> cannot hold a recorded or replayed run, or null when it can: a run starts
    /// from a fresh save, and a replay must not write over somebody's progress.
    /// </summary>
    public static string? CheckFreshFolder(string folder)
    {
        if (File.Exists(folder)) return $"'{folder}' is a file, not a folder.";
        if (!Directory.Exists(folder)) return null;
        // The caches of made sounds and sprites hold no progress.
        if (Directory.EnumerateFileSystemEntries(folder).Any(e => Path.GetFileName(e) != "cache"))
        {
            return $"a recorded or replayed run starts from a fresh save, but the data folder '{folder}' already holds files; give --data-dir an empty or new folder.";
        }
        return null;
    }

    /// <summary>A fresh folder under the temporary folder, for a run given no --data-dir.</summary>
    public static string NewScratchFolder(string kind)
    {
        string folder = Path.Combine(Path.GetTempPath(), $"holdout-{kind}-{Environment.ProcessId}-{DateTime.UtcNow.Ticks:x}");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>
    /// How the run stands: levels won, coins, difficulty, this level's kills and shots, and a fingerprint of the
    /// save file's bytes. Two runs that end with the same text ended the same way.
    /// </summary>
    public static string Outcome(World world)
    {
        cSaveData? save = Core.SaveDataManager?.m_SaveData;
        string saveHash = "none";
        string? path = world.Files?.PathOf(cSaveData.FILE_NAME);
        if (path != null && File.Exists(path)) saveHash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(path)))[..16];
        return $"levels won {save?.m_Level ?? 0}, coins {save?.m_CurrencyCoins ?? 0}, difficulty {save?.m_DifficultyLevel ?? 0}, "
            + $"kills this level {Core.Level?.GetKillCount() ?? 0}, shots this level {Core.Player?.m_ShotsFired ?? 0}, save {saveHash}";
    }

    /// <summary>
    /// Ends a recorded or replayed run as the window does when it closes: the game goes to the background and
    /// saves. Then describes the outcome.
    /// </summary>
    public static string End(World world)
    {
        world.SetPaused(true);
        return Outcome(world);
    }

    /// <summary>Plays <paramref name="recording"/> without a window, keeping the files in <paramref name="files"/>; returns the outcome.</summary>
    public static string PlayHeadless(InputRecording recording, FileStore files)
    {
        Core.ClearRegistry();
        try
        {
            using var host = new HeadlessHost(WorldOptionsFor(recording.Setup, files, captureLog: true));
            World world = host.World;
            world.SetService(LaunchFor(recording));
            InputState.Of(world).Source = new ReplayInput(recording);
            GameInstaller.Install(world);
            host.RunFrames(recording.FrameCount, recording.Setup.FrameTime);
            return End(world);
        }
        finally
        {
            Core.ClearRegistry();
        }
    }
}
