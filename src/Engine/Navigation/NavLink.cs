using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Joins two walkable surfaces: an agent that reaches <see cref="StartPoint"/> walks straight across to
/// <see cref="EndPoint"/> (both in the object's local space). Each end belongs to the surface under it,
/// looked up whenever the surfaces change, so a link enabled before its surfaces still works.
/// </summary>
public sealed class NavLink : Component
{
    private Vector3 m_Start = new(0f, 0f, -2.5f);
    private Vector3 m_End = new(0f, 0f, 2.5f);

    internal NavMesh? Mesh;

    public Vector3 StartPoint
    {
        get => m_Start;
        set { m_Start = value; Mesh?.Changed(); }
    }

    public Vector3 EndPoint
    {
        get => m_End;
        set { m_End = value; Mesh?.Changed(); }
    }

    /// <summary>Agents may also walk it from the end back to the start.</summary>
    public bool Bidirectional { get; set; } = true;

    /// <summary>Multiplies the length of the link when choosing between routes.</summary>
    public float CostModifier { get; set; } = 1f;

    public Vector3 WorldStart => Transform.TransformPoint(m_Start);
    public Vector3 WorldEnd => Transform.TransformPoint(m_End);

    protected override void OnEnable() => NavMesh.For(GameObject.World).Add(this);

    protected override void OnDisable() => Mesh?.Remove(this);
}
