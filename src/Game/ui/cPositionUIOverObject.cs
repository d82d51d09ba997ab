/*
 * Projects the followed object's world position onto the screen each frame and moves the element's
 * rectangle there. Start looks up the camera and rectangle once; while either or the target is
 * missing, Update leaves the element where it is.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Keeps a screen-space UI element over a scene object, offset by a few pixels.</summary>
public class cPositionUIOverObject : Component
{
    public Transform? m_TransformToFollow;
    public Camera? m_Camera;
    public RectTransform? m_RectTransform;
    public Vector3 m_Offset;

    protected override void Start()
    {
        m_Camera = Core.CameraManager?.GetCamera();
        m_RectTransform = GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (m_Camera == null || m_RectTransform == null || m_TransformToFollow == null) return;
        Vector3 screen = m_Camera.WorldToScreenPoint(m_TransformToFollow.Position) + m_Offset;
        m_RectTransform.ScreenPosition = new Vector2(screen.X, screen.Y);
    }
}
