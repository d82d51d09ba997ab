using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Drives a light's intensity with a curve over a repeating 0..1 cycle.</summary>
public class cLightBlink : Component
{
    public Light? m_Light;
    public Curve m_Curve = Curve.Constant(0f, 1f, 1f);
    public float m_Speed = 3f;
    public float m_Timer;

    protected override void Update()
    {
        m_Timer += Time.DeltaTime * m_Speed;
        if (m_Timer > 1f) m_Timer -= 1f;
        if (m_Light != null) m_Light.Intensity = m_Curve.Evaluate(m_Timer);
    }
}
