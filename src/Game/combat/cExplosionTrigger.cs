using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// A short-lived trigger volume that damages whatever enters it during its first 0.2 s, then stays as a
/// harmless visual until it goes back to its pool after 3 s. Player-inflicted explosions spare the player;
/// the others spare nobody.
/// </summary>
public class cExplosionTrigger : Component, ITriggerHandler
{
    public const float DamageWindow = 0.2f;
    public const float Lifetime = 3f;

    public Collider? m_Collider;
    public GameObject? m_PFX;
    public int m_Damage;
    public bool m_PlayerInflicted;
    /// <summary>
    /// The player already took this blast: the soldier and the helicopter that carries him are both on the player's
    /// layer, and a blast that reaches the two hurts him once.
    /// </summary>
    public bool m_PlayerHit;

    // Delayed calls take delegates: made once per object so a spawn allocates nothing.
    private Action? m_DisableColliderAction;
    private Action? m_PushToPoolAction;

    protected override void Awake()
    {
        m_Collider ??= GetComponent<Collider>();
        m_DisableColliderAction = DisableCollider;
        m_PushToPoolAction = PushToPool;
    }

    public void Spawn(float size, int damage, bool playerInflicted)
    {
        Transform.LocalScale = new Vector3(size);
        m_Damage = damage;
        m_PlayerInflicted = playerInflicted;
        m_PlayerHit = false;
        if (m_Collider != null) m_Collider.Enabled = true;
        GameObject.SetActive(true);
        m_DisableColliderAction ??= DisableCollider;
        m_PushToPoolAction ??= PushToPool;
        Invoke(nameof(DisableCollider), m_DisableColliderAction, DamageWindow);
        Invoke(nameof(PushToPool), m_PushToPoolAction, Lifetime);
    }

    public void DisableCollider()
    {
        if (m_Collider != null) m_Collider.Enabled = false;
    }

    public void PushToPool()
    {
        cObjectDataManager? manager = Core.ObjectDataManager;
        if (manager != null) manager.m_Pool.Push(GameObject, eObjectType.EXPLOSION_TRIGGER);
        else GameObject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (m_Collider == null || !m_Collider.Enabled) return;
        switch (other.GameObject.Layer)
        {
            case cLayers.PLAYER:
                if (m_PlayerInflicted || m_PlayerHit) break;
                m_PlayerHit = true;
                Core.Player?.Hit(m_Damage, this);
                break;
            case cLayers.ENEMY:
                other.GameObject.GetComponent<cEnemy>()?.Hit(m_Damage, false, m_PlayerInflicted);
                break;
            case cLayers.STRUCTURE:
                other.GetComponentInParent<cStructure>(true)?.Hit(m_Damage, m_PlayerInflicted);
                break;
        }
    }
}
