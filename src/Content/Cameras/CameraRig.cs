using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Cameras;

/// <summary>
/// The real camera with its blender, and one virtual camera per moment of the game. Follow and look-at targets
/// are the player (title, running, results) or the stage's aim pivots (shooting, set when the player takes
/// position). Each camera names the blend used when it goes live.
/// </summary>
public static class CameraRig
{
    public const float SHOOTING_FOV = 46f;
    public const float TITLE_FOV = 50f;
    public const float RUNNING_FOV = 60f;
    public const float RESULTS_FOV = 45f;

    /// <summary>
    /// At the soldier's eyes: the stage's yaw pivot sits at eye height and the gun hangs below and to the right
    /// of it, so the shooting view looks over the gun. A hair behind the pivot keeps the barrels in view.
    /// </summary>
    public static readonly Vector3 ShootingOffset = new(0f, 0.05f, -0.12f);
    /// <summary>In front of the soldier and to the side, looking back at him: the title shot.</summary>
    public static readonly Vector3 TitleOffset = new(3.2f, 1.9f, 5.5f);
    public static readonly Vector3 TitleFirstLevelOffset = new(-2.4f, 1.6f, 4.2f);
    public static readonly Vector3 RunningOffset = new(0.9f, 2.4f, -5.5f);
    public static readonly Vector3 ResultsOffset = new(0f, 2.4f, 7.4f);
    /// <summary>
    /// The results camera's circle starts behind the soldier's left shoulder (the orbit turns from there to his
    /// left side and on to his face); the helicopter's keep their start ahead of the helicopter.
    /// </summary>
    public const float ResultsStartAngle = 240f;
    public static readonly Vector3 TitleHelicopterOffset = new(9f, 3f, 9f);
    public static readonly Vector3 ResultsHelicopterOffset = new(0f, 4f, 14f);

    public static cCameraManager Build(Transform? parent, Transform player)
    {
        var cameraObject = new GameObject("MainCamera", parent) { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3f, -6f);
        cameraObject.AddComponent(new Camera { FieldOfView = SHOOTING_FOV, FarClipPlane = 1500f });
        cameraObject.AddComponent(new CameraBrain { DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 1f) });
        cCameraManager manager = cameraObject.AddComponent<cCameraManager>();

        Transform lookPoint = new GameObject("PlayerLookPoint", player).Transform;
        lookPoint.LocalPosition = new Vector3(0f, 1.2f, 0f);

        var rig = new GameObject("VirtualCameras", parent).Transform;
        Add(rig, cCameraManager.eCameraType.TITLE, TITLE_FOV, player, lookPoint, CameraBody.Follow, FollowBinding.WorldSpace, TitleOffset, CameraBlend.Cut);
        Add(rig, cCameraManager.eCameraType.TITLE_FIRST_LEVEL, TITLE_FOV, player, lookPoint, CameraBody.Follow, FollowBinding.WorldSpace, TitleFirstLevelOffset, CameraBlend.Cut);
        Add(rig, cCameraManager.eCameraType.TITLE_HELICOPTER, TITLE_FOV, player, lookPoint, CameraBody.Follow, FollowBinding.WorldSpace, TitleHelicopterOffset, CameraBlend.Cut);
        // The stage hands the shooting camera its pivots when the player takes position.
        Add(rig, cCameraManager.eCameraType.SHOOTING, SHOOTING_FOV, null, null, CameraBody.Follow, FollowBinding.LockToTarget, ShootingOffset, new CameraBlend(BlendStyle.EaseInOut, 1.1f));
        cVCam running = Add(rig, cCameraManager.eCameraType.RUNNING, RUNNING_FOV, player, lookPoint, CameraBody.Follow, FollowBinding.WorldSpace, RunningOffset, new CameraBlend(BlendStyle.EaseInOut, 0.7f), damping: 0.25f);
        running.GameObject.AddComponent(new CameraClearance());
        Add(rig, cCameraManager.eCameraType.CROUCHING, SHOOTING_FOV, player, lookPoint, CameraBody.Follow, FollowBinding.LockToTarget, new Vector3(0f, 0.9f, -2f), new CameraBlend(BlendStyle.EaseInOut, 0.5f));
        AddResults(rig, cCameraManager.eCameraType.RESULTS, player, lookPoint, ResultsOffset).GameObject.AddComponent(new OrbitStart { Angle = ResultsStartAngle });
        AddResults(rig, cCameraManager.eCameraType.RESULTS_COMPLETE_HELICOPTER, player, lookPoint, ResultsHelicopterOffset);
        AddResults(rig, cCameraManager.eCameraType.RESULTS_FAILED_HELICOPTER, player, lookPoint, ResultsHelicopterOffset);
        return manager;
    }

    private static cVCam Add(Transform rig, cCameraManager.eCameraType type, float fov, Transform? follow, Transform? lookAt,
        CameraBody body, FollowBinding binding, Vector3 offset, CameraBlend blendIn, float damping = 0f)
    {
        var go = new GameObject("VCam_" + type, rig);
        go.AddComponent(new VirtualCamera
        {
            FieldOfView = fov,
            Follow = follow,
            LookAt = lookAt,
            Body = body,
            Binding = binding,
            FollowOffset = offset,
            FollowDamping = damping,
            BlendIn = blendIn,
        });
        cVCam vCam = go.AddComponent(new cVCam { m_CameraType = type });
        // Cameras start off; the camera manager switches exactly one on.
        go.SetActive(false);
        return vCam;
    }

    private static cVCam AddResults(Transform rig, cCameraManager.eCameraType type, Transform player, Transform lookAt, Vector3 offset)
    {
        // Each results camera looks at a point of its own, which the framing moves so the soldier sits clear of the page.
        Transform framed = new GameObject("ResultsLookPoint_" + type, rig).Transform;
        framed.Position = lookAt.Position;
        Transform middle = new GameObject("ResultsSubject_" + type, rig).Transform;
        middle.Position = lookAt.Position;
        cVCam vCam = Add(rig, type, RESULTS_FOV, player, framed, CameraBody.Orbital, FollowBinding.WorldSpace, offset, new CameraBlend(BlendStyle.EaseInOut, 1.5f));
        vCam.GameObject.AddComponent(new cResultsCamera { m_VCam = vCam.GetCamera() });
        vCam.GameObject.AddComponent(new ResultsFraming { Target = framed, Fallback = lookAt, Middle = middle });
        vCam.GameObject.AddComponent(new CameraClearance { Sight = lookAt, Subject = middle });
        return vCam;
    }
}
