using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Emits camera-facing particles: bursts on <see cref="Play"/>, a steady rate while playing, or exactly
/// <see cref="Emit"/> of them on request. Particles live in a fixed array (no allocation while playing) and
/// are stepped once per frame after the per-frame step, on the scaled clock unless <see cref="UnscaledTime"/>.
/// </summary>
public sealed class ParticleEmitter : Component, IRegistered
{
    public const float Gravity = 9.81f;

    [ThreadStatic] private static List<ParticleEmitter>? t_Children;

    private Particle[] m_Particles = Array.Empty<Particle>();
    private int m_Count;
    private int m_MaxParticles = 200;
    private float m_PlayTime;
    private float m_RateAccumulator;
    private RandomSource? m_Random;
    private bool m_GameObjectReady;

    /// <summary>Upper bound of live particles; extra emissions are dropped.</summary>
    public int MaxParticles
    {
        get => m_MaxParticles;
        set
        {
            m_MaxParticles = Math.Max(1, value);
            // The buffer is made here and at creation, never while emitting: set-up code pays for it.
            if (m_Particles.Length != m_MaxParticles && m_GameObjectReady)
            {
                Array.Resize(ref m_Particles, m_MaxParticles);
                m_Count = Math.Min(m_Count, m_MaxParticles);
            }
        }
    }

    /// <summary>Starts playing whenever the object is switched on (pooled effects fire when activated).</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Keeps playing after <see cref="Duration"/>; otherwise playing stops then.</summary>
    public bool Looping { get; set; }

    /// <summary>Seconds of rate emission per play.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles per second while playing.</summary>
    public float RateOverTime { get; set; }

    /// <summary>Particles emitted at once by every <see cref="Play"/>.</summary>
    public int BurstCount { get; set; }

    public FloatRange StartLifetime { get; set; } = new(1f, 1f);
    public FloatRange StartSpeed { get; set; } = new(2f, 2f);
    public FloatRange StartSize { get; set; } = new(0.3f, 0.3f);
    public FloatRange StartRotation { get; set; } = new(0f, 360f);
    public FloatRange AngularVelocity { get; set; } = new(0f, 0f);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiplies the start size over the particle's life (time 0..1); null keeps it.</summary>
    public Curve? SizeOverLifetime { get; set; }

    /// <summary>Multiplies the start colour over the particle's life (time 0..1); null keeps it.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Multiple of 9.81 m/s² pulling particles down (negative lifts smoke).</summary>
    public float GravityModifier { get; set; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    public float ShapeRadius { get; set; } = 0.1f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;
    public Vector3 ShapeBoxSize { get; set; } = Vector3.One;

    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    public ParticleLook Look { get; set; } = ParticleLook.SoftDisc;

    /// <summary>A sprite of its own (coins, shells, leaves) instead of the built-in look's; drawn tinted by the particle colour.</summary>
    public Texture2D? Texture { get; set; }
    public RenderMode BlendMode { get; set; } = RenderMode.Transparent;

    /// <summary>Streaks: length per unit of speed, in seconds.</summary>
    public float StreakLength { get; set; } = 0.05f;

    public bool UnscaledTime { get; set; }

    public bool IsPlaying { get; private set; }
    public int ParticleCount => m_Count;
    public ReadOnlySpan<Particle> Particles => new(m_Particles, 0, m_Count);

    public void Play()
    {
        IsPlaying = true;
        m_PlayTime = 0f;
        m_RateAccumulator = 0f;
        Wake();
        if (BurstCount > 0) Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles run out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        IsPlaying = false;
        if (clear) Clear();
    }

    public void Clear() => m_Count = 0;

    /// <summary>Emits <paramref name="count"/> particles now, from the shape at the emitter's current placement.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        if (m_Particles.Length < m_MaxParticles) Array.Resize(ref m_Particles, m_MaxParticles); // only before Awake
        RandomSource rng = Random;
        Transform t = Transform;
        for (int i = 0; i < count && m_Count < m_MaxParticles; i++)
        {
            ShapePoint(rng, out Vector3 position, out Vector3 direction);
            float speed = StartSpeed.Lerp(rng.Value);
            if (Space == SimulationSpace.World)
            {
                position = t.TransformPoint(position);
                direction = t.TransformDirection(direction);
            }
            ref Particle p = ref m_Particles[m_Count++];
            p.Position = position;
            p.Velocity = direction * speed;
            p.Age = 0f;
            p.Lifetime = MathF.Max(1e-3f, StartLifetime.Lerp(rng.Value));
            p.StartSize = StartSize.Lerp(rng.Value);
            p.StartColor = StartColor;
            p.Rotation = StartRotation.Lerp(rng.Value);
            p.AngularVelocity = AngularVelocity.Lerp(rng.Value);
            p.Size = p.StartSize * (SizeOverLifetime?.Evaluate(0f) ?? 1f);
            p.Color = ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(0f);
        }
        if (m_Count > 0) Wake();
    }

    /// <summary>
    /// Where the particle step keeps this emitter among the busy ones (playing, or with particles left), or −1:
    /// of a thousand soldiers' emitters a few dozen are busy at a time, and the step visits only those.
    /// </summary>
    internal int BusySlot = -1;

