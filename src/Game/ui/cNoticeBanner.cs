using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// A plate at the top of the screen that tells the player, in a sentence, what happened to their save when it
/// could not be loaded as it was, or that it cannot be written. It waits until the loading page has gone, stays for <see cref="HOLD_TIME"/>
/// seconds (of real time, so a pause does not keep it up) and fades out; a tap anywhere fades it at once. It never
/// takes the tap itself.
/// </summary>
public class cNoticeBanner : Component
{
    public const float HOLD_TIME = 8f;
    public const float FADE_TIME = 0.5f;

    public CanvasGroup? m_Group;
    public Label? m_Text;

    public const string CANNOT_SAVE_NOTICE = "Your progress cannot be saved: the game's data folder cannot be written (is the disk full?). Play goes on, and the game saves as soon as it can.";

    private string? m_Notice;
    private float m_Timer;
    private int m_FailingSpellTold;

    public bool IsShowing => m_Notice != null;

    protected override void Start() => SetAlpha(0f);

    protected override void Update()
    {
        if (m_Notice == null)
        {
            TryTakeNotice();
            return;
        }
        if (Input.GetMouseButtonDown(0)) m_Timer = Math.Max(m_Timer, HOLD_TIME);
        m_Timer += Time.UnscaledDeltaTime;
        if (m_Timer < FADE_TIME) SetAlpha(m_Timer / FADE_TIME);
        else if (m_Timer < HOLD_TIME) SetAlpha(1f);
        else if (m_Timer < HOLD_TIME + FADE_TIME) SetAlpha(1f - (m_Timer - HOLD_TIME) / FADE_TIME);
        else
        {
            SetAlpha(0f);
            m_Notice = null;
        }
    }

    private void TryTakeNotice()
    {
        SaveData.cSaveData? save = Core.SaveDataManager?.m_SaveData;
        FileStore? files = GameObject.World.Files;
        // Saves that cannot be written are told once a spell: the game keeps trying at every save meanwhile.
        bool cannotWrite = files != null && files.WritesFailing && files.FailingSpells != m_FailingSpellTold;
        if (save?.m_LoadNotice == null && !cannotWrite) return;
        cUIManager? ui = Core.UIManager;
        cGameManager? game = Core.GameManager;
        if (ui == null || game == null || game.m_State == cGameManager.eState.LOADING || ui.IsPageActive(cPage.ePage.LOADING_SCREEN)) return;
        if (save?.m_LoadNotice != null)
        {
            m_Notice = save.m_LoadNotice;
            save.m_LoadNotice = null;
        }
        else
        {
            m_Notice = CANNOT_SAVE_NOTICE;
            m_FailingSpellTold = files!.FailingSpells;
        }
        m_Timer = 0f;
        if (m_Text != null) m_Text.Text = m_Notice;
    }

    private void SetAlpha(float alpha)
    {
        if (m_Group != null) m_Group.Alpha = alpha;
    }
}
