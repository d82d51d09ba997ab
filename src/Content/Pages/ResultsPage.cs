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
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.RESULTS_SCREEN,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        var results = new cResultsScreen { m_ContinueMethod = cResultsScreen.eContinueMethod.TAP_TO_CONTINUE };

        Image complete = Box(content, "LevelComplete", Panel, Centre, new Vector2(0f, 80f), new Vector2(900f, 820f), corner: 48f);
        Text(complete.Transform, "Outcome", "LEVEL COMPLETE", 88f, Accent, Top, new Vector2(0f, -110f), new Vector2(860f, 120f), bold: true);
        Icon(complete.Transform, "Star", SpriteNames.Star, Accent, Top, new Vector2(0f, -250f), 130f);
        results.m_SuccessKillsText = Text(complete.Transform, "Kills", "KILLS: 0", 56f, TextColor, Centre, new Vector2(0f, 40f), new Vector2(800f, 80f));
        results.m_SuccessHeadshotsText = Text(complete.Transform, "Headshots", "HEADSHOTS: 0", 56f, TextColor, Centre, new Vector2(0f, -50f), new Vector2(800f, 80f));
        Image divider = Box(complete.Transform, "Divider", Muted.WithAlpha(0.4f), Centre, new Vector2(0f, -110f), new Vector2(700f, 6f));
        results.m_SuccessCashText = Text(complete.Transform, "Reward", "0", 80f, TextColor, Centre, new Vector2(0f, -200f), new Vector2(600f, 110f), bold: true);
        results.m_LevelCompleteHolder = complete.GameObject;

        Image failed = Box(content, "LevelFailed", Panel, Centre, new Vector2(0f, 80f), new Vector2(900f, 820f), corner: 48f);
        Text(failed.Transform, "Outcome", "MISSION FAILED", 88f, Danger, Top, new Vector2(0f, -110f), new Vector2(860f, 120f), bold: true);
        Icon(failed.Transform, "Skull", SpriteNames.Skull, Danger, Top, new Vector2(0f, -250f), 130f);
        results.m_FailKillsText = Text(failed.Transform, "Kills", "KILLS: 0", 56f, TextColor, Centre, new Vector2(0f, 40f), new Vector2(800f, 80f));
        results.m_FailHeadshotsText = Text(failed.Transform, "Headshots", "HEADSHOTS: 0", 56f, TextColor, Centre, new Vector2(0f, -50f), new Vector2(800f, 80f));
        Image failDivider = Box(failed.Transform, "Divider", Muted.WithAlpha(0.4f), Centre, new Vector2(0f, -110f), new Vector2(700f, 6f));
        results.m_FailCashText = Text(failed.Transform, "Reward", "0", 80f, TextColor, Centre, new Vector2(0f, -200f), new Vector2(600f, 110f), bold: true);
        results.m_LevelFailedHolder = failed.GameObject;
        failed.GameObject.SetActive(false);
        results.m_SecondaryStatDividers = [divider.GameObject, failDivider.GameObject];

        cButton continueButton = UiKit.Button(content, "ContinueButton", "CONTINUE", Bottom, new Vector2(0f, 330f), new Vector2(560f, 150f),
            cButton.eButton.RESULTS_CONTINUE, Accent);
        results.m_ContinueButtons = [continueButton.GameObject];
        results.m_ContinueText = Text(content, "TapToContinue", "Tap to Continue", 72f, TextColor, Bottom, new Vector2(0f, 360f), new Vector2(900f, 100f), bold: true);
        results.m_ContinueText.GameObject.AddComponent<cTextFlash>();

        // Added while the content is off, so it wakes when the page first shows and not while the scene is built.
        content.GameObject.SetActive(false);
        content.GameObject.AddComponent(results);
    });
}
