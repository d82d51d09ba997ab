using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.SaveData;

/// <summary>
/// Owns the save record for the whole run: counts launches in the preferences store, loads the record at
/// creation and saves it on request, two seconds after a request, and when the application goes to the
/// background. It survives scene changes; a second copy removes itself.
/// </summary>
public class cSaveDataManager : Component
{
    /// <summary>Major.minor of the game's version as a number (0.2 for 0.2.0), kept in the preferences.</summary>
    public static readonly float VERSION_NUMBER = cGameVersion.Number;

    // Every key of the preferences store the game uses.
    public const string PREFS_SESSIONS_OVERALL = "_sessionsOverall";
    public const string PREFS_SESSIONS_THIS_VERSION = "_sessionsThisVersion";
    public const string PREFS_VERSION_NUMBER = "_versionNumber";
    public const string PREFS_FIRST_RUN_DATE = "_firstRunDate";
    public const string PREFS_HAPTICS_ENABLED = "_hapticsEnabled";
    public const string PREFS_AUDIO_ENABLED = "AudioEnabled";
    public const string PREFS_MUSIC_ENABLED = "MusicEnabled";
    public const string PREFS_PLAYER_NAME = "_playerName";
    public const string PREFS_CURRENT_CHAPTER = "prefs_current_chapter";
    public const string PREFS_GROUP_START = "prefs_group_start";
    public const string PREFS_CLEAR_SAVE_DATA = "_clearSaveData";

    /// <summary>Seconds between a save request and the save itself.</summary>
    public const float AUTO_SAVE_DELAY = 2f;

    private const string AUTO_SAVE_CALL = "DelayedAutoSave";

    public cSaveData m_SaveData = null!;

    /// <summary>Above 0 while a delayed save is pending; −1 once it has been taken by a save.</summary>
    public float m_AutoSaveTimer;

    private Action? m_DelayedAutoSave;

    /// <summary>The configured save key was unusable: the built-in key stands in, and a save it cannot open is left alone.</summary>
    private bool m_SaveKeyUnusable;

    public cSaveData SaveData => m_SaveData;

    protected override void Awake()
    {
        if (Core.SaveDataManager != null && Core.SaveDataManager != this)
        {
            // A scene loaded twice brings a second manager: the first one keeps the record and the launch count.
            GameObject.Destroy();
            return;
        }
        Core.SaveDataManager = this;
        GameObject.DontDestroyOnLoad();
        m_DelayedAutoSave = DelayedAutoSave;
        cEncryption.SetKey(cSaveDataKey.Resolve(GameObject.World.Files, null, out m_SaveKeyUnusable));
        PrepareLaunchData();
    }

    protected override void OnApplicationPause(bool paused)
    {
        // The save also refreshes the time stamp the next resume measures the time away from.
        if (paused) SaveGame();
    }

    public int GetCurrency(eCurrency type)
    {
        switch (type)
        {
            case eCurrency.COINS: return m_SaveData.m_CurrencyCoins;
            case eCurrency.GEMS: return m_SaveData.m_CurrencyGems;
            default:
                Engine.Log.Error("Unable to get currency: " + type, this);
                return 0;
        }
    }

    /// <summary>
    /// Changes the amount in memory only; the next save writes it. The balance saturates at 0 and at the
    /// largest int instead of wrapping round.
    /// </summary>
    public void AddCurrency(eCurrency type, int amount) => ChangeCurrency(type, amount);

    /// <summary>No balance check: callers check the price first.</summary>
    public void SpendCurrency(eCurrency type, int amount) => ChangeCurrency(type, -(long)amount);

    /// <summary>A balance plus a change, held within 0 and the largest int.</summary>
    public static int SaturatingAdd(int balance, long change) => (int)Math.Clamp(balance + change, 0L, int.MaxValue);

    private void ChangeCurrency(eCurrency type, long change)
    {
        switch (type)
        {
            case eCurrency.COINS:
                m_SaveData.m_CurrencyCoins = SaturatingAdd(m_SaveData.m_CurrencyCoins, change);
                Core.CurrencyScreen?.Refresh();
                break;
            case eCurrency.GEMS:
                m_SaveData.m_CurrencyGems = SaturatingAdd(m_SaveData.m_CurrencyGems, change);
                break;
        }
    }

    /// <summary>True throughout the first launch after installation.</summary>
    public bool IsFirstRun() => Prefs.GetInt(PREFS_SESSIONS_OVERALL, 0) < 2;

    public bool IsHapticsEnabled() => Prefs.GetInt(PREFS_HAPTICS_ENABLED, 1) == 1;

    public void ToggleHaptics()
    {
        int enabled = 1 - Prefs.GetInt(PREFS_HAPTICS_ENABLED, 1);
        Prefs.SetInt(PREFS_HAPTICS_ENABLED, enabled);
        Haptics.Enabled = enabled == 1;
    }

    public void CreateTimeStamp() => m_SaveData.m_TimeStamp = Core.GetTimeNowString();

    public string GetTimeStamp() => m_SaveData.m_TimeStamp;

