using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests;

/// <summary>
/// A fresh headless world per test with a manual clock, an empty registry and, when asked, a data folder of its
/// own that is deleted afterwards.
/// </summary>
public sealed class GameWorld : IDisposable
{
    public static readonly DateTime Start = new(2026, 12, 18, 2, 23, 11);

    private readonly string? m_Folder;

    public GameWorld(bool withFiles = false, Preferences? prefs = null, string? folder = null, IDisk? disk = null)
    {
        Core.ClearRegistry();
        if (withFiles || folder != null)
        {
            m_Folder = folder ?? NewFolder();
            Files = new FileStore(m_Folder, disk);
        }
        Clock = new ManualClock(Start);
        Host = new HeadlessHost(new WorldOptions { CaptureLog = true, Clock = Clock, Files = Files, Prefs = prefs ?? (Files != null ? new Preferences(Files) : new Preferences()) });
    }

    /// <summary>A path for a data folder of a test's own, not yet made.</summary>
    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "holdout-game-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>A launch that saves level 4 and then level 5 and quits: the folder holds a save (5) and its backup (4).</summary>
    public static void SaveTwiceAndQuit(string folder)
    {
        var first = new GameWorld(folder: folder);
        cSaveDataManager save = first.AddSaveDataManager();
        save.m_SaveData.m_Level = 4;
        save.SaveGame();
        save.m_SaveData.m_Level = 5;
        save.SaveGame();
        first.Quit();
    }

    /// <summary>The save file at <paramref name="path"/>, decrypted and read as the game wrote it.</summary>
    public static cSaveData ReadSaveFile(string path) =>
        System.Text.Json.JsonSerializer.Deserialize<cSaveData>(cEncryption.DecryptString(File.ReadAllText(path)), new System.Text.Json.JsonSerializerOptions { IncludeFields = true })!;

    public HeadlessHost Host { get; }
    public ManualClock Clock { get; }
    public FileStore? Files { get; }
    public LogCapture Log => Host.Log!;
    public string Folder => m_Folder ?? throw new InvalidOperationException("This world has no data folder.");

    public cSaveDataManager AddSaveDataManager() => new GameObject("SaveData").AddComponent<cSaveDataManager>();

    public cSettings AddSettings(cSettings? authored = null) => new GameObject("Settings").AddComponent(authored ?? new cSettings());

    public cTimeManager AddTimeManager() => new GameObject("TimeManager").AddComponent<cTimeManager>();

    /// <summary>Save data, tuning table and a started time manager, as the boot leaves them.</summary>
    public cTimeManager StartedTimeManager()
    {
        AddSaveDataManager();
        AddSettings();
        cTimeManager time = AddTimeManager();
        time.StartGame();
        return time;
    }

    /// <summary>Ends this world without deleting its folder, as a quit before the next launch.</summary>
    public void Quit()
    {
        Host.Dispose();
        Core.ClearRegistry();
    }

    public void Dispose()
    {
        Quit();
        if (m_Folder != null && Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }
}
