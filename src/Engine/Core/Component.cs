namespace Holdout.Engine;

/// <summary>Runs before components with a higher order in every step; the default is 0.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// Behaviour attached to a game object. The world calls the overridden steps in this order:
/// Awake (once, when first active) → OnEnable → Start (once, before the first step) → FixedUpdate / Update /
/// LateUpdate → OnDisable → OnDestroy.
/// </summary>
public abstract class Component
{
    private GameObject? m_GameObject;
    /// <summary>The object's transform, held here too: steps that move things reach it without visiting the object.</summary>
    private Transform? m_Transform;
    private bool m_Enabled = true;
    private bool m_Awoken;
    private bool m_Started;
    private bool m_Live;
    private bool m_Destroyed;

    public GameObject GameObject => m_GameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public Transform Transform => m_Transform ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    /// <summary>The transform, or null before the component is attached: for walks that only look ahead.</summary>
    internal Transform? AttachedTransform => m_Transform;
    /// <summary>The object, or null before the component is attached: for walks that only look ahead.</summary>
    internal GameObject? AttachedObject => m_GameObject;
    public string Name => m_GameObject?.Name ?? GetType().Name;
    public bool IsDestroyed => m_Destroyed;
    public bool IsAlive => !m_Destroyed;

    /// <summary>True while the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => m_Live;

    public bool Enabled
    {
        get => m_Enabled;
        set
        {
            if (m_Enabled == value || m_Destroyed) return;
            m_Enabled = value;
            if (m_GameObject == null || !m_GameObject.ActiveInHierarchy) return;
            if (value) Activate();
            else GoDormant();
        }
    }

    internal bool Started => m_Started;
    internal int CreationIndex { get; private set; }
    internal ComponentInfo Info { get; private set; } = null!;
    /// <summary>Counted among the dispatcher's live components (enabled, active, with a step to take).</summary>
    internal bool Dispatched;
    /// <summary>Bits of the dispatcher's step lists that hold this component (it may linger there after leaving).</summary>
    internal byte DispatchLists;
    /// <summary>Another object every step of this component reads (see <see cref="StepsAlsoRead"/>), or null.</summary>
    internal object? StepCompanion;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>
    /// Names another object every step of this component reads, a body it drives say: the dispatcher then asks
    /// for it ahead together with the component, so a walk over thousands of them does not wait on each in turn.
    /// </summary>
    protected void StepsAlsoRead(object? companion) => StepCompanion = companion;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of scaled time, keyed by name for cancelling.</summary>
    public void Invoke(string name, Action action, float delay) => GameObject.World.Delayed.Add(this, name, action, delay);
    public void CancelInvoke(string name) => GameObject.World.Delayed.Cancel(this, name);
    public void CancelInvoke() => GameObject.World.Delayed.CancelAll(this);
    public bool IsInvoking(string name) => GameObject.World.Delayed.IsPending(this, name);

    /// <summary>Runs a routine one step per frame until it ends, this component is destroyed or its object is switched off.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => GameObject.World.Routines.Start(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) GameObject.World.Routines.Stop(routine); }
    public void StopAllCoroutines() => GameObject.World.Routines.StopAll(this);

    /// <summary>Destroys this component alone.</summary>
    public void Destroy()
    {
        if (m_Destroyed) return;
        if (m_Live) GoDormant();
        FinishDestroy();
        m_GameObject?.RemoveComponent(this);
    }

    public override string ToString() => $"{Name} ({GetType().Name})";

