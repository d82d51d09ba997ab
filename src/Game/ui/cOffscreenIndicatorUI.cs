using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>An arrow pinned to the screen edge in the direction of an enemy that is out of view.</summary>
public class cOffscreenIndicatorUI : Component
{
    public struct sExtents
    {
        public float m_LeftEdge;
        public float m_RightEdge;
        public float m_TopEdge;
        public float m_BottomEdge;

        public sExtents(float left, float right, float top, float bottom)
        {
            m_LeftEdge = left;
            m_RightEdge = right;
            m_TopEdge = top;
            m_BottomEdge = bottom;
        }

        public readonly Vector2 ClampPosition(Vector2 position) =>
            new(Mathf.Clamp(position.X, m_LeftEdge, m_RightEdge), Mathf.Clamp(position.Y, m_BottomEdge, m_TopEdge));
    }

    public const float m_FadeOutRange = 0.02f;

    public Image? m_Icon;
    public RectTransform? m_RootTransformRect;
    public float m_MaxBarHeight;
    public float m_SpriteAlpha = 1f;
    public float m_SpritePreviousAlpha;
    public Transform? m_Target;
    public cEnemy? m_Enemy;
    // The top band is lower than the others: the progress bar and the objective sit there.
    public sExtents m_Extents = new(0.025f, 0.975f, 0.85f, 0.025f);
    public sExtents m_ExtentsFadeOut = new(0.025f - m_FadeOutRange, 0.975f + m_FadeOutRange, 0.85f + m_FadeOutRange, 0.025f - m_FadeOutRange);

    public void Initialise(cEnemy enemy, RectTransform? rootTransformRect)
    {
        m_Enemy = enemy;
        m_RootTransformRect = rootTransformRect;
        m_Target = enemy.Transform;
        GameObject.SetActive(true);
        // A reused arrow forgets what it showed for its last enemy, so the first frame applies the new alpha.
        m_SpriteAlpha = 0f;
        m_SpritePreviousAlpha = 0f;
        SetSpriteAlpha(0f);
    }

    public void SetSpriteAlpha(float alpha)
    {
        if (m_Icon != null) m_Icon.Color = m_Icon.Color.WithAlpha(alpha);
    }

    /// <summary>The enemy this arrow belongs to while it is alive, or null (the bot picks its targets here).</summary>
    public cEnemy? TrackedEnemy => GameObject.ActiveSelf && m_Enemy != null && !m_Enemy.IsDestroyed && m_Enemy.IsAlive() ? m_Enemy : null;

    protected override void LateUpdate()
    {
        if (m_Enemy == null || m_Enemy.IsDestroyed || !m_Enemy.IsAlive())
        {
            Core.GameplayScreen?.ReuseIndicator(this);
            if (m_SpriteAlpha != m_SpritePreviousAlpha) SetSpriteAlpha(m_SpriteAlpha);
            return;
        }
        cCameraManager? cameras = Core.CameraManager;
        if (cameras == null || m_Target == null) return;
        Vector3 v3 = cameras.GetCamera().WorldToViewportPoint(m_Target.Position);
        Vector2 v = new(v3.X, v3.Y);
        bool behind = v3.Z < 0f;
        // Behind the camera the projection is mirrored; flip it so the arrow points towards the enemy, and push it
        // out to the edge: an enemy straight behind would otherwise sit on the crosshair.
        if (behind) v = OnEdge(new Vector2(1f - v.X, 1f - v.Y), m_Extents);
        bool outside = behind
            || v.X < m_ExtentsFadeOut.m_LeftEdge || v.X > m_ExtentsFadeOut.m_RightEdge
            || v.Y < m_ExtentsFadeOut.m_BottomEdge || v.Y > m_ExtentsFadeOut.m_TopEdge;
        m_SpriteAlpha = outside ? 1f : 0f;
        Vector2 c = m_Extents.ClampPosition(v);
        if (m_SpriteAlpha != m_SpritePreviousAlpha)
        {
            SetSpriteAlpha(m_SpriteAlpha);
            m_SpritePreviousAlpha = m_SpriteAlpha;
        }
        if (m_SpriteAlpha <= 0f || m_Icon == null) return;
        Vector2 rootSize = m_RootTransformRect?.Size ?? Vector2.Zero;
        RectTransform rect = m_Icon.GetComponent<RectTransform>()!;
        // Several enemies off to one side clamp to one spot: each arrow keeps an arrow's length off those placed
        // before it this frame, along its edge, so a crowd reads as a row of arrows. It still points at its enemy.
        Vector2 placed = c;
        List<Vector2>? others = Core.GameplayScreen?.ArrowsPlacedThisFrame();
        if (others != null && rootSize.X > 0f && rootSize.Y > 0f)
        {
            Vector2 size = rect.Size;
            float gap = MathF.Max(size.X, size.Y) * ARROW_SPACING;
            placed = Spread(c, m_Extents, new Vector2(gap / rootSize.X, gap / rootSize.Y), others);
            others.Add(placed);
        }
        rect.AnchoredPosition = new Vector2((placed.X - 0.5f) * rootSize.X, (placed.Y - 0.5f) * rootSize.Y);
        rect.LocalRotationDegrees = ArrowAngle(c);
    }

