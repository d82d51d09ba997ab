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
    /// <summary>
    /// The emitters under <see cref="m_ParticleSystem"/> besides itself, gathered once: an effect's tree does not
    /// change while it plays. Most effects have none, and share the empty list.
    /// </summary>
    private ParticleEmitter[] m_Emitters = [];
    private ParticleEmitter? m_EmittersOf;
    [ThreadStatic] private static List<ParticleEmitter>? t_Gathered;

    protected override void Awake()
    {
        m_ParticleSystem ??= GetComponentInChildren<ParticleEmitter>(true);
        // Gathered while the pool is built, so an effect's first return allocates nothing.
        if (m_ParticleSystem != null) GatherEmitters(m_ParticleSystem);
    }

    protected override void OnEnable() => m_Timer = 0.5f;

    protected override void Update()
    {
        m_Timer += Time.DeltaTime;
        if (m_Timer <= 0.5f) return;
        if (m_ParticleSystem != null && HasLiveParticles(m_ParticleSystem)) return;
        if (m_PooledType == eObjectType.NOT_SET)
        {
            GameObject.SetActive(false);
            return;
        }
        cObjectDataManager? manager = Core.ObjectDataManager;
        if (manager != null) manager.m_Pool.Push(GameObject, m_PooledType);
        else GameObject.SetActive(false);
    }

    /// <summary>As the emitter's own check with its children, without walking its tree for them every frame.</summary>
    private bool HasLiveParticles(ParticleEmitter root)
    {
        if (root.HasLiveParticles(false)) return true;
        if (!root.GameObject.ActiveInHierarchy) return false;
        if (!ReferenceEquals(m_EmittersOf, root)) GatherEmitters(root);
        ParticleEmitter[] emitters = m_Emitters;
        for (int i = 0; i < emitters.Length; i++)
        {
            ParticleEmitter e = emitters[i];
            // Switched-off parts of the effect do not count, as they would not be found under it.
            if (!e.IsDestroyed && e.GameObject.ActiveInHierarchy && e.HasLiveParticles(false)) return true;
        }
        return false;
    }

    private void GatherEmitters(ParticleEmitter root)
    {
        List<ParticleEmitter> gathered = t_Gathered ??= new List<ParticleEmitter>();
        gathered.Clear();
        root.GameObject.GetComponentsInChildren(gathered, includeInactive: true);
        gathered.Remove(root);
        m_Emitters = gathered.Count == 0 ? [] : gathered.ToArray();
        gathered.Clear();
        m_EmittersOf = root;
    }
}