    internal void Bind(GameObject owner)
    {
        if (m_GameObject != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{m_GameObject.Name}'.");
        m_GameObject = owner;
        m_Transform = owner.Transform;
        Info = ComponentInfo.For(GetType());
        CreationIndex = owner.World.NextComponentIndex();
    }

    /// <summary>The object became active in the hierarchy (or the component was enabled).</summary>
    internal void Activate()
    {
        if (m_Destroyed) return;
        if (!m_Awoken)
        {
            m_Awoken = true;
            Awake();
            if (m_Destroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (!m_Enabled || m_Live) return;
        m_Live = true;
        GameObject.World.Dispatch.Add(this);
        OnEnable();
    }

    internal void Deactivate()
    {
        if (m_Live) GoDormant();
    }

    internal void DestroyFromObject()
    {
        if (m_Destroyed) return;
        if (m_Live) GoDormant();
        FinishDestroy();
    }

    internal void RunStart()
    {
        if (m_Started) return;
        m_Started = true;
        if (Info.HasStart) Start();
    }

    private void GoDormant()
    {
        m_Live = false;
        GameObject.World.Dispatch.Remove(this);
        GameObject.World.Routines.StopAll(this);
        OnDisable();
    }

    private void FinishDestroy()
    {
        m_Destroyed = true;
        World world = GameObject.World;
        world.Delayed.CancelAll(this);
        // OnDestroy runs only for components that woke up, as their counterpart to Awake.
        if (m_Awoken) OnDestroy();
    }
}

/// <summary>Which steps a component type overrides, read once per type so the dispatcher skips the rest.</summary>
internal sealed class ComponentInfo
{
    private static readonly Dictionary<Type, ComponentInfo> s_Cache = new();
    private static readonly object s_Lock = new();

    public int Order;
    public bool HasStart, HasFixedUpdate, HasUpdate, HasLateUpdate, HasPause;
    /// <summary>The contact callbacks the type gives a body of its own, as bits of <see cref="PhysicsEventKind"/>.</summary>
    public int ContactCallbacks;
    /// <summary>About how many cache lines an instance spans (at most <see cref="MaxLines"/>), for walks that ask for it ahead.</summary>
    public int Lines;

    internal const int MaxLines = 16;

    public static ComponentInfo For(Type type)
    {
        lock (s_Lock)
        {
            if (s_Cache.TryGetValue(type, out ComponentInfo? info)) return info;
            info = new ComponentInfo
            {
                Order = (Attribute.GetCustomAttribute(type, typeof(ExecutionOrderAttribute), true) as ExecutionOrderAttribute)?.Order ?? 0,
                HasStart = Overrides(type, "Start", Type.EmptyTypes),
                HasFixedUpdate = Overrides(type, "FixedUpdate", Type.EmptyTypes),
                HasUpdate = Overrides(type, "Update", Type.EmptyTypes),
                HasLateUpdate = Overrides(type, "LateUpdate", Type.EmptyTypes),
                HasPause = Overrides(type, "OnApplicationPause", [typeof(bool)]),
                ContactCallbacks = ContactListeners.ForType(type),
                Lines = Math.Min(MaxLines, (InstanceBytes(type) + 63) / 64),
            };
            s_Cache[type] = info;
            return info;
        }
    }

    /// <summary>The object header and the fields of the type and its bases, without padding: close enough to size a look ahead.</summary>
    internal static int InstanceBytes(Type type)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
            System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
        int bytes = 2 * IntPtr.Size;
        for (Type? t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (System.Reflection.FieldInfo f in t.GetFields(flags))
                bytes += f.FieldType.IsValueType ? ValueSize(f.FieldType) : IntPtr.Size;
        }
        return bytes;
    }

    private static int ValueSize(Type type)
    {
        if (type.IsEnum) type = Enum.GetUnderlyingType(type);
        if (type.IsPrimitive) return System.Runtime.InteropServices.Marshal.SizeOf(type == typeof(bool) ? typeof(byte) : type == typeof(char) ? typeof(short) : type);
        int bytes = 0;
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        foreach (System.Reflection.FieldInfo f in type.GetFields(flags))
            bytes += f.FieldType.IsValueType ? ValueSize(f.FieldType) : IntPtr.Size;
        // An inline array declares its first element only.
        if (Attribute.GetCustomAttribute(type, typeof(System.Runtime.CompilerServices.InlineArrayAttribute)) is System.Runtime.CompilerServices.InlineArrayAttribute inline)
            bytes *= inline.Length;
        return Math.Max(1, bytes);
    }

    private static bool Overrides(Type type, string method, Type[] parameters)
    {
        const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var m = type.GetMethod(method, flags, null, parameters, null);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
