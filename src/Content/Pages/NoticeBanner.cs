/*
 * Builds the notice plate hidden, with its group at alpha 0 and its text empty, and hands both to
 * the cNoticeBanner component added last on the full-screen root. Showing a message is left to
 * that component.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The plate that tells the player about a damaged save: over every page, never in the way of a tap.</summary>
public static class NoticeBanner
{
    public static readonly Vector2 PlateSize = new(980f, 230f);

    public static cNoticeBanner Build(Transform parent)
    {
        RectTransform root = Fill(parent, "NoticeBanner");
        CanvasGroup group = root.GameObject.AddComponent(new CanvasGroup { Alpha = 0f, Interactable = false, BlocksRaycasts = false });
        Image plate = Box(root.Transform, "Plate", Ink.WithAlpha(0.92f), Top, new Vector2(0f, -330f), PlateSize, corner: 36f);
        plate.RaycastTarget = false;
        plate.ShadowSize = 18f;
        // Pinned to the plate's top left corner and as tall as the plate, so it follows a change
        // to PlateSize.
        Box(plate.Transform, "Stripe", Accent, TopLeft, new Vector2(0f, 0f), new Vector2(16f, PlateSize.Y), corner: 8f).RaycastTarget = false;
        // The text box is 900 by 190, and the shift of 8, half the stripe's width, centres it in
        // the space right of the stripe.
        Label text = Text(plate.Transform, "Text", "", 40f, TextColor, Centre, new Vector2(8f, 0f), PlateSize - new Vector2(80f, 40f));
        text.WordWrap = true;
        text.RaycastTarget = false;
        return root.GameObject.AddComponent(new cNoticeBanner { m_Group = group, m_Text = text });
    }
}
