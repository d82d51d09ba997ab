using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The pause page: resume, the settings, or back to the title. It appears at once (a pause must show in the very
/// frame the window loses focus), so it unlocks its own buttons on its first frame instead of waiting for a
/// transition. The back key presses resume.
/// </summary>
public class cPauseScreen : Component
{
    public Button? m_ResumeButton;
    public Button? m_SettingsButton;
    public Button? m_TitleButton;

    private bool m_Unlocked;

    protected override void Awake()
    {
        m_ResumeButton?.OnClick.AddListener(ResumeButtonPressed);
        m_SettingsButton?.OnClick.AddListener(SettingsButtonPressed);
        m_TitleButton?.OnClick.AddListener(TitleButtonPressed);
    }

    protected override void OnEnable() => m_Unlocked = false;

    protected override void Update()
    {
        if (m_Unlocked) return;
        m_Unlocked = true;
        Core.UIManager?.TryGetPage(cPage.ePage.PAUSE_SCREEN)?.SetButtonsInteractable(true);
    }

    public void ResumeButtonPressed()
    {
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        Core.GameManager?.ResumePlay();
    }

    public void SettingsButtonPressed()
    {
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        Core.UIManager?.ShowPage(cPage.ePage.SETTINGS_SCREEN);
    }

    public void TitleButtonPressed()
    {
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
        Core.GameManager?.AbandonLevel();
    }
}
