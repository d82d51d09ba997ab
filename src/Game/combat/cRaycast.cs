using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>A bare input receiver that casts a ray from the touch point; a tool for trying out a scene.</summary>
public class cRaycast : Component, IReceiveInput
{
    public enum eInputType { DOWN = 0, HOLD = 1, UP = 2 }

    public Vector2 m_ScreenSize;
    public Vector3 m_ItemOriginalPosition;

    /// <summary>The object the last cast hit, or null.</summary>
    public GameObject? m_LastHitObject;

    protected override void Awake() => m_ScreenSize = cInputManager.ReadScreenSize();

    protected override void Start() => Core.InputManager?.RegisterInputReceiver(this, true);

    public void OnPressDown(Vector2 position) => CheckRaycast(position, eLayer.PLAYER, eInputType.DOWN);
    public void OnPressStay(Vector2 position) => CheckRaycast(position, eLayer.PLAYER, eInputType.HOLD);
    public void OnPressUp(Vector2 position) => CheckRaycast(position, eLayer.PLAYER, eInputType.UP);

    public void CheckRaycast(Vector2 position, eLayer layer, eInputType inputType)
    {
        m_LastHitObject = null;
        Camera? camera = Core.CameraManager?.GetCamera();
        if (camera == null) return;
        Vector2 viewport = position / m_ScreenSize;
        Ray ray = camera.ViewportPointToRay(new Vector3(viewport.X, viewport.Y, 0f));
        if (Physics.Raycast(ray, out RaycastHit hit, 90f, 1 << (int)layer)) m_LastHitObject = hit.GameObject;
    }
}
