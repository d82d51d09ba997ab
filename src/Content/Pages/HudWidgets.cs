/*
 * Builds HUD widgets in code: a helper creates a named object under the given parent, sizes it,
 * attaches its component and returns that component for the page to wire up. Rect places an object
 * by anchor and offset, while Stretch fills the parent, and the graphic helpers start from one of
 * these two. Bar combines both, layering full-size children inside a placed rect. No state is kept
 * between calls, so the caller holds the only handle it is given.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Pages;

/// <summary>Small builders for the widgets of the gameplay, title and results pages, in canvas units (1080 x 1920).</summary>
public static class HudWidgets
{
    public static readonly Color Ink = new(1f, 1f, 1f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.55f);
    public static readonly Color Accent = new(1f, 0.78f, 0.2f);
    public static readonly Color Danger = new(0.9f, 0.12f, 0.1f);
    public static readonly Color Health = new(0.35f, 0.85f, 0.3f);

    /// <summary>
    /// Without a pivot the rect is centred on its position, so a 34-high bar placed 150 below the
    /// top edge spans 133 to 167 below it.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Place(anchor, pivot ?? new Vector2(0.5f, 0.5f), position, size);
        return rect;
    }

    public static RectTransform Stretch(Transform parent, string name)
    {
        var go = new GameObject(name, parent);
        RectTransform rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        return rect;
    }

    /// <summary>
    /// A null sprite leaves a plain coloured box, as in the crosshair ticks. PreserveAspect keeps
    /// its default here, so callers that need art stretched to the size turn it off afterwards.
    /// </summary>
    public static Image Image(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, string? sprite = null)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        Image image = rect.GameObject.AddComponent(new Image { Color = color, Sprite = sprite, RaycastTarget = false });
        return image;
    }

    public static Image FullScreenImage(Transform parent, string name, Color color, string? sprite = null)
    {
        RectTransform rect = Stretch(parent, name);
        return rect.GameObject.AddComponent(new Image { Color = color, Sprite = sprite, RaycastTarget = false, PreserveAspect = false });
    }

    /// <summary>
    /// Color is nullable because a static readonly field such as Ink cannot be a default parameter
    /// value; null becomes Ink below.
    /// </summary>
    public static Label Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize,
        Color? color = null, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        return rect.GameObject.AddComponent(new Label
        {
            Text = text, FontSize = fontSize, Bold = bold, Color = color ?? Ink, Alignment = alignment,
            OutlineWidth = 3f, AutoSize = true,
        });
    }

    /// <summary>A non-interactive bar: a dark back, and a fill that stretches from the left with the value.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fill, Color? back = null)
    {
        RectTransform rect = Rect(parent, name, anchor, position, size);
        // Without a back the bar draws only its fill, which lets the health bar lie over its trail
        // bar without covering it.
        if (back.HasValue)
        {
            Image bg = FullScreenImage(rect.Transform, "Back", back.Value);
            // Half the height rounds the ends fully: a 50-high bar gets a radius of 25.
            bg.CornerRadius = size.Y * 0.5f;
        }
        RectTransform area = Stretch(rect.Transform, "FillArea");
        RectTransform fillRect = Stretch(area.Transform, "Fill");
        fillRect.GameObject.AddComponent(new Image { Color = fill, RaycastTarget = false, PreserveAspect = false, CornerRadius = size.Y * 0.5f });
        Slider slider = rect.GameObject.AddComponent(new Slider { Interactable = false });
        slider.FillRect = fillRect;
        return slider;
    }

    public static CanvasGroup Group(GameObject go, float alpha)
    {
        CanvasGroup group = go.AddComponent<CanvasGroup>();
        group.Alpha = alpha;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        return group;
    }
}
