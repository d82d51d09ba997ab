using System.Numerics;

namespace Holdout.Engine;

/// <summary>A box of <see cref="Size"/> in the object's local space, turned with the object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 m_Size = Vector3.One;

    public Vector3 Size
    {
        get => m_Size;
        set { m_Size = Vector3.Abs(value); ShapeChanged(); }
    }

    private protected override void BuildShape(Transform transform, ref WorldShape shape)
    {
        Vector3 half = Vec.Scale(m_Size, Vector3.Abs(transform.LossyScale)) * 0.5f;
        shape.SetBox(transform.TransformPoint(Center), transform.Rotation, half);
    }
}
