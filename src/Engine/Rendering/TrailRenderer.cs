using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Holdout.Engine;

/// <summary>
/// A ribbon behind a moving object: it drops a point every <see cref="MinVertexDistance"/> metres and each point
/// fades out after <see cref="Time"/> seconds. The renderer turns the points into a camera-facing strip,
/// <see cref="StartWidth"/> wide at the object and <see cref="EndWidth"/> at the oldest point.
/// </summary>
public sealed class TrailRenderer : Component, IRegistered
{
    /// <summary>
    /// The ring of points. Each keeps the trail's clock at its birth rather than its age, so a step reads only
    /// the oldest and the newest point, however many the ribbon holds: thousands of shots trail at once.
    /// </summary>
    private Point[] m_Points = new Point[32];
    /// <summary>The ring's length, kept here so a look ahead need not read it from the ring itself.</summary>
    private int m_Capacity = 32;
    private int m_Start;
    private int m_Count;
    /// <summary>Seconds simulated since the trail was last empty.</summary>
    private float m_Clock;

    /// <summary>Past this many seconds the clock is wound back, so ages keep their precision on a trail that never empties.</summary>
    private const float RewindAfter = 16f;

    private struct Point
    {
        public Vector3 Position;
        public float Born;
    }

    public float Time { get; set; } = 0.3f;
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);
    public float MinVertexDistance { get; set; } = 0.1f;
    public RenderMode BlendMode { get; set; } = RenderMode.Additive;

    /// <summary>While false no new points are added; the old ones still fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>The most points kept; the oldest go first when it is reached.</summary>
    public int MaxPoints
    {
        get => m_Points.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == m_Points.Length) return;
            m_Points = new Point[n];
            m_Capacity = n;
            Clear();
        }
    }

    /// <summary>Recorded points, oldest first (the object's current position is not among them).</summary>
    public int PointCount => m_Count;

    public TrailPoint GetPoint(int index)
    {
        ref Point p = ref m_Points[(m_Start + index) % m_Points.Length];
        return new TrailPoint(p.Position, m_Clock - p.Born);
    }

    /// <summary>Forgets every point (a pooled projectile spawning somewhere else).</summary>
    public void Clear()
    {
        m_Start = 0;
        m_Count = 0;
        m_Clock = 0f;
    }

    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);
    public float WidthAt(float normalizedAge) => StartWidth + (EndWidth - StartWidth) * Mathf.Clamp01(normalizedAge);

    /// <summary>Ages the points by <paramref name="dt"/>, drops expired ones and records the current position.</summary>
    public void Simulate(float dt)
    {
        // The ring is reached through its first element and the capacity kept here, not through its length: the
        // length sits at the ring's head, a line of its own that a step would otherwise wait for on every shot.
        // Every index below stays under the capacity, which is the ring's length.
        ref Point points = ref MemoryMarshal.GetArrayDataReference(m_Points);
        int cap = m_Capacity;
        m_Clock += dt;
        while (m_Count > 0 && m_Clock - Unsafe.Add(ref points, m_Start).Born >= Time)
        {
            m_Start = m_Start + 1 == cap ? 0 : m_Start + 1;
            m_Count--;
        }
        if (m_Count == 0) m_Clock = 0f;
        else if (m_Clock > RewindAfter && Unsafe.Add(ref points, m_Start).Born > 0f) Rewind();
        if (!Emitting) return;
        Vector3 here = Transform.Position;
        if (m_Count > 0)
        {
            int lastSlot = m_Start + m_Count - 1;
            Vector3 last = Unsafe.Add(ref points, lastSlot >= cap ? lastSlot - cap : lastSlot).Position;
            if (Vector3.DistanceSquared(here, last) < MinVertexDistance * MinVertexDistance) return;
        }
        if (m_Count == cap)
        {
            m_Start = m_Start + 1 == cap ? 0 : m_Start + 1;
            m_Count--;
        }
        int slot = m_Start + m_Count;
        if (slot >= cap) slot -= cap;
        Unsafe.Add(ref points, slot) = new Point { Position = here, Born = m_Clock };
        m_Count++;
    }

    /// <summary>Asks for the memory <see cref="Simulate"/> reads besides the trail itself: its transform and both ends of the ring.</summary>
    internal void PrefetchParts()
    {
        Prefetch.Object(AttachedTransform, 3);
        int cap = m_Capacity;
        Prefetch.Element(m_Points, m_Start, cap);
        int newest = m_Start + m_Count;
        Prefetch.Element(m_Points, newest >= cap ? newest - cap : newest, cap);
    }

    /// <summary>Moves the clock and every birth back by the oldest point's birth; the ages stay as they were.</summary>
    private void Rewind()
    {
        float origin = m_Points[m_Start].Born;
        int cap = m_Points.Length;
        for (int k = 0, i = m_Start; k < m_Count; k++, i = i + 1 == cap ? 0 : i + 1) m_Points[i].Born -= origin;
        m_Clock -= origin;
    }

    int IRegistered.RegistryIndex { get; set; } = -1;
    private int m_WalkSlot = -1;

    protected override void OnEnable()
    {
        RenderRegistry registry = RenderRegistry.Of(GameObject.World);
        registry.TrailList.Add(this);
        m_WalkSlot = registry.TrailWalk.Add(this, m_WalkSlot);
    }

    protected override void OnDisable()
    {
        RenderRegistry registry = RenderRegistry.Of(GameObject.World);
        registry.TrailList.Remove(this);
        registry.TrailWalk.Remove(m_WalkSlot);
        Clear();
    }

    protected override void OnDestroy() => GameObject.World.GetService<RenderRegistry>()?.TrailWalk.Release(this, m_WalkSlot);
}
