using System.Collections;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The game's phase, and what entering each phase does: which pages and camera show, what music plays, when
/// the level and its waves start, when progress is saved and when the results appear. There is no transition
/// table: whoever calls <see cref="SetState"/> gets the entry actions of the new state. Managers that are not
/// in the scene are skipped, so the flow runs with whatever parts the scene holds.
/// </summary>
public class cGameManager : Component
{
    public enum eState
    {
        LOADING = 0,
        START_GAME = 1,
        TITLE_SCREEN = 2,
        FIRST_LEVEL_START = 3,
        GAMEPLAY = 4,
        LEVEL_COMPLETE = 5,
        LEVEL_FAILED = 6,
        LOADING_LEVEL = 7,
    }

    public const string SplashSceneName = "SplashScreen";
    private const string SetGameplayCameraCall = "SetGameplayCamera";

    public eState m_State = eState.LOADING;
    public float m_EndGameTimer;
    public float m_DelayedResultsCamera = -1f;

    /// <summary>The first level's tap-to-start component; enabled only while it waits for that tap.</summary>
    public cTapToPlay? m_TapToPlay;

    private Action? m_SetGameplayCamera;

    /// <summary>Play is held on the pause page: the game's clock stands still and its sounds wait.</summary>
    public bool m_Paused;
    private float m_TimeScaleBeforePause = 1f;

    protected override void Awake()
    {
        Core.GameManager = this;
        Application.VSyncCount = 0;
        Application.TargetFrameRate = 60;
        if (m_TapToPlay != null) m_TapToPlay.Enabled = false;
        m_SetGameplayCamera = SetGameplayCamera;
    }

    protected override void Start() => Haptics.Enabled = IsHapticsEnabled();

    protected override void OnDestroy() => GameObject.World.Prefs.Save();

    public eState GetState() => m_State;

    public void SetState(eState newState)
    {
        m_State = newState;
        UpdateKeepAwake();
        switch (newState)
        {
            case eState.START_GAME: EnterStartGame(); break;
            case eState.TITLE_SCREEN: EnterTitleScreen(); break;
            case eState.FIRST_LEVEL_START: EnterFirstLevelStart(); break;
            case eState.GAMEPLAY: EnterGameplay(); break;
            case eState.LEVEL_COMPLETE: EnterLevelComplete(); break;
            case eState.LEVEL_FAILED: EnterLevelFailed(); break;
            case eState.LOADING_LEVEL: EnterLoadingLevel(); break;
        }
    }

    /// <summary>The tap on the first level: play starts without the gameplay entry actions (the page is already up).</summary>
    public void StartFirstLevel()
    {
        if (m_TapToPlay != null) m_TapToPlay.Enabled = false;
        ScheduleGameplayCamera();
        m_State = eState.GAMEPLAY;
        UpdateKeepAwake();
        StartLevelParts(firstLevel: true);
        Analytics.GameStarted(LevelNumberText());
        Core.AudioManager?.StopMusic(true, 2f, false);
    }

    /// <summary>
    /// Holds play and shows the pause page: only during play, and only once. The press in progress ends first,
    /// so the weapon stops; the clock stops, so nothing moves and no timer runs while the page is up.
    /// </summary>
    public bool PauseGame()
    {
        if (m_State != eState.GAMEPLAY || m_Paused) return false;
        cUIManager? ui = Core.UIManager;
        if (ui == null || ui.TryGetPage(cPage.ePage.PAUSE_SCREEN) == null) return false;
        m_Paused = true;
        Core.InputManager?.ReleasePress();
        m_TimeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        AudioListener.Pause = true;
        UpdateKeepAwake();
        ui.ShowPage(cPage.ePage.PAUSE_SCREEN);
        return true;
    }

    /// <summary>Back to play from the pause page (and from the settings opened over it).</summary>
    public void ResumePlay()
    {
        if (!m_Paused) return;
        m_Paused = false;
        cUIManager? ui = Core.UIManager;
        if (ui != null && ui.IsPageActive(cPage.ePage.SETTINGS_SCREEN)) ui.HidePage(cPage.ePage.SETTINGS_SCREEN);
        ui?.HidePage(cPage.ePage.PAUSE_SCREEN);
        Time.TimeScale = m_TimeScaleBeforePause;
        AudioListener.Pause = false;
        UpdateKeepAwake();
        Core.InputManager?.ResetInput();
    }

