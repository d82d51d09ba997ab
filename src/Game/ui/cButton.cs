using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// A button inside a page: its role, whether the back key presses it, and what its role does when pressed.
/// What GENERIC and TITLE_START buttons do is wired to the widget's click by the page that builds them.
/// </summary>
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
    public Button? m_ButtonComponent;

    private Action? m_Pressed;

    protected override void Awake()
    {
        m_ButtonComponent ??= GetComponent<Button>();
        m_Pressed = ButtonPressed;
        m_ButtonComponent?.OnClick.AddListener(m_Pressed);
    }

    protected override void OnDestroy()
    {
        if (m_Pressed != null) m_ButtonComponent?.OnClick.RemoveListener(m_Pressed);
    }

    public bool IsInteractable => m_ButtonComponent?.Interactable ?? false;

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

    /// <summary>
    /// The back key acts as a click: everything wired to the widget runs (the role's action among them), so a
    /// GENERIC close button closes its page from the back key as it does from a tap.
    /// </summary>
    public bool BackButtonPressed()
    {
        if (!m_RespondToBackButton || !GameObject.ActiveInHierarchy) return false;
        if (m_ButtonComponent != null) m_ButtonComponent.OnClick.Invoke();
        else ButtonPressed();
        return true;
    }

    public void SetInteractable(bool interactable)
    {
        m_ButtonComponent ??= GetComponent<Button>();
        if (m_ButtonComponent != null) m_ButtonComponent.Interactable = interactable;
    }

    // The tap that pressed a button is not also a game input; the input manager forgets it.
    private static void ClearInputManagerPress()
    {
        cInputManager? input = Core.InputManager;
        if (input != null) input.m_bPressed = false;
    }

    private static void ResultsContinue() => Core.ResultsScreen?.Continue();
}
