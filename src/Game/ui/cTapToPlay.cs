using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Starts the very first level on the first valid tap; the game manager enables it only while it waits.</summary>
public class cTapToPlay : Component
{
    public const float INPUT_DELAY = 0.25f;

    public cPage.ePage m_PageWithButtons = cPage.ePage.GAMEPLAY_SCREEN;
    public RectTransform?[]? m_ButtonRect;
    public float m_Timer;

    protected override void Update()
    {
        m_Timer += Time.DeltaTime;
        if (m_Timer < INPUT_DELAY) return;
        cUIManager? ui = Core.UIManager;
        if (ui != null && ui.IsTransitioning()) return;
        cInputManager? input = Core.InputManager;
        if (input == null || !input.IsPressed(out Vector2 position)) return;
        if (GDPRPopupMarker.Instance != null) return;
        if (ui != null && ui.IsPageActive(cPage.ePage.SETTINGS_SCREEN)) return;
        if (CheckInput(position)) Core.GameManager.StartFirstLevel();
    }

    public bool CheckInput(Vector2 inputPos)
    {
        m_ButtonRect ??= cTapCheck.FetchButtonRects(m_PageWithButtons);
        return cTapCheck.CheckInput(inputPos, m_ButtonRect, Screen.Height);
    }
}
