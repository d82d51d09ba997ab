using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// A helper soldier on its post beside the player. On its first showing it walks in from its intro point;
/// then it keeps picking a random living enemy of its kind, turns towards it and attacks at a fixed interval:
/// the rifle and anti-air helpers through their weapon, the explosive helper by throwing a grenade.
/// </summary>
public class cHelper : Component
{
    /// <summary>The intro walk covers its distance in 1 / 1.25 = 0.8 seconds.</summary>
    public const float INTRO_SPEED = 1.25f;
    /// <summary>Degrees per second the helper turns towards its target (180 × 1.3).</summary>
    public const float TURN_SPEED = 180f * 1.3f;
    public const float GRENADE_SCALE = 0.2f;

    public int m_AnimID_Shoot = Animator.StringToHash("Shoot");
    public int m_AnimID_Grenade = Animator.StringToHash("Grenade");
    public int m_AnimID_Idle = Animator.StringToHash("Idle");
    public eIncrementalUpgrade m_Type = eIncrementalUpgrade.HELPER_RIFLE;
    public cWeapon? m_Weapon;
    public cHelpersManager? m_HelpersManager;
    public Animator? m_Animator;
    public Transform? m_LeftHand;
    public float m_AdjustForce = 2.25f;
    public Transform? m_IntroStartPoint;
    public cEnemy? m_Target;
    public Vector3 m_TargetPosition;
    public bool m_WaitForResult;
    public bool m_TakePosition;
    public float m_Timer;
    public float m_MaxTimer = 1f;

    /// <summary>Attacks made since the helper came out (tests and the balance report read it).</summary>
    public int m_Attacks;

    protected override void Start()
    {
        m_Timer = 0f;
        m_WaitForResult = false;
        m_TakePosition = true;
        m_TargetPosition = Transform.Position;
        if (m_IntroStartPoint != null) Transform.Position = m_IntroStartPoint.Position;
        m_Animator?.SetBool(m_AnimID_Idle, false);
        m_MaxTimer = SecondsBetweenAttacks(m_Type, Core.Settings);
    }

    /// <summary>The current target's object, or none (helper rockets steer by it).</summary>
    public Transform? TryGetTarget() => m_Target != null ? m_Target.Transform : null;

    /// <summary>The settings name these fire rates, but they are the seconds between two attacks.</summary>
    public static float SecondsBetweenAttacks(eIncrementalUpgrade type, cSettings? settings)
    {
        if (settings == null) return 1f;
        return type switch
        {
            eIncrementalUpgrade.HELPER_RIFLE => settings.m_HelperRifleFireRate,
            eIncrementalUpgrade.HELPER_ANTI_AIR => settings.m_HelperAntiAirFireRate,
            eIncrementalUpgrade.HELPER_EXPLOSIVE => settings.m_HelperExplosiveFireRate,
            _ => 1f,
        };
    }

    /// <summary>Damage of one rifle or anti-air hit, boosted by the running upgrade boost and rounded up.</summary>
    public static int DamagePerHit(eIncrementalUpgrade type, cSettings settings)
    {
        int baseDamage = type == eIncrementalUpgrade.HELPER_ANTI_AIR ? settings.m_HelperAntiAirDamage : settings.m_HelperRifleDamage;
        // Without a save record (a showcase scene) there is no boost to read.
        float boost = Core.SaveDataManager != null ? settings.GetHelperUpgradeDamageMultiplier(type) : 1f;
        return (int)MathF.Ceiling(baseDamage * boost);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (m_TakePosition)
        {
            WalkIn(dt);
            return;
        }
        if (m_WaitForResult) return;

        if (m_Target == null)
        {
            cHelpersManager? manager = m_HelpersManager;
            if (manager != null)
            {
                m_Target = m_Type == eIncrementalUpgrade.HELPER_ANTI_AIR ? manager.TryGetRandomVehicleTarget() : manager.TryGetRandomGroundTarget();
            }
            return;
        }

        TurnTowards(m_Target.Transform.Position, dt);
        if (m_Target.m_Dead)
        {
            m_Target = null;
            return;
        }

        // The remainder carries over, so the rhythm holds from one target to the next.
        m_Timer += dt;
        if (m_Timer <= m_MaxTimer) return;
        m_Timer -= m_MaxTimer;
        Attack(m_Target);
    }

    private void WalkIn(float dt)
    {
        m_Timer += dt * INTRO_SPEED;
        float t = Mathf.Clamp(m_Timer, 0f, 1f);
        Vector3 from = m_IntroStartPoint != null ? m_IntroStartPoint.Position : m_TargetPosition;
        Transform.Position = Vector3.Lerp(from, m_TargetPosition, t);
        if (t < 1f) return;
        m_TakePosition = false;
        m_Timer = 0f;
        m_Animator?.SetBool(m_AnimID_Idle, true);
    }

    private void TurnTowards(Vector3 target, float dt)
    {
        Vector3 own = Transform.Position;
        var flat = new Vector3(target.X - own.X, 0f, target.Z - own.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, Quat.LookRotation(flat), dt * TURN_SPEED);
    }

    private void Attack(cEnemy target)
    {
        cSettings settings = Core.Settings;
        m_Attacks++;
        switch (m_Type)
        {
            case eIncrementalUpgrade.HELPER_EXPLOSIVE:
                m_TargetPosition = target.Transform.Position;
                m_WaitForResult = true;
                // The throw animation releases the grenade; without one it leaves at once.
                if (m_Animator != null) m_Animator.SetTrigger(m_AnimID_Grenade);
                else ThrowGrenade();
                break;
            case eIncrementalUpgrade.HELPER_ANTI_AIR:
                m_Animator?.SetTrigger(m_AnimID_Shoot);
                m_Weapon?.Fire(AimPoint(target), DamagePerHit(m_Type, settings));
                break;
            default:
                m_Animator?.SetTrigger(m_AnimID_Shoot);
                Core.AudioManager?.PlaySound3D(cAudioManager.Sound.GUN_HELPER, Transform.Position);
                m_Weapon?.Fire(AimPoint(target), DamagePerHit(m_Type, settings));
                break;
        }
    }

    /// <summary>
    /// The middle of the target's body. Enemies stand on their pivot, so a shot at the pivot from a raised muzzle
    /// would dip into the ground a few metres short of a soldier or a tank.
    /// </summary>
    public static Vector3 AimPoint(cEnemy target)
    {
        Collider? body = target.m_Collider;
        return body != null && body.Enabled ? body.Bounds.Center : target.Transform.Position;
    }

    /// <summary>The throw animation's release: a grenade leaves the left hand towards the remembered aim point.</summary>
    public void ThrowGrenade()
    {
        m_WaitForResult = false;
        GameObject? pooled = Core.ObjectDataManager?.m_Pool.Pop(eObjectType.GRENADE);
        cGrenade? grenade = pooled?.GetComponent<cGrenade>();
        if (pooled == null || grenade == null) return;
        pooled.Transform.Position = (m_LeftHand ?? Transform).Position;
        pooled.Transform.LocalScale = new Vector3(GRENADE_SCALE);
        pooled.SetActive(true);
        grenade.ThrowAt(m_TargetPosition, m_AdjustForce);
    }
}
