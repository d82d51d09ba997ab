/*
 * Runs a page through hidden, moving in, shown and moving out. Awake registers the page, collects
 * its controls and hides its content; Show and Hide then fire an animator trigger and set a
 * transition flag. The animator's resting states, through cPageStaticOn and cPageStaticOff, call
 * TransitionInComplete and TransitionOutComplete, which tell the game manager, settle the flags
 * and switch the animator off. The animator therefore runs only during a move, and buttons accept
 * input only once the move in has finished.
 */
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// One screen of the game. The page owns its content object (its first child) and, optionally, an animation
/// controller that plays its in and out transitions; the resting states of that controller report the end of
/// a transition back here. Every page starts hidden.
/// </summary>
public class cPage : Component
{
    public enum ePage
    {
        NOT_SET = -1,
        TITLE_SCREEN = 0,
        GAMEPLAY_SCREEN = 1,
        RESULTS_SCREEN = 2,
        CURRENCY_BAR_SCREEN = 3,
        OFFLINE_EARNINGS_SCREEN = 4,
        MAP_SCREEN = 5,
        SETTINGS_SCREEN = 6,
        LOADING_SCREEN = 7,
        PAUSE_SCREEN = 8,
    }

    public ePage m_Page = ePage.NOT_SET;
    public bool m_UseCamera;
    public bool m_DisableInputManager;
    public bool m_SinglePageOnly = true;
    public bool m_ReactToBackButton = true;

    public GameObject? m_PageObject;
    /// <summary>
    /// Set only when an animator plays the move. Show and Hide each leave at most one of the two
    /// flags set, since starting one direction cancels the other.
    /// </summary>
    public bool m_bIsTransitioningIN;
    public bool m_bIsTransitioningOUT;
    public int m_nShownCount;
    public cButton[] m_Buttons = [];
    public cSlider[] m_Sliders = [];
    public IRefresh[] m_ScriptsToRefresh = [];
    public Dictionary<cButton.eButton, cButton> m_ButtonReferences = new();
    public Dictionary<cSlider.eSlider, cSlider> m_SliderReferences = new();

    public Animator? m_Animator;
    /// <summary>
    /// Only the clip players whose culling this page may change; those with the keep tag are left
    /// out in Awake.
    /// </summary>
    public List<ClipPlayer> m_Animations = new();

    public cGameManager? GameManager;
    public cUIManager? UIManager;

    /// <summary>Clip players under this tag keep their own culling mode through show and hide.</summary>
    public const string KeepAnimationCullingTypeTag = "KeepAnimationCullingType";

    public readonly int m_TransitionInTrigger = Animator.StringToHash("TransitionIn");
    public readonly int m_TransitionOutTrigger = Animator.StringToHash("TransitionOut");

    protected override void Awake()
    {
        GameManager = Core.GameManager;
        UIManager = Core.UIManager;
        m_PageObject = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;
        UIManager?.RegisterPage(this, m_PageObject);
        m_Animator = GetComponent<Animator>();
        // Kept off until Show or Hide starts a move, so the controller's resting states do not
        // report back in the meantime.
        if (m_Animator != null) m_Animator.Enabled = false;

        m_Buttons = GameObject.GetComponentsInChildren<cButton>(includeInactive: true).ToArray();
        for (int i = 0; i < m_Buttons.Length; i++)
        {
            cButton button = m_Buttons[i];
            // If two buttons share an id, the first one found keeps the entry and the later one is
            // reachable only through m_Buttons.
            if (button.m_AccessButtonGlobally) m_ButtonReferences.TryAdd(button.m_Button, button);
        }
        SetButtonsInteractable(false);

        m_Sliders = GameObject.GetComponentsInChildren<cSlider>(includeInactive: true).ToArray();
        for (int i = 0; i < m_Sliders.Length; i++)
        {
            cSlider slider = m_Sliders[i];
            if (slider.m_AccessSliderGlobally) m_SliderReferences.TryAdd(slider.m_Slider, slider);
        }
        SetSlidersInteractable(false);

        var players = new List<ClipPlayer>();
        GameObject.GetComponentsInChildren(players, includeInactive: true);
        for (int i = 0; i < players.Count; i++)
        {
            if (players[i].GameObject.CompareTag(KeepAnimationCullingTypeTag)) continue;
            players[i].CullingMode = AnimationCullingMode.BasedOnRenderers;
            m_Animations.Add(players[i]);
        }

        foreach (IAwake awake in GameObject.GetComponentsInChildren<IAwake>(includeInactive: true)) awake.OnAwake();
        // Collected after the OnAwake calls, so a refreshable component added by one of them is
        // included.
        m_ScriptsToRefresh = GameObject.GetComponentsInChildren<IRefresh>(includeInactive: true).ToArray();

        m_PageObject?.SetActive(false);
    }

