using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The rectangle of a widget, laid out inside its parent's rectangle. Anchors (0..1 of the parent) pin the
/// rectangle's corners; when both anchors of an axis meet, <see cref="SizeDelta"/> is the plain size on it,
/// otherwise it is added to the stretched span. <see cref="AnchoredPosition"/> moves the pivot away from the
/// anchor point. Scale and rotation come from the object's transform (LocalScale x/y, rotation about z,
/// positive counter-clockwise), so the usual transform code and clips animate widgets too.
/// Screen space is pixels with the origin at the bottom-left and y up; canvas units are reference pixels.
/// </summary>
public sealed class RectTransform : Component
{
    private static int s_LayoutEpoch;

    private Vector2 m_AnchorMin = new(0.5f, 0.5f);
    private Vector2 m_AnchorMax = new(0.5f, 0.5f);
    private Vector2 m_Pivot = new(0.5f, 0.5f);
    private Vector2 m_AnchoredPosition;
    private Vector2 m_SizeDelta = new(100f, 100f);

    // Dirty flag: the cached layout holds while no rectangle anywhere changed and this transform did not move.
    private int m_CachedEpoch = -1;
    private int m_CachedTransformVersion = -1;
    private UiRect m_Rect;
    private Matrix3x2 m_LocalToScreen = Matrix3x2.Identity;
    private Matrix3x2 m_ScreenToLocal = Matrix3x2.Identity;

    public Vector2 AnchorMin { get => m_AnchorMin; set { m_AnchorMin = value; Changed(); } }
    public Vector2 AnchorMax { get => m_AnchorMax; set { m_AnchorMax = value; Changed(); } }
    public Vector2 Pivot { get => m_Pivot; set { m_Pivot = value; Changed(); } }
    public Vector2 AnchoredPosition { get => m_AnchoredPosition; set { m_AnchoredPosition = value; Changed(); } }
    public Vector2 SizeDelta { get => m_SizeDelta; set { m_SizeDelta = value; Changed(); } }

    /// <summary>The rectangle in its own space, relative to the pivot, in canvas units.</summary>
    public UiRect Rect { get { EnsureLayout(); return m_Rect; } }

    public Vector2 Size => Rect.Size;

    /// <summary>Maps a point of this widget's own space (canvas units, pivot at 0) to screen pixels.</summary>
    public Matrix3x2 LocalToScreen { get { EnsureLayout(); return m_LocalToScreen; } }

    public Matrix3x2 ScreenToLocal { get { EnsureLayout(); return m_ScreenToLocal; } }

    /// <summary>The pivot's position in screen pixels. Setting it moves the anchored position to match.</summary>
    public Vector2 ScreenPosition
    {
        get => Vector2.Transform(Vector2.Zero, LocalToScreen);
        set
        {
            Vector2 now = ScreenPosition;
            if (now == value) return;
            Matrix3x2 parentToScreen = ParentToScreen();
            if (!Matrix3x2.Invert(parentToScreen, out Matrix3x2 screenToParent)) return;
            Vector2 delta = Vector2.Transform(value, screenToParent) - Vector2.Transform(now, screenToParent);
            AnchoredPosition = m_AnchoredPosition + delta;
        }
    }

    /// <summary>Rotation about the screen normal in degrees, counter-clockwise positive.</summary>
    public float LocalRotationDegrees
    {
        get => ZAngle(Transform.LocalRotation);
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>Stretches the rectangle over the whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        m_AnchorMin = Vector2.Zero;
        m_AnchorMax = Vector2.One;
        m_AnchoredPosition = Vector2.Zero;
        m_SizeDelta = Vector2.Zero;
        Changed();
    }

    /// <summary>Pins the rectangle at one anchor point of the parent with a fixed size.</summary>
    public void Place(Vector2 anchor, Vector2 pivot, Vector2 anchoredPosition, Vector2 size)
    {
        m_AnchorMin = anchor;
        m_AnchorMax = anchor;
        m_Pivot = pivot;
        m_AnchoredPosition = anchoredPosition;
        m_SizeDelta = size;
        Changed();
    }

