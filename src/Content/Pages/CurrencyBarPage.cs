using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page CURRENCY_BAR_SCREEN.</summary>
public static class CurrencyBarPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.CURRENCY_BAR_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = false,
        DisableInputManager = false,
    }, content =>
    {
    });
}
