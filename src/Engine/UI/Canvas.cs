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

    /// <summary>
    /// <see cref="CanvasScaleMode.Expand"/> suits a window that can take any shape: a very narrow or very wide one
    /// shows the whole page, at the size of the window's shorter side, instead of cutting off its edges.
    /// </summary>
    public CanvasScaleMode ScaleMode { get => m_ScaleMode; set { m_ScaleMode = value; RectTransform.InvalidateAll(); } }

    private CanvasScaleMode m_ScaleMode;

    /// <summary>Canvases with a higher order are drawn later, on top, and take pointer hits first.</summary>
    public int SortOrder { get; set; }

    public CanvasRenderMode RenderMode
    {
        get => m_RenderMode;
        set { m_RenderMode = value; RectTransform.InvalidateAll(); }
    }

    private CanvasRenderMode m_RenderMode;

    // Where a world-space canvas shows this frame: the projection of its position, and pixels per canvas unit.
    internal Vector2 WorldScreenPoint;
    internal float WorldPixelsPerUnit;
    internal float WorldDepth;
    internal bool WorldVisible;

    /// <summary>Projects a world-space canvas through the camera; true when where it shows has changed.</summary>
    internal bool UpdateWorldPlacement(Camera? camera, Vector2 screen)
    {
        bool visible = false;
        Vector2 point = default;
        float ppu = 0f, depth = 0f;
        if (camera != null && camera.IsActiveAndEnabled)
        {
            Vector3 v = camera.WorldToViewportPoint(Transform.Position);
            depth = v.Z;
            if (depth > camera.NearClipPlane)
            {
                visible = true;
                point = new Vector2(v.X * screen.X, v.Y * screen.Y);
                float pixelsPerWorldUnit = screen.Y / (2f * MathF.Tan(camera.FieldOfView * 0.5f * (MathF.PI / 180f)) * depth);
                ppu = pixelsPerWorldUnit * MathF.Abs(Transform.LossyScale.X);
            }
        }
        bool changed = visible != WorldVisible || point != WorldScreenPoint || ppu != WorldPixelsPerUnit;
        WorldVisible = visible;
        WorldScreenPoint = point;
        WorldPixelsPerUnit = ppu;
        WorldDepth = depth;
        return changed;
    }

    /// <summary>A nested canvas only sorts its subtree; its layout follows its parent's rectangle.</summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Screen pixels per canvas unit (for a world-space canvas: at its present distance).</summary>
    public float ScaleFactor => m_RenderMode == CanvasRenderMode.WorldSpace ? WorldPixelsPerUnit : ScaleFor(UiSystem.ScreenSizeOf(GameObject.World), m_ReferenceResolution, m_Match, m_ScaleMode);

    /// <summary>The canvas size in canvas units for the current screen.</summary>
    public Vector2 Size => m_RenderMode == CanvasRenderMode.WorldSpace ? RectTransform.SizeDelta : UiSystem.ScreenSizeOf(GameObject.World) / ScaleFactor;

    public static float ScaleFor(Vector2 screen, Vector2 reference, float match, CanvasScaleMode mode = CanvasScaleMode.MatchWidthOrHeight)
    {
        if (screen.X <= 0f || screen.Y <= 0f || reference.X <= 0f || reference.Y <= 0f) return 1f;
        if (mode == CanvasScaleMode.Expand) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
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
