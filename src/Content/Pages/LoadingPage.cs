using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>
/// The loading page: a dark screen with the level's loading progress, and the game's name where the splash's
/// logo stood, so the splash fades into it without a jump.
/// </summary>
public static class LoadingPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.LOADING_SCREEN,
        Transition = PageTransition.Fade,
    }, content =>
    {
        Backdrop(content, "Background", Ink);
        Label logo = Text(content, "Title", "HOLDOUT", 170f, Sand, Centre, Scenes.SplashScreenScene.LogoPosition, new Vector2(1000f, 220f), bold: true);
        Text(content, "Caption", "LOADING", 56f, Muted, Centre, new Vector2(0f, -120f), new Vector2(800f, 80f));
        Slider bar = Bar(content, "ProgressBar", Centre, new Vector2(0f, -220f), new Vector2(720f, 36f), Accent);
        content.GameObject.AddComponent(new cLoadingScreen { m_ProgressBar = bar, m_Logo = logo.GameObject });
    });
}