    /// <summary>Saves after a short delay on the scaled clock; a save before then takes the request with it.</summary>
    public void TriggerDelayedAutoSave()
    {
        m_AutoSaveTimer = AUTO_SAVE_DELAY;
        CancelInvoke(AUTO_SAVE_CALL);
        Invoke(AUTO_SAVE_CALL, m_DelayedAutoSave!, AUTO_SAVE_DELAY);
    }

    public void SaveGame()
    {
        Prefs.Save();
        CreateTimeStamp();
        m_SaveData.Save();
        m_AutoSaveTimer = -1f;
        CancelInvoke(AUTO_SAVE_CALL);
    }

    /// <summary>A new record, then the file's content if there is a readable file.</summary>
    public void LoadGame()
    {
        m_SaveData = new cSaveData();
        cSaveDataModule.Load(ref m_SaveData, m_SaveKeyUnusable);
    }

    /// <summary>
    /// The game's own preference keys within their ranges: counters not negative, switches 0 or 1, the map's
    /// chapter marks within the level counter's range. One warning each; the store itself holds its floats finite.
    /// </summary>
    private static void CheckPreferences()
    {
        CheckPreference(PREFS_SESSIONS_OVERALL, 0, int.MaxValue);
        CheckPreference(PREFS_SESSIONS_THIS_VERSION, 0, int.MaxValue);
        CheckPreference(PREFS_HAPTICS_ENABLED, 0, 1);
        CheckPreference(PREFS_AUDIO_ENABLED, 0, 1);
        CheckPreference(PREFS_MUSIC_ENABLED, 0, 1);
        CheckPreference(PREFS_CURRENT_CHAPTER, 0, cSaveData.MAX_LEVEL);
        CheckPreference(PREFS_GROUP_START, 0, cSaveData.MAX_LEVEL);
    }

    private static void CheckPreference(string key, int min, int max)
    {
        if (!Prefs.HasKey(key)) return;
        int value = Prefs.GetInt(key, min);
        if (value >= min && value <= max) return;
        int held = Math.Clamp(value, min, max);
        Engine.Log.Warning($"The preference {key} was {value}, outside what the game can use; it was set to {held}.", null);
        Prefs.SetInt(key, held);
    }

    private static int CountUp(int value) => value == int.MaxValue ? value : value + 1;

    private void DelayedAutoSave()
    {
        m_AutoSaveTimer = -1f;
        SaveGame();
    }

    private void PrepareLaunchData()
    {
        CheckPreferences();
        int overall = Prefs.GetInt(PREFS_SESSIONS_OVERALL, 0);
        int thisVersion = Prefs.GetInt(PREFS_SESSIONS_THIS_VERSION, 0);

        if (!Prefs.HasKey(PREFS_VERSION_NUMBER))
        {
            FileStore? files = GameObject.World.Files;
            if (files != null && (files.Exists(cSaveData.FILE_NAME) || files.Exists(cSaveData.FILE_NAME + cSaveDataModule.BACKUP_SUFFIX)))
            {
                // The preferences were lost (or kept aside as unreadable) but the progress was not: keep it.
                Engine.Log.Warning("The preferences look like a first install but a save file exists; the save file is kept.", this);
            }
            else
            {
                var record = new cSaveData();
                record.m_TimeStamp = Core.GetTimeNowString();
                record.Save();
            }
            Prefs.SetFloat(PREFS_VERSION_NUMBER, VERSION_NUMBER);
            Prefs.SetString(PREFS_FIRST_RUN_DATE, Core.GetTimeNowString());
        }
        else if (Prefs.GetFloat(PREFS_VERSION_NUMBER, 1f) < VERSION_NUMBER)
        {
            Prefs.SetFloat(PREFS_VERSION_NUMBER, VERSION_NUMBER);
            thisVersion = 0;
        }

        Prefs.SetInt(PREFS_SESSIONS_THIS_VERSION, thisVersion = CountUp(thisVersion));
        Prefs.SetInt(PREFS_SESSIONS_OVERALL, overall = CountUp(overall));
        if (Prefs.GetInt(PREFS_CLEAR_SAVE_DATA, 0) == 1)
        {
            // Asked for from the debug panel: this launch starts over with a new record, once.
            Prefs.DeleteKey(PREFS_CLEAR_SAVE_DATA);
            if (m_SaveKeyUnusable)
            {
                // The file may be another key's: it is not this launch's to replace.
                Engine.Log.Warning("The save data is not cleared while the save key is unusable.", this);
            }
            else
            {
                var fresh = new cSaveData();
                fresh.m_TimeStamp = Core.GetTimeNowString();
                fresh.Save();
                Engine.Log.Info("Save data cleared as asked from the debug panel.", this);
            }
        }
        LoadGame();
        Prefs.Save();

        Engine.Log.Info("------------------------------------------------\nDATE INSTALLED: " + Prefs.GetString(PREFS_FIRST_RUN_DATE)
            + "\nVERSION NUMBER: " + Invariant.Format(VERSION_NUMBER)
            + "\nSESSIONS THIS VERSION: " + thisVersion
            + "\nSESSIONS OVERALL: " + overall
            + "\n------------------------------------------------", this);
    }
}
