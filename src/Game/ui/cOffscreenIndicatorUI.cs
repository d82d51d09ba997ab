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
        rect.AnchoredPosition = new Vector2((c.X - 0.5f) * rootSize.X, (c.Y - 0.5f) * rootSize.Y);
        rect.LocalRotationDegrees = ArrowAngle(c);
    }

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
