using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Starts the very first level on the first valid tap; the game manager enables it only while it waits.
/// The prompt is on screen from the frame the wait begins, while taps are only taken after a quarter second and
/// once the pages have finished fading: a tap that begins in between is kept and taken then, so a player who
/// taps the prompt as soon as it shows is never ignored.
/// </summary>
public class cTapToPlay : Component
{
    public const float INPUT_DELAY = 0.25f;

    public cPage.ePage m_PageWithButtons = cPage.ePage.GAMEPLAY_SCREEN;
    public RectTransform?[]? m_ButtonRect;
    public float m_Timer;

    /// <summary>A press began while taps were not taken yet; <see cref="m_PendingPosition"/> is where it was last seen.</summary>
    public bool m_bTapPending;
    public Vector2 m_PendingPosition;

    private bool m_bWasPressed;

    protected override void OnEnable()
    {
        // A finger already down when the prompt appears did not tap the prompt.
        m_bWasPressed = Core.InputManager?.m_bPressed ?? false;
        m_bTapPending = false;
    }

    protected override void Update()
    {
        m_Timer += Time.DeltaTime;
        cInputManager? input = Core.InputManager;
        Vector2 position = Vector2.Zero;
        bool pressed = input != null && input.IsPressed(out position);
        if (pressed)
        {
            if (!m_bWasPressed) m_bTapPending = true;
            if (m_bTapPending) m_PendingPosition = position;
        }
        m_bWasPressed = pressed;
        if (m_Timer < INPUT_DELAY) return;
        cUIManager? ui = Core.UIManager;
        if (ui != null && ui.IsTransitioning()) return;
        if (!pressed && !m_bTapPending) return;
        Vector2 at = pressed ? position : m_PendingPosition;
        m_bTapPending = false;
        if (GDPRPopupMarker.Instance != null) return;
        if (ui != null && ui.IsPageActive(cPage.ePage.SETTINGS_SCREEN)) return;
        if (CheckInput(at)) Core.GameManager.StartFirstLevel();
    }

    public bool CheckInput(Vector2 inputPos)
    {
        m_ButtonRect ??= cTapCheck.FetchButtonRects(m_PageWithButtons);
        return cTapCheck.CheckInput(inputPos, m_ButtonRect, Screen.Height);
    }
}
