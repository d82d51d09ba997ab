using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The page SETTINGS_SCREEN.</summary>
public static class SettingsPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.SETTINGS_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
    }, content =>
    {
    });
}
