namespace Holdout.Engine;

/// <summary>A widget that draws something in its rectangle: images and labels.</summary>
public abstract class Graphic : Component
{
    private RectTransform? m_Rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>State colour a button or slider lays over <see cref="Color"/> (pressed, disabled); white when unused.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether pointer hits stop on this widget (and so reach the button or slider above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => m_Rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Sets only the opacity of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    protected override void Awake() => _ = RectTransform;
}
