using System.Numerics;
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Scenes;

/// <summary>
/// The start scene: the boot component on a canvas above the pages, the background shown while the game
/// loads (switched off when the white splash image is fully up), the splash image, and the consent popup.
/// </summary>
public static class SplashScreenScene
{
    public const string Name = cGameManager.SplashSceneName;

    private const int SplashSortOrder = 100;
    private const int PopupSortOrder = 200;

    /// <summary>Where the logo stands on the splash and on the loading page, so one fades into the other in place.</summary>
    public static readonly Vector2 LogoPosition = new(0f, 120f);

    public static void Build(Scene scene)
    {
        var root = new GameObject("SplashScreen");
        root.AddComponent(new Canvas { SortOrder = SplashSortOrder, ScaleMode = CanvasScaleMode.Expand });

        RectTransform background = Fill(root.Transform, "Background");
        Backdrop(background.Transform, "Colour", Ink);
        Text(background.Transform, "Title", "HOLDOUT", 170f, Sand, Centre, LogoPosition, new Vector2(1000f, 220f), bold: true);
        Text(background.Transform, "Tagline", "HOLD THE LINE", 52f, Muted, Centre, new Vector2(0f, -40f), new Vector2(900f, 80f));

        // The boot shows the splash image in white at a rising and falling opacity, which leaves the artwork
        // untinted: the artwork is the game's dark ground with its name, the same picture as the background, so the
        // fades run from the logo to the logo and on to the loading page or the title, never through a white sheet.
        Image splash = Backdrop(root.Transform, "SplashImage", Color.White);
        splash.Tint = Ink;
        Label logo = Text(splash.Transform, "Title", "HOLDOUT", 170f, Sand, Centre, LogoPosition, new Vector2(1000f, 220f), bold: true);
        Label tagline = Text(splash.Transform, "Tagline", "HOLD THE LINE", 52f, Muted, Centre, new Vector2(0f, -40f), new Vector2(900f, 80f));
        splash.GameObject.AddComponent(new SplashArtwork { m_Image = splash, m_Labels = [logo, tagline] });
        root.AddComponent(new cSplashScreen
        {
            m_Image = splash,
            m_BackgroundImages = [background.GameObject],
        });

        BuildConsentPopup();
    }

    /// <summary>Asked once per data folder, over everything else; the boot waits while it is up.</summary>
    private static void BuildConsentPopup()
    {
        var root = new GameObject("ConsentPopup");
        root.AddComponent(new Canvas { SortOrder = PopupSortOrder, ScaleMode = CanvasScaleMode.Expand });
        RectTransform content = Fill(root.Transform, "Content");
        Backdrop(content.Transform, "Shade", Shade);
        Image panel = Box(content.Transform, "Panel", Panel.WithAlpha(1f), Centre, Vector2.Zero, new Vector2(900f, 820f), corner: 48f);
        Text(panel.Transform, "Title", "PLAY STATISTICS", 72f, Accent, Top, new Vector2(0f, -100f), new Vector2(860f, 100f), bold: true);
        Label body = Text(panel.Transform, "Body",
            "May Holdout keep a record of the levels you start and finish on this computer? It is written to a file in the game's data folder and never sent anywhere.",
            44f, TextColor, Centre, new Vector2(0f, 50f), new Vector2(780f, 360f));
        body.WordWrap = true;

        content.GameObject.SetActive(false);
        cConsentPopup popup = root.AddComponent(new cConsentPopup { m_Content = content.GameObject });
        PopupButton(panel.Transform, "AllowButton", "ALLOW", new Vector2(-200f, 90f), Accent, popup.Allow);
        PopupButton(panel.Transform, "DenyButton", "NO THANKS", new Vector2(200f, 90f), PanelLight, popup.Deny);
    }

    /// <summary>Plain buttons: page buttons ignore presses while the consent popup is up.</summary>
    private static void PopupButton(Transform parent, string name, string caption, Vector2 position, Color color, Action onClick)
    {
        var size = new Vector2(360f, 140f);
        Image face = Box(parent, name, color, Bottom, position, size, corner: 42f);
        face.GameObject.AddComponent<Engine.Button>().OnClick.AddListener(onClick);
        Text(face.Transform, "Caption", caption, 50f, TextColor, Centre, Vector2.Zero, size, bold: true);
    }
}
