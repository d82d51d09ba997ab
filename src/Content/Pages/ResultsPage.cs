using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The results after a level: the outcome, the level's statistics, the reward and the continue button.</summary>
public static class ResultsPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.RESULTS_SCREEN,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        Image panel = Box(content, "Panel", Panel, Centre, new Vector2(0f, 40f), new Vector2(900f, 900f), corner: 48f);
        Text(panel.Transform, "Outcome", "LEVEL COMPLETE", 88f, Accent, Top, new Vector2(0f, -110f), new Vector2(860f, 120f), bold: true);
        Text(panel.Transform, "Kills", "KILLS: 0", 56f, TextColor, Centre, new Vector2(0f, 110f), new Vector2(800f, 80f));
        Text(panel.Transform, "Headshots", "HEADSHOTS: 0", 56f, TextColor, Centre, new Vector2(0f, 20f), new Vector2(800f, 80f));
        Icon(panel.Transform, "Cash", SpriteNames.Cash, Accent, Centre, new Vector2(-90f, -110f), 90f);
        Text(panel.Transform, "Reward", "0", 72f, TextColor, Centre, new Vector2(40f, -110f), new Vector2(300f, 100f), TextAnchor.MiddleLeft, bold: true);
        UiKit.Button(panel.Transform, "ContinueButton", "CONTINUE", Bottom, new Vector2(0f, 80f), new Vector2(560f, 150f),
            cButton.eButton.RESULTS_CONTINUE, Accent);
    });
}
