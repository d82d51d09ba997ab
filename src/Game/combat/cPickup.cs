using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The fire-rate pickup: a token that hops out beside the player after a kill, spins, and is collected by
/// shooting it a few times. Collecting it adds its value to the player's collected pickups, which raise the
/// player's fire rate and damage. Left alone, it goes back to its pool after a while.
/// </summary>
public class cPickup : Component
{
    /// <summary>Pickups land within this distance of the lane's middle, so they stay in view.</summary>
    public const float MAX_SPAWN_X = 10f;
    public const float HOP_SPEED = 3f;
    public const float HOP_GRAVITY = 5f;
    /// <summary>How fast the hit pop shrinks back, in scale units per second.</summary>
    public const float SCALE_RETURN_SPEED = 2f;
    public const float HIT_POP_SCALE = 1.5f;
    /// <summary>Seconds the collected pickup stays (hidden) so its effects can play out.</summary>
    public const float COLLECTED_DESPAWN_DELAY = 2f;
    public const string LABEL_FORMAT = "+{0}";
    private const string DESPAWN_CALL = "Despawn";

    public eObjectType m_PickupType = eObjectType.PICKUP_FIRERATE;
    public bool m_Spawned;
    public GameObject? m_MeshHolder;
    public Curve m_SpinCurve = Curve.Linear(0f, 0f, 20f, 7200f);
    public float m_SpinTimer;
    public Vector3 m_Euler;
    public Vector3 m_Position;
    public float m_MeshHolderVelocity;
    public Vector3 m_MeshHolderScale = Vector3.One;
    public int m_PickupValue = 1;
    public Label? m_ValueText;
    public Rigidbody? m_Rigidbody;
    public Collider? m_Collider;
    public bool m_Collected;
    public int m_Hits = 4;
    public int m_HitsTaken;
    public GameObject? m_CollectFX;
    public cParachute? m_Parachute;
    public float m_AliveDuration = 10f;
    public float m_AliveTimer;

    private Action? m_DespawnAction;

    public void Spawn(Vector3 position)
    {
        // A collected pickup taken back early by the wave manager must not be despawned by its old delayed call.
        CancelInvoke(DESPAWN_CALL);
        m_HitsTaken = 0;
        m_AliveTimer = 0f;
        m_Collected = false;
        Transform? parent = Transform.Parent;
        m_Position = parent != null ? parent.InverseTransformPoint(position) : position;
        // Placed where asked; the clamped position takes over with the first hop.
        m_Position.X = Mathf.Clamp(m_Position.X, -MAX_SPAWN_X, MAX_SPAWN_X);
        Transform.Position = position;
        m_PickupValue = 1;
        // The label is for show: the pickup always counts as one.
        m_ValueText?.SetText(LABEL_FORMAT, Rng.Range(2, 6) * 5);
        if (m_Collider != null) m_Collider.Enabled = true;
        if (m_Rigidbody != null) m_Rigidbody.IsKinematic = true;
        m_MeshHolder?.SetActive(true);
        m_SpinTimer = 0f;
        m_MeshHolderVelocity = HOP_SPEED;
        GameObject.SetActive(true);
        m_Spawned = true;
    }

    protected override void Update()
    {
        if (m_Collected) return;
        float dt = Time.DeltaTime;
        Transform? token = m_MeshHolder?.Transform;

        if (m_MeshHolderScale.X != 1f)
        {
            float s = Mathf.MoveTowards(m_MeshHolderScale.X, 1f, SCALE_RETURN_SPEED * dt);
            m_MeshHolderScale = new Vector3(s);
            if (token != null) token.LocalScale = m_MeshHolderScale;
        }

        m_SpinTimer += dt;
        m_Euler.Y = m_SpinCurve.Evaluate(m_SpinTimer);
        if (token != null) token.LocalEulerAngles = m_Euler;

        m_MeshHolderVelocity -= HOP_GRAVITY * dt;
        m_Position.Y = MathF.Max(0f, m_Position.Y + m_MeshHolderVelocity * dt);
        Transform.LocalPosition = m_Position;

        m_AliveTimer += dt;
        if (m_AliveTimer >= m_AliveDuration) Despawn();
    }

    /// <summary>One shot struck the pickup; the last required one collects it.</summary>
    public void Collect()
    {
        if (m_Collected || !m_Spawned) return;
        m_MeshHolderScale = new Vector3(HIT_POP_SCALE);
        if (m_MeshHolder != null) m_MeshHolder.Transform.LocalScale = m_MeshHolderScale;
        m_HitsTaken += 1;
        if (m_CollectFX != null)
        {
            m_CollectFX.SetActive(true);
            m_CollectFX.GetComponent<ParticleEmitter>()?.Play();
        }
        Core.AudioManager?.PlaySound2D(cAudioManager.Sound.PICKUP_HIT);

        if (m_HitsTaken < m_Hits)
        {
            Haptics.Play(HapticPreset.MediumImpact);
            return;
        }

        Haptics.Play(HapticPreset.Success);
        m_Collected = true;
        if (m_PickupType == eObjectType.PICKUP_FIRERATE)
        {
            cPlayer? player = Core.Player;
            if (player != null)
            {
                player.m_PickupsCollected += m_PickupValue;
                player.RecalculatePlayerStats();
            }
            GameObject? fx = Core.ObjectDataManager?.m_Pool.Pop(eObjectType.PICKUP_COLLECTION_FX);
            if (fx != null)
            {
                fx.Transform.Position = Transform.Position + new Vector3(0f, 4f, 0f);
                fx.SetActive(true);
            }
            Core.AudioManager?.PlaySound2D(cAudioManager.Sound.PICKUP);
        }
        m_MeshHolder?.SetActive(false);
        if (m_Collider != null) m_Collider.Enabled = false;
        m_DespawnAction ??= Despawn;
        Invoke(DESPAWN_CALL, m_DespawnAction, COLLECTED_DESPAWN_DELAY);
    }

    public void Despawn()
    {
        if (!m_Spawned) return;
        m_Spawned = false;
        if (m_PickupType == eObjectType.PICKUP_FIRERATE)
        {
            cObjectDataManager? pool = Core.ObjectDataManager;
            if (pool != null) pool.m_Pool.Push(GameObject, m_PickupType);
            else GameObject.SetActive(false);
        }
        Core.WaveManager?.PickupDespawned(this);
    }
}
