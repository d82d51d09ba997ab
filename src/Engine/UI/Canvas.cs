using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The root of a widget tree, drawn over the 3D view. Pages are authored at the reference resolution
/// (1080 x 1920 portrait) and scaled to the window: <see cref="MatchWidthOrHeight"/> 0 keeps the reference
/// width, 1 keeps the reference height, values between blend the two on a log scale so that a window of
/// another shape crops or extends the page evenly.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceResolution = new(1080f, 1920f);

    private Vector2 m_ReferenceResolution = DefaultReferenceResolution;
    private float m_Match = 0.5f;

    public Vector2 ReferenceResolution { get => m_ReferenceResolution; set { m_ReferenceResolution = value; RectTransform.InvalidateAll(); } }
    public float MatchWidthOrHeight { get => m_Match; set { m_Match = Mathf.Clamp01(value); RectTransform.InvalidateAll(); } }

    /// <summary>Canvases with a higher order are drawn later, on top, and take pointer hits first.</summary>
    public int SortOrder { get; set; }

    /// <summary>A nested canvas only sorts its subtree; its layout follows its parent's rectangle.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => ScaleFor(UiSystem.ScreenSizeOf(GameObject.World), m_ReferenceResolution, m_Match);

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size => UiSystem.ScreenSizeOf(GameObject.World) / ScaleFactor;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        float logWidth = MathF.Log2(screen.X / reference.X);
        float logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>Converts a screen pixel position to canvas units measured from the canvas's bottom-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint) => screenPoint / ScaleFactor;

    protected override void Awake()
    {
        if (GetComponent<RectTransform>() == null) GameObject.AddComponent<RectTransform>();
    }

    protected override void OnEnable() => UiSystem.Get(GameObject.World).AddCanvas(this);

    protected override void OnDisable() => UiSystem.Get(GameObject.World).RemoveCanvas(this);
}