    /// <summary>
    /// Returns true only if the show was accepted. A page already up, or still moving in, refuses;
    /// one that is moving out can be turned back.
    /// </summary>
    public bool Show()
    {
        if (m_PageObject == null) return false;
        if (m_PageObject.ActiveSelf && !m_bIsTransitioningOUT) return false;
        if (m_UseCamera) UIManager?.SetCameraActive(true);
        if (m_DisableInputManager) SetInputManagerUIActive(true);
        // Drops the current press so that it does not carry over into the new page. It survives in
        // one case: the gameplay page opened from a title screen using HOLD_HORIZONTAL.
        if (m_Page != ePage.GAMEPLAY_SCREEN || !TitleHoldsIntoGameplay()) ClearInputManagerPress();

        m_PageObject.SetActive(true);
        // Input stays off during the move; TransitionInComplete turns it on.
        SetButtonsInteractable(false);
        SetSlidersInteractable(false);
        // Clips animate even when their renderers are not visible for as long as the page is up;
        // TransitionOutComplete restores the renderer-based mode.
        SetAnimationsCulling(AnimationCullingMode.AlwaysAnimate);
        if (StartTransition(m_TransitionInTrigger))
        {
            m_bIsTransitioningIN = true;
            m_bIsTransitioningOUT = false;
        }
        m_nShownCount++;
        return true;
    }

    /// <summary>
    /// Returns false if the page has no content, is already hidden or is already leaving. A page
    /// still moving in can be hidden. Without an animator the content goes off at once; otherwise
    /// it stays active until TransitionOutComplete.
    /// </summary>
    public bool Hide()
    {
        if (m_PageObject == null || !m_PageObject.ActiveSelf || m_bIsTransitioningOUT) return false;
        if (m_DisableInputManager) SetInputManagerUIActive(false);
        if (StartTransition(m_TransitionOutTrigger)) m_bIsTransitioningOUT = true;
        else m_PageObject.SetActive(false);
        // The shown state may still update once before the controller leaves it. With this flag
        // cleared, TransitionInComplete ignores that call instead of re-enabling the buttons and
        // stopping the animator midway.
        m_bIsTransitioningIN = false;
        SetButtonsInteractable(false);
        return true;
    }

    /// <summary>The in-transition reached its resting "shown" state.</summary>
    public void TransitionInComplete()
    {
        // The shown state calls this on every update, so the flag lets only the first call of a
        // move in through.
        if (!m_bIsTransitioningIN) return;
        SetButtonsInteractable(true);
        SetSlidersInteractable(true);
        // Told before the flag is cleared, so IsInTransition is still true during this call.
        GameManager?.PageTransitionInEnded(m_Page);
        m_bIsTransitioningIN = false;
        StopTransition();
    }

    /// <summary>The out-transition reached its resting "hidden" state.</summary>
    public void TransitionOutComplete()
    {
        // Comes first so that a Show started further down, by the queue for instance, does not
        // have its freshly enabled animator switched off again. It also ends the hidden state's
        // repeated calls.
        StopTransition();
        // At this point the content is still active and the page still counts as in transition.
        GameManager?.PageTransitionOutEnded(m_Page);
        m_bIsTransitioningOUT = false;
        m_PageObject?.SetActive(false);
        SetAnimationsCulling(AnimationCullingMode.BasedOnRenderers);
        if (m_UseCamera) UIManager?.TryDisableCamera();
        // Comes last, when this page is fully hidden and its camera request is dropped, so a
        // queued page that uses the camera can turn it on afterwards.
        Core.UIManager?.TryShowQueuedPage();
    }

