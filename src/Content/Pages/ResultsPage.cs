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

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.RESULTS_SCREEN,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        var results = new cResultsScreen { m_ContinueMethod = cResultsScreen.eContinueMethod.TAP_TO_CONTINUE };

        Image complete = Box(content, "LevelComplete", Solid, Centre, new Vector2(0f, 80f), new Vector2(900f, 820f), corner: 48f);
        Text(complete.Transform, "Outcome", "LEVEL COMPLETE", 88f, Accent, Top, new Vector2(0f, -80f), new Vector2(860f, 120f), bold: true);
        Icon(complete.Transform, "Star", SpriteNames.Star, Accent, Top, new Vector2(0f, -220f), 110f);
        results.m_SuccessKillsText = Text(complete.Transform, "Kills", "KILLS: 0", 56f, TextColor, Centre, new Vector2(0f, 10f), new Vector2(800f, 80f));
        results.m_SuccessHeadshotsText = Text(complete.Transform, "Headshots", "HEADSHOTS: 0", 56f, TextColor, Centre, new Vector2(0f, -70f), new Vector2(800f, 80f));
        Image divider = Box(complete.Transform, "Divider", Muted.WithAlpha(0.4f), Centre, new Vector2(0f, -135f), new Vector2(700f, 6f));
        results.m_SuccessCashText = Text(complete.Transform, "Reward", "0", 80f, TextColor, Centre, new Vector2(0f, -220f), new Vector2(600f, 110f), bold: true);
        results.m_LevelCompleteHolder = complete.GameObject;

        Image failed = Box(content, "LevelFailed", Solid, Centre, new Vector2(0f, 80f), new Vector2(900f, 820f), corner: 48f);
        Text(failed.Transform, "Outcome", "MISSION FAILED", 88f, Danger, Top, new Vector2(0f, -80f), new Vector2(860f, 120f), bold: true);
        Icon(failed.Transform, "Skull", SpriteNames.Skull, Danger, Top, new Vector2(0f, -220f), 110f);
        results.m_FailKillsText = Text(failed.Transform, "Kills", "KILLS: 0", 56f, TextColor, Centre, new Vector2(0f, 10f), new Vector2(800f, 80f));
        results.m_FailHeadshotsText = Text(failed.Transform, "Headshots", "HEADSHOTS: 0", 56f, TextColor, Centre, new Vector2(0f, -70f), new Vector2(800f, 80f));
        Image failDivider = Box(failed.Transform, "Divider", Muted.WithAlpha(0.4f), Centre, new Vector2(0f, -135f), new Vector2(700f, 6f));
        results.m_FailCashText = Text(failed.Transform, "Reward", "0", 80f, TextColor, Centre, new Vector2(0f, -220f), new Vector2(600f, 110f), bold: true);
        results.m_LevelFailedHolder = failed.GameObject;
        failed.GameObject.SetActive(false);
        results.m_SecondaryStatDividers = [divider.GameObject, failDivider.GameObject];

        cButton continueButton = UiKit.Button(content, "ContinueButton", "CONTINUE", Bottom, new Vector2(0f, 330f), new Vector2(560f, 150f),
            cButton.eButton.RESULTS_CONTINUE, Accent);
        results.m_ContinueButtons = [continueButton.GameObject];
        // The prompt lies over the 3D scene, so it sits on a dark plate that comes and goes with it, and it blinks in
        // the accent colour with a heavy outline: it reads over sand, snow and sky even at the low point of its blink.
        Image plate = Box(content, "TapToContinuePlate", Solid, Bottom, new Vector2(0f, 350f), new Vector2(720f, 130f), corner: 65f);
        plate.RaycastTarget = false;
        results.m_ContinueText = Text(content, "TapToContinue", "Tap to Continue", 72f, Accent, Bottom, new Vector2(0f, 365f), new Vector2(900f, 100f), bold: true);
        results.m_ContinueText.OutlineWidth = 5f;
        results.m_ContinueText.OutlineColor = Color.Black;
        results.m_ContinueText.GameObject.AddComponent<cTextFlash>();
        content.GameObject.AddComponent(new ActiveFollower { m_Source = results.m_ContinueText.GameObject, m_Target = plate.GameObject });

        // Added while the content is off, so it wakes when the page first shows and not while the scene is built.
        content.GameObject.SetActive(false);
        content.GameObject.AddComponent(results);
    });
}
