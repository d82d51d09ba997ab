using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>Play held: resume, the settings, or back to the title with the coins and the save kept.</summary>
public static class PausePage
{
    public static readonly Vector2 PanelSize = new(880f, 980f);
    public static readonly Vector2 ButtonSize = new(600f, 150f);
    private const float ButtonStep = 190f;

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
        Image panel = Box(content, "Panel", Panel.WithAlpha(1f), Centre, Vector2.Zero, PanelSize, corner: 48f);
        panel.ShadowSize = 24f;
        // The pause sign: two bars.
        Box(panel.Transform, "BarLeft", Accent, Top, new Vector2(-30f, -130f), new Vector2(36f, 110f), corner: 10f).RaycastTarget = false;
        Box(panel.Transform, "BarRight", Accent, Top, new Vector2(30f, -130f), new Vector2(36f, 110f), corner: 10f).RaycastTarget = false;
        Text(panel.Transform, "Title", "PAUSED", 96f, TextColor, Top, new Vector2(0f, -240f), new Vector2(840f, 120f), bold: true);

        var screen = new cPauseScreen();
        float y = 60f;
        screen.m_ResumeButton = UiKit.Button(panel.Transform, "ResumeButton", "RESUME", Centre, new Vector2(0f, y), ButtonSize,
            cButton.eButton.GENERIC, Accent, respondToBack: true).m_ButtonComponent;
        screen.m_SettingsButton = UiKit.Button(panel.Transform, "SettingsButton", "SETTINGS", Centre, new Vector2(0f, y - ButtonStep), ButtonSize,
            cButton.eButton.GENERIC, PanelLight).m_ButtonComponent;
        screen.m_TitleButton = UiKit.Button(panel.Transform, "TitleButton", "BACK TO TITLE", Centre, new Vector2(0f, y - 2f * ButtonStep), ButtonSize,
            cButton.eButton.GENERIC, PanelLight).m_ButtonComponent;
        Text(panel.Transform, "Hint", "Leaving keeps your coins and progress", 34f, Muted, Bottom, new Vector2(0f, 50f), new Vector2(800f, 50f));
        content.GameObject.AddComponent(screen);
    });
}
