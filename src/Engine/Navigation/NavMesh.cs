using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The walkable surfaces and links of one world, and route finding over them. A route is a shortest path
/// (Dijkstra) over a small graph whose nodes are the start, the goal, the ends of every link and one
/// crossing point per pair of overlapping (or touching) surfaces; two nodes are joined when one surface holds both
/// (a surface is convex, so the straight line between them stays on it).
/// </summary>
public sealed class NavMesh
{
    /// <summary>How far above or below a surface a point may be and still count as on it.</summary>
    public const float VerticalTolerance = 0.5f;

    /// <summary>How far a link end may be from the surface it joins.</summary>
    public const float LinkSnapDistance = 1f;

    /// <summary>Surfaces closer than this in plan count as joined: stages laid end to end rarely meet exactly.</summary>
    public const float JoinGap = 0.1f;

    private const int MaxSurfaces = 64;

    private readonly List<NavSurface> m_Surfaces = new();
    private readonly List<NavLink> m_Links = new();
    private Node[] m_Nodes = new Node[16];
    private int m_NodeCount;
    private int[] m_Trace = new int[16];
    private bool m_WarnedTooMany;

    private struct Node
    {
        public Vector3 Position;
        public ulong Surfaces;
        public int LinkTo;       // node reached by crossing a link from here, or -1
        public int LinkBackTo;   // node reached by crossing a two-way link backwards, or -1
        public float LinkCost, LinkBackCost;
        public float Distance;
        public int Previous;
        public bool PreviousViaLink;
        public bool Crossing;
        public bool Done;
    }

    private NavMesh() { }

    public static NavMesh For(World world)
    {
        NavMesh? mesh = world.GetService<NavMesh>();
        if (mesh != null) return mesh;
        mesh = new NavMesh();
        world.SetService(mesh);
        return mesh;
    }

    public static NavMesh Current => For(World.Current ?? throw new InvalidOperationException("No world is running."));

    /// <summary>Bumped whenever a surface or link is added, removed or rebuilt.</summary>
    public int Version { get; private set; }

    public int SurfaceCount => m_Surfaces.Count;
    public int LinkCount => m_Links.Count;

    /// <summary>The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/>.</summary>
    public bool SamplePosition(Vector3 point, out Vector3 onMesh, float maxDistance)
    {
        onMesh = point;
        float best = maxDistance * maxDistance;
        bool found = false;
        for (int i = 0; i < m_Surfaces.Count; i++)
        {
            Vector3 q = m_Surfaces[i].ClosestPoint(point);
            float d = Vector3.DistanceSquared(q, point);
            if (d <= best)
            {
                best = d;
                onMesh = q;
                found = true;
            }
        }
        return found;
    }

    /// <summary>True if a point stands on a walkable surface (in plan, and within the vertical tolerance).</summary>
    public bool IsOnMesh(Vector3 point)
    {
        for (int i = 0; i < m_Surfaces.Count; i++)
        {
            NavSurface s = m_Surfaces[i];
            if (s.ContainsXZ(point, 1e-3f) && MathF.Abs(s.HeightAt(point.X, point.Z) - point.Y) <= VerticalTolerance) return true;
        }
        return false;
    }

    /// <summary>
    /// Finds the shortest route from <paramref name="from"/> to <paramref name="to"/> (both first moved onto the
    /// nearest walkable point). An unreachable goal gives a partial route to the reachable point nearest it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (m_Surfaces.Count == 0 || !SamplePosition(from, out Vector3 start, float.PositiveInfinity)) return false;
        SamplePosition(to, out Vector3 goal, float.PositiveInfinity);
        BuildGraph(start, goal);
        Search();

        int end = 1;
        NavPathStatus status = NavPathStatus.Complete;
        bool partial = float.IsPositiveInfinity(m_Nodes[1].Distance);
        Vector3 last = goal;
        if (partial)
        {
            // Not reachable: end at the point of the reachable surfaces nearest the goal.
            status = NavPathStatus.Partial;
            end = 0;
            last = start;
            float best = float.PositiveInfinity;
            int surfaces = Math.Min(m_Surfaces.Count, MaxSurfaces);
            for (int i = 0; i < m_NodeCount; i++)
            {
                if (float.IsPositiveInfinity(m_Nodes[i].Distance)) continue;
                for (int sIndex = 0; sIndex < surfaces; sIndex++)
                {
                    if ((m_Nodes[i].Surfaces & (1ul << sIndex)) == 0) continue;
                    Vector3 q = m_Surfaces[sIndex].ClosestPoint(goal);
                    float d = Vector3.DistanceSquared(q, goal) + 1e-6f * m_Nodes[i].Distance;
                    if (d < best) { best = d; end = i; last = q; }
                }
            }
        }

