/*
 * Projects the parent's position into the viewport after each frame's updates and derives from it
 * both whether the sprite shows and where it sits. LateUpdate does all the tracking, while
 * Initialise and Deactivate only switch the object on and off. Visibility is all or nothing, held
 * as an alpha of 1 or 0 in the material colour.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The world-space twin of the screen arrow: a sprite that keeps itself just in front of the camera at the
/// screen edge, in the direction of the object it hangs under.
/// </summary>
public class cOffscreenIndicator : Component
{
    public const float m_FadeOutRange = 0.02f;
    public const float DISTANCE_FROM_CAMERA = 5f;

    public MeshRenderer? m_ForegroundIcon;
    public float m_MaxBarHeight;
    public float m_SpriteAlpha = 1f;
    public float m_SpritePreviousAlpha;
    /// <summary>
    /// Narrower than m_ExtentsFadeOut, so a shown sprite stays inside the view while the object
    /// counts as outside only past the true screen border.
    /// </summary>
    public cOffscreenIndicatorUI.sExtents m_Extents = new(0.02f, 0.98f, 0.98f, 0.02f);
    public cOffscreenIndicatorUI.sExtents m_ExtentsFadeOut = new(0f, 1f, 1f, 0f);

    public void Initialise(Color colour)
    {
        GameObject.SetActive(true);
        SetSpriteAlpha(m_ForegroundIcon, 0f);
    }

    public void Deactivate() => GameObject.SetActive(false);

    public static void SetSpriteAlpha(MeshRenderer? renderer, float alpha)
    {
        Material? material = renderer?.Material;
        if (material != null) material.Color = material.Color.WithAlpha(alpha);
    }

    protected override void LateUpdate()
    {
        cCameraManager? cameras = Core.CameraManager;
        Transform? parent = Transform.Parent;
        if (cameras == null || parent == null) return;
        Camera camera = cameras.GetCamera();
        Vector3 v3 = camera.WorldToViewportPoint(parent.Position);
        // A negative Z means behind the camera, where the projection comes out mirrored, so both
        // axes are flipped back.
        Vector2 v = v3.Z < 0f ? new Vector2(1f - v3.X, 1f - v3.Y) : new Vector2(v3.X, v3.Y);
        bool outside = v3.Z < 0f
            || v.X < m_ExtentsFadeOut.m_LeftEdge || v.X > m_ExtentsFadeOut.m_RightEdge
            || v.Y < m_ExtentsFadeOut.m_BottomEdge || v.Y > m_ExtentsFadeOut.m_TopEdge;
        m_SpriteAlpha = outside ? 1f : 0f;
        // A parent in front at (1.3, 0.5) counts as outside and puts the sprite at (0.98, 0.5).
        Vector2 c = m_Extents.ClampPosition(v);
        // The material is written only when the alpha changes.
        if (m_SpriteAlpha != m_SpritePreviousAlpha)
        {
            SetSpriteAlpha(m_ForegroundIcon, m_SpriteAlpha);
            m_SpritePreviousAlpha = m_SpriteAlpha;
        }
        if (m_SpriteAlpha <= 0f) return;
        Transform.Position = camera.ViewportToWorldPoint(new Vector3(c.X, c.Y, DISTANCE_FROM_CAMERA));
        Transform.LookAt(camera.Transform);
    }
}
