using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A walkable rectangle on its object: <see cref="Size"/> (x wide, z deep) around <see cref="Center"/> in the
/// object's local space, turned and tilted with the object. It follows its object when it moves, and is
/// walkable while it is enabled and its object active. Several surfaces make up a level's walkable ground;
/// links join surfaces that do not touch, and surfaces that overlap are joined where they overlap.
/// </summary>
public sealed class NavSurface : Component
{
    private Vector2 m_Size = new(10f, 10f);
    private Vector3 m_Center;
    private int m_ParamsVersion;
    private int m_BuiltParams = -1;
    private int m_BuiltTransform = -1;
    private readonly Vector3[] m_Corners = new Vector3[4];
    private Vector3 m_Normal = Vector3.UnitY;

    internal NavMesh? Mesh;

    public Vector2 Size
    {
        get => m_Size;
        set { m_Size = Vector2.Abs(value); m_ParamsVersion++; }
    }

    public Vector3 Center
    {
        get => m_Center;
        set { m_Center = value; m_ParamsVersion++; }
    }

    /// <summary>Re-reads the surface from its object now (it also does so by itself whenever the object moved).</summary>
    public void BuildNavMesh()
    {
        m_BuiltTransform = -1;
        Refresh();
        Mesh?.Changed();
    }

    /// <summary>The four corners in world space, counter-clockwise seen from above.</summary>
    public ReadOnlySpan<Vector3> Corners
    {
        get { Refresh(); return m_Corners; }
    }

    protected override void OnEnable() => NavMesh.For(GameObject.World).Add(this);

    protected override void OnDisable() => Mesh?.Remove(this);

    /// <summary>True if the point's footprint lies on the surface (within <paramref name="margin"/> of its edges).</summary>
    internal bool ContainsXZ(Vector3 p, float margin)
    {
        Refresh();
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = m_Corners[i], b = m_Corners[(i + 1) & 3];
            float edgeX = b.X - a.X, edgeZ = b.Z - a.Z;
            float len = MathF.Sqrt(edgeX * edgeX + edgeZ * edgeZ);
            if (len < 1e-6f) continue;
            // Left of each edge (counter-clockwise winding seen from above, z up the page) is inside.
            float cross = (edgeX * (p.Z - a.Z) - edgeZ * (p.X - a.X)) / len;
            if (cross < -margin) return false;
        }
        return true;
    }

    /// <summary>Height of the surface plane under a point.</summary>
    internal float HeightAt(float x, float z)
    {
        Refresh();
        Vector3 o = m_Corners[0];
        if (MathF.Abs(m_Normal.Y) < 1e-4f) return o.Y;
        return o.Y - (m_Normal.X * (x - o.X) + m_Normal.Z * (z - o.Z)) / m_Normal.Y;
    }

    /// <summary>The point of the surface nearest to <paramref name="p"/> (nearest in plan, then on the plane).</summary>
    internal Vector3 ClosestPoint(Vector3 p)
    {
        Refresh();
        float x = p.X, z = p.Z;
        if (!ContainsXZ(p, 0f))
        {
            float best = float.PositiveInfinity;
            for (int i = 0; i < 4; i++)
            {
                Vector2 a = new(m_Corners[i].X, m_Corners[i].Z), b = new(m_Corners[(i + 1) & 3].X, m_Corners[(i + 1) & 3].Z);
                Vector2 ab = b - a;
                float t = ab.LengthSquared() > 1e-12f ? Math.Clamp(Vector2.Dot(new Vector2(p.X, p.Z) - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                Vector2 q = a + ab * t;
                float d = Vector2.DistanceSquared(q, new Vector2(p.X, p.Z));
                if (d < best) { best = d; x = q.X; z = q.Y; }
            }
        }
        return new Vector3(x, HeightAt(x, z), z);
    }

    private void Refresh()
    {
        Transform t = Transform;
        if (t.Version == m_BuiltTransform && m_ParamsVersion == m_BuiltParams) return;
        float hx = m_Size.X * 0.5f, hz = m_Size.Y * 0.5f;
        m_Corners[0] = t.TransformPoint(m_Center + new Vector3(-hx, 0f, -hz));
        m_Corners[1] = t.TransformPoint(m_Center + new Vector3(hx, 0f, -hz));
        m_Corners[2] = t.TransformPoint(m_Center + new Vector3(hx, 0f, hz));
        m_Corners[3] = t.TransformPoint(m_Center + new Vector3(-hx, 0f, hz));
        // A mirrored object flips the winding; keep the corners counter-clockwise from above.
        float area = 0f;
        for (int i = 0; i < 4; i++)
        {
            Vector3 a = m_Corners[i], b = m_Corners[(i + 1) & 3];
            area += a.X * b.Z - b.X * a.Z;
        }
        if (area < 0f) (m_Corners[1], m_Corners[3]) = (m_Corners[3], m_Corners[1]);
        Vector3 n = Vector3.Cross(m_Corners[2] - m_Corners[0], m_Corners[1] - m_Corners[3]);
        m_Normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        if (m_Normal.Y < 0f) m_Normal = -m_Normal;
        m_BuiltTransform = t.Version;
        m_BuiltParams = m_ParamsVersion;
    }
}
