using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A collider's shape in world space, refreshed when its transform or size changes. Spheres and capsules are
/// "round" shapes: a core segment (A to B, a point for a sphere) inflated by a radius. Boxes are oriented.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public float Radius;
    public Vector3 A;
    public Vector3 B;
    public Vector3 Min;
    public Vector3 Max;

    public readonly bool IsRound => Kind != ShapeKind.Box;

    public readonly Vector3 AxisX => Vector3.Transform(Vector3.UnitX, Rotation);
    public readonly Vector3 AxisY => Vector3.Transform(Vector3.UnitY, Rotation);
    public readonly Vector3 AxisZ => Vector3.Transform(Vector3.UnitZ, Rotation);

    public void SetRound(ShapeKind kind, Vector3 a, Vector3 b, float radius)
    {
        Kind = kind;
        A = a;
        B = b;
        Radius = radius;
        Center = (a + b) * 0.5f;
        Rotation = Quaternion.Identity;
        var r = new Vector3(radius);
        Min = Vector3.Min(a, b) - r;
        Max = Vector3.Max(a, b) + r;
    }

    public void SetBox(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        Kind = ShapeKind.Box;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = 0f;
        A = B = center;
        // World extents of an oriented box: the absolute rotation matrix applied to the half extents.
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        Vector3 e = new(
            MathF.Abs(m.M11) * halfExtents.X + MathF.Abs(m.M21) * halfExtents.Y + MathF.Abs(m.M31) * halfExtents.Z,
            MathF.Abs(m.M12) * halfExtents.X + MathF.Abs(m.M22) * halfExtents.Y + MathF.Abs(m.M32) * halfExtents.Z,
            MathF.Abs(m.M13) * halfExtents.X + MathF.Abs(m.M23) * halfExtents.Y + MathF.Abs(m.M33) * halfExtents.Z);
        Min = center - e;
        Max = center + e;
    }
}
