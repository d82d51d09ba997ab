namespace Holdout.Engine;

/// <summary>
/// A coloured rectangle or a named sprite. Sprites are procedural icons the painter knows by name
/// (see <see cref="SpriteNames"/>); an empty name draws a plain, optionally rounded, rectangle.
/// </summary>
public sealed class Image : Graphic
{
    private float m_FillAmount = 1f;

    public string? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    /// <summary>0..1 share of the image shown by <see cref="FillMethod"/>.</summary>
    public float FillAmount { get => m_FillAmount; set => m_FillAmount = Mathf.Clamp01(value); }

    /// <summary>Fill from the right, top or counter-clockwise instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>Corner radius in canvas units for plain rectangles and panels.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Outline width in canvas units; 0 draws the rectangle filled.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Soft drop shadow below plain rectangles, in canvas units (0 for none): lifts panels off the 3D view.</summary>
    public float ShadowSize { get; set; }
    public Color ShadowColor { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>Keep a sprite square inside a rectangle of another shape.</summary>
    public bool PreserveAspect { get; set; } = true;
}
