using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Makes the results camera orbit its target, starting slowly and easing up to a gentle speed.</summary>
public class cResultsCamera : Component
{
    public VirtualCamera? m_VCam;
    public OrbitalBody? m_Transposer;
    public float m_Timer;

    protected override void Awake()
    {
        m_VCam ??= GetComponent<VirtualCamera>();
        m_Transposer = m_VCam?.Orbit;
    }

    protected override void OnEnable()
    {
        m_Timer = 0f;
        if (m_Transposer != null) m_Transposer.HorizontalInputValue = 0.01f;
    }

    protected override void Update()
    {
        if (m_Transposer == null) return;
        float value = m_Transposer.HorizontalInputValue;
        m_Transposer.HorizontalInputValue = value + (0.05f - value) * Mathf.Clamp(Time.DeltaTime * 0.5f, 0f, 1f);
    }
}
