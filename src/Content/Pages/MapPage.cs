using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page MAP_SCREEN.</summary>
public static class MapPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.MAP_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = false,
        DisableInputManager = false,
    }, content =>
    {
    });
}