    /// <summary>
    /// The back key on the pause page resumes, even while another page is still moving (the gameplay page fading
    /// in, say): a pause must never trap the player. True when it resumed.
    /// </summary>
    public bool TryResumeFromBackKey()
    {
        if (!m_Paused || Core.UIManager?.GetTopPage()?.m_Page != cPage.ePage.PAUSE_SCREEN) return false;
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        ResumePlay();
        return true;
    }

    /// <summary>Gamepad Start: pauses during play, resumes when paused.</summary>
    public void TogglePause()
    {
        if (m_Paused) ResumePlay();
        else PauseGame();
    }

    /// <summary>
    /// Leaves a paused level for the title. The level is not won and the counter stays; the level pays what a
    /// level that ends without a win pays, if the player fought in it (at least one kill), and the save is
    /// written. The difficulty is left as it was: walking away is neither a win nor a defeat.
    /// </summary>
    public void AbandonLevel()
    {
        if (!m_Paused || m_State != eState.GAMEPLAY) return;
        ResumePlay();
        Analytics.GameFinished(false, 0, LevelNumberText());
        EndLevelParts();
        WaveManagerLevelFailed();
        Core.UIManager?.HidePage(cPage.ePage.GAMEPLAY_SCREEN);
        Core.CameraManager?.ShowCamera(IsHelicopterLevel() ? cCameraManager.eCameraType.RESULTS_FAILED_HELICOPTER : cCameraManager.eCameraType.RESULTS);
        m_EndGameTimer = 0f;
        m_DelayedResultsCamera = -1f;
        var save = Core.SaveDataManager;
        if (save != null)
        {
            int kills = Core.Level?.GetKillCount() ?? 0;
            if (kills > 0 && Core.Settings != null) save.AddCurrency(eCurrency.COINS, Core.Settings.GetCoinsForLevel(false));
            save.SaveGame();
        }
        Core.AudioManager?.PlayMusic(cAudioManager.Music.MAP, true, 0.5f);
        SetState(eState.TITLE_SCREEN);
    }

    /// <summary>As desktop games do, the screen saver waits while a level is played, and only then.</summary>
    private void UpdateKeepAwake() => Screen.KeepAwake = m_State == eState.GAMEPLAY && !m_Paused;

