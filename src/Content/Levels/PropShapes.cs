using System.Numerics;

namespace Holdout.Content.Levels;

/// <summary>
/// The room the parts of one baked kit take up, in the kit's own frame: what the cameras keep out of. Every
/// visible part counts, not only the solid props that stop shots (a tent stops no shot but hides the soldier).
/// </summary>
public sealed class PropShapes
{
    public static readonly PropShapes Empty = new(Array.Empty<PropShape>());

    private readonly PropShape[] m_Shapes;

    internal PropShapes(PropShape[] shapes)
    {
        m_Shapes = shapes;
    }

    public int Count => m_Shapes.Length;

    public PropShape this[int index] => m_Shapes[index];

    /// <summary>Whether the point lies in a part, or within <paramref name="margin"/> of one.</summary>
    public bool Contains(Vector3 point, float margin)
    {
        for (int i = 0; i < m_Shapes.Length; i++)
        {
            ref readonly PropShape s = ref m_Shapes[i];
            if (Vector3.DistanceSquared(point, s.Center) > Square(s.Reach + margin)) continue;
            if (s.Contains(point, margin)) return true;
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
        for (int i = 0; i < m_Shapes.Length; i++)
        {
            ref readonly PropShape s = ref m_Shapes[i];
            // Parts whose reach is nowhere near the segment are passed over before the exact test.
            float t = dd > 1e-12f ? Math.Clamp(Vector3.Dot(s.Center - from, d) / dd, 0f, 1f) : 0f;
            if (Vector3.DistanceSquared(from + d * t, s.Center) > Square(s.Reach + margin)) continue;
            if (s.Hit(from, to, margin, out float enter) && enter < first) first = enter;
        }
        return first;
    }

    private static float Square(float x) => x * x;
}
