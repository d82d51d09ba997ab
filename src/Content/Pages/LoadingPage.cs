using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page LOADING_SCREEN.</summary>
public static class LoadingPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.LOADING_SCREEN,
        SinglePageOnly = true,
        ReactToBackButton = false,
        DisableInputManager = false,
    }, content =>
    {
    });
}
