using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>Play held: resume, the settings, or back to the title with the coins and the save kept.</summary>
public static class PausePage
{
    public static readonly Vector2 PanelSize = new(880f, 1080f);
    public static readonly Vector2 ButtonSize = new(600f, 150f);
    private const float ButtonStep = 190f;
    // The panel sits a little low so that RESUME is at the screen's centre, where a gamepad's A taps.
    private const float PanelY = -40f;
    private const float FirstButtonY = -PanelY;

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.PAUSE_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
        // Shown in the frame the window loses focus, when nothing steps: no transition to wait for.
        Transition = null,
    }, content =>
    {
        Backdrop(content, "Shade", Shade);
        Image panel = Box(content, "Panel", Panel.WithAlpha(1f), Centre, new Vector2(0f, PanelY), PanelSize, corner: 48f);
        panel.ShadowSize = 24f;
        // The pause sign: two bars.
        Box(panel.Transform, "BarLeft", Accent, Top, new Vector2(-30f, -60f), new Vector2(36f, 110f), corner: 10f).RaycastTarget = false;
        Box(panel.Transform, "BarRight", Accent, Top, new Vector2(30f, -60f), new Vector2(36f, 110f), corner: 10f).RaycastTarget = false;
        Text(panel.Transform, "Title", "PAUSED", 96f, TextColor, Top, new Vector2(0f, -190f), new Vector2(840f, 120f), bold: true);

        var screen = new cPauseScreen();
        float y = FirstButtonY;
        screen.m_ResumeButton = UiKit.Button(panel.Transform, "ResumeButton", "RESUME", Centre, new Vector2(0f, y), ButtonSize,
            cButton.eButton.GENERIC, Accent, respondToBack: true).m_ButtonComponent;
        screen.m_SettingsButton = UiKit.Button(panel.Transform, "SettingsButton", "SETTINGS", Centre, new Vector2(0f, y - ButtonStep), ButtonSize,
            cButton.eButton.GENERIC, PanelLight).m_ButtonComponent;
        screen.m_TitleButton = UiKit.Button(panel.Transform, "TitleButton", "BACK TO TITLE", Centre, new Vector2(0f, y - 2f * ButtonStep), ButtonSize,
            cButton.eButton.GENERIC, PanelLight).m_ButtonComponent;
        Text(panel.Transform, "Hint", "Leaving keeps your coins and progress", 34f, Muted, Bottom, new Vector2(0f, 60f), new Vector2(800f, 50f));
        content.GameObject.AddComponent(screen);
    });
}
