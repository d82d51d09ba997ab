using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The title page over the map: chapter, upgrade cards, the play prompt with its hint hand, and the settings button.</summary>
public static class TitlePage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.TITLE_SCREEN,
        Transition = PageTransition.Fade,
    }, content =>
    {
        var title = new cTitleScreen { m_PlayMethod = cTitleScreen.ePlayMethod.TAP_TO_PLAY };
        Text(content, "Logo", "HOLDOUT", 170f, TextColor, Top, new Vector2(0f, -260f), new Vector2(1000f, 220f), bold: true);
        title.m_LevelText = Text(content, "Chapter", "Chapter 01", 64f, Sand, Top, new Vector2(0f, -420f), new Vector2(800f, 90f), bold: true);
        title.m_PlayText = Text(content, "PlayText", "Tap to Play", 72f, TextColor, Bottom, new Vector2(0f, 560f), new Vector2(900f, 100f), bold: true);
        title.m_PlayText.GameObject.AddComponent<cTextFlash>();

        Image hand = Icon(content, "HintHand", SpriteNames.Hand, TextColor, Bottom, new Vector2(0f, 760f), 170f);
        title.m_HandAnimator = hand.GameObject.AddComponent<Animator>();
        title.m_HandAnimator.Controller = HintHandAnimation.Controller();

        title.m_IncrementalButtons = UpgradeCards.Build(content);

        cButton settings = UiKit.Button(content, "SettingsButton", "", TopRight, new Vector2(-40f, -200f), new Vector2(120f, 120f),
            cButton.eButton.SETTINGS_ENTER, Panel);
        Icon(settings.Transform, "Gear", SpriteNames.Gear, TextColor, Centre, Vector2.Zero, 80f);

        // Added while the content is off, so it wakes when the page first shows and not while the scene is built.
        content.GameObject.SetActive(false);
        content.GameObject.AddComponent(title);
    });

    /// <summary>The title's widgets the map's dotted path must keep out from under.</summary>
    private static readonly string[] s_PathKeepouts = ["Logo", "Chapter", "PlayText", "HintHand", "SettingsButton", "UpgradeCards"];

    /// <summary>Hands the map page the title widgets its path passes behind.</summary>
    public static void MaskMapPath(cPage map, cPage title)
    {
        GameObject mapContent = map.Transform.GetChild(0).GameObject;
        Transform titleContent = title.Transform.GetChild(0);
        var keepouts = new List<RectTransform>();
        foreach (string name in s_PathKeepouts)
        {
            RectTransform? rect = titleContent.Find(name)?.GameObject.GetComponent<RectTransform>();
            if (rect != null) keepouts.Add(rect);
        }
        cMapScreen screen = mapContent.GetComponent<cMapScreen>()!;
        mapContent.AddComponent(new MapPathMask { m_Line = screen.m_LineRenderer, m_Keepouts = keepouts.ToArray() });
    }
}
