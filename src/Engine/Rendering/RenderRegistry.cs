namespace Holdout.Engine;

/// <summary>
/// Per world: the enabled renderers, emitters, trails, lights and cameras, and the render environment.
/// Components add themselves when enabled and leave when disabled. The first use installs the particle,
/// trail and camera systems into the world, so nothing has to remember to set them up.
/// </summary>
public sealed class RenderRegistry
{
    private RenderRegistry(World world)
    {
        World = world;
        Environment = new RenderEnvironment();
        // Effects draw their own numbers so that adding a spark never shifts the game's random sequence.
        EffectsRandom = new RandomSource(world.Random.Seed * 7919 + 17);
        world.AddSystem(new ParticleSimulation(this));
        world.AddSystem(new CameraSystem(this));
        world.AddSystem(new TrailSimulation(this));
    }

    public World World { get; }
    public RenderEnvironment Environment { get; }
    internal RandomSource EffectsRandom { get; }

    internal RegisteredList<MeshRenderer> RendererList { get; } = new();
    internal RegisteredList<ParticleEmitter> EmitterList { get; } = new();
    /// <summary>The switched-on emitters that are playing or hold particles, the only ones the particle step visits.</summary>
    internal List<ParticleEmitter> BusyEmitters { get; } = new(64);
    internal RegisteredList<TrailRenderer> TrailList { get; } = new();
    /// <summary>The same trails in the order the trail step walks them (see <see cref="SlotList{T}"/>).</summary>
    internal SlotList<TrailRenderer> TrailWalk { get; } = new(64);
    internal RegisteredList<Light> LightList { get; } = new();
    internal RegisteredList<Camera> CameraList { get; } = new();
    internal RegisteredList<VirtualCamera> VirtualCameraList { get; } = new();
    internal RegisteredList<CameraBrain> BrainList { get; } = new();

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public ReadOnlySpan<MeshRenderer> Renderers => RendererList.AsSpan();
    public ReadOnlySpan<ParticleEmitter> Emitters => EmitterList.AsSpan();
    public ReadOnlySpan<TrailRenderer> Trails => TrailList.AsSpan();
    public ReadOnlySpan<Light> Lights => LightList.AsSpan();
    public ReadOnlySpan<Camera> Cameras => CameraList.AsSpan();
    public ReadOnlySpan<VirtualCamera> VirtualCameras => VirtualCameraList.AsSpan();

    internal void WakeEmitter(ParticleEmitter emitter)
    {
        if (emitter.BusySlot >= 0) return;
        emitter.BusySlot = BusyEmitters.Count;
        BusyEmitters.Add(emitter);
    }

    /// <summary>Takes an emitter out of the busy ones; the last busy one moves into its place.</summary>
    internal void SleepEmitter(ParticleEmitter emitter)
    {
        int slot = emitter.BusySlot;
        if (slot < 0 || slot >= BusyEmitters.Count || BusyEmitters[slot] != emitter) return;
        int last = BusyEmitters.Count - 1;
        if (slot != last)
        {
            ParticleEmitter moved = BusyEmitters[last];
            BusyEmitters[slot] = moved;
            moved.BusySlot = slot;
        }
        BusyEmitters.RemoveAt(last);
        emitter.BusySlot = -1;
    }

    /// <summary>
    /// The main camera (see <see cref="Camera.MainOf"/>) as found the first time it is asked for in a frame: for
    /// the thousands of things that want it every frame, one lookup a frame instead of one each. A camera added
    /// or retagged later in the frame counts from the next.
    /// </summary>
    public Camera? MainCameraThisFrame
    {
        get
        {
            int frame = World.Time.FrameCount;
            if (frame != m_MainCameraFrame)
            {
                m_MainCameraFrame = frame;
                m_MainCamera = Camera.MainOf(World);
            }
            return m_MainCamera;
        }
    }
    private Camera? m_MainCamera;
    private int m_MainCameraFrame = -1;

    /// <summary>Activation counter: the most recently enabled of equal-priority virtual cameras goes live.</summary>
    internal int NextActivationStamp() => ++m_ActivationStamp;
    private int m_ActivationStamp;

    public static RenderRegistry Of(World world)
    {
        RenderRegistry? registry = world.GetService<RenderRegistry>();
        if (registry == null)
        {
            registry = new RenderRegistry(world);
            world.SetService(registry);
        }
        return registry;
    }

    /// <summary>The registry of the world on this thread.</summary>
    public static RenderRegistry Current => Of(World.Current ?? throw new InvalidOperationException("No world is running."));

    /// <summary>The main directional light: the environment's sun if set and on, else the brightest enabled directional light.</summary>
    public Light? FindSun()
    {
        Light? sun = Environment.Sun;
        if (sun != null && sun.IsActiveAndEnabled) return sun;
        Light? best = null;
        foreach (Light light in Lights)
        {
            if (light.Type == LightType.Directional && (best == null || light.Intensity > best.Intensity)) best = light;
        }
        return best;
    }
}