    /// <summary>Brings a page that is moving to the pose its move has reached, without moving it further.</summary>
    public void PoseTransitionNow()
    {
        // Advancing by zero seconds makes the animator evaluate and apply its current pose without
        // using up any of the move.
        if (IsInTransition()) m_Animator?.Advance(0f);
    }

    public bool IsInTransition() => m_bIsTransitioningIN || m_bIsTransitioningOUT;

    /// <summary>
    /// True during both moves as well as at rest, and false if a parent object is inactive even
    /// when the content itself is switched on.
    /// </summary>
    public bool IsPageActive() => m_PageObject != null && m_PageObject.ActiveInHierarchy;

    public int GetShownCount() => m_nShownCount;

    /// <summary>Presses every back-responsive button of the page, in order.</summary>
    public void TryPressBackButton()
    {
        for (int i = 0; i < m_Buttons.Length; i++)
        {
            if (m_Buttons[i].m_RespondToBackButton) m_Buttons[i].BackButtonPressed();
        }
    }

    /// <summary>
    /// Finds only buttons flagged m_AccessButtonGlobally; others give null even though they belong
    /// to the page.
    /// </summary>
    public cButton? TryGetButton(cButton.eButton button) => m_ButtonReferences.TryGetValue(button, out cButton? b) ? b : null;

    public cSlider? TryGetSlider(cSlider.eSlider slider) => m_SliderReferences.TryGetValue(slider, out cSlider? s) ? s : null;

    public void SetButtonsInteractable(bool interactable)
    {
        for (int i = 0; i < m_Buttons.Length; i++) m_Buttons[i].SetInteractable(interactable);
    }

    public void SetSlidersInteractable(bool interactable)
    {
        for (int i = 0; i < m_Sliders.Length; i++) m_Sliders[i].SetInteractable(interactable);
    }

    public void RefreshScripts()
    {
        for (int i = 0; i < m_ScriptsToRefresh.Length; i++) m_ScriptsToRefresh[i].OnRefresh();
    }

    public Animator? GetAnimator() => m_Animator;

    /// <summary>The UI rectangle of each button, in order; taps on these are not taps on the game.</summary>
    public void GetButtonRects(out RectTransform?[] rects)
    {
        // Same length and order as m_Buttons. A button without a RectTransform leaves a null
        // entry, so callers must check each one.
        rects = new RectTransform?[m_Buttons.Length];
        for (int i = 0; i < m_Buttons.Length; i++) rects[i] = m_Buttons[i].GetComponent<RectTransform>();
    }

    /// <summary>
    /// The result tells the caller whether an animated move is under way. On false no resting state
    /// will report back, so the caller must not set a transition flag.
    /// </summary>
    private bool StartTransition(int trigger)
    {
        if (m_Animator == null) return false;
        m_Animator.Enabled = true;
        m_Animator.SetTrigger(trigger);
        return true;
    }

    private void StopTransition()
    {
        if (m_Animator != null) m_Animator.Enabled = false;
    }

    private void SetAnimationsCulling(AnimationCullingMode mode)
    {
        for (int i = 0; i < m_Animations.Count; i++) m_Animations[i].CullingMode = mode;
    }

    /// <summary>With the hold-horizontal play method the hold that starts the game carries into gameplay.</summary>
    private static bool TitleHoldsIntoGameplay() => Core.TitleScreen?.m_PlayMethod == cTitleScreen.ePlayMethod.HOLD_HORIZONTAL;

    private static void ClearInputManagerPress()
    {
        cInputManager? input = Core.InputManager;
        if (input != null) input.m_bPressed = false;
    }

    private static void SetInputManagerUIActive(bool active)
    {
        cInputManager? input = Core.InputManager;
        if (input != null) input.m_UIActive = active;
    }
}