    /// <summary>Room each arrow keeps along its edge, in arrow lengths.</summary>
    public const float ARROW_SPACING = 1.1f;

    /// <summary>
    /// <paramref name="edgePoint"/> moved along its edge of <paramref name="extents"/> until it lies at least
    /// <paramref name="spacing"/> (viewport units, per axis) from every point of <paramref name="placed"/> on the same
    /// edge. It moves away from the point it meets, and the other way when the edge runs out there.
    /// </summary>
    public static Vector2 Spread(Vector2 edgePoint, in sExtents extents, Vector2 spacing, List<Vector2> placed)
    {
        // Points on the left or right edge slide up and down it; the rest slide along the top or the bottom.
        bool side = OnLeft(edgePoint, extents) || OnRight(edgePoint, extents);
        int axis = side ? 1 : 0;
        float step = side ? spacing.Y : spacing.X;
        float low = side ? extents.m_BottomEdge : extents.m_LeftEdge;
        float high = side ? extents.m_TopEdge : extents.m_RightEdge;
        Vector2 p = edgePoint;
        for (int pass = 0; pass <= placed.Count; pass++)
        {
            bool moved = false;
            for (int i = 0; i < placed.Count; i++)
            {
                Vector2 o = placed[i];
                if (!SameEdge(p, o, side, extents)) continue;
                float along = axis == 1 ? p.Y - o.Y : p.X - o.X;
                float across = axis == 1 ? p.X - o.X : p.Y - o.Y;
                if (MathF.Abs(along) >= step - 1e-5f || MathF.Abs(across) >= (axis == 1 ? spacing.X : spacing.Y)) continue;
                float away = along >= 0f ? 1f : -1f;
                float to = (axis == 1 ? o.Y : o.X) + away * step;
                if (to > high || to < low) to = (axis == 1 ? o.Y : o.X) - away * step;
                to = Mathf.Clamp(to, low, high);
                if (axis == 1) p.Y = to; else p.X = to;
                moved = true;
            }
            if (!moved) break;
        }
        return p;
    }

    private static bool SameEdge(Vector2 p, Vector2 o, bool side, in sExtents extents)
    {
        if (side) return OnLeft(p, extents) ? OnLeft(o, extents) : OnRight(o, extents);
        return OnBottom(p, extents) ? OnBottom(o, extents) : OnTop(o, extents);
    }

    // On an edge to within rounding: the points come from clamping, or from a line met with the edge.
    private const float EDGE_TOLERANCE = 1e-4f;
    private static bool OnLeft(Vector2 p, in sExtents e) => p.X <= e.m_LeftEdge + EDGE_TOLERANCE;
    private static bool OnRight(Vector2 p, in sExtents e) => p.X >= e.m_RightEdge - EDGE_TOLERANCE;
    private static bool OnBottom(Vector2 p, in sExtents e) => p.Y <= e.m_BottomEdge + EDGE_TOLERANCE;
    private static bool OnTop(Vector2 p, in sExtents e) => p.Y >= e.m_TopEdge - EDGE_TOLERANCE;

    /// <summary>
    /// The point where the line from the screen's centre through <paramref name="viewport"/> meets the edge of
    /// <paramref name="extents"/>. Dead centre (straight behind) has no direction and goes to the bottom edge.
    /// </summary>
    public static Vector2 OnEdge(Vector2 viewport, sExtents extents)
    {
        Vector2 d = viewport - new Vector2(0.5f, 0.5f);
        if (d.LengthSquared() < 1e-8f) d = new Vector2(0f, -1f);
        float t = float.MaxValue;
        if (d.X > 0f) t = MathF.Min(t, (extents.m_RightEdge - 0.5f) / d.X);
        else if (d.X < 0f) t = MathF.Min(t, (extents.m_LeftEdge - 0.5f) / d.X);
        if (d.Y > 0f) t = MathF.Min(t, (extents.m_TopEdge - 0.5f) / d.Y);
        else if (d.Y < 0f) t = MathF.Min(t, (extents.m_BottomEdge - 0.5f) / d.Y);
        return extents.ClampPosition(new Vector2(0.5f, 0.5f) + d * t);
    }

    /// <summary>The arrow art points down at 0: an enemy to the right of the centre gives 90, below gives 0.</summary>
    public static float ArrowAngle(Vector2 clamped) =>
        MathF.Atan2(clamped.Y - 0.5f, clamped.X - 0.5f) * Mathf.Rad2Deg + 90f;
}
