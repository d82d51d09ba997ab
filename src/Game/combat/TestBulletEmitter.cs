using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// A stand-alone preview of shot effects: fires physics bullets from its own template with a random spread,
/// spins a barrel and plays the muzzle, smoke and shell effects. It touches none of the game's pools, projectiles
/// or managers, so it can sit in any scene. As the main controller it aims at the mouse, fires on the fire button
/// and toggles slow motion on space.
/// </summary>
public class TestBulletEmitter : Component
{
    public const float BULLET_LIFETIME = 4f;
    public const float BARREL_MAX_ANGULAR_VELOCITY = 14f;

    public Template? bulletTemplate;
    public GameObject? bulletEmitter;
    public float spreed = 1f;
    public float fireSpeed = 1f;
    public bool isMainController;
    public float targetTimeScale = 0.05f;
    public bool autoEmit;
    public float autoEmitInterval = 0.1f;
    public float nextBulletFireTime;
    public Rigidbody? barrel;
    public float spinForce = 1f;

    // FX
    public ParticleEmitter? muzzleFlashFX;
    public ParticleEmitter? smokeFX;
    public ParticleEmitter? bulletShellFX;

    // Bullets in flight with the game time they go at; the lifetime is fixed, so the oldest always goes first.
    private readonly Queue<(GameObject bullet, float destroyTime)> m_InFlight = new();
    private bool m_WarnedAboutTemplate;

    public int BulletsInFlight => m_InFlight.Count;

    protected override void Start()
    {
        nextBulletFireTime = Rng.Range(0f, autoEmitInterval);
        if (bulletEmitter == null) bulletEmitter = GameObject;
        if (barrel != null) barrel.MaxAngularVelocity = BARREL_MAX_ANGULAR_VELOCITY;
    }

    protected override void Update()
    {
        if (isMainController)
        {
            Camera? camera = Camera.Main;
            if (camera != null) Transform.Forward = camera.ScreenPointToRay(Input.MousePosition).Direction;
            if (Input.GetMouseButtonDown(0) || Input.GetKeyDown(KeyCode.LeftControl)) EmitBullet();
            if (Input.GetKeyDown(KeyCode.Space)) Time.TimeScale = Mathf.Approximately(Time.TimeScale, targetTimeScale) ? 1f : targetTimeScale;
        }

        float now = Time.TimeSinceStart;
        if (autoEmit && now >= nextBulletFireTime)
        {
            nextBulletFireTime = now + autoEmitInterval;
            EmitBullet();
        }

        while (m_InFlight.Count > 0 && m_InFlight.Peek().destroyTime <= now)
        {
            GameObject bullet = m_InFlight.Dequeue().bullet;
            if (bullet.IsAlive) bullet.Destroy();
        }
    }

    protected override void OnDestroy()
    {
        while (m_InFlight.Count > 0)
        {
            GameObject bullet = m_InFlight.Dequeue().bullet;
            if (bullet.IsAlive) bullet.Destroy();
        }
    }

    public void EmitBullet()
    {
        Transform emitter = (bulletEmitter ?? GameObject).Transform;
        Vector3 forward = emitter.Forward;

        if (bulletTemplate == null)
        {
            WarnOnce("The test bullet emitter has no bullet template; nothing is fired.");
        }
        else
        {
            Vector3 direction = forward + Rng.OnUnitSphere * spreed;
            // A deviation straight back cancels the forward axis; such a shot keeps the emitter's own heading.
            if (direction.LengthSquared() < 1e-8f) direction = forward;
            GameObject bullet = bulletTemplate.Instantiate(emitter.Position, Quat.LookRotation(direction));
            Rigidbody? body = bullet.GetComponent<Rigidbody>();
            if (body != null) body.AddForce(bullet.Transform.Forward * fireSpeed, ForceMode.Impulse);
            else WarnOnce("The test bullet template " + bulletTemplate.Name + " has no rigid body; its bullets do not move.");
            m_InFlight.Enqueue((bullet, Time.TimeSinceStart + BULLET_LIFETIME));
        }

        barrel?.AddRelativeTorque(0f, 0f, spinForce, ForceMode.VelocityChange);
        if (muzzleFlashFX != null)
        {
            muzzleFlashFX.Transform.Position = emitter.Position;
            muzzleFlashFX.Transform.Rotation = Quat.LookRotation(forward);
            muzzleFlashFX.Emit(1);
        }
        smokeFX?.Emit(1);
        bulletShellFX?.Emit(1);
    }

    private void WarnOnce(string message)
    {
        if (m_WarnedAboutTemplate) return;
        m_WarnedAboutTemplate = true;
        Engine.Log.Warning(message, this);
    }
}
