/*
 * Settles a finished level when its page is enabled, then waits for the press that leads back to
 * the title. OnEnable does the settlement in one pass: it reads the level and the game state,
 * fills the win or loss holder, credits the coins and saves. Update serves only the tap method,
 * going through a delay, a single end-of-level call and a transition check before it reaches
 * Continue. The game state must already be LEVEL_COMPLETE or LEVEL_FAILED on enabling, since any
 * other state pays nothing.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The page after a level. Showing it settles the level: coins, the difficulty step, the per-level upgrade
/// counters, a save, and the level's statistics. Then it waits for the player to continue to the title.
/// </summary>
public class cResultsScreen : Component, IAwake
{
    public enum eContinueMethod { CONTINUE_BUTTON = 0, TAP_TO_CONTINUE = 1 }

    /// <summary>Taps are ignored this long after the page appears, so a finger still down from play does not skip it.</summary>
    public const float INPUT_DELAY = 1f;

    public GameObject? m_LevelCompleteHolder;
    public GameObject? m_LevelFailedHolder;
    public GameObject[] m_SecondaryStatDividers = [];
    public eContinueMethod m_ContinueMethod = eContinueMethod.TAP_TO_CONTINUE;
    public GameObject[] m_ContinueButtons = [];
    public Label? m_ContinueText;
    public Label? m_SuccessKillsText;
    public Label? m_SuccessHeadshotsText;
    public Label? m_SuccessCashText;
    public Label? m_FailKillsText;
    public Label? m_FailHeadshotsText;
    public Label? m_FailCashText;
    public RectTransform?[]? m_ButtonRect;
    public float m_Timer;
    /// <summary>
    /// Keeps the LevelEnded call in Update to one per showing; OnEnable clears it again.
    /// </summary>
    private bool m_LevelEndTold;

    /// <summary>Coins credited by the last settlement (the balance report and tests read it).</summary>
    public int m_LastReward;

    public void OnAwake()
    {
        Core.ResultsScreen = this;
        // Read once here, so changing the continue method later does not show or hide the buttons.
        bool buttons = m_ContinueMethod == eContinueMethod.CONTINUE_BUTTON;
        for (int i = 0; i < m_ContinueButtons.Length; i++) m_ContinueButtons[i]?.SetActive(buttons);
    }

    public void Continue()
    {
        Core.UIManager?.HidePage(cPage.ePage.RESULTS_SCREEN);
        Core.GameManager.SetState(cGameManager.eState.TITLE_SCREEN);
    }

    /// <summary>
    /// Each enabling pays and saves again, so the page must be enabled just once per finished
    /// level. Without a level the statistics are zero and the level counts as neither helicopter
    /// nor onboarding.
    /// </summary>
    protected override void OnEnable()
    {
        m_Timer = 0f;
        cLevel? level = Core.Level;
        bool helicopter = level?.m_LevelData?.m_LevelType == eLevelType.HELICOPTER;
        for (int i = 0; i < m_SecondaryStatDividers.Length; i++) m_SecondaryStatDividers[i]?.SetActive(!helicopter);

        cSettings settings = Core.Settings;
        cSaveDataManager save = Core.SaveDataManager;
        bool onboarding = level?.m_CurrentStage?.m_StageData?.Onboarding ?? false;
        int kills = level?.GetKillCount() ?? 0;
        int headshots = level?.m_Headshots ?? 0;
        int structures = level?.m_StructuresDestroyed ?? 0;
        cGameManager.eState state = Core.GameManager.m_State;

        if (state == cGameManager.eState.LEVEL_COMPLETE)
        {
            // The reward is fixed before the difficulty goes up, while the loss branch lowers the
            // difficulty first; keep each order, as the reward may depend on it.
            int amount = settings.GetCoinsForLevel(true);
            m_LastReward = amount;
            SetText(m_SuccessCashText, Core.LargeNumber(amount, "", true, false));
            WriteStats(m_SuccessKillsText, m_SuccessHeadshotsText, helicopter, kills, headshots, structures);
            save.AddCurrency(eCurrency.COINS, amount);
            m_LevelCompleteHolder?.SetActive(true);
            m_LevelFailedHolder?.SetActive(false);
            if (m_ContinueMethod == eContinueMethod.TAP_TO_CONTINUE) SetText(m_ContinueText, "Tap to Continue");
            if (!onboarding)
            {
                cSaveData data = save.m_SaveData;
                data.IncreaseDifficultyLevel();
                // These counters run down only on a win outside onboarding; a failed level leaves
                // them untouched.
                data.m_IncrementalDamageActiveLeft--;
                data.m_IncrementalHelperAntiAirActiveLeft--;
                data.m_IncrementalHelperRifleActiveLeft--;
            }
        }
        else if (state == cGameManager.eState.LEVEL_FAILED)
        {
            if (!onboarding) save.m_SaveData.DecreaseDifficultyLevel();
            int amount = settings.GetCoinsForLevel(false);
            m_LastReward = amount;
            WriteStats(m_FailKillsText, m_FailHeadshotsText, helicopter, kills, headshots, structures);
            SetText(m_FailCashText, Core.LargeNumber(amount, "", true, false));
            save.AddCurrency(eCurrency.COINS, amount);
            m_LevelFailedHolder?.SetActive(true);
            m_LevelCompleteHolder?.SetActive(false);
            if (m_ContinueMethod == eContinueMethod.TAP_TO_CONTINUE) SetText(m_ContinueText, "Tap to Retry");
        }

        // Hidden until Update has counted out INPUT_DELAY, so the prompt appears only once taps
        // can count. With the button method it stays hidden.
        m_ContinueText?.GameObject.SetActive(false);
        // Saved after both branches, so the coins, difficulty and counters are stored together.
        save.SaveGame();
        m_LevelEndTold = false;
        Log.Info("KILLS: " + kills, this);
        Log.Info("HEADSHOTS: " + headshots, this);
    }

    private static void WriteStats(Label? killsText, Label? headshotsText, bool helicopter, int kills, int headshots, int structures)
    {
        if (helicopter)
        {
            // Helicopter levels report structures instead of kills, and the second label is
            // blanked so no earlier headshot text remains.
            SetText(killsText, "TARGETS DESTROYED: " + structures);
            SetText(headshotsText, "");
        }
        else
        {
            SetText(killsText, "KILLS: " + kills);
            SetText(headshotsText, "HEADSHOTS: " + headshots);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null) label.Text = text;
    }

    protected override void Update()
    {
        if (m_ContinueMethod != eContinueMethod.TAP_TO_CONTINUE) return;
        m_Timer += Time.DeltaTime;
        if (m_Timer < INPUT_DELAY) return;
        if (!m_LevelEndTold)
        {
            // The fight is over and the page has come in and holds still, before it takes a tap: every few levels,
            // the quiet moment for the oldest generation's collection, which would otherwise fall in a later load.
            m_LevelEndTold = true;
            HeapCollections.LevelEnded();
        }
        if (m_ContinueText != null && !m_ContinueText.GameObject.ActiveSelf) m_ContinueText.GameObject.SetActive(true);
        cUIManager? ui = Core.UIManager;
        // Checked after the prompt is shown: during a transition the text may already be visible
        // while presses are still ignored.
        if (ui != null && ui.IsTransitioning()) return;
        cInputManager? input = Core.InputManager;
        if (input != null && input.m_bPressed && CheckInput(input.m_EndPosition)) Continue();
    }

    public bool CheckInput(Vector2 inputPos)
    {
        // Fetched on the first press and kept, even when the result is empty, so the page must be
        // registered by then.
        m_ButtonRect ??= cTapCheck.FetchButtonRects(cPage.ePage.RESULTS_SCREEN);
        // On a screen 1920 high the margin is 120: a press with Y below 120, or at 1800 and above,
        // is refused.
        return cTapCheck.CheckInput(inputPos, m_ButtonRect, Screen.Height);
    }
}