        int count = 0;
        for (int n = end; n != -1; n = m_Nodes[n].Previous)
        {
            if (count == m_Trace.Length) Array.Resize(ref m_Trace, count * 2);
            m_Trace[count++] = n;
        }
        // String pulling: a crossing point between two surfaces can be cut past when the straight line from
        // the last kept corner to the next one stays on walkable ground. Link stretches are kept whole.
        Vector3 anchor = m_Nodes[m_Trace[count - 1]].Position;
        for (int i = count - 2; i >= 1; i--)
        {
            ref Node node = ref m_Nodes[m_Trace[i]];
            ref Node next = ref m_Nodes[m_Trace[i - 1]];
            if (node.Crossing && !node.PreviousViaLink && !next.PreviousViaLink && SegmentWalkable(anchor, next.Position)) m_Trace[i] = -1;
            else anchor = node.Position;
        }
        for (int i = count - 1; i >= 0; i--)
        {
            if (m_Trace[i] < 0) continue;
            ref Node node = ref m_Nodes[m_Trace[i]];
            path.Add(node.Position, i < count - 1 && node.PreviousViaLink);
        }
        if (partial && Vector3.DistanceSquared(last, path.GetCorner(path.CornerCount - 1)) > 1e-10f) path.Add(last, false);
        if (path.CornerCount == 1) path.Add(path.GetCorner(0), false);
        path.Status = status;
        return true;
    }

    /// <summary>True if points every quarter unit along the stretch all stand on walkable surfaces.</summary>
    private bool SegmentWalkable(Vector3 a, Vector3 b)
    {
        float length = new Vector2(b.X - a.X, b.Z - a.Z).Length();
        int steps = Math.Max(1, (int)MathF.Ceiling(length / 0.25f));
        for (int k = 1; k < steps; k++)
        {
            if (!IsOnMesh(Vector3.Lerp(a, b, k / (float)steps))) return false;
        }
        return true;
    }

    internal void Add(NavSurface surface)
    {
        if (surface.Mesh != null) return;
        surface.Mesh = this;
        m_Surfaces.Add(surface);
        if (m_Surfaces.Count > MaxSurfaces && !m_WarnedTooMany)
        {
            m_WarnedTooMany = true;
            Log.Warning($"More than {MaxSurfaces} walkable surfaces are enabled; routes only use the first {MaxSurfaces}.", surface);
        }
        Changed();
    }

    internal void Remove(NavSurface surface)
    {
        if (surface.Mesh != this) return;
        surface.Mesh = null;
        m_Surfaces.Remove(surface);
        Changed();
    }

    internal void Add(NavLink link)
    {
        if (link.Mesh != null) return;
        link.Mesh = this;
        m_Links.Add(link);
        Changed();
    }

    internal void Remove(NavLink link)
    {
        if (link.Mesh != this) return;
        link.Mesh = null;
        m_Links.Remove(link);
        Changed();
    }

    internal void Changed() => Version++;

    private void BuildGraph(Vector3 start, Vector3 goal)
    {
        m_NodeCount = 0;
        AddNode(start, Membership(start));
        AddNode(goal, Membership(goal));
        for (int i = 0; i < m_Links.Count; i++)
        {
            NavLink link = m_Links[i];
            if (!SnapLinkEnd(link.WorldStart, out Vector3 a, out ulong sa) || !SnapLinkEnd(link.WorldEnd, out Vector3 b, out ulong sb)) continue;
            int na = AddNode(a, sa), nb = AddNode(b, sb);
            float cost = Vector3.Distance(a, b) * MathF.Max(0f, link.CostModifier);
            m_Nodes[na].LinkTo = nb;
            m_Nodes[na].LinkCost = cost;
            if (link.Bidirectional)
            {
                m_Nodes[nb].LinkBackTo = na;
                m_Nodes[nb].LinkBackCost = cost;
            }
        }
        int surfaces = Math.Min(m_Surfaces.Count, MaxSurfaces);
        for (int i = 0; i < surfaces; i++)
        {
            for (int j = i + 1; j < surfaces; j++)
            {
                if (!Crossing(m_Surfaces[i], m_Surfaces[j], out Vector3 p)) continue;
                int node = AddNode(p, Membership(p) | (1ul << i) | (1ul << j));
                m_Nodes[node].Crossing = true;
            }
        }
    }

    /// <summary>A point on both surfaces, found by projecting back and forth between them (they are convex).</summary>
    private static bool Crossing(NavSurface s, NavSurface t, out Vector3 point)
    {
        point = default;
        if (!PlanBoundsTouch(s.Corners, t.Corners)) return false;
        Vector3 p = s.ClosestPoint(t.ClosestPoint(s.Corners[0] * 0.5f + s.Corners[2] * 0.5f));
        for (int k = 0; k < 12; k++) p = s.ClosestPoint(t.ClosestPoint(p));
        point = p;
        Vector3 q = t.ClosestPoint(p);
        return new Vector2(q.X - p.X, q.Z - p.Z).LengthSquared() <= JoinGap * JoinGap && MathF.Abs(q.Y - p.Y) <= VerticalTolerance;
    }

    private static bool PlanBoundsTouch(ReadOnlySpan<Vector3> a, ReadOnlySpan<Vector3> b)
    {
        float aMinX = float.PositiveInfinity, aMaxX = float.NegativeInfinity, aMinZ = float.PositiveInfinity, aMaxZ = float.NegativeInfinity;
        float bMinX = float.PositiveInfinity, bMaxX = float.NegativeInfinity, bMinZ = float.PositiveInfinity, bMaxZ = float.NegativeInfinity;
        for (int i = 0; i < 4; i++)
        {
            aMinX = MathF.Min(aMinX, a[i].X); aMaxX = MathF.Max(aMaxX, a[i].X);
            aMinZ = MathF.Min(aMinZ, a[i].Z); aMaxZ = MathF.Max(aMaxZ, a[i].Z);
            bMinX = MathF.Min(bMinX, b[i].X); bMaxX = MathF.Max(bMaxX, b[i].X);
            bMinZ = MathF.Min(bMinZ, b[i].Z); bMaxZ = MathF.Max(bMaxZ, b[i].Z);
        }
        return aMinX <= bMaxX + JoinGap && bMinX <= aMaxX + JoinGap && aMinZ <= bMaxZ + JoinGap && bMinZ <= aMaxZ + JoinGap;
    }

    private bool SnapLinkEnd(Vector3 point, out Vector3 snapped, out ulong surfaces)
    {
        surfaces = 0;
        if (!SamplePosition(point, out snapped, LinkSnapDistance)) return false;
        surfaces = Membership(snapped);
        return surfaces != 0;
    }

    private ulong Membership(Vector3 p)
    {
        ulong mask = 0;
        int surfaces = Math.Min(m_Surfaces.Count, MaxSurfaces);
        for (int i = 0; i < surfaces; i++)
        {
            NavSurface s = m_Surfaces[i];
            if (s.ContainsXZ(p, 0.01f) && MathF.Abs(s.HeightAt(p.X, p.Z) - p.Y) <= VerticalTolerance) mask |= 1ul << i;
        }
        return mask;
    }

    private int AddNode(Vector3 position, ulong surfaces)
    {
        if (m_NodeCount == m_Nodes.Length) Array.Resize(ref m_Nodes, m_Nodes.Length * 2);
        m_Nodes[m_NodeCount] = new Node
        {
            Position = position,
            Surfaces = surfaces,
            LinkTo = -1,
            LinkBackTo = -1,
            Distance = float.PositiveInfinity,
            Previous = -1,
        };
        return m_NodeCount++;
    }

    private void Search()
    {
        m_Nodes[0].Distance = 0f;
        while (true)
        {
            int u = -1;
            float best = float.PositiveInfinity;
            for (int i = 0; i < m_NodeCount; i++)
            {
                if (!m_Nodes[i].Done && m_Nodes[i].Distance < best) { best = m_Nodes[i].Distance; u = i; }
            }
            if (u < 0 || u == 1) return;
            ref Node from = ref m_Nodes[u];
            from.Done = true;
            for (int v = 0; v < m_NodeCount; v++)
            {
                if (v == u || m_Nodes[v].Done || (from.Surfaces & m_Nodes[v].Surfaces) == 0) continue;
                Relax(u, v, Vector3.Distance(from.Position, m_Nodes[v].Position), viaLink: false);
            }
            if (from.LinkTo >= 0) Relax(u, from.LinkTo, from.LinkCost, viaLink: true);
            if (from.LinkBackTo >= 0) Relax(u, from.LinkBackTo, from.LinkBackCost, viaLink: true);
        }
    }

    private void Relax(int u, int v, float cost, bool viaLink)
    {
        ref Node to = ref m_Nodes[v];
        float d = m_Nodes[u].Distance + cost;
        if (to.Done || d >= to.Distance) return;
        to.Distance = d;
        to.Previous = u;
        to.PreviousViaLink = viaLink;
    }
}
