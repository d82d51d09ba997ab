using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Owns the real camera and one virtual camera per moment of the game; exactly one virtual camera is live
/// at a time and the blender on the real camera eases between them.
/// </summary>
public class cCameraManager : Component
{
    public enum eCameraType
    {
        TITLE = 0,
        SHOOTING = 1,
        RESULTS = 2,
        CROUCHING = 3,
        RUNNING = 4,
        TITLE_HELICOPTER = 5,
        RESULTS_COMPLETE_HELICOPTER = 6,
        RESULTS_FAILED_HELICOPTER = 7,
        TITLE_FIRST_LEVEL = 8,
    }

    public Camera m_Camera = null!;
    public CameraBrain? m_Brain;
    public List<cVCam> m_VCams = new();

    protected override void Awake()
    {
        Core.CameraManager = this;
        m_Camera = GetComponent<Camera>() ?? GameObject.AddComponent<Camera>();
        m_Brain = GetComponent<CameraBrain>();
    }

    public Camera GetCamera() => m_Camera;

    public void RegisterVCam(cVCam vCam)
    {
        for (int i = 0; i < m_VCams.Count; i++)
        {
            if (m_VCams[i].m_CameraType == vCam.m_CameraType)
            {
                m_VCams[i] = vCam;
                return;
            }
        }
        m_VCams.Add(vCam);
    }

    public void ShowCamera(eCameraType cameraType)
    {
        for (int i = 0; i < m_VCams.Count; i++)
        {
            cVCam vCam = m_VCams[i];
            if (!vCam.IsAlive) continue;
            GameObject go = vCam.GameObject;
            if (vCam.m_CameraType == cameraType)
            {
                // Switching the live camera off and on again restarts the blend to it.
                if (go.ActiveSelf) go.SetActive(false);
                go.SetActive(true);
            }
            else if (go.ActiveSelf)
            {
                go.SetActive(false);
            }
        }
    }

    public void LookAt(eCameraType cameraType, Transform? target)
    {
        cVCam? vCam = TryGetVCam(cameraType);
        if (vCam != null) vCam.GetCamera().LookAt = target;
    }

    public void Follow(eCameraType cameraType, Transform? target)
    {
        cVCam? vCam = TryGetVCam(cameraType);
        if (vCam != null) vCam.GetCamera().Follow = target;
    }

    /// <summary>The shooting camera looks at the stage's camera target and rides its yaw pivot.</summary>
    public void SetCameraTargets(Transform lookAt, Transform follow)
    {
        LookAt(eCameraType.SHOOTING, lookAt);
        Follow(eCameraType.SHOOTING, follow);
    }

    public cVCam? TryGetVCam(eCameraType cameraType)
    {
        for (int i = 0; i < m_VCams.Count; i++)
        {
            if (m_VCams[i].m_CameraType == cameraType) return m_VCams[i];
        }
        return null;
    }

    /// <summary>
    /// Whether the real camera shows the camera of <paramref name="cameraType"/> whole, its blend in finished. With no
    /// camera of that type, or no blender, there is nothing to wait for and the answer is yes.
    /// </summary>
    public bool IsSettledOn(eCameraType cameraType)
    {
        cVCam? vCam = TryGetVCam(cameraType);
        if (vCam == null || !vCam.IsAlive || m_Brain == null) return true;
        return m_Brain.ActiveVirtualCamera == vCam.GetCamera() && !m_Brain.IsBlending;
    }

    /// <summary>The type of the live virtual camera, for tests and the bot; null when none is live.</summary>
    public eCameraType? GetActiveCameraType()
    {
        for (int i = 0; i < m_VCams.Count; i++)
        {
            if (m_VCams[i].IsAlive && m_VCams[i].GameObject.ActiveSelf) return m_VCams[i].m_CameraType;
        }
        return null;
    }
}