    /// <summary>Neither playing nor holding particles: a step would change nothing.</summary>
    internal bool IsIdle => !IsPlaying && m_Count == 0;

    /// <summary>Joins the busy emitters the step walks, if switched on and not among them yet.</summary>
    private void Wake()
    {
        if (BusySlot < 0 && ((IRegistered)this).RegistryIndex >= 0) RenderRegistry.Of(GameObject.World).WakeEmitter(this);
    }

    /// <summary>
    /// True while particles are alive or the emitter is still going to emit; with children (the default)
    /// the emitters on active child objects count too.
    /// </summary>
    public bool HasLiveParticles(bool includeChildren = true)
    {
        if (IsSelfAlive()) return true;
        if (!includeChildren) return false;
        List<ParticleEmitter> list = t_Children ??= new List<ParticleEmitter>();
        list.Clear();
        GameObject.GetComponentsInChildren(list);
        bool alive = false;
        for (int i = 0; i < list.Count && !alive; i++) alive = list[i].IsSelfAlive();
        list.Clear();
        return alive;
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying)
        {
            float emitTime = Looping ? dt : MathF.Max(0f, MathF.Min(dt, Duration - m_PlayTime));
            m_PlayTime += dt;
            if (RateOverTime > 0f)
            {
                m_RateAccumulator += RateOverTime * emitTime;
                int n = (int)m_RateAccumulator;
                m_RateAccumulator -= n;
                Emit(n);
            }
            if (!Looping && m_PlayTime >= Duration) IsPlaying = false;
        }

        Vector3 gravity = new(0f, -Gravity * GravityModifier * dt, 0f);
        float keep = MathF.Max(0f, 1f - Drag * dt);
        Curve? sizeCurve = SizeOverLifetime;
        Gradient? gradient = ColorOverLifetime;
        Particle[] ps = m_Particles;
        int i = 0;
        while (i < m_Count)
        {
            ref Particle p = ref ps[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                ps[i] = ps[--m_Count]; // order does not matter; the renderer sorts what it must
                continue;
            }
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            float age = p.Age / p.Lifetime;
            p.Size = p.StartSize * (sizeCurve?.Evaluate(age) ?? 1f);
            p.Color = gradient == null ? p.StartColor : p.StartColor * gradient.Evaluate(age);
            i++;
        }
    }

    /// <summary>World position of a particle, whatever the simulation space.</summary>
    public Vector3 WorldPosition(in Particle p) => Space == SimulationSpace.World ? p.Position : Transform.TransformPoint(p.Position);

    public Vector3 WorldVelocity(in Particle p) => Space == SimulationSpace.World ? p.Velocity : Transform.TransformDirection(p.Velocity);

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void Awake()
    {
        m_GameObjectReady = true;
        if (m_Particles.Length != m_MaxParticles) Array.Resize(ref m_Particles, m_MaxParticles);
    }

    protected override void OnEnable()
    {
        RenderRegistry.Of(GameObject.World).EmitterList.Add(this);
        if (PlayOnEnable) Play();
        else if (!IsIdle) Wake();
    }

    protected override void OnDisable()
    {
        RenderRegistry registry = RenderRegistry.Of(GameObject.World);
        registry.EmitterList.Remove(this);
        registry.SleepEmitter(this);
        // A pooled effect comes back clean the next time it is switched on.
        IsPlaying = false;
        m_Count = 0;
    }

    private RandomSource Random => m_Random ??= RenderRegistry.Of(GameObject.World).EffectsRandom;

    private bool IsSelfAlive() => m_Count > 0 || (IsPlaying && RateOverTime > 0f);

    private void ShapePoint(RandomSource rng, out Vector3 position, out Vector3 direction)
    {
        switch (Shape)
        {
            case EmitterShape.Point:
                position = Vector3.Zero;
                direction = rng.OnUnitSphere;
                break;
            case EmitterShape.Hemisphere:
            {
                Vector3 d = rng.OnUnitSphere;
                d.Y = MathF.Abs(d.Y);
                direction = d;
                position = d * (ShapeRadius * MathF.Cbrt(rng.Value));
                break;
            }
            case EmitterShape.Cone:
            {
                // Uniform over the cap of directions within the half-angle of +z.
                float cosMax = MathF.Cos(Mathf.Clamp(ShapeAngle, 0f, 180f) * Mathf.Deg2Rad);
                float z = 1f - rng.Value * (1f - cosMax);
                float ring = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
                float a = rng.Value * MathF.Tau;
                direction = new Vector3(MathF.Cos(a) * ring, MathF.Sin(a) * ring, z);
                float r = ShapeRadius * MathF.Sqrt(rng.Value);
                float b = rng.Value * MathF.Tau;
                position = new Vector3(MathF.Cos(b) * r, MathF.Sin(b) * r, 0f);
                break;
            }
            case EmitterShape.Box:
                position = new Vector3((rng.Value - 0.5f) * ShapeBoxSize.X, (rng.Value - 0.5f) * ShapeBoxSize.Y, (rng.Value - 0.5f) * ShapeBoxSize.Z);
                direction = Vec.Forward;
                break;
            default:
            {
                Vector3 d = rng.OnUnitSphere;
                direction = d;
                position = d * (ShapeRadius * MathF.Cbrt(rng.Value));
                break;
            }
        }
    }
}
