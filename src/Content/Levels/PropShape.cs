using System.Numerics;

namespace Holdout.Content.Levels;

/// <summary>
/// The room one part of a prop takes up: a turned box round a box, cylinder, cone or pyramid, or a turned
/// ellipsoid round a rock or ball. Queries take a margin that grows the shape on every side.
/// </summary>
public readonly struct PropShape
{
    public PropShape(Vector3 center, Quaternion rotation, Vector3 half, bool round)
    {
        Center = center;
        Rotation = rotation;
        Half = half;
        Round = round;
        Reach = half.Length();
    }

    public Vector3 Center { get; }
    public Quaternion Rotation { get; }
    /// <summary>Half the size along each of the shape's own axes.</summary>
    public Vector3 Half { get; }
    /// <summary>An ellipsoid rather than a box.</summary>
    public bool Round { get; }
    /// <summary>No point of the shape lies farther than this from its centre.</summary>
    public float Reach { get; }

    /// <summary>The highest point of the shape, above its centre.</summary>
    public float Top
    {
        get
        {
            // The height of the shape's own axes, turned: a box reaches up by all three, an ellipsoid by their root sum.
            Vector3 x = Vector3.Transform(new Vector3(Half.X, 0f, 0f), Rotation), y = Vector3.Transform(new Vector3(0f, Half.Y, 0f), Rotation), z = Vector3.Transform(new Vector3(0f, 0f, Half.Z), Rotation);
            return Round ? MathF.Sqrt(x.Y * x.Y + y.Y * y.Y + z.Y * z.Y) : MathF.Abs(x.Y) + MathF.Abs(y.Y) + MathF.Abs(z.Y);
        }
    }

    public bool Contains(Vector3 point, float margin)
    {
        Vector3 p = Vector3.Transform(point - Center, Quaternion.Conjugate(Rotation));
        Vector3 h = Half + new Vector3(margin);
        if (Round)
        {
            Vector3 q = p / h;
            return q.LengthSquared() <= 1f;
        }
        return MathF.Abs(p.X) <= h.X && MathF.Abs(p.Y) <= h.Y && MathF.Abs(p.Z) <= h.Z;
    }

    /// <summary>
    /// Where the segment first enters the shape, as a fraction of the way from <paramref name="from"/> (0 when it
    /// starts inside); false when it misses.
    /// </summary>
    public bool Hit(Vector3 from, Vector3 to, float margin, out float enter)
    {
        enter = 0f;
        Quaternion inverse = Quaternion.Conjugate(Rotation);
        Vector3 a = Vector3.Transform(from - Center, inverse);
        Vector3 d = Vector3.Transform(to - Center, inverse) - a;
        Vector3 h = Half + new Vector3(margin);
        return Round ? HitUnitSphere(a / h, d / h, out enter) : HitBox(a, d, h, out enter);
    }

    private static bool HitUnitSphere(Vector3 a, Vector3 d, out float enter)
    {
        enter = 0f;
        float c = a.LengthSquared() - 1f;
        if (c <= 0f) return true;
        float dd = d.LengthSquared();
        if (dd < 1e-12f) return false;
        float b = Vector3.Dot(a, d);
        if (b >= 0f) return false;
        float disc = b * b - dd * c;
        if (disc < 0f) return false;
        enter = (-b - MathF.Sqrt(disc)) / dd;
        return enter <= 1f;
    }

    private static bool HitBox(Vector3 a, Vector3 d, Vector3 h, out float enter) => ClipToBox(a, d, h, 1e-9f, out enter);

    /// <summary>
    /// Where the segment from <paramref name="a"/> along <paramref name="d"/> (both in the box's own frame) first
    /// enters the box of half size <paramref name="h"/>, as a share of the segment; false if it misses. A step
    /// shorter than <paramref name="parallel"/> on an axis counts as running parallel to that axis's faces.
    /// </summary>
    internal static bool ClipToBox(Vector3 a, Vector3 d, Vector3 h, float parallel, out float enter)
    {
        enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float step = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float extent = axis == 0 ? h.X : axis == 1 ? h.Y : h.Z;
            if (MathF.Abs(step) < parallel)
            {
                if (MathF.Abs(start) > extent) return false;
                continue;
            }
            float t0 = (-extent - start) / step, t1 = (extent - start) / step;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }
}
