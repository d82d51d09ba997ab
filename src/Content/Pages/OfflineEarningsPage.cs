using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>What the squad earned while the game was closed, with the button that claims it.</summary>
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
        Label reward = Text(panel.Transform, "Amount", "+0", 100f, TextColor, Centre, new Vector2(0f, 70f), new Vector2(800f, 140f), bold: true);

        // Near the middle of the screen, where a thumb rests; the back key claims too, so the page never closes without paying.
        cButton claim = UiKit.Button(panel.Transform, "ClaimButton", "CLAIM", Centre, new Vector2(0f, -100f), new Vector2(520f, 150f),
            cButton.eButton.GENERIC, Accent, respondToBack: true);

        // On the content, so showing the page (switching the content on) writes the amount.
        content.GameObject.AddComponent(new cOfflineEarningsScreen { m_RewardText = reward, m_ClaimButton = claim.m_ButtonComponent });
    });
}
