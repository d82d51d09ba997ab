using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>
/// The five upgrade cards along the bottom of the title page. Each card is a page button, so a tap on it buys
/// (or is refused) and never starts a level; a locked card shows the level that unlocks it and a padlock.
/// </summary>
public static class UpgradeCards
{
    public static readonly Vector2 CardSize = new(196f, 290f);
    public const float CardSpacing = 208f;

    private static readonly Color LockedShade = Color.FromBytes(10, 12, 8, 170);
    private static readonly Color FlashColor = Color.FromBytes(255, 226, 140, 220);

    private readonly record struct CardLook(eIncrementalUpgrade Upgrade, string Title, string Sprite);

    private static readonly CardLook[] s_Cards =
    [
        new(eIncrementalUpgrade.OFFLINE_EARNINGS, "INCOME", SpriteNames.Coin),
        new(eIncrementalUpgrade.DAMAGE, "DAMAGE", SpriteNames.Crosshair),
        new(eIncrementalUpgrade.HELPER_EXPLOSIVE, "GRENADIER", SpriteNames.Star),
        new(eIncrementalUpgrade.HELPER_ANTI_AIR, "ANTI-AIR", SpriteNames.ArrowUp),
        new(eIncrementalUpgrade.HELPER_RIFLE, "RIFLEMAN", SpriteNames.Shield),
    ];

    /// <summary>Builds the row of cards at the bottom of <paramref name="content"/>, in the order the title refreshes them.</summary>
    public static cIncrementalUpgradeCard[] Build(Transform content)
    {
        RectTransform row = Rect(content, "UpgradeCards", Bottom, new Vector2(0f, 190f), new Vector2(CardSpacing * s_Cards.Length, CardSize.Y));
        var cards = new cIncrementalUpgradeCard[s_Cards.Length];
        float first = -CardSpacing * (s_Cards.Length - 1) * 0.5f;
        for (int i = 0; i < s_Cards.Length; i++) cards[i] = BuildCard(row.Transform, s_Cards[i], new Vector2(first + i * CardSpacing, 0f));
        return cards;
    }

    private static cIncrementalUpgradeCard BuildCard(Transform row, CardLook look, Vector2 position)
    {
        cButton button = UiKit.Button(row, "Card_" + look.Upgrade, "", Centre, position, CardSize, cButton.eButton.GENERIC, Panel);
        Transform card = button.Transform;
        card.GameObject.GetComponent<Image>()!.CornerRadius = 26f;

        Text(card, "Name", look.Title, 30f, TextColor, Top, new Vector2(0f, -26f), new Vector2(190f, 46f), bold: true);
        Icon(card, "Icon", look.Sprite, Accent, Centre, new Vector2(0f, 56f), 64f);
        Label level = Text(card, "Level", "Level 1", 28f, Muted, Centre, new Vector2(0f, -12f), new Vector2(190f, 36f));
        // What the next purchase gives, between the level and the price.
        Label gain = Text(card, "Gain", "", 23f, Accent, Centre, new Vector2(0f, -50f), new Vector2(186f, 40f), bold: true);
        gain.OutlineWidth = 0f;
        gain.AutoSize = true;
        // The price reads dark on a light strip: the amount's coin icon is drawn black.
        Image strip = Box(card, "PriceStrip", Sand, Bottom, new Vector2(0f, 16f), new Vector2(172f, 58f), corner: 22f);
        strip.RaycastTarget = false;
        Label price = Text(strip.Transform, "Price", "100", 38f, Ink, Centre, Vector2.Zero, new Vector2(172f, 58f), bold: true);
        price.OutlineWidth = 0f;

        // Above the face and its labels, below the lock label, so a locked card reads dark with its unlock level clear.
        Image overlay = Box(card, "DisabledOverlay", LockedShade, Centre, Vector2.Zero, CardSize);
        overlay.CornerRadius = 26f;
        overlay.RaycastTarget = false;

        Label locked = Text(card, "Locked", "UNLOCKS AT LEVEL 2", 24f, Sand, Centre, new Vector2(0f, -36f), new Vector2(180f, 64f), bold: true);
        locked.WordWrap = true;
        Icon(locked.Transform, "Padlock", SpriteNames.Lock, Sand, Centre, new Vector2(0f, 80f), 64f);
        locked.GameObject.SetActive(false);

        GameObject fx = BuildPurchaseFlash(card);

        return card.GameObject.AddComponent(new cIncrementalUpgradeCard
        {
            m_IncrementalUpgrade = look.Upgrade,
            m_Button = button.m_ButtonComponent,
            m_PriceText = price,
            m_LevelText = level,
            m_LockedLevelText = locked,
            m_UpgradeFX = fx,
            m_DisabledOverlay = overlay.GameObject,
            m_GainText = gain,
        });
    }

    /// <summary>A bright flash over the card that swells and fades, then switches itself off; switching it on replays it.</summary>
    private static GameObject BuildPurchaseFlash(Transform card)
    {
        Image flash = Box(card, "UpgradeFX", FlashColor, Centre, Vector2.Zero, CardSize);
        flash.CornerRadius = 26f;
        flash.RaycastTarget = false;
        GameObject fx = flash.GameObject;
        CanvasGroup group = fx.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        fx.AddComponent(new cTransformAutoScale
        {
            m_MinScale = Vector3.One,
            m_MaxScale = new Vector3(1.12f, 1.12f, 1f),
            m_Animation = new Curve(new Keyframe(0f, 0f, 0f, 6f), new Keyframe(0.35f, 1f), new Keyframe(1f, 0f)),
            m_Duration = 0.45f,
        });
        fx.AddComponent(new cUIAutoCanvasGroup
        {
            m_CanvasGroup = group,
            m_Animation = new Curve(new Keyframe(0f, 1f), new Keyframe(1f, 0f)),
            m_Duration = 0.45f,
            m_DisableObjectOnFinish = true,
        });
        fx.SetActive(false);
        return fx;
    }
}
