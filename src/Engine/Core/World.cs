namespace Holdout.Engine;

/// <summary>Where in the frame an engine system (physics, input, animation, cameras) runs.</summary>
public enum EnginePhase
{
    /// <summary>After each fixed step of the components: the physics simulation and its callbacks.</summary>
    AfterFixedStep,
    /// <summary>Before the per-frame step: input.</summary>
    BeforeUpdate,
    /// <summary>After the per-frame step, delayed calls and routines: animators, particles.</summary>
    AfterUpdate,
    /// <summary>After the late step: camera blending, anything that reads final positions.</summary>
    AfterLateUpdate,
}

public interface IEngineSystem
{
    EnginePhase Phase { get; }

    /// <summary>Runs once per frame in its phase (once per fixed step for AfterFixedStep) with that step's time.</summary>
    void Step(float deltaTime);
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = 1;
    public IClock? Clock { get; init; }
    public Preferences? Prefs { get; init; }
    public FileStore? Files { get; init; }

    /// <summary>Keep the world's log lines in memory (tests read them back).</summary>
    public bool CaptureLog { get; init; }

    /// <summary>The lowest level the capture keeps; a long run leaves out the debug lines that come every frame.</summary>
    public LogLevel CaptureLogFrom { get; init; } = LogLevel.Debug;
}

/// <summary>
/// One running game: scenes, components, clocks and services, stepped a frame at a time by a host.
/// Frame order: scene loads → fixed steps (components, then physics) → input → per-frame step → delayed
/// calls and routines → after-update systems → late step → camera systems.
/// </summary>
public sealed class World : IDisposable
{
    /// <summary>
    /// At most this many fixed steps per frame; the rest of a long frame is dropped. Enough for the longest frame
    /// (<see cref="TimeState.LongestFrame"/>) at the default step, with one more for what the frame before left
    /// over and one for rounding, so on a slow machine the physics keeps pace with the frame clock: an enemy runs as
    /// far in a second as at sixty frames, while the timers that count frames count the same second. A machine too
    /// slow even for that plays in slow motion rather than falling further behind.
    /// </summary>
    public const int MaxFixedStepsPerFrame = (int)(TimeState.LongestFrame / TimeState.DefaultFixedDeltaTime) + 2;

    [ThreadStatic] private static World? t_Current;

    private readonly List<IEngineSystem> m_Systems = new();
    private readonly Dictionary<Type, object> m_Services = new();
    private float m_FixedAccumulator;
    private int m_NextObjectId;
    private int m_NextComponentIndex;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Time = new TimeState();
        App = new ApplicationState();
        Random = new RandomSource(options.Seed);
        Clock = options.Clock ?? new SystemClock();
        Prefs = options.Prefs ?? new Preferences();
        Files = options.Files;
        LogCapture = options.CaptureLog ? new LogCapture(options.CaptureLogFrom) : null;
        Dispatch = new ComponentDispatch();
        Delayed = new DelayedCalls(() => Time.Time);
        Routines = new RoutineRunner(Time);
        MakeCurrent();
        Scenes = new SceneManager(this);
        Templates = new TemplateCatalog();
    }

    /// <summary>The world that game code on this thread talks to.</summary>
    public static World? Current => t_Current;

    public TimeState Time { get; }
    public ApplicationState App { get; }
    public RandomSource Random { get; }
    public IClock Clock { get; set; }
    public Preferences Prefs { get; }
    public FileStore? Files { get; }
    public SceneManager Scenes { get; }
    public TemplateCatalog Templates { get; }
    public LogCapture? LogCapture { get; }

    internal ComponentDispatch Dispatch { get; }
    internal DelayedCalls Delayed { get; }
    internal RoutineRunner Routines { get; }

    public int LiveComponentCount => Dispatch.LiveCount;

    public void MakeCurrent() => t_Current = this;

    public void AddSystem(IEngineSystem system) => m_Systems.Add(system);

    /// <summary>Service Locator for engine services (physics world, input, audio, haptics...).</summary>
    public void SetService<T>(T service) where T : class => m_Services[typeof(T)] = service;

    public T? GetService<T>() where T : class => m_Services.TryGetValue(typeof(T), out object? s) ? (T)s : null;

    public T RequireService<T>() where T : class =>
        GetService<T>() ?? throw new InvalidOperationException($"The engine service {typeof(T).Name} is not installed in this world.");

    /// <summary>Drops the part of a fixed step gathered so far: the next one comes a whole step after this frame.</summary>
    internal void RestartFixedSteps() => m_FixedAccumulator = 0f;

    /// <summary>Advances the world by one frame of <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        MakeCurrent();
        TimeState t = Time;
        t.FrameCount++;
        t.UnscaledDeltaTime = unscaledDeltaTime;
        t.UnscaledTime += unscaledDeltaTime;
        t.DeltaTime = unscaledDeltaTime * t.TimeScale;

        Scenes.Poll();
        Dispatch.RunStarts();

        m_FixedAccumulator += MathF.Min(t.DeltaTime, t.MaximumDeltaTime);
        int steps = 0;
        while (m_FixedAccumulator >= t.FixedDeltaTime - 1e-6f && steps < MaxFixedStepsPerFrame)
        {
            m_FixedAccumulator -= t.FixedDeltaTime;
            steps++;
            t.InFixedStep = true;
            t.FixedTime += t.FixedDeltaTime;
            Dispatch.FixedStep();
            RunSystems(EnginePhase.AfterFixedStep, t.FixedDeltaTime);
            t.InFixedStep = false;
        }
        if (steps == MaxFixedStepsPerFrame) m_FixedAccumulator = 0f;

        t.Time += t.DeltaTime;
        RunSystems(EnginePhase.BeforeUpdate, t.DeltaTime);
        Dispatch.Step();
        Delayed.Run();
        Routines.Run();
        RunSystems(EnginePhase.AfterUpdate, t.DeltaTime);
        Dispatch.LateStep();
        RunSystems(EnginePhase.AfterLateUpdate, t.DeltaTime);
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void SetPaused(bool paused)
    {
        MakeCurrent();
        if (App.IsPaused == paused) return;
        App.IsPaused = paused;
        Dispatch.Pause(paused);
    }

    /// <summary>Finds the first live component of a type in any open scene (slow: for set-up code only).</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < Scenes.OpenSceneCount; s++)
        {
            T? found = FindIn<T>(Scenes.GetOpenScene(s), includeInactive);
            if (found != null) return found;
        }
        return FindIn<T>(Scenes.PersistentScene, includeInactive);
    }

    public void Dispose()
    {
        for (int s = Scenes.OpenSceneCount - 1; s >= 0; s--) Scenes.GetOpenScene(s).DestroyAll();
        Scenes.PersistentScene.DestroyAll();
        if (t_Current == this) t_Current = null;
    }

    internal int NextObjectId() => ++m_NextObjectId;
    internal int NextComponentIndex() => ++m_NextComponentIndex;
    /// <summary>How many contact handlers (trigger or collision) objects of this world were ever given.</summary>
    internal int ContactHandlersAdded;

    private static T? FindIn<T>(Scene scene, bool includeInactive) where T : class
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            T? found = scene.GetRoot(i).GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    private void RunSystems(EnginePhase phase, float dt)
    {
        for (int i = 0; i < m_Systems.Count; i++)
        {
            if (m_Systems[i].Phase == phase) m_Systems[i].Step(dt);
        }
    }
}
