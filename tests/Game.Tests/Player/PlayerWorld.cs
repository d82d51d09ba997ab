/*
 * Builds the smallest world in which the player can aim, shoot and be hit, and drives it with a
 * scripted finger. The constructor creates the managers, the shooting camera, the stage and the
 * player, then steps the host until the camera has settled. A test calls StartGameplay before it
 * expects input to aim, then Press, Drag and Release, each of which steps frames itself. Yaw and
 * Pitch read the outcome from the stage's anchors. Core's registry is static, so it is cleared
 * both on construction and on disposal.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// A stage, a camera and a player in gameplay, with a scripted finger on a 540 x 960 screen. No level and no
/// waves: the player's own rules are tested through the input layer.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;

    /// <summary>
    /// Field initializers run before the constructor body, so the host and the finger exist before
    /// any object is built.
    /// </summary>
    public readonly HeadlessHost Host = new();
    public readonly ScriptedInput Finger = new(Width, Height);
    public readonly cSettings Settings;
    public readonly cGameManager GameManager;
    public readonly cInputManager InputManager;
    public readonly cCameraManager Cameras;
    public readonly cStage Stage;
    public readonly cPlayer Player;

    public PlayerWorld()
    {
        // Drops whatever an earlier test left in the static registry before this world's managers
        // are created.
        Core.ClearRegistry();
        InputState.Of(Host.World).Source = Finger;
        new GameObject("SaveData").AddComponent<Holdout.Game.SaveData.cSaveDataManager>();
        Settings = new GameObject("Settings").AddComponent<cSettings>();
        GameManager = new GameObject("GameManager").AddComponent<cGameManager>();
        InputManager = new GameObject("InputManager").AddComponent<cInputManager>();

        var cam = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        Cameras = cam.AddComponent<cCameraManager>();
        var shooting = new GameObject("Shooting");
        shooting.AddComponent(new VirtualCamera { FollowOffset = new Vector3(0f, 0.3f, -1.5f) });
        shooting.AddComponent(new cVCam { m_CameraType = cCameraManager.eCameraType.SHOOTING });

        Stage = BuildStage();
        var playerObject = new GameObject("Player");
        playerObject.AddComponent<cPlayerInput>();
        cHP hp = new GameObject("HP", playerObject.Transform).AddComponent<cHP>();
        // The health component is handed over in the initializer, so the player already has it
        // when it is added to its object.
        Player = playerObject.AddComponent(new cPlayer { m_HP = hp });
        // A frame runs before ShowCamera so that the new components are up when the camera is
        // chosen.
        Host.Step();
        Cameras.ShowCamera(cCameraManager.eCameraType.SHOOTING);
        // The gun waits for the firing view: play starts with it settled.
        Host.Step();
        Assert.True(Host.RunUntil(() => Cameras.IsSettledOn(cCameraManager.eCameraType.SHOOTING), 600), "the firing view never settled");
    }

    /// <summary>
    /// Nests the anchors so that yaw and pitch combine: AnchorY turns sideways at a height of 1.5,
    /// AnchorX tilts beneath it, and the camera target and muzzle hang under both. Turning either
    /// anchor therefore swings the view and the gun together.
    /// </summary>
    private static cStage BuildStage()
    {
        var root = new GameObject("Stage");
        var stage = root.AddComponent<cStage>();
        stage.m_PlayerTarget = new GameObject("PlayerTarget", root.Transform).Transform;
        stage.m_CameraTargetAnchor_Y = new GameObject("AnchorY", root.Transform).Transform;
        stage.m_CameraTargetAnchor_Y.LocalPosition = new Vector3(0f, 1.5f, 0f);
        stage.m_CameraTargetAnchor_X = new GameObject("AnchorX", stage.m_CameraTargetAnchor_Y).Transform;
        stage.m_CameraTarget = new GameObject("CameraTarget", stage.m_CameraTargetAnchor_X).Transform;
        stage.m_CameraTarget.LocalPosition = new Vector3(0f, 0f, 10f);
        Transform muzzle = new GameObject("Muzzle", stage.m_CameraTargetAnchor_X).Transform;
        muzzle.LocalPosition = new Vector3(0.3f, -0.3f, 1f);
        // Only the bullet spawn is real; the lists are empty, not null, so there are no weapon
        // parts to rotate or shake.
        stage.m_PlayerWeapon = new cStage.sPlayerWeapon
        {
            WeaponObjects = [], BulletSpawn = muzzle, RotateObjects = [], Rotations = [],
            ShakeObjects = [], ShakeOriginPosition = [], ShakeAmplitude = [], ShakeFrequency = [],
        };
        return stage;
    }

    /// <summary>Play starts with the player standing on the stage's firing position.</summary>
    public void StartGameplay(bool firstLevel = false)
    {
        GameManager.m_State = cGameManager.eState.GAMEPLAY;
        // Assigned directly and not through SetStage, which can send the player walking to the
        // stage's target.
        Player.m_Stage = Stage;
        Player.LevelStart(firstLevel);
        Host.Step();
    }

    public float Yaw => Wrap(Stage.m_CameraTargetAnchor_Y.LocalEulerAngles.Y);
    public float Pitch => Wrap(Stage.m_CameraTargetAnchor_X.LocalEulerAngles.X);

    /// <summary>
    /// Brings an angle above 180 into the negative range, so a turn of 40 degrees left that reads
    /// as 320 becomes -40 and can be compared with signed limits.
    /// </summary>
    private static float Wrap(float a) => a > 180f ? a - 360f : a;

    /// <summary>Puts the finger down at (x, y) as fractions of the screen and steps a frame.</summary>
    public void Press(float x, float y)
    {
        Finger.Touch(0, x * Width, y * Height);
        Host.Step();
    }

    /// <summary>
    /// The same touch call as Press, but with finger 0 already down it counts as movement. The
    /// whole distance arrives in a single frame.
    /// </summary>
    public void Drag(float x, float y)
    {
        Finger.Touch(0, x * Width, y * Height);
        Host.Step();
    }

    /// <summary>
    /// Steps two frames after lifting, where Press and Drag step one, so the release has been
    /// handled before a test checks the scope or presses again.
    /// </summary>
    public void Release()
    {
        Finger.Lift(0);
        Host.Step();
        Host.Step();
    }

    public void Dispose()
    {
        // The host goes first and the registry last, so no static reference to this world's
        // objects is left for the next test.
        Host.Dispose();
        Core.ClearRegistry();
    }
}
