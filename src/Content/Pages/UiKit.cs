/*
 * Builds interface widgets as game objects under a given parent and holds the colours and anchor
 * points that pages pass in. Rect and Fill make the bare rectangle, pinned or stretched; Box,
 * Backdrop, Icon and Text put one graphic on it; Button and Bar combine those into working
 * controls. The builders keep no state, and each returns the component it made so that the caller
 * can adjust it further.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>
/// The look shared by the pages, and small builders for widgets. Sizes are canvas units of the 1080 x 1920
/// portrait reference screen; positions are measured from the anchor named in each call.
/// </summary>
public static class UiKit
{
    public static readonly Color Ink = Color.FromBytes(18, 22, 16);
    /// <summary>
    /// The fourth byte is the alpha: 235 of 255 lets about 8% of what lies behind show through.
    /// Pages that need an opaque panel take this colour with its alpha set to 1.
    /// </summary>
    public static readonly Color Panel = Color.FromBytes(38, 46, 32, 235);
    public static readonly Color PanelLight = Color.FromBytes(64, 76, 52, 240);
    public static readonly Color Sand = Color.FromBytes(214, 188, 130);
    public static readonly Color Accent = Color.FromBytes(244, 170, 36);
    public static readonly Color Danger = Color.FromBytes(214, 64, 48);
    public static readonly Color TextColor = Color.FromBytes(246, 244, 236);
    public static readonly Color Muted = Color.FromBytes(190, 196, 176);
    public static readonly Color Shade = Color.FromBytes(0, 0, 0, 150);

    /// <summary>
    /// Anchors are fractions of the parent counted from its bottom left corner, with y upwards.
    /// Moving inwards from a top anchor therefore takes a negative y, and from a bottom anchor a
    /// positive one.
    /// </summary>
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>An empty rectangle pinned at <paramref name="anchor"/>, its pivot on the same side.</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        RectTransform rect = new GameObject(name, parent).AddComponent<RectTransform>();
        // The anchor is passed twice, as anchor and as pivot, so the position is the gap between
        // matching edges. With Top, y = -60 and a height of 120, the rectangle covers 60 to 180
        // units below the parent's top edge.
        rect.Place(anchor, anchor, position, size);
        return rect;
    }

    /// <summary>
    /// Takes no size because the rectangle stretches with its parent.
    /// </summary>
    public static RectTransform Fill(Transform parent, string name)
    {
        RectTransform rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A corner of 0 leaves it square. RaycastTarget is not set here, so callers using a box as
    /// mere decoration turn it off themselves.
    /// </summary>
    public static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float corner = 0f)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        return rect.GameObject.AddComponent(new Image { Color = color, CornerRadius = corner });
    }

    /// <summary>A full-screen plain image (backgrounds, shades).</summary>
    public static Image Backdrop(Transform parent, string name, Color color, bool blocksTaps = true)
    {
        RectTransform rect = Fill(parent, name);
        return rect.GameObject.AddComponent(new Image { Color = color, RaycastTarget = blocksTaps });
    }

    /// <summary>
    /// Always square, and kept out of hit tests so that an icon laid on a button does not take the
    /// button's presses.
    /// </summary>
    public static Image Icon(Transform parent, string name, string sprite, Color color, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform rect = Rect(parent, name, anchor, position, new Vector2(size, size));
        return rect.GameObject.AddComponent(new Image { Sprite = sprite, Color = color, RaycastTarget = false });
    }

    /// <summary>
    /// The size is the box the text is aligned in, not the size of the letters. Bold also brings a
    /// 3 unit outline, which a caller can change on the returned label.
    /// </summary>
    public static Label Text(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        return rect.GameObject.AddComponent(new Label
        {
            Text = text,
            FontSize = fontSize,
            Color = color,
            Alignment = alignment,
            Bold = bold,
            OutlineWidth = bold ? 3f : 0f,
        });
    }

    /// <summary>
    /// A rounded button with a caption, carrying a page button of the given role. Clicks also run
    /// <paramref name="onClick"/>, for roles whose action the page itself wires.
    /// </summary>
    public static cButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        cButton.eButton role, Color color, bool respondToBack = false, Action? onClick = null, float fontSize = 56f)
    {
        // The corner follows the height: a button 140 units high gets a radius of 42.
        Image face = Box(parent, name, color, anchor, position, size, corner: size.Y * 0.3f);
        GameObject go = face.GameObject;
        Engine.Button widget = go.AddComponent<Engine.Button>();
        if (onClick != null) widget.OnClick.AddListener(onClick);
        // An empty caption makes no label, leaving the face free for an icon; null is not
        // accepted.
        if (caption.Length > 0)
        {
            Label label = Text(go.Transform, "Caption", caption, fontSize, TextColor, Centre, Vector2.Zero, size, bold: true);
            // The label covers the whole face, so it must let presses through to the button under
            // it.
            label.RaycastTarget = false;
        }
        return go.AddComponent(new cButton { m_Button = role, m_RespondToBackButton = respondToBack, m_ButtonComponent = widget });
    }

    /// <summary>A horizontal bar: a dark track and a fill that grows with the slider's value.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill)
    {
        Image track = Box(parent, name, PanelLight, anchor, position, size, corner: size.Y * 0.5f);
        // The fill sits in a stretched area inside the track, so the slider can size it as a share
        // of the bar's full length. Track and fill both round by half the height, 20 for a bar 40
        // high, which gives half-circle ends.
        RectTransform area = Fill(track.Transform, "FillArea");
        RectTransform fillRect = Fill(area.Transform, "Fill");
        fillRect.GameObject.AddComponent(new Image { Color = fill, CornerRadius = size.Y * 0.5f, RaycastTarget = false });
        Slider slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        // The bar is handed back as a display: it takes no input unless other code turns this on.
        slider.Interactable = false;
        return slider;
    }
}
