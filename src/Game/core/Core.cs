using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// Service Locator for the game's managers: each manager writes itself into its slot when it is created and
/// the others read the slot when they need it. A slot whose component was destroyed reads as null.
/// </summary>
public static partial class Core
{
    private static cPlayer? s_Player;
    private static cPoolingManager? s_Pooling;
    private static cWaveManager? s_WaveManager;
    private static cLevel? s_Level;
    private static cSettings? s_Settings;
    private static cUIManager? s_UIManager;
    private static cGameManager? s_GameManager;
    private static cTimeManager? s_TimeManager;
    private static cTitleScreen? s_TitleScreen;
    private static cLevelManager? s_LevelManager;
    private static cInputManager? s_InputManager;
    private static cAudioManager? s_AudioManager;
    private static cCameraManager? s_CameraManager;
    private static cResultsScreen? s_ResultsScreen;
    private static cCurrencyScreen? s_CurrencyScreen;
    private static cGameplayScreen? s_GameplayScreen;
    private static cSaveDataManager? s_SaveDataManager;
    private static cCurrencyIconPool? s_CurrencyIconPool;
    private static cObjectDataManager? s_ObjectDataManager;
    private static cCollectedCurrencyTarget? s_CollectedCurrencyTarget;

    public static cPlayer Player { get => Alive(s_Player)!; set => s_Player = value; }
    public static cPoolingManager Pooling { get => Alive(s_Pooling)!; set => s_Pooling = value; }
    public static cWaveManager WaveManager { get => Alive(s_WaveManager)!; set => s_WaveManager = value; }
    public static cLevel Level { get => Alive(s_Level)!; set => s_Level = value; }
    public static cSettings Settings { get => Alive(s_Settings)!; set => s_Settings = value; }
    public static cUIManager UIManager { get => Alive(s_UIManager)!; set => s_UIManager = value; }
    public static cGameManager GameManager { get => Alive(s_GameManager)!; set => s_GameManager = value; }
    public static cTimeManager TimeManager { get => Alive(s_TimeManager)!; set => s_TimeManager = value; }
    public static cTitleScreen TitleScreen { get => Alive(s_TitleScreen)!; set => s_TitleScreen = value; }
    public static cLevelManager LevelManager { get => Alive(s_LevelManager)!; set => s_LevelManager = value; }
    public static cInputManager InputManager { get => Alive(s_InputManager)!; set => s_InputManager = value; }
    public static cAudioManager AudioManager { get => Alive(s_AudioManager)!; set => s_AudioManager = value; }
    public static cCameraManager CameraManager { get => Alive(s_CameraManager)!; set => s_CameraManager = value; }
    public static cResultsScreen ResultsScreen { get => Alive(s_ResultsScreen)!; set => s_ResultsScreen = value; }
    public static cCurrencyScreen CurrencyScreen { get => Alive(s_CurrencyScreen)!; set => s_CurrencyScreen = value; }
    public static cGameplayScreen GameplayScreen { get => Alive(s_GameplayScreen)!; set => s_GameplayScreen = value; }
    public static cSaveDataManager SaveDataManager { get => Alive(s_SaveDataManager)!; set => s_SaveDataManager = value; }
    public static cCurrencyIconPool CurrencyIconPool { get => Alive(s_CurrencyIconPool)!; set => s_CurrencyIconPool = value; }
    public static cObjectDataManager ObjectDataManager { get => Alive(s_ObjectDataManager)!; set => s_ObjectDataManager = value; }
    public static cCollectedCurrencyTarget CollectedCurrencyTarget { get => Alive(s_CollectedCurrencyTarget)!; set => s_CollectedCurrencyTarget = value; }

    /// <summary>Empties every slot (a new world in tests, or a restart).</summary>
    public static void ClearRegistry()
    {
        s_Player = null;
        s_Pooling = null;
        s_WaveManager = null;
        s_Level = null;
        s_Settings = null;
        s_UIManager = null;
        s_GameManager = null;
        s_TimeManager = null;
        s_TitleScreen = null;
        s_LevelManager = null;
        s_InputManager = null;
        s_AudioManager = null;
        s_CameraManager = null;
        s_ResultsScreen = null;
        s_CurrencyScreen = null;
        s_GameplayScreen = null;
        s_SaveDataManager = null;
        s_CurrencyIconPool = null;
        s_ObjectDataManager = null;
        s_CollectedCurrencyTarget = null;
    }

    private static T? Alive<T>(T? component) where T : Component => component != null && component.IsAlive ? component : null;
}
