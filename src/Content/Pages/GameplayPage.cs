using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page GAMEPLAY_SCREEN.</summary>
public static class GameplayPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.GAMEPLAY_SCREEN,
        SinglePageOnly = true,
        ReactToBackButton = false,
        DisableInputManager = false,
    }, content =>
    {
    });
}
