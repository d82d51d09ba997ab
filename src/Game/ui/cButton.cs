using Holdout.Engine;

namespace Holdout.Game;

/// <summary>A button inside a page: its role, whether the back key presses it, and what its role does when pressed.</summary>
public class cButton : Component
{
    public enum eButton
    {
        NOT_SET = 0,
        GENERIC = 1,
        RESULTS_CONTINUE = 2,
        TITLE_START = 3,
        SETTINGS_ENTER = 4,
        COUNT = 5,
    }

    public eButton m_Button = eButton.NOT_SET;
    public bool m_RespondToBackButton;
    public bool m_AccessButtonGlobally;
    public bool m_SelectedOnScreenEnter;
    public bool m_EnableAutomaticNavigation;

    private bool m_Interactable = true;

    public bool IsInteractable => m_Interactable;

    public void ButtonPressed()
    {
        ClearInputManagerPress();
        if (GDPRPopupMarker.Instance != null) return;
        switch (m_Button)
        {
            case eButton.NOT_SET:
                Log.Error("Button not set! " + GameObject.Name, this);
                break;
            case eButton.RESULTS_CONTINUE:
                Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
                ResultsContinue();
                break;
            case eButton.SETTINGS_ENTER:
                Core.AudioManager?.PlaySound2D(cAudioManager.Sound.BUTTON_PRESS);
                Core.UIManager?.ShowPage(cPage.ePage.SETTINGS_SCREEN);
                break;
        }
    }

    public bool BackButtonPressed()
    {
        if (!m_RespondToBackButton || !GameObject.ActiveInHierarchy) return false;
        ButtonPressed();
        return true;
    }

    public void SetInteractable(bool interactable) => m_Interactable = interactable;

    private static void ResultsContinue()
    {
    }

    private static void ClearInputManagerPress()
    {
    }
}
