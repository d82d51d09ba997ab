using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A ribbon behind a moving object: it drops a point every <see cref="MinVertexDistance"/> metres and each point
/// fades out after <see cref="Time"/> seconds. The renderer turns the points into a camera-facing strip,
/// <see cref="StartWidth"/> wide at the object and <see cref="EndWidth"/> at the oldest point.
/// </summary>
public sealed class TrailRenderer : Component, IRegistered
{
    private Vector3[] m_Positions = new Vector3[32];
    private float[] m_Ages = new float[32];
    private int m_Start;
    private int m_Count;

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
        get => m_Positions.Length;
        set
        {
            int n = Math.Max(2, value);
            if (n == m_Positions.Length) return;
            m_Positions = new Vector3[n];
            m_Ages = new float[n];
            m_Start = m_Count = 0;
        }
    }

    /// <summary>Recorded points, oldest first (the object's current position is not among them).</summary>
    public int PointCount => m_Count;

    public TrailPoint GetPoint(int index)
    {
        int i = (m_Start + index) % m_Positions.Length;
        return new TrailPoint(m_Positions[i], m_Ages[i]);
    }

    /// <summary>Forgets every point (a pooled projectile spawning somewhere else).</summary>
    public void Clear()
    {
        m_Start = 0;
        m_Count = 0;
    }

    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);
    public float WidthAt(float normalizedAge) => StartWidth + (EndWidth - StartWidth) * Mathf.Clamp01(normalizedAge);

    /// <summary>Ages the points by <paramref name="dt"/>, drops expired ones and records the current position.</summary>
    public void Simulate(float dt)
    {
        int cap = m_Positions.Length;
        // The ring in its two runs, without a division per point: thousands of shots trail at once.
        int firstRun = Math.Min(m_Count, cap - m_Start);
        Span<float> ages = m_Ages;
        foreach (ref float age in ages.Slice(m_Start, firstRun)) age += dt;
        foreach (ref float age in ages[..(m_Count - firstRun)]) age += dt;
        while (m_Count > 0 && m_Ages[m_Start] >= Time)
        {
            m_Start = m_Start + 1 == cap ? 0 : m_Start + 1;
            m_Count--;
        }
        if (!Emitting) return;
        Vector3 here = Transform.Position;
        if (m_Count > 0)
        {
            int lastSlot = m_Start + m_Count - 1;
            Vector3 last = m_Positions[lastSlot >= cap ? lastSlot - cap : lastSlot];
            if (Vector3.DistanceSquared(here, last) < MinVertexDistance * MinVertexDistance) return;
        }
        if (m_Count == cap)
        {
            m_Start = m_Start + 1 == cap ? 0 : m_Start + 1;
            m_Count--;
        }
        int slot = m_Start + m_Count;
        if (slot >= cap) slot -= cap;
        m_Positions[slot] = here;
        m_Ages[slot] = 0f;
        m_Count++;
    }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderRegistry.Of(GameObject.World).TrailList.Add(this);

    protected override void OnDisable()
    {
        RenderRegistry.Of(GameObject.World).TrailList.Remove(this);
        Clear();
    }
}
