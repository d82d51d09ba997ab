using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page OFFLINE_EARNINGS_SCREEN.</summary>
public static class OfflineEarningsPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.OFFLINE_EARNINGS_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
    }, content =>
    {
    });
}
