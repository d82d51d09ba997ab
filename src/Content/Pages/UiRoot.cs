using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>The canvas of the main scene: the page manager and every page of the game, back to front.</summary>
public static class UiRoot
{
    public static cUIManager Build()
    {
        var root = new GameObject("UI");
        // The window takes any shape: every page shows whole in it, however narrow or wide.
        root.AddComponent(new Canvas { ScaleMode = CanvasScaleMode.Expand });
        cUIManager manager = root.AddComponent<cUIManager>();
        cPage map = MapPage.Build(root.Transform);
        cPage title = TitlePage.Build(root.Transform);
        TitlePage.MaskMapPath(map, title);
        GameplayPage.Build(root.Transform);
        ResultsPage.Build(root.Transform);
        CurrencyBarPage.Build(root.Transform);
        OfflineEarningsPage.Build(root.Transform);
        PausePage.Build(root.Transform);
        SettingsPage.Build(root.Transform);
        LoadingPage.Build(root.Transform);
        NoticeBanner.Build(root.Transform);
        return manager;
    }
}
