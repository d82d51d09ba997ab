using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The title page over the mission map: chapter number, upgrade cards and the play prompt. A tap or hold
/// anywhere outside its buttons starts loading the next level.
/// </summary>
public class cTitleScreen : Component, IAwake
{
    public enum ePlayMethod { PLAY_BUTTON = 0, TAP_TO_PLAY = 1, HOLD_HORIZONTAL = 2, HOLD_INFINITE = 3 }

    public const float INPUT_DELAY = 0.25f;

    public ePlayMethod m_PlayMethod = ePlayMethod.TAP_TO_PLAY;
    public GameObject? m_PlayButton;
    public Label? m_PlayText;
    public Label? m_LevelText;
    public Animator? m_HandAnimator;
    public TrailRenderer? m_HandTrail;
    public RectTransform?[]? m_ButtonRect;
    public float m_Timer;
    /// <summary>The upgrade cards; each refreshes its price and state when the title shows.</summary>
    public IRefresh[] m_IncrementalButtons = [];
    public bool m_FirstRun = true;
    /// <summary>The coin balance the cards were last drawn for (−1: not yet drawn).</summary>
    private int m_CoinsShown = -1;

    public void OnAwake()
    {
        Core.TitleScreen = this;
        bool button = m_PlayMethod == ePlayMethod.PLAY_BUTTON;
        m_PlayButton?.SetActive(button);
        m_PlayText?.GameObject.SetActive(!button);
        switch (m_PlayMethod)
        {
            case ePlayMethod.PLAY_BUTTON:
                m_HandAnimator?.GameObject.SetActive(false);
                break;
            case ePlayMethod.TAP_TO_PLAY:
                if (m_PlayText != null) m_PlayText.Text = "Tap to Play";
                SetTrail(false);
                break;
            case ePlayMethod.HOLD_HORIZONTAL:
                if (m_PlayText != null) m_PlayText.Text = "Hold to Play";
                SetTrail(false);
                break;
            case ePlayMethod.HOLD_INFINITE:
                if (m_PlayText != null) m_PlayText.Text = "Hold to Play";
                SetTrail(true);
                break;
        }
    }

    private void SetTrail(bool on)
    {
        if (m_HandTrail != null) m_HandTrail.Emitting = on;
    }

    protected override void OnEnable()
    {
        Core.AudioManager?.PlayMusic(cAudioManager.Music.MAP, true, 0.5f);
        if (m_FirstRun)
        {
            Core.AudioManager?.PlaySound2D(cAudioManager.Sound.TITLE_GAME_START);
            m_FirstRun = false;
        }
        m_Timer = 0f;
        int chapter = Core.LevelManager?.GetChapterNumber(SavedLevel()) ?? 0;
        if (m_LevelText != null) m_LevelText.Text = ChapterText(chapter);
        if (m_PlayMethod != ePlayMethod.PLAY_BUTTON) m_HandAnimator?.GameObject.SetActive(true);
        switch (m_PlayMethod)
        {
            case ePlayMethod.HOLD_INFINITE: m_HandAnimator?.SetTrigger("HoldInfinite"); break;
            case ePlayMethod.HOLD_HORIZONTAL: m_HandAnimator?.SetTrigger("HoldHorizontal"); break;
            case ePlayMethod.TAP_TO_PLAY: m_HandAnimator?.SetTrigger("Tap"); break;
        }
        RefreshIncrementalUpgradeCards();
    }

    /// <summary>"Chapter 01" for chapter index 0: the shown number starts at one and has at least two digits.</summary>
    public static string ChapterText(int chapterIndex) => "Chapter " + (chapterIndex + 1).ToString("00", Invariant.Culture);

    private static int SavedLevel() => Core.SaveDataManager?.m_SaveData?.m_Level ?? 0;

    private static int Coins() => Core.SaveDataManager?.m_SaveData?.m_CurrencyCoins ?? 0;

    public void RefreshIncrementalUpgradeCards()
    {
        m_CoinsShown = Coins();
        for (int i = 0; i < m_IncrementalButtons.Length; i++) m_IncrementalButtons[i]?.OnRefresh();
    }

    protected override void Update()
    {
        // The cards follow the balance: whatever pays or spends while the title is up (the welcome back claim, the
        // small sum paid at once on coming back, a cheat), the cards show what the coins reach now.
        if (Coins() != m_CoinsShown) RefreshIncrementalUpgradeCards();
        if (m_PlayMethod == ePlayMethod.PLAY_BUTTON) return;
        m_Timer += Time.DeltaTime;
        if (m_Timer < INPUT_DELAY) return;
        // The boot shows the title under the splash before the game reaches the title: a tap on the splash would
        // start loading a level that the end of the boot then sends back to the title, pages and all.
        if (Core.GameManager?.m_State != cGameManager.eState.TITLE_SCREEN) return;
        cUIManager? ui = Core.UIManager;
        if (ui != null && ui.IsTransitioning()) return;
        cInputManager? input = Core.InputManager;
        if (input == null || !input.m_bPressed) return;
        if (GDPRPopupMarker.Instance != null) return;
        if (ui != null && ui.IsPageActive(cPage.ePage.SETTINGS_SCREEN)) return;
        // The tap that claims the offline earnings is not also a play tap.
        if (ui != null && ui.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN)) return;
        if (!CheckInput(input.m_EndPosition)) return;
        // The tap is answered: the hint goes at once instead of fading out under the loading page's caption.
        m_HandAnimator?.GameObject.SetActive(false);
        Core.GameManager.SetState(cGameManager.eState.LOADING_LEVEL);
        if (m_PlayMethod == ePlayMethod.HOLD_HORIZONTAL) Log.Error("Hand over input to player here", this);
    }

    public bool CheckInput(System.Numerics.Vector2 inputPos)
    {
        m_ButtonRect ??= cTapCheck.FetchButtonRects(cPage.ePage.TITLE_SCREEN);
        return cTapCheck.CheckInput(inputPos, m_ButtonRect, Screen.Height);
    }
}
