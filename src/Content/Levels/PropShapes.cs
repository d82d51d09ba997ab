using System.Numerics;

namespace Holdout.Content.Levels;

/// <summary>
/// The room the parts of one baked kit take up, in the kit's own frame: what the cameras keep out of. Every
/// visible part counts, not only the solid props that stop shots (a tent stops no shot but hides the soldier).
/// A stage runs a long way down z, so the parts are filed in slabs across z (a <i>spatial partition</i>): a
/// question about a few metres of it reads only the parts whose reach overlaps them.
/// </summary>
public sealed class PropShapes
{
    public static readonly PropShapes Empty = new(Array.Empty<PropShape>());

    /// <summary>Depth of one slab, in metres: about what a camera's line of sight spans.</summary>
    private const float SlabDepth = 8f;

    private readonly PropShape[] m_Shapes;
    private readonly int[][] m_Slabs;
    private readonly float m_FirstZ;

    internal PropShapes(PropShape[] shapes)
    {
        m_Shapes = shapes;
        if (shapes.Length == 0)
        {
            m_Slabs = Array.Empty<int[]>();
            return;
        }
        float first = float.MaxValue, last = float.MinValue;
        foreach (PropShape s in shapes)
        {
            first = MathF.Min(first, s.Center.Z - s.Reach);
            last = MathF.Max(last, s.Center.Z + s.Reach);
        }
        m_FirstZ = first;
        var slabs = new List<int>[(int)((last - first) / SlabDepth) + 1];
        for (int i = 0; i < slabs.Length; i++) slabs[i] = new List<int>();
        for (int i = 0; i < shapes.Length; i++)
        {
            (int from, int to) = SlabsOver(shapes[i].Center.Z - shapes[i].Reach, shapes[i].Center.Z + shapes[i].Reach, slabs.Length);
            for (int slab = from; slab <= to; slab++) slabs[slab].Add(i);
        }
        m_Slabs = new int[slabs.Length][];
        for (int i = 0; i < slabs.Length; i++) m_Slabs[i] = slabs[i].ToArray();
    }

    public int Count => m_Shapes.Length;

    public PropShape this[int index] => m_Shapes[index];

    /// <summary>Whether the point lies in a part, or within <paramref name="margin"/> of one.</summary>
    public bool Contains(Vector3 point, float margin)
    {
        (int from, int to) = SlabsOver(point.Z - margin, point.Z + margin, m_Slabs.Length);
        for (int slab = from; slab <= to; slab++)
        {
            int[] indices = m_Slabs[slab];
            for (int i = 0; i < indices.Length; i++)
            {
                ref readonly PropShape s = ref m_Shapes[indices[i]];
                if (Vector3.DistanceSquared(point, s.Center) > Square(s.Reach + margin)) continue;
                if (s.Contains(point, margin)) return true;
            }
        }
        return false;
    }

    /// <summary>
    /// How far along the segment, as a fraction from <paramref name="from"/>, the first part (grown by the margin)
    /// is met; 1 when the whole segment is clear.
    /// </summary>
    public float FirstHit(Vector3 from, Vector3 to, float margin)
    {
        float first = 1f;
        Vector3 d = to - from;
        float dd = d.LengthSquared();
        (int fromSlab, int toSlab) = SlabsOver(MathF.Min(from.Z, to.Z) - margin, MathF.Max(from.Z, to.Z) + margin, m_Slabs.Length);
        for (int slab = fromSlab; slab <= toSlab; slab++)
        {
            int[] indices = m_Slabs[slab];
            for (int i = 0; i < indices.Length; i++)
            {
                ref readonly PropShape s = ref m_Shapes[indices[i]];
                // Parts whose reach is nowhere near the segment are passed over before the exact test.
                float t = dd > 1e-12f ? Math.Clamp(Vector3.Dot(s.Center - from, d) / dd, 0f, 1f) : 0f;
                if (Vector3.DistanceSquared(from + d * t, s.Center) > Square(s.Reach + margin)) continue;
                if (s.Hit(from, to, margin, out float enter) && enter < first) first = enter;
            }
        }
        return first;
    }

    /// <summary>The slabs a stretch of z overlaps, clamped to those there are (none when the stretch misses them all).</summary>
    private (int From, int To) SlabsOver(float zFrom, float zTo, int count)
    {
        int from = (int)MathF.Floor((zFrom - m_FirstZ) / SlabDepth), to = (int)MathF.Floor((zTo - m_FirstZ) / SlabDepth);
        if (to < 0 || from >= count) return (0, -1);
        return (Math.Max(from, 0), Math.Min(to, count - 1));
    }

    private static float Square(float x) => x * x;
}
