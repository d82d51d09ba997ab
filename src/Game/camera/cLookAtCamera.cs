using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Keeps a world-space label or marker turned towards the camera.</summary>
public class cLookAtCamera : Component
{
    public Transform? m_Target;

    protected override void Start()
    {
        cCameraManager? cameras = Core.CameraManager;
        if (cameras != null) m_Target = cameras.GetCamera().Transform;
    }

    protected override void Update()
    {
        if (m_Target != null && m_Target.GameObject.IsAlive) Transform.LookAt(m_Target);
    }
}
