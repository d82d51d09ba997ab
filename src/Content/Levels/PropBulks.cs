using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Levels;

/// <summary>
/// Every <see cref="PropBulk"/> switched on in a world, and the questions the cameras ask of them in world space:
/// is a place inside a prop, and how far along a line of sight is the first one met.
/// </summary>
public sealed class PropBulks
{
    private readonly List<PropBulk> m_Bulks = new();

    public static PropBulks Of(World world)
    {
        PropBulks? bulks = world.GetService<PropBulks>();
        if (bulks == null)
        {
            bulks = new PropBulks();
            world.SetService(bulks);
        }
        return bulks;
    }

    public int Count => m_Bulks.Count;

    internal void Add(PropBulk bulk)
    {
        if (!m_Bulks.Contains(bulk)) m_Bulks.Add(bulk);
    }

    internal void Remove(PropBulk bulk) => m_Bulks.Remove(bulk);

    /// <summary>Whether the point lies in a prop, or within <paramref name="margin"/> of one.</summary>
    public bool Contains(Vector3 point, float margin)
    {
        for (int i = 0; i < m_Bulks.Count; i++)
        {
            Transform t = m_Bulks[i].Transform;
            if (m_Bulks[i].Shapes.Contains(t.InverseTransformPoint(point), margin)) return true;
        }
        return false;
    }

    /// <summary>How far along the segment, as a fraction from <paramref name="from"/>, the first prop (grown by the margin) is met; 1 when clear.</summary>
    public float FirstHit(Vector3 from, Vector3 to, float margin)
    {
        float first = 1f;
        for (int i = 0; i < m_Bulks.Count; i++)
        {
            Transform t = m_Bulks[i].Transform;
            first = MathF.Min(first, m_Bulks[i].Shapes.FirstHit(t.InverseTransformPoint(from), t.InverseTransformPoint(to), margin));
        }
        return first;
    }
}
