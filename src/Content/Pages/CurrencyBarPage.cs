using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The coin counter at the top of the title and results pages.</summary>
public static class CurrencyBarPage
{
    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.CURRENCY_BAR_SCREEN,
        SinglePageOnly = false,
        Transition = PageTransition.SlideDown,
    }, content =>
    {
        Image bar = Box(content, "Bar", Panel, TopLeft, new Vector2(40f, -40f), new Vector2(380f, 110f), corner: 55f);
        Icon(bar.Transform, "Coin", SpriteNames.Coin, Accent, BottomLeft, new Vector2(18f, 15f), 80f);
        Text(bar.Transform, "Amount", "0", 60f, TextColor, BottomLeft, new Vector2(120f, 10f), new Vector2(240f, 90f), TextAnchor.MiddleLeft, bold: true);
    });
}
