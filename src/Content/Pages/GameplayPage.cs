using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The heads-up display of a level: hit points, level progress, crosshair and the first level's prompt.</summary>
public static class GameplayPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.GAMEPLAY_SCREEN,
        Transition = PageTransition.Fade,
    }, content =>
    {
        RectTransform progress = Rect(content, "Progress", Top, new Vector2(0f, -80f), new Vector2(760f, 80f));
        Text(progress.Transform, "CurrentLevel", "1", 48f, TextColor, Centre, new Vector2(-430f, 0f), new Vector2(90f, 80f), bold: true);
        Bar(progress.Transform, "ProgressBar", Centre, Vector2.Zero, new Vector2(680f, 30f), Accent);
        Text(progress.Transform, "NextLevel", "2", 48f, TextColor, Centre, new Vector2(430f, 0f), new Vector2(90f, 80f), bold: true);

        Icon(content, "Crosshair", SpriteNames.Crosshair, TextColor, Centre, Vector2.Zero, 120f);

        RectTransform health = Rect(content, "Health", Bottom, new Vector2(0f, 120f), new Vector2(760f, 70f));
        Icon(health.Transform, "Heart", SpriteNames.Heart, Danger, Centre, new Vector2(-420f, 0f), 70f);
        Slider hp = Bar(health.Transform, "HPBar", Centre, Vector2.Zero, new Vector2(700f, 40f), Danger);
        hp.Value = 1f;

        Text(content, "TapToPlay", "Tap to Play", 72f, TextColor, Bottom, new Vector2(0f, 420f), new Vector2(900f, 100f), bold: true);
    });
}
