using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>
/// The results after a level: a won and a lost layout with the level's statistics and reward. The player
/// taps anywhere to carry on; the continue button stays for the button method.
/// </summary>
public static class ResultsPage
{
    /// <summary>The panel colour without its see-through: text lies on it, and the 3D scene moves behind.</summary>
    private static readonly Color Solid = Panel.WithAlpha(1f);

    // The panel keeps to the upper half and the tap prompt to the foot of the screen: between them the results camera
    // films the soldier (see ClearBand). Over the middle of the screen the panel hid him. A rise is that of the
    // widget's pivot: the panel's centre above the screen's, the prompt's foot above the screen's.
    private const float PanelRise = 360f;
    private const float PanelHeight = 760f;
    private const float PromptRise = 150f;
    private const float PlateHeight = 130f;
    private const float BandMargin = 20f;

    /// <summary>
    /// The clear band between the prompt's plate and the panel, as fractions of the screen's height from its foot,
    /// on a canvas <paramref name="canvasHeight"/> units high (the canvas keeps the full reference height or more).
    /// </summary>
    public static (float Bottom, float Top) ClearBand(float canvasHeight)
    {
        float h = MathF.Max(canvasHeight, 1f);
        float bottom = (PromptRise + PlateHeight + BandMargin) / h;
        float top = (h * 0.5f + PanelRise - PanelHeight * 0.5f - BandMargin) / h;
        return (bottom, MathF.Max(top, bottom + 0.1f));
    }

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.RESULTS_SCREEN,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        var results = new cResultsScreen { m_ContinueMethod = cResultsScreen.eContinueMethod.TAP_TO_CONTINUE };

        OutcomePanel complete = Outcome(content, "LevelComplete", "LEVEL COMPLETE", Accent, "Star", SpriteNames.Star);
        results.m_SuccessKillsText = complete.Kills;
        results.m_SuccessHeadshotsText = complete.Headshots;
        results.m_SuccessCashText = complete.Reward;
        results.m_LevelCompleteHolder = complete.Panel.GameObject;

        OutcomePanel failed = Outcome(content, "LevelFailed", "MISSION FAILED", Danger, "Skull", SpriteNames.Skull);
        results.m_FailKillsText = failed.Kills;
        results.m_FailHeadshotsText = failed.Headshots;
        results.m_FailCashText = failed.Reward;
        results.m_LevelFailedHolder = failed.Panel.GameObject;
        failed.Panel.GameObject.SetActive(false);
        results.m_SecondaryStatDividers = [complete.Divider.GameObject, failed.Divider.GameObject];

        cButton continueButton = UiKit.Button(content, "ContinueButton", "CONTINUE", Bottom, new Vector2(0f, PromptRise), new Vector2(560f, 150f),
            cButton.eButton.RESULTS_CONTINUE, Accent);
        results.m_ContinueButtons = [continueButton.GameObject];
        // The prompt lies over the 3D scene, so it sits on a dark plate that comes and goes with it, and it blinks in
        // the accent colour with a heavy outline: it reads over sand, snow and sky even at the low point of its blink.
        Image plate = Box(content, "TapToContinuePlate", Solid, Bottom, new Vector2(0f, PromptRise), new Vector2(720f, PlateHeight), corner: PlateHeight * 0.5f);
        plate.RaycastTarget = false;
        results.m_ContinueText = Text(content, "TapToContinue", "Tap to Continue", 72f, Accent, Bottom, new Vector2(0f, PromptRise + 15f), new Vector2(900f, 100f), bold: true);
        results.m_ContinueText.OutlineWidth = 5f;
        results.m_ContinueText.OutlineColor = Color.Black;
        results.m_ContinueText.GameObject.AddComponent<cTextFlash>();
        content.GameObject.AddComponent(new ActiveFollower { m_Source = results.m_ContinueText.GameObject, m_Target = plate.GameObject });

        // Added while the content is off, so it wakes when the page first shows and not while the scene is built.
        content.GameObject.SetActive(false);
        content.GameObject.AddComponent(results);
    });

    private readonly record struct OutcomePanel(Image Panel, Label Kills, Label Headshots, Image Divider, Label Reward);

    /// <summary>One outcome's panel: its title and icon over the kill and headshot counts, a divider and the reward.</summary>
    private static OutcomePanel Outcome(Transform content, string name, string title, Color colour, string iconName, string icon)
    {
        Image panel = Box(content, name, Solid, Centre, new Vector2(0f, PanelRise), new Vector2(900f, PanelHeight), corner: 48f);
        Text(panel.Transform, "Outcome", title, 88f, colour, Top, new Vector2(0f, -80f), new Vector2(860f, 120f), bold: true);
        Icon(panel.Transform, iconName, icon, colour, Top, new Vector2(0f, -220f), 110f);
        Label kills = Text(panel.Transform, "Kills", "KILLS: 0", 56f, TextColor, Centre, new Vector2(0f, -10f), new Vector2(800f, 80f));
        Label headshots = Text(panel.Transform, "Headshots", "HEADSHOTS: 0", 56f, TextColor, Centre, new Vector2(0f, -90f), new Vector2(800f, 80f));
        Image divider = Box(panel.Transform, "Divider", Muted.WithAlpha(0.4f), Centre, new Vector2(0f, -155f), new Vector2(700f, 6f));
        Label reward = Text(panel.Transform, "Reward", "0", 80f, TextColor, Centre, new Vector2(0f, -240f), new Vector2(600f, 110f), bold: true);
        return new OutcomePanel(panel, kills, headshots, divider, reward);
    }
}
