/*
 * Turns a capsule's local size values into a world-space segment with a radius. Each setter stores
 * its value and calls ShapeChanged, which outdates the built shape; the base class's RefreshShape
 * later calls BuildShape to work it out again.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A cylinder with half-ball ends along one local axis (<see cref="Direction"/>: 0 = x, 1 = y, 2 = z).
/// Height is end to end, ends included; a height below twice the radius makes it a ball.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float m_Radius = 0.5f;
    private float m_Height = 2f;
    private int m_Direction = 1;

    public float Radius
    {
        get => m_Radius;
        set { m_Radius = MathF.Max(0f, value); ShapeChanged(); }
    }

    public float Height
    {
        get => m_Height;
        set { m_Height = MathF.Max(0f, value); ShapeChanged(); }
    }

    public int Direction
    {
        get => m_Direction;
        set
        {
            // The cast turns negative values into huge ones, so one comparison rejects both ends
            // of the range.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            m_Direction = value;
            ShapeChanged();
        }
    }

    private protected override void BuildShape(Transform transform, ref WorldShape shape)
    {
        Vector3 s = Vector3.Abs(transform.LossyScale);
        float axisScale, radiusScale;
        Vector3 axis;
        // The cross-section stays round under uneven scale by taking the larger of the two cross
        // scales.
        switch (m_Direction)
        {
            case 0: axis = Vector3.UnitX; axisScale = s.X; radiusScale = MathF.Max(s.Y, s.Z); break;
            case 2: axis = Vector3.UnitZ; axisScale = s.Z; radiusScale = MathF.Max(s.X, s.Y); break;
            default: axis = Vector3.UnitY; axisScale = s.Y; radiusScale = MathF.Max(s.X, s.Z); break;
        }
        float radius = m_Radius * radiusScale;
        // Distance from the centre to each end ball's centre. At scale 1, height 2 and radius 0.5
        // give 0.5; height 0.5 gives -0.25, clamped to 0, so both ends coincide in a ball.
        float half = MathF.Max(0f, m_Height * axisScale * 0.5f - radius);
        Vector3 center = transform.TransformPoint(Center);
        Vector3 worldAxis = Vector3.Transform(axis, transform.Rotation);
        shape.SetRound(ShapeKind.Capsule, center - worldAxis * half, center + worldAxis * half, radius);
    }
}
