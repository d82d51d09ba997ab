using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// One virtual camera of the game, registered under its moment. Widens its authored view on tall screens and
/// eases the field of view for the sniper scope.
/// </summary>
public class cVCam : Component
{
    public cCameraManager.eCameraType m_CameraType;
    public VirtualCamera m_VCam = null!;
    public CameraNoise? m_Noise;
    public float m_BaseFOV;
    public float m_TargetFOV;

    protected override void Awake()
    {
        m_VCam = GetComponent<VirtualCamera>() ?? GameObject.AddComponent<VirtualCamera>();
        float aspect = Screen.Height > 0 ? (float)Screen.Width / Screen.Height : 1f;
        m_VCam.FieldOfView *= AspectWidening(aspect);
        m_BaseFOV = m_TargetFOV = m_VCam.FieldOfView;
        m_Noise = m_VCam.Noise;
        Core.CameraManager.RegisterVCam(this);
    }

    /// <summary>
    /// Tall phone screens (aspect 0.46 and below) get a 16 % wider view, screens from aspect 0.8 keep the
    /// authored view, linear in between.
    /// </summary>
    public static float AspectWidening(float aspect)
    {
        float t = Mathf.Clamp((aspect - 0.46f) / 0.34f, 0f, 1f);
        return 1.16f - 0.16f * t;
    }

    protected override void Update()
    {
        float fov = m_VCam.FieldOfView;
        if (fov == m_TargetFOV) return;
        cSettings? settings = Core.Settings;
        float speed = fov > m_TargetFOV
            ? settings?.m_ScopeZoomInSpeed ?? 30f
            : settings?.m_ScopeZoomOutSpeed ?? 30f;
        m_VCam.FieldOfView = Mathf.MoveTowards(fov, m_TargetFOV, Time.DeltaTime * speed);
    }

    /// <summary>
    /// A camera that stops filming finishes its zoom at once: it is switched off while not live, so the ease
    /// would otherwise only resume when it is next shown, a level later.
    /// </summary>
    protected override void OnDisable()
    {
        if (m_VCam != null) m_VCam.FieldOfView = m_TargetFOV;
    }

    public void EnableScopeZoom(bool enabled)
    {
        float zoom = Core.Settings?.m_ScopeZoom ?? 1.75f;
        m_TargetFOV = enabled ? m_VCam.FieldOfView / zoom : m_BaseFOV;
    }

    public void SetFOV(float fov) => m_VCam.FieldOfView = fov;

    public VirtualCamera GetCamera() => m_VCam;

    public void SetShake(float amplitudeGain, float frequencyGain)
    {
        if (m_Noise == null) return;
        m_Noise.AmplitudeGain = amplitudeGain;
        m_Noise.FrequencyGain = frequencyGain;
    }
}
