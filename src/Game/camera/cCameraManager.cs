using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Placeholder until its subsystem is built: the camera names and the call the game flow already uses.
/// No camera is switched yet.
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

    protected override void Awake() => Core.CameraManager = this;

    public void ShowCamera(eCameraType cameraType)
    {
    }

    /// <summary>The shooting camera looks at the stage's target and follows its yaw pivot.</summary>
    public void SetCameraTargets(Transform lookAt, Transform follow)
    {
    }
}
