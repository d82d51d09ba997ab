/*
 * Exercises the camera manager and the components on its virtual cameras inside a headless engine
 * host. The constructor builds a main camera carrying the manager, and each test adds its own
 * virtual cameras, which start switched off. A test then turns one on, through the manager or
 * directly, runs frames and reads the resulting field of view, orbit input or noise. Core's
 * registry is static state shared between tests, so it is cleared before and after each one.
 */
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>One virtual camera per moment: the manager shows exactly one, and the shooting lens zooms for the scope.</summary>
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// GameObjects are created below without naming a world.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    private readonly cCameraManager m_Manager;

    public CameraTests()
    {
        Core.ClearRegistry();
        new GameObject("Settings").AddComponent<cSettings>();
        var cam = new GameObject("MainCamera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CameraBrain>();
        m_Manager = cam.AddComponent<cCameraManager>();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// Nothing here passes the camera to the manager, yet tests find it in m_VCams: adding the
    /// cVCam is enough to register it. The object is switched off only afterwards.
    /// </summary>
    private cVCam Add(cCameraManager.eCameraType type, float fov = 60f)
    {
        var go = new GameObject("VCam_" + type);
        go.AddComponent(new VirtualCamera { FieldOfView = fov });
        cVCam vCam = go.AddComponent(new cVCam { m_CameraType = type });
        go.SetActive(false);
        return vCam;
    }

    /// <summary>
    /// The rows fit a straight line from 1.16 at aspect 0.46 down to 1 at 0.80, held flat beyond
    /// both ends: at 0.75 it gives 1 + 0.16 * 0.05 / 0.34 = 1.0235.
    /// </summary>
    [Theory]
    [InlineData(0.46f, 1.16f)]
    [InlineData(0.40f, 1.16f)]
    [InlineData(0.75f, 1.0235f)]
    [InlineData(0.80f, 1f)]
    [InlineData(1.33f, 1f)]
    public void Tall_screens_widen_the_authored_view(float aspect, float factor)
    {
        Assert.Equal(factor, cVCam.AspectWidening(aspect), 0.001f);
    }

    [Fact]
    public void Showing_a_camera_switches_every_other_one_off_and_restarts_its_own_blend()
    {
        cVCam title = Add(cCameraManager.eCameraType.TITLE);
        cVCam shooting = Add(cCameraManager.eCameraType.SHOOTING);
        m_Manager.ShowCamera(cCameraManager.eCameraType.TITLE);
        m_Manager.ShowCamera(cCameraManager.eCameraType.SHOOTING);
        Assert.False(title.GameObject.ActiveSelf);
        Assert.True(shooting.GameObject.ActiveSelf);
        // Read while the shooting camera is already on, so a changed stamp proves that showing the
        // active camera again is not skipped.
        int stamp = shooting.GetCamera().ActivationStamp;
        m_Manager.ShowCamera(cCameraManager.eCameraType.SHOOTING);
        Assert.NotEqual(stamp, shooting.GetCamera().ActivationStamp);
        Assert.Equal(cCameraManager.eCameraType.SHOOTING, m_Manager.GetActiveCameraType());
        // A type nobody registered leaves every camera off.
        m_Manager.ShowCamera(cCameraManager.eCameraType.CROUCHING);
        Assert.Null(m_Manager.GetActiveCameraType());
    }

    [Fact]
    public void A_second_camera_of_a_type_replaces_the_first_in_place()
    {
        Add(cCameraManager.eCameraType.TITLE);
        Add(cCameraManager.eCameraType.SHOOTING);
        cVCam second = Add(cCameraManager.eCameraType.TITLE);
        Assert.Equal(2, m_Manager.m_VCams.Count);
        Assert.Same(second, m_Manager.m_VCams[0]);
        Assert.Same(second, m_Manager.TryGetVCam(cCameraManager.eCameraType.TITLE));
    }

    [Fact]
    public void Scope_narrows_from_the_current_view_at_thirty_degrees_a_second_and_widens_back()
    {
        // The headless screen is 540 x 960 (aspect 0.5625): the authored 60 degrees are widened first.
        cVCam shooting = Add(cCameraManager.eCameraType.SHOOTING, 60f);
        shooting.GameObject.SetActive(true);
        float baseFov = shooting.m_BaseFOV;
        Assert.Equal(60f * cVCam.AspectWidening(540f / 960f), baseFov, 3);

        shooting.EnableScopeZoom(true);
        Assert.Equal(baseFov / 1.75f, shooting.m_TargetFOV, 3);
        // Thirty frames are half a second, hence 15 degrees. The base is about 66.7 and the target
        // about 38.1, so the whole zoom takes just under a second and the two seconds below must
        // stop at the target.
        m_Host.RunFrames(30);
        Assert.Equal(baseFov - 15f, shooting.GetCamera().FieldOfView, 2);
        m_Host.RunSeconds(2f);
        Assert.Equal(baseFov / 1.75f, shooting.GetCamera().FieldOfView, 3);

        shooting.EnableScopeZoom(false);
        m_Host.RunFrames(30);
        // Pressing again while still widening targets the view as it is now, not the base.
        float now = shooting.GetCamera().FieldOfView;
        shooting.EnableScopeZoom(true);
        Assert.Equal(now / 1.75f, shooting.m_TargetFOV, 3);
    }

    [Fact]
    public void Results_orbit_starts_slowly_and_eases_towards_its_cruising_speed()
    {
        cVCam results = Add(cCameraManager.eCameraType.RESULTS);
        // Added while the object is off, with m_VCam set; the starting input is checked straight
        // after activation, before any frame runs.
        var orbit = results.GameObject.AddComponent(new cResultsCamera { m_VCam = results.GetCamera() });
        results.GameObject.SetActive(true);
        Assert.Equal(0.01f, orbit.m_Transposer!.HorizontalInputValue, 5);
        m_Host.RunSeconds(1f);
        float after1 = orbit.m_Transposer.HorizontalInputValue;
        // The bounds mean that a quarter to five eighths of the gap from 0.01 to 0.05 has closed
        // after one second.
        Assert.InRange(after1, 0.02f, 0.035f);
        m_Host.RunSeconds(20f);
        Assert.Equal(0.05f, orbit.m_Transposer.HorizontalInputValue, 3);
    }

    [Fact]
    public void Camera_shake_presets_set_the_noise_and_stop_when_the_time_is_up()
    {
        cVCam shooting = Add(cCameraManager.eCameraType.SHOOTING);
        // The shake sits on its own object and writes to the camera it is given, which stays
        // switched off throughout this test.
        var shake = new GameObject("Shake").AddComponent(new cBasicCameraShake { VirtualCamera = shooting.GetCamera() });
        m_Host.Step();
        shake.TriggerCameraShake(cBasicCameraShake.eType.TARGET_HIT);
        m_Host.Step();
        Assert.Equal(0.7f, shooting.GetCamera().Noise.AmplitudeGain, 4);
        Assert.Equal(10f, shooting.GetCamera().Noise.FrequencyGain, 4);
        m_Host.RunSeconds(0.3f);
        Assert.Equal(0f, shooting.GetCamera().Noise.AmplitudeGain);
        Assert.False(shake.Enabled);
    }
}