    /// <summary>
    /// Losing the window's focus (or minimising it) during play pauses the game, so nobody dies unseen. Going away
    /// between the end of a level and its results settles the results at once: they pay the level's coins and move
    /// the difficulty, and a window closed (or a game ended in the background) before they showed lost both.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        PauseGame();
        if ((m_State == eState.LEVEL_COMPLETE || m_State == eState.LEVEL_FAILED) && m_EndGameTimer > 0f) SettleResultsNow();
    }

    private void SettleResultsNow()
    {
        if (m_DelayedResultsCamera > 0f)
        {
            m_DelayedResultsCamera = -1f;
            ShowResultsCamera();
        }
        m_EndGameTimer = 0f;
        ShowResults();
        // Paid and saved now, but seen only when the player is back: until then the window shows the level's end.
        Core.UIManager?.PoseTransitionsNow();
    }

    private void ShowResultsCamera()
    {
        Core.CameraManager?.ShowCamera(IsHelicopterLevel() ? cCameraManager.eCameraType.RESULTS_COMPLETE_HELICOPTER : cCameraManager.eCameraType.RESULTS);
        PlayerLevelCompleteAnimation();
    }

    private void ShowResults()
    {
        cUIManager? ui = Core.UIManager;
        ui?.HidePage(cPage.ePage.GAMEPLAY_SCREEN);
        ui?.ShowPage(cPage.ePage.RESULTS_SCREEN);
        if (m_State == eState.LEVEL_FAILED) Core.Pooling?.CleanUp();
    }

    public void SetGameplayCamera() => Core.CameraManager?.ShowCamera(cCameraManager.eCameraType.SHOOTING);

    /// <summary>Map, title and (unless the interface is switched off) the currency bar; the boot calls this under the splash.</summary>
    public void ShowTitleScreen()
    {
        cUIManager? ui = Core.UIManager;
        if (ui == null) return;
        ui.ShowPage(cPage.ePage.MAP_SCREEN);
        ui.ShowPage(cPage.ePage.TITLE_SCREEN);
        if (!RemoveUI()) ui.ShowPage(cPage.ePage.CURRENCY_BAR_SCREEN);
    }

    /// <summary>The boot is over: unload the splash scene, then go to the title or straight into the first level.</summary>
    public void LoadingFinished() => StartCoroutine(UnloadSplash());

    public void PageTransitionInEnded(cPage.ePage page)
    {
        if (page == cPage.ePage.RESULTS_SCREEN) Core.UIManager?.ShowPage(cPage.ePage.CURRENCY_BAR_SCREEN);
        else if (page == cPage.ePage.LOADING_SCREEN) Core.UIManager?.HidePage(cPage.ePage.MAP_SCREEN);
    }

    public void PageTransitionOutEnded(cPage.ePage page)
    {
    }

    /// <summary>End-of-level countdown on the engine's frame time (the time manager's multiplier does not apply).</summary>
    protected override void Update()
    {
        if (m_EndGameTimer <= 0f) return;
        float dt = Time.DeltaTime;
        m_EndGameTimer -= dt;
        m_DelayedResultsCamera -= dt;
        if (m_DelayedResultsCamera > -1f && m_DelayedResultsCamera < 0f)
        {
            m_DelayedResultsCamera = -1f;
            ShowResultsCamera();
        }
        // Zero counts as run out: a timer landing exactly on zero would otherwise stop the countdown for good
        // (the first check) without ever showing the results.
        if (m_EndGameTimer <= 0f) ShowResults();
    }

    private void EnterStartGame()
    {
        ResumeTime();
        Core.ObjectDataManager?.m_Pool.CreateObjectsPool();
    }

    private void EnterTitleScreen()
    {
        cUIManager? ui = Core.UIManager;
        ui?.ShowPage(cPage.ePage.MAP_SCREEN);
        ui?.ShowPage(cPage.ePage.TITLE_SCREEN);
        ui?.ShowPage(cPage.ePage.CURRENCY_BAR_SCREEN);
        Core.Pooling?.CleanUp();
    }

    private void EnterFirstLevelStart()
    {
        ClearTitleFirstRun();
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.TITLE_GAME_START);
        Core.AudioManager?.PlayMusic(cAudioManager.Music.MAP, true, 0.5f);
        Core.Player?.RestoreHP();
        Core.UIManager?.ShowPage(cPage.ePage.GAMEPLAY_SCREEN);
        Core.CameraManager?.ShowCamera(cCameraManager.eCameraType.TITLE_FIRST_LEVEL);
        SetShootingCameraShake(0f, 0f);
        if (m_TapToPlay != null) m_TapToPlay.Enabled = true;
    }

    private void EnterGameplay()
    {
        Core.AudioManager?.StopMusic(true, 0.5f, false);
        Prefs.Save();
        Core.UIManager?.ShowPage(cPage.ePage.GAMEPLAY_SCREEN);
        Core.CameraManager?.ShowCamera(IsHelicopterLevel() ? cCameraManager.eCameraType.TITLE_HELICOPTER : cCameraManager.eCameraType.TITLE);
        SetShootingCameraShake(0f, 0f);
        ScheduleGameplayCamera();
        StartLevelParts(firstLevel: false);
        Analytics.GameStarted(LevelNumberText());
    }

    private void EnterLevelComplete()
    {
        // Reported before the counter moves on, so the finished level number matches the started one.
        Analytics.GameFinished(true, 0, LevelNumberText());
        EndLevelParts();
        m_EndGameTimer = LevelCompletedDelay();
        m_DelayedResultsCamera = ResultsCameraDelay();
        IncrementLevel();
        SaveGame();
        Core.AudioManager?.PlayMusic(cAudioManager.Music.RESULTS_COMPLETE, true, 0.5f);
    }

    private void EnterLevelFailed()
    {
        Analytics.GameFinished(false, 0, LevelNumberText());
        EndLevelParts();
        WaveManagerLevelFailed();
        Core.CameraManager?.ShowCamera(IsHelicopterLevel() ? cCameraManager.eCameraType.RESULTS_FAILED_HELICOPTER : cCameraManager.eCameraType.RESULTS);
        Core.UIManager?.HidePage(cPage.ePage.GAMEPLAY_SCREEN);
        m_EndGameTimer = LevelFailedDelay();
        m_DelayedResultsCamera = -1f;
        Core.AudioManager?.PlayMusic(cAudioManager.Music.RESULTS_FAILED, true, 0.5f);
    }

    private void EnterLoadingLevel()
    {
        cUIManager? ui = Core.UIManager;
        ui?.HidePage(cPage.ePage.TITLE_SCREEN);
        ui?.HidePage(cPage.ePage.CURRENCY_BAR_SCREEN);
        TrySpawnLevel();
    }

    private void StartLevelParts(bool firstLevel)
    {
        LevelStart();
        PlayerLevelStart(firstLevel);
        GameplayScreenLevelStart();
        TryStartSpawning();
    }

    private void EndLevelParts()
    {
        GameplayScreenScopeOff();
        PlayerLevelEnd();
        GameplayScreenLevelEnd();
    }

    private void ScheduleGameplayCamera() => Invoke(SetGameplayCameraCall, m_SetGameplayCamera!, 1f);

    private IEnumerator UnloadSplash()
    {
        AsyncOperation unload = GameObject.World.Scenes.UnloadSceneAsync(SplashSceneName);
        while (!unload.IsDone) yield return null;
        // The splash art is gone for good. Its memory (a few kilobytes of widgets) is left to the first level swap's
        // collection: the boot's own collection already ran while the splash held still (cSplashScreen), and one here,
        // at once before the title or the first level's load, was raised by the runtime to a second full collection,
        // on a first start right beside that load.
        SetState(SavedLevel() != 0 ? eState.TITLE_SCREEN : eState.LOADING_LEVEL);
    }

    /// <summary>The level number the player sees, as the analytics reports want it.</summary>
    private static string LevelNumberText() => (CurrentLevelIndex() + 1).ToString(Invariant.Culture);

    // Calls into managers built elsewhere in the game. Each one is skipped while its manager is absent
    // from the scene, so the flow can run with part of the game in place (tests, early builds).

    private static void ResumeTime() => Core.TimeManager?.ResumeGame(false);

    private static void ClearTitleFirstRun()
    {
        cTitleScreen? title = Core.TitleScreen;
        if (title != null) title.m_FirstRun = false;
    }

    private static void SetShootingCameraShake(float amplitude, float frequency) =>
        Core.CameraManager?.TryGetVCam(cCameraManager.eCameraType.SHOOTING)?.SetShake(amplitude, frequency);

    private static void LevelStart() => Core.Level?.LevelStart();

    private static void PlayerLevelStart(bool firstLevel) => Core.Player?.LevelStart(firstLevel);

    private static void PlayerLevelEnd() => Core.Player?.LevelEnd();

    private static void PlayerLevelCompleteAnimation() => Core.Player?.ShowLevelCompleteAnimation();

    private static void GameplayScreenLevelStart() => Core.GameplayScreen?.LevelStart();

    private static void GameplayScreenLevelEnd() => Core.GameplayScreen?.LevelEnd();

    private static void GameplayScreenScopeOff()
    {
        cGameplayScreen? screen = Core.GameplayScreen;
        if (screen != null) screen.m_ScopeAlphaTarget = 0;
    }

    private static void TryStartSpawning() => Core.WaveManager?.TryStartSpawning();

    private static void WaveManagerLevelFailed() => Core.WaveManager?.LevelFailed();

    private static void TrySpawnLevel() => Core.LevelManager?.TrySpawnLevel();

    private static void IncrementLevel() => Core.LevelManager?.IncrementLevel();

    private static void SaveGame() => Core.SaveDataManager?.SaveGame();

    private static bool IsHelicopterLevel() => Core.Level?.m_LevelData?.m_LevelType == eLevelType.HELICOPTER;

    /// <summary>The level counter of the save record: levels completed so far.</summary>
    private static int SavedLevel() => Core.SaveDataManager?.m_SaveData.m_Level ?? 0;

    private static int CurrentLevelIndex() => Core.LevelManager?.m_Level ?? SavedLevel();

    private static bool RemoveUI() => Core.Settings?.m_RemoveUI ?? false;

    private static bool IsHapticsEnabled() => Core.SaveDataManager?.IsHapticsEnabled() ?? true;

    // The defaults of the tuning table, for a scene without one.
    private static float LevelCompletedDelay() => Core.Settings?.m_LevelCompletedDelay ?? 3f;

    private static float LevelFailedDelay() => Core.Settings?.m_LevelFailedDelay ?? 4f;

    private static float ResultsCameraDelay() => Core.Settings?.m_ResultsCameraDelay ?? 1.5f;
}