    /// <summary>Sets the size on one axis whatever the anchors are (0 = width, 1 = height).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        Vector2 parentSize = ParentRect().Size;
        Vector2 delta = m_SizeDelta;
        if (axis == 0) delta.X = size - parentSize.X * (m_AnchorMax.X - m_AnchorMin.X);
        else delta.Y = size - parentSize.Y * (m_AnchorMax.Y - m_AnchorMin.Y);
        SizeDelta = delta;
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        UiRect r = Rect;
        Matrix3x2 m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The axis-aligned bounds of the (possibly rotated) rectangle in screen pixels.</summary>
    public UiRect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            Vector2 min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            Vector2 max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return UiRect.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point falls on the rectangle, rotation and scale included.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(Vector2.Transform(screenPoint, ScreenToLocal));

    public Vector2 ScreenPointToLocal(Vector2 screenPoint) => Vector2.Transform(screenPoint, ScreenToLocal);

    /// <summary>Every rectangle recomputes its cached layout on next use (screen resized, canvas rescaled).</summary>
    public static void InvalidateAll() => Interlocked.Increment(ref s_LayoutEpoch);

    protected override void OnEnable() => Changed();

    private void Changed() => Interlocked.Increment(ref s_LayoutEpoch);

    internal RectTransform? ParentRectTransform
    {
        get
        {
            Transform? p = Transform.Parent;
            return p?.GameObject.GetComponent<RectTransform>();
        }
    }

    private UiRect ParentRect()
    {
        RectTransform? parent = ParentRectTransform;
        if (parent != null) return parent.Rect;
        Vector2 screen = UiSystem.ScreenSizeOf(GameObject.World);
        return new UiRect(0f, 0f, screen.X, screen.Y);
    }

    private Matrix3x2 ParentToScreen()
    {
        RectTransform? parent = ParentRectTransform;
        return parent != null ? parent.LocalToScreen : Matrix3x2.Identity;
    }

    private void EnsureLayout()
    {
        int epoch = Volatile.Read(ref s_LayoutEpoch);
        int version = Transform.Version;
        if (epoch == m_CachedEpoch && version == m_CachedTransformVersion) return;

        Canvas? canvas = GetComponent<Canvas>();
        RectTransform? parent = ParentRectTransform;
        if (canvas != null && canvas.RenderMode == CanvasRenderMode.WorldSpace && (parent == null || canvas.IsRoot))
        {
            // A panel in the world: its own size, its pivot on the projection of its position.
            Vector2 size = m_SizeDelta;
            m_Rect = new UiRect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
            float ppu = canvas.WorldVisible ? canvas.WorldPixelsPerUnit : 0f;
            m_LocalToScreen = Matrix3x2.CreateScale(ppu) * Matrix3x2.CreateTranslation(canvas.WorldScreenPoint);
        }
        else if (canvas != null && (parent == null || canvas.IsRoot))
        {
            // A root canvas covers the screen: its own space is canvas units with the origin at its centre.
            Vector2 screen = UiSystem.ScreenSizeOf(GameObject.World);
            float scale = canvas.ScaleFactor;
            Vector2 size = screen / scale;
            m_Rect = new UiRect(-size.X * 0.5f, -size.Y * 0.5f, size.X, size.Y);
            m_LocalToScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(screen * 0.5f);
        }
        else
        {
            UiRect parentRect = parent != null ? parent.Rect : ParentRect();
            Matrix3x2 parentToScreen = parent != null ? parent.LocalToScreen : Matrix3x2.Identity;
            Vector2 span = m_AnchorMax - m_AnchorMin;
            Vector2 size = parentRect.Size * span + m_SizeDelta;
            Vector2 anchorRef = m_AnchorMin + span * m_Pivot;
            Vector2 pivotInParent = parentRect.Min + parentRect.Size * anchorRef + m_AnchoredPosition;
            m_Rect = new UiRect(-m_Pivot.X * size.X, -m_Pivot.Y * size.Y, size.X, size.Y);
            Vector3 s = Transform.LocalScale;
            float angle = ZAngle(Transform.LocalRotation) * (MathF.PI / 180f);
            Matrix3x2 local = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(pivotInParent);
            m_LocalToScreen = local * parentToScreen;
        }
        if (!Matrix3x2.Invert(m_LocalToScreen, out m_ScreenToLocal))
        {
            // A zero scale collapses the widget: nothing maps back onto it.
            m_ScreenToLocal = new Matrix3x2(0f, 0f, 0f, 0f, float.MaxValue, float.MaxValue);
        }
        // Parent lookups above may have bumped nothing; read the epoch again in case a parent recomputed.
        m_CachedEpoch = epoch;
        m_CachedTransformVersion = version;
    }

    /// <summary>The angle about z of a rotation, in degrees; tilts about x and y are ignored by the 2D layout.</summary>
    internal static float ZAngle(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
}
