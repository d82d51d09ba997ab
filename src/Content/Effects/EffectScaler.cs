using Holdout.Engine;

namespace Holdout.Content.Effects;

/// <summary>
/// Pooled effects are placed and scaled by whoever shows them (a drone's explosion at 3, a plane's at 10).
/// Particle sizes and speeds do not follow the transform's scale, so this scales the authored values of
/// every emitter of the effect by the effect's scale each time it is switched on. It must be the first
/// component of the effect's root, so it runs before the emitters burst on enable.
/// </summary>
public sealed class EffectScaler : Component
{
    private readonly List<ParticleEmitter> m_Emitters = new();
    private FloatRange[] m_BaseSizes = [];
    private FloatRange[] m_BaseSpeeds = [];
    private float m_AppliedScale = -1f;

    protected override void Awake()
    {
        GameObject.GetComponentsInChildren(m_Emitters, true);
        m_BaseSizes = new FloatRange[m_Emitters.Count];
        m_BaseSpeeds = new FloatRange[m_Emitters.Count];
        for (int i = 0; i < m_Emitters.Count; i++)
        {
            m_BaseSizes[i] = m_Emitters[i].StartSize;
            m_BaseSpeeds[i] = m_Emitters[i].StartSpeed;
        }
    }

    protected override void OnEnable()
    {
        float scale = Transform.LossyScale.X;
        if (scale == m_AppliedScale) return;
        m_AppliedScale = scale;
        for (int i = 0; i < m_Emitters.Count; i++)
        {
            FloatRange size = m_BaseSizes[i];
            FloatRange speed = m_BaseSpeeds[i];
            m_Emitters[i].StartSize = new FloatRange(size.Min * scale, size.Max * scale);
            m_Emitters[i].StartSpeed = new FloatRange(speed.Min * scale, speed.Max * scale);
        }
    }
}
