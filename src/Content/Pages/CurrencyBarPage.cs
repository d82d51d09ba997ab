using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>
/// The coin counter at the top of the title and results pages, the target the collected coins fly to, and the
/// pool of flying coins. The pool sits beside the page's content, not in it, so coins still in the air keep
/// flying when the bar slides away.
/// </summary>
public static class CurrencyBarPage
{
    public const string IconLayerName = "CurrencyIcons";

    private static readonly Vector2 FlyingCoinSize = new(84f, 84f);

    /// <summary>Size of the amount's figures, and so of its coin, which is as wide as the figures are high.</summary>
    public const float AmountFontSize = 60f;
    private const float BarCounterInset = 30f;
    private const float BarCounterWidth = 350f;

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.CURRENCY_BAR_SCREEN,
        SinglePageOnly = false,
        Transition = PageTransition.SlideDown,
    }, content =>
    {
        // A light bar with dark figures. The amount carries its own coin, drawn black at the start of the text: that
        // coin is the bar's only one, and the flying coins land on it. The counter holding the amount is pivoted on
        // the coin, so the pulse of a landing swells the whole counter from there.
        Image bar = Box(content, "Bar", Sand, TopLeft, new Vector2(40f, -40f), new Vector2(400f, 110f), corner: 55f);
        RectTransform counter = new GameObject("Counter", bar.Transform).AddComponent<RectTransform>();
        Vector2 counterSize = new(BarCounterWidth, 90f);
        counter.Place(BottomLeft, new Vector2(AmountFontSize * 0.5f / counterSize.X, 0.5f),
            new Vector2(BarCounterInset + AmountFontSize * 0.5f, 10f + counterSize.Y * 0.5f), counterSize);
        Label amount = Text(counter.Transform, "Amount", "0", AmountFontSize, Ink, BottomLeft, Vector2.Zero, counterSize, TextAnchor.MiddleLeft, bold: true);
        amount.OutlineWidth = 0f;

        cCollectionReactionAnim pulse = counter.GameObject.AddComponent(new cCollectionReactionAnim { m_Image = counter });

        // The punch: a quick swell of the amount each time it is rewritten.
        cTransformAutoScale punch = amount.GameObject.AddComponent(new cTransformAutoScale
        {
            m_MinScale = Vector3.One,
            m_MaxScale = new Vector3(1.18f, 1.18f, 1f),
            m_Animation = new Curve(new Keyframe(0f, 0f, 0f, 8f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0f)),
            m_Duration = 0.2f,
        });
        punch.Enabled = false;

        bar.GameObject.AddComponent(new cCurrencyScreen { m_CoinsText = amount, m_AutoScale = punch });
        bar.GameObject.AddComponent(new cCollectedCurrencyTarget
        {
            m_Setup = [new cCollectedCurrencyTarget.cCurrencySetup { m_Currency = eCurrency.COINS, m_Target = counter, m_ReactionAnim = pulse }],
        });

        RectTransform layer = Fill(content.Parent!, IconLayerName);
        layer.GameObject.AddComponent(new cCurrencyIconPool
        {
            m_IconTemplate = new Template("CollectedCoin", FlyingCoin),
            m_CurrencyData = [new cCurrencyIconPool.cCurrencyDefinition { m_Currency = eCurrency.COINS, m_Icon = SpriteNames.Coin }],
        });
    });

    /// <summary>
    /// One flying coin. Over its flight it bursts outward (explosion curve up and back to 0), lingers, then
    /// rushes to the counter (progress curve), shrinking a little as it lands.
    /// </summary>
    private static GameObject FlyingCoin(Transform? parent)
    {
        var go = new GameObject("CollectedCoin", parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Place(BottomLeft, Centre, Vector2.Zero, FlyingCoinSize);
        Image image = go.AddComponent(new Image { Sprite = SpriteNames.Coin, Color = Accent, RaycastTarget = false });
        go.AddComponent(new cCollectedCurrency
        {
            m_Setup = [new cCollectedCurrency.cSizeSetup { m_Type = eCurrency.COINS, m_Size = FlyingCoinSize, m_Scale = Vector3.One }],
            m_Icon = image,
            m_Transform = rect,
            m_ScaleCurve = new Curve(new Keyframe(0f, 0.6f), new Keyframe(0.25f, 1.15f), new Keyframe(0.8f, 1f), new Keyframe(1f, 0.7f)),
            m_ProgressCurve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.35f, 0.05f, 0.4f, 0.4f), new Keyframe(0.95f, 1f, 2.5f, 0f), new Keyframe(1f, 1f)),
            m_ExplosionCurve = new Curve(new Keyframe(0f, 0f, 6f, 6f), new Keyframe(0.3f, 1f), new Keyframe(0.9f, 0f), new Keyframe(1f, 0f)),
        });
        return go;
    }
}
