using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page RESULTS_SCREEN.</summary>
public static class ResultsPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.RESULTS_SCREEN,
        SinglePageOnly = true,
        ReactToBackButton = false,
        DisableInputManager = true,
    }, content =>
    {
    });
}
