using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>What the soldiers earned while the game was closed, with the button that claims it.</summary>
public static class OfflineEarningsPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.OFFLINE_EARNINGS_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        Backdrop(content, "Shade", Shade);
        Image panel = Box(content, "Panel", Panel, Centre, Vector2.Zero, new Vector2(880f, 760f), corner: 48f);
        Text(panel.Transform, "Title", "WELCOME BACK", 80f, Accent, Top, new Vector2(0f, -100f), new Vector2(840f, 110f), bold: true);
        Text(panel.Transform, "Caption", "While you were away your squad earned", 40f, Muted, Top, new Vector2(0f, -210f), new Vector2(800f, 70f));
        Icon(panel.Transform, "Coin", SpriteNames.Coin, Accent, Centre, new Vector2(-100f, 10f), 110f);
        Text(panel.Transform, "Amount", "0", 90f, TextColor, Centre, new Vector2(50f, 10f), new Vector2(320f, 120f), TextAnchor.MiddleLeft, bold: true);
        UiKit.Button(panel.Transform, "ClaimButton", "CLAIM", Bottom, new Vector2(0f, 80f), new Vector2(520f, 150f),
            cButton.eButton.GENERIC, Accent, respondToBack: true, onClick: () => Core.UIManager?.HidePage(cPage.ePage.OFFLINE_EARNINGS_SCREEN));
    });
}
