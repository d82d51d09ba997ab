using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Rotation helpers in the engine's frame: +x right, +y up, +z forward; a positive yaw turns +z towards +x.
/// Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public static class Quat
{
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(axis.Normalized(), degrees * Mathf.Deg2Rad);

    /// <summary>
    /// The turns about Y, X and Z multiplied in that order. A turn of zero is the identity and is left out of the
    /// product, which changes no value: the animated parts of a rig mostly turn about one axis, every frame.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        if (y != 0f)
        {
            Quaternion q = Turn(Vec.Up, y);
            if (x != 0f) q *= Turn(Vec.Right, x);
            return z != 0f ? q * Turn(Vec.Forward, z) : q;
        }
        if (x != 0f) return z != 0f ? Turn(Vec.Right, x) * Turn(Vec.Forward, z) : Turn(Vec.Right, x);
        return z != 0f ? Turn(Vec.Forward, z) : Quaternion.Identity;
    }

    /// <summary><see cref="AngleAxis"/> about an axis that is already a unit vector.</summary>
    private static Quaternion Turn(Vector3 unitAxis, float degrees) => Quaternion.CreateFromAxisAngle(unitAxis, degrees * Mathf.Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>Euler angles in degrees, each in [0, 360).</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        Vector3 forward = Vector3.Transform(Vec.Forward, q);
        Vector3 up = Vector3.Transform(Vec.Up, q);
        Vector3 right = Vector3.Transform(Vec.Right, q);
        float x = MathF.Asin(Mathf.Clamp(-forward.Y, -1f, 1f));
        float y, z;
        if (MathF.Abs(forward.Y) < 0.99999f)
        {
            y = MathF.Atan2(forward.X, forward.Z);
            z = MathF.Atan2(right.Y, up.Y);
        }
        else
        {
            // Looking straight up or down: yaw and roll share one axis, keep it all in yaw.
            z = 0f;
            y = MathF.Atan2(-right.Z, right.X);
        }
        return new Vector3(Wrap360(x * Mathf.Rad2Deg), Wrap360(y * Mathf.Rad2Deg), Wrap360(z * Mathf.Rad2Deg));
    }

    public static float Wrap360(float degrees)
    {
        float wrapped = degrees % 360f;
        if (wrapped < 0f) wrapped += 360f;
        if (wrapped >= 359.9999f && wrapped < 360f) wrapped = 0f;
        return wrapped;
    }

    /// <summary>The rotation whose +z is <paramref name="forward"/> and whose +y is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = forward.Normalized();
        if (forward == Vector3.Zero) return Quaternion.Identity;
        Vector3 right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            // Up and forward are parallel: any perpendicular will do.
            right = Vector3.Cross(MathF.Abs(forward.X) < 0.9f ? Vec.Right : Vec.Forward, forward);
            right = Vector3.Cross(forward, right);
        }
        right = Vector3.Normalize(right);
        Vector3 trueUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            trueUp.X, trueUp.Y, trueUp.Z, 0f,
            forward.X, forward.Y, forward.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vec.Up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = from.Normalized();
        to = to.Normalized();
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vec.Right, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vec.Up, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        Vector3 c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
}
