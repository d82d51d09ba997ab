using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The loading page: a dark screen with the game's name and the level's loading progress.</summary>
public static class LoadingPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.LOADING_SCREEN,
        Transition = PageTransition.Fade,
    }, content =>
    {
        Backdrop(content, "Background", Ink);
        Text(content, "Title", "HOLDOUT", 170f, Sand, Centre, Scenes.SplashScreenScene.LogoPosition, new Vector2(1000f, 220f), bold: true);
        Text(content, "Caption", "LOADING", 56f, Muted, Centre, new Vector2(0f, -120f), new Vector2(800f, 80f));
        Slider bar = Bar(content, "ProgressBar", Centre, new Vector2(0f, -220f), new Vector2(720f, 36f), Accent);
        content.GameObject.AddComponent(new cLoadingScreen { m_ProgressBar = bar });
    });
}
