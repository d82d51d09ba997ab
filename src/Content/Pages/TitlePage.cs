using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page TITLE_SCREEN.</summary>
public static class TitlePage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.TITLE_SCREEN,
        SinglePageOnly = true,
        ReactToBackButton = false,
        DisableInputManager = false,
    }, content =>
    {
    });
}
