using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The one input dispatcher: follows the first finger and hands press down / stay / up to a single receiver.
/// Also answers "is a press in progress" for the tap-to-play checks, and handles the back key.
/// </summary>
public class cInputManager : Component
{
    public const float MIN_HORIZONTAL_SWIPE_STRENGTH = 1.6f;
    public const float MIN_VERTICAL_SWIPE_STRENGTH = 2.5f;

    public bool m_bPressed;
    public Vector2 m_StartPosition;
    public Vector2 m_EndPosition;
    public Vector2 m_DeltaPosition;
    public Vector2 m_SwipeStrength;
    public Vector2 m_ScreenSize;
    public IReceiveInput? m_InputReceiver;
    public bool m_UIActive;
    public bool m_DebugPanelActive;

    private bool m_MousePressed;

    protected override void Awake()
    {
        Core.InputManager = this;
        m_ScreenSize = ReadScreenSize();
    }

    /// <summary>
    /// The screen size in pixels. Every input component takes it at creation and again as each press begins: a
    /// desktop window can be resized at any time (and gets its remembered size after the game is made), and a
    /// drag measured against a stale size would turn the view faster or slower than the window shows.
    /// </summary>
    public static Vector2 ReadScreenSize() => new(Screen.Width, Screen.Height);

    public void RegisterInputReceiver(IReceiveInput inputReceiver, bool bReceive)
    {
        if (bReceive) m_InputReceiver = inputReceiver;
        else if (ReferenceEquals(m_InputReceiver, inputReceiver)) m_InputReceiver = null;
    }

    public bool IsPressed(out Vector2 position)
    {
        position = m_bPressed ? m_EndPosition : Vector2.Zero;
        return m_bPressed;
    }

    public void ResetInput() => m_bPressed = false;

    /// <summary>Ends a press in progress with its press-up, as a lift would (the pause page does this).</summary>
    public void ReleasePress()
    {
        m_MousePressed = false;
        if (m_bPressed) EndPress(m_EndPosition);
    }

    public bool IsTouchingUI()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            if (IsOverUI(Input.GetTouch(i).Position)) return true;
        }
        return false;
    }

    /// <summary>The pointer-over-widget test: does a widget that takes pointers sit under this screen point?</summary>
    private bool IsOverUI(Vector2 position) => UiSystem.Get(GameObject.World).Raycast(position) != null;

    public bool IsSwipe() =>
        MathF.Abs(m_SwipeStrength.X) > MIN_HORIZONTAL_SWIPE_STRENGTH || MathF.Abs(m_SwipeStrength.Y) > MIN_VERTICAL_SWIPE_STRENGTH;

    public void ProcessSwipe() { }
    public void ProcessKeyboardInput() { }

    /// <summary>
    /// Where the keys and the gamepad aim (each axis −1..1, y up); nothing while a page that takes over input or
    /// the debug panel is up.
    /// </summary>
    public Vector2 GetAimAxis() => m_UIActive || m_DebugPanelActive ? Vector2.Zero : Input.AimAxis;

    public void SetUIActive(bool active) => m_UIActive = active;
    public bool IsUIActive() => m_UIActive;
    public bool IsDebugPanelActive() => m_DebugPanelActive;

    /// <summary>
    /// The back key. During play it pauses (the pause page then answers it); otherwise the top page handles it.
    /// With no page open it does nothing: on the desktop a stray Escape must never close the game without
    /// asking, and closing the window is the way out.
    /// </summary>
    public void TryPressBackButton()
    {
        cGameManager? game = Core.GameManager;
        // Until the boot is over the splash covers the pages opened under it (the time-away page, say): none of them
        // answers a key the player pressed at the splash.
        if (game != null && (game.m_State == cGameManager.eState.LOADING || game.m_State == cGameManager.eState.START_GAME)) return;
        if (game != null && (game.PauseGame() || game.TryResumeFromBackKey())) return;
        cUIManager? ui = Core.UIManager;
        if (ui != null && ui.IsTransitioning()) return;
        cPage? top = ui?.GetTopPage();
        top?.TryPressBackButton();
    }

    protected override void Update()
    {
        ProcessTouches();
        // The debug panel over the pages answers the back key itself (it closes).
        if (!m_DebugPanelActive && Input.BackPressed) TryPressBackButton();
        if (Input.PausePressed) Core.GameManager?.TogglePause();
    }

    private void ProcessTouches()
    {
        // Paused play takes no presses: taps on the pause page are the page's, and a finger still down when play
        // resumes is ignored until it lifts.
        cGameManager? game = Core.GameManager;
        if (game != null && game.m_Paused) return;
        if (Input.TouchCount == 0)
        {
            if (m_bPressed)
            {
                m_bPressed = false;
                m_InputReceiver?.OnPressUp(m_EndPosition);
            }
            return;
        }

        Touch touch = Input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                // A tap on the open debug panel is the panel's alone: it neither aims nor starts a level.
                if (m_DebugPanelActive && IsOverUI(touch.Position)) break;
                BeginPress(touch.Position);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                // A finger that was down when a page cleared the press is ignored until it lifts.
                if (m_bPressed) StayPress(touch.Position);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (m_bPressed) EndPress(touch.Position);
                break;
        }
    }

    /// <summary>The same press events from the primary mouse button; not part of the frame step.</summary>
    public void ProcessMouseInput()
    {
        Vector2 mouse = Input.MousePosition;
        if (Input.GetMouseButtonDown(0))
        {
            m_MousePressed = true;
            BeginPress(mouse);
        }
        else if (Input.GetMouseButton(0))
        {
            if (m_MousePressed && m_bPressed) StayPress(mouse);
        }
        else if (m_MousePressed)
        {
            m_MousePressed = false;
            if (m_bPressed) EndPress(mouse);
        }
    }

    private void BeginPress(Vector2 position)
    {
        m_ScreenSize = ReadScreenSize();
        m_StartPosition = position;
        m_EndPosition = position;
        m_bPressed = true;
        m_SwipeStrength = Vector2.Zero;
        m_InputReceiver?.OnPressDown(m_EndPosition);
    }

    private void StayPress(Vector2 position)
    {
        m_DeltaPosition = position - m_EndPosition;
        m_EndPosition = position;
        float dt = Time.DeltaTime;
        // Swipe strength is in screen sizes per second, smoothed over the last frames.
        if (dt > 0f) m_SwipeStrength = (m_SwipeStrength + m_DeltaPosition / m_ScreenSize / dt) * 0.5f;
        m_InputReceiver?.OnPressStay(m_EndPosition);
    }

    private void EndPress(Vector2 position)
    {
        m_EndPosition = position;
        m_bPressed = false;
        m_InputReceiver?.OnPressUp(m_EndPosition);
    }
}
