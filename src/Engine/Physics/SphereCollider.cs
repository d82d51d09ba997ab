using System.Numerics;

namespace Holdout.Engine;

/// <summary>A ball; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float m_Radius = 0.5f;

    public float Radius
    {
        get => m_Radius;
        set { m_Radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    private protected override void BuildShape(Transform transform, ref WorldShape shape)
    {
        Vector3 s = transform.LossyScale;
        Vector3 c = transform.TransformPoint(Center);
        shape.SetRound(ShapeKind.Sphere, c, c, m_Radius * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
