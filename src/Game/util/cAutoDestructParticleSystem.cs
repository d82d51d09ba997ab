using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Returns a finished one-shot effect: once its particles (children included) have all died, the effect goes
/// back to its pool, or is just switched off when it has no pool kind.
/// </summary>
public class cAutoDestructParticleSystem : Component
{
    public eObjectType m_PooledType = eObjectType.NOT_SET;
    public ParticleEmitter? m_ParticleSystem;
    public float m_Timer;

    protected override void Awake() => m_ParticleSystem ??= GetComponentInChildren<ParticleEmitter>(true);

    protected override void OnEnable() => m_Timer = 0.5f;

    protected override void Update()
    {
        m_Timer += Time.DeltaTime;
        if (m_Timer <= 0.5f) return;
        // The emitter asks its tree as it stands now (an effect has a handful of objects), so a part added
        // after the effect was built is waited for too.
        if (m_ParticleSystem != null && m_ParticleSystem.HasLiveParticles(true)) return;
        if (m_PooledType == eObjectType.NOT_SET)
        {
            GameObject.SetActive(false);
            return;
        }
        cObjectDataManager? manager = Core.ObjectDataManager;
        if (manager != null) manager.m_Pool.Push(GameObject, m_PooledType);
        else GameObject.SetActive(false);
    }
}
