using System.Numerics;

namespace Holdout.Engine;

/// <summary>A route as corner points on the walkable surfaces; reused by its owner between queries.</summary>
public sealed class NavPath
{
    private readonly List<Vector3> m_Corners = new(16);
    private readonly List<bool> m_ViaLink = new(16);

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;
    public int CornerCount => m_Corners.Count;
    public Vector3 GetCorner(int index) => m_Corners[index];

    /// <summary>True when the stretch that ends at corner <paramref name="index"/> crosses a link.</summary>
    public bool IsLinkSegment(int index) => m_ViaLink[index];

    /// <summary>Length from corner <paramref name="from"/> to the end.</summary>
    public float LengthFrom(int from)
    {
        float length = 0f;
        for (int i = Math.Max(1, from + 1); i < m_Corners.Count; i++) length += Vector3.Distance(m_Corners[i - 1], m_Corners[i]);
        return length;
    }

    public void Clear()
    {
        m_Corners.Clear();
        m_ViaLink.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner, bool viaLink)
    {
        m_Corners.Add(corner);
        m_ViaLink.Add(viaLink);
    }
}
