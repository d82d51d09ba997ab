using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The explosive helper's grenade: a physics object thrown in an arc that explodes once it has come to rest
/// (or after 5 s at the latest). Its explosion has no player source, so it is hostile to structures and can
/// hurt the player standing inside it.
/// </summary>
public class cGrenade : Component
{
    public Rigidbody? m_Rigidbody;
    public float m_Timer;
    public bool m_Activated;

    protected override void Awake() => m_Rigidbody ??= GetComponent<Rigidbody>();

    /// <summary>Taken from the pool: unarmed until the next throw.</summary>
    protected override void OnEnable() => m_Activated = false;

    public void ThrowAt(Vector3 targetPosition, float forceFactor)
    {
        m_Timer = 0f;
        m_Activated = true;
        m_Rigidbody?.AddForce((targetPosition - Transform.Position + new Vector3(0f, 17f, -1f)) * forceFactor, ForceMode.Impulse);
    }

    protected override void Update()
    {
        if (!m_Activated) return;
        m_Timer += Time.DeltaTime;
        if (m_Timer <= 1f) return;
        float speedSquared = m_Rigidbody?.Velocity.LengthSquared() ?? 0f;
        if (m_Timer <= 5f && speedSquared >= 1f) return;

        m_Activated = false;
        cObjectDataManager? manager = Core.ObjectDataManager;
        cExplosionTrigger? trigger = manager?.m_Pool.Pop(eObjectType.EXPLOSION_TRIGGER)?.GetComponent<cExplosionTrigger>();
        if (trigger != null)
        {
            trigger.Transform.Position = Transform.Position.WithY(0f);
            cSettings? settings = Core.Settings;
            trigger.Spawn(settings?.m_HelperExplosiveExplosionSize ?? 8, settings?.m_HelperExplosiveDamage ?? 10, false);
        }
        if (manager != null) manager.m_Pool.Push(GameObject, eObjectType.GRENADE);
        else GameObject.SetActive(false);
    }
}
