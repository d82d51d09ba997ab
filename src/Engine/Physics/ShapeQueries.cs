/*
 * Answers geometric questions about world-space shapes and keeps no state between calls. Spheres
 * and capsules are both treated as a core segment A to B with a radius; boxes are mostly handled
 * in their own axes, where they become a plain min/max range. A cast goes to the ray tests, with a
 * swept sphere turned into a ray against a shape grown by its radius. Contact generation picks a
 * routine by shape pair; each one appends to the caller's span and returns the count, so entries
 * past that count mean nothing. The overlap test is contact generation with a zero margin.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>One point of a contact manifold: the normal points from shape B towards shape A.</summary>
internal struct ManifoldPoint
{
    /// <summary>
    /// World-space position; for two round shapes, or a box corner against a face, it lies midway
    /// between the two surfaces.
    /// </summary>
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>
    /// Gap along the normal: positive when apart, zero when touching, negative by the depth when
    /// overlapping.
    /// </summary>
    public float Separation;
}

/// <summary>
/// Geometry of the three shapes: closest points, casts (a ray, or a sphere swept along a ray) and contact
/// manifolds. Casts that start inside a shape report nothing, so a projectile never hits what it leaves.
/// </summary>
internal static class ShapeQueries
{
    /// <summary>
    /// Mostly compared with squared lengths, where 1e-8 means a length of 0.0001; RayBox compares
    /// it with a plain direction component.
    /// </summary>
    private const float Epsilon = 1e-8f;

    /// <summary>
    /// A point inside the shape comes back as itself, so a caller can read zero distance as "inside
    /// or touching".
    /// </summary>
    public static Vector3 ClosestPoint(in WorldShape s, Vector3 p)
    {
        if (s.IsRound)
        {
            Vector3 c = ClosestOnSegment(s.A, s.B, p);
            Vector3 d = p - c;
            float len = d.Length();
            // Scales the offset back to the surface: a ball of radius 1 at the origin and p = (3,
            // 0, 0) give (1, 0, 0). Testing the length first also keeps a zero length out of the
            // division.
            return len <= s.Radius ? p : c + d * (s.Radius / len);
        }
        // The conjugate undoes the rotation only for a unit quaternion, so Rotation must be
        // normalised.
        Quaternion inv = Quaternion.Conjugate(s.Rotation);
        Vector3 local = Vector3.Transform(p - s.Center, inv);
        Vector3 clamped = Vector3.Clamp(local, -s.HalfExtents, s.HalfExtents);
        return s.Center + Vector3.Transform(clamped, s.Rotation);
    }

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> (0 for a ray) from <paramref name="origin"/> along the unit
    /// <paramref name="dir"/>. On a hit: the travelled distance, the touched point on the shape and its normal.
    /// </summary>
    public static bool Cast(in WorldShape s, Vector3 origin, Vector3 dir, float radius, float maxDistance,
        out float distance, out Vector3 point, out Vector3 normal)
    {
        // A miss leaves all three outputs at zero, so the return value must be checked before they
        // are used.
        distance = 0f;
        point = normal = Vector3.Zero;
        if (s.IsRound)
        {
            // Sweeping a ball against a round shape equals casting a ray against that shape with
            // the radii added. A ball of radius 0.5 cast at a sphere of radius 1 centred 10 units
            // ahead travels 8.5 units.
            float r = s.Radius + radius;
            if (!RayCapsule(origin, dir, s.A, s.B, r, out float t) || t > maxDistance) return false;
            Vector3 centre = origin + dir * t;
            Vector3 core = ClosestOnSegment(s.A, s.B, centre);
            normal = (centre - core).Normalized();
            // The centre can land on the core itself when the radii add up to nothing; facing back
            // along the cast still gives a usable normal.
            if (normal == Vector3.Zero) normal = -dir;
            // Steps out by the shape's own radius, not the grown one, so the point lies on the
            // shape and not at the ball's centre.
            point = core + normal * s.Radius;
            distance = t;
            return true;
        }

        Quaternion inv = Quaternion.Conjugate(s.Rotation);
        // Position and direction both move into box axes. Rotation keeps lengths, so distances
        // found there hold in world space too.
        Vector3 o = Vector3.Transform(origin - s.Center, inv);
        Vector3 d = Vector3.Transform(dir, inv);
        Vector3 h = s.HalfExtents;
        if (radius <= 0f)
        {
            if (!RayBox(o, d, h, out float t, out Vector3 n) || t > maxDistance) return false;
            distance = t;
            point = origin + dir * t;
            normal = Vector3.Transform(n, s.Rotation);
            return true;
        }

        if (!RoundedBox(o, d, h, radius, maxDistance, out float tr)) return false;
        // Centre of the ball at the moment of touch. The nearest box point to it is the contact,
        // and the line between them gives the normal, which turns smoothly around edges and
        // corners.
        Vector3 c = o + d * tr;
        Vector3 q = Vector3.Clamp(c, -h, h);
        Vector3 ln = (c - q).Normalized();
        if (ln == Vector3.Zero) ln = -d;
        distance = tr;
        point = s.Center + Vector3.Transform(q, s.Rotation);
        normal = Vector3.Transform(ln, s.Rotation);
        return true;
    }

    /// <summary>True when the two shapes overlap (touching counts).</summary>
    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        Span<ManifoldPoint> points = stackalloc ManifoldPoint[Collision.MaxContacts];
        // With a zero margin, pairs with a gap yield no points, while a separation of exactly 0 is
        // kept.
        int n = Collide(in a, in b, 0f, points);
        for (int i = 0; i < n; i++)
        {
            if (points[i].Separation <= 0f) return true;
        }
        return false;
    }

    /// <summary>Contact points closer than <paramref name="margin"/>, normals from B towards A.</summary>
    public static int Collide(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        // The order matters: RoundBox needs the round shape as its first argument, so the mixed
        // cases must be sorted out before BoxBox is reached.
        if (a.IsRound && b.IsRound) return RoundRound(in a, in b, margin, points);
        if (a.IsRound) return RoundBox(in a, in b, margin, points);
        if (b.IsRound)
        {
            // The shapes go in swapped, so the normals come back pointing from A to B and are
            // flipped to keep the B-towards-A rule. Separation and point do not depend on the
            // order.
            int n = RoundBox(in b, in a, margin, points);
            for (int i = 0; i < n; i++) points[i].Normal = -points[i].Normal;
            return n;
        }
        return BoxBox(in a, in b, margin, points);
    }

    /// <summary>
    /// Projects p on the line and clamps to the ends. From (0, 0, 0) to (4, 0, 0) with p = (6, 1,
    /// 0), t is 24 / 16 = 1.5, clamped to 1, which gives the far end.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        // A segment shrunk to a point, as for a sphere, would divide by nearly zero below.
        if (len2 < Epsilon) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (after Ericson, Real-Time Collision Detection 5.1.9).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        // Either segment may be a point, as when a sphere meets a capsule; these branches avoid
        // dividing by its zero squared length.
        if (a <= Epsilon && e <= Epsilon) { s = t = 0f; }
        else if (a <= Epsilon) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // The denominator drops to zero for parallel segments, where many pairs are
                // equally close; s = 0 picks one and t then follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Clamping t moves the second point, so s has to be solved again for that end.
                // Without this the pair would not be the closest when the lines come nearest
                // beyond a segment's end.
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0, which needs d to be of unit length. From 5 units away towards a
    /// sphere of radius 1, b = -5 and cc = 24, so t = 5 - 1 = 4.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - r * r;
        // Rejects a start inside or on the sphere, and a ray heading away from its centre.
        if (cc <= 0f || b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0f;
    }

    /// <summary>Ray against a capsule (a sphere when the ends meet); false when the ray starts inside.</summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, out float t)
    {
        t = 0f;
        // A start exactly on the surface also counts as inside and reports no hit.
        if (Vector3.DistanceSquared(ClosestOnSegment(pa, pb, o), o) <= r * r) return false;
        float best = float.PositiveInfinity;
        Vector3 ba = pb - pa;
        float baba = Vector3.Dot(ba, ba);
        if (baba > Epsilon)
        {
            Vector3 oa = o - pa;
            float bard = Vector3.Dot(ba, d);
            float baoa = Vector3.Dot(ba, oa);
            float rdoa = Vector3.Dot(d, oa);
            float oaoa = Vector3.Dot(oa, oa);
            // Quadratic for the endless cylinder around the core, multiplied through by the
            // squared core length to avoid a division. qa nears zero when the ray runs along the
            // core; then just the end spheres can be struck.
            float qa = baba - bard * bard;
            float qb = baba * rdoa - baoa * bard;
            float qc = baba * oaoa - baoa * baoa - r * r * baba;
            float h = qb * qb - qa * qc;
            if (qa > Epsilon && h >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(h)) / qa;
                // Position of the hit along the core, scaled so that 0 is pa and baba is pb.
                // Outside that range the cylinder hit lies beyond the capsule, and the end spheres
                // decide.
                float y = baoa + tc * bard;
                if (tc >= 0f && y > 0f && y < baba) best = tc;
            }
            if (RaySphere(o, d, pb, r, out float tb) && tb < best) best = tb;
        }
        // When the ends meet, this sphere is the whole shape, which is why it sits outside the
        // length check.
        if (RaySphere(o, d, pa, r, out float ta) && ta < best) best = ta;
        if (float.IsPositiveInfinity(best)) return false;
        t = best;
        return true;
    }

    /// <summary>Slab test in box space; false when the ray starts inside.</summary>
    private static bool RayBox(Vector3 o, Vector3 d, Vector3 h, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(o, i), di = Get(d, i), hi = Get(h, i);
            if (MathF.Abs(di) < Epsilon)
            {
                // Running parallel to this pair of faces, the ray must already be between them,
                // and then this axis puts no limit on t.
                if (oi < -hi || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            // Distances to the two faces of this axis. With o.X = -5, d.X = 1 and h.X = 1 they are
            // 4 and 6, entering through the -X face, hence the starting sign of -1; a ray going
            // the other way swaps both.
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            // The latest entry over the axes is where the ray gets into the box, and its axis
            // supplies the normal. On a tie the earlier axis wins.
            if (t1 > tMin) { tMin = t1; axis = i; sign = s; }
            if (t2 < tMax) tMax = t2;
            // The ray leaves one slab before entering another, or the box lies wholly behind it.
            if (tMin > tMax || tMax < 0f) return false;
        }
        // No axis was set if the direction is practically zero; a negative entry means the start
        // is inside. A start on a face heading inward still hits, at 0.
        if (axis < 0 || tMin < 0f) return false;
        t = tMin;
        normal = Unit(axis) * sign;
        return true;
    }

    /// <summary>A sphere of radius r swept against a box: the box grown by r with rounded edges and corners.</summary>
    private static bool RoundedBox(Vector3 o, Vector3 d, Vector3 h, float r, float maxDistance, out float t)
    {
        t = 0f;
        Vector3 outside = Vector3.Abs(o) - h;
        // The ball already touches or overlaps the box at its start, so it reports no hit.
        if (Vector3.Max(outside, Vector3.Zero).LengthSquared() <= r * r && outside.X <= r && outside.Y <= r && outside.Z <= r) return false;
        Vector3 grown = h + new Vector3(r);
        bool entersGrown = RayBox(o, d, grown, out float tEnter, out _);
        if (entersGrown)
        {
            // The grown box contains the rounded shape, so entering it too late rules out a hit on
            // the rounded shape as well.
            if (tEnter > maxDistance) return false;
            Vector3 p = o + d * tEnter;
            // Counts the axes on which the entry point lies past the original box. With h = 1 and
            // r = 0.5, (1.5, 0.3, 0) counts one and is on a flat face, while (1.5, 1.2, 0) counts
            // two and is near an edge, where the grown box sticks out past the rounding.
            int beyond = 0;
            if (MathF.Abs(p.X) > h.X + 1e-5f) beyond++;
            if (MathF.Abs(p.Y) > h.Y + 1e-5f) beyond++;
            if (MathF.Abs(p.Z) > h.Z + 1e-5f) beyond++;
            if (beyond <= 1) { t = tEnter; return true; }
        }
        else
        {
            // The origin may sit inside the grown box's corner region without touching the rounded shape.
            Vector3 ao = Vector3.Abs(o);
            if (ao.X > grown.X || ao.Y > grown.Y || ao.Z > grown.Z) return false;
        }
        // Edge or corner region: the rounded edges are capsules along the box's twelve edges.
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            for (int k = 0; k < 4; k++)
            {
                // axis is the direction the edge runs in; the two low bits of k choose the sides
                // on the other two axes, giving four edges each. The capsules' round ends cover
                // the box corners.
                float s1 = (k & 1) == 0 ? -1f : 1f, s2 = (k & 2) == 0 ? -1f : 1f;
                Vector3 a, b;
                switch (axis)
                {
                    case 0: a = new Vector3(-h.X, s1 * h.Y, s2 * h.Z); b = new Vector3(h.X, s1 * h.Y, s2 * h.Z); break;
                    case 1: a = new Vector3(s1 * h.X, -h.Y, s2 * h.Z); b = new Vector3(s1 * h.X, h.Y, s2 * h.Z); break;
                    default: a = new Vector3(s1 * h.X, s2 * h.Y, -h.Z); b = new Vector3(s1 * h.X, s2 * h.Y, h.Z); break;
                }
                // Keeps the nearest hit. The capsules are enough here, because a path from an edge
                // region to a flat face has to cross one of them first.
                if (RayCapsule(o, d, a, b, r, out float te) && te < best) best = te;
            }
        }
        if (best > maxDistance) return false;
        t = best;
        return true;
    }

    private static int RoundRound(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        // The shapes' nearest core points reduce the pair to two balls.
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out Vector3 ca, out Vector3 cb);
        int n = RoundPair(ca, a.Radius, cb, b.Radius, margin, points, 0);
        if (a.Kind == ShapeKind.Capsule && b.Kind == ShapeKind.Capsule)
        {
            // Two capsules lying side by side touch along a line: add the far end so they do not roll.
            Vector3 da = a.B - a.A, db = b.B - b.A;
            // Within about 5.7 degrees of parallel; Abs also accepts capsules pointing opposite
            // ways.
            if (da.LengthSquared() > Epsilon && db.LengthSquared() > Epsilon &&
                MathF.Abs(Vector3.Dot(Vector3.Normalize(da), Vector3.Normalize(db))) > 0.995f)
            {
                Vector3 end = Vector3.DistanceSquared(ca, a.A) > Vector3.DistanceSquared(ca, a.B) ? a.A : a.B;
                Vector3 other = ClosestOnSegment(b.A, b.B, end);
                // An end within 0.01 of the first contact would add nearly the same point again.
                if (Vector3.DistanceSquared(end, ca) > 1e-4f) n = RoundPair(end, a.Radius, other, b.Radius, margin, points, n);
            }
        }
        return n;
    }

    /// <summary>
    /// Appends at most one contact and returns the new count, or n unchanged when the gap exceeds
    /// the margin or the span is full.
    /// </summary>
    private static int RoundPair(Vector3 ca, float ra, Vector3 cb, float rb, float margin, Span<ManifoldPoint> points, int n)
    {
        Vector3 delta = ca - cb;
        float dist = delta.Length();
        float sep = dist - ra - rb;
        if (sep > margin || n >= points.Length) return n;
        // With the centres together no direction can be worked out, so up is used.
        Vector3 normal = dist > 1e-6f ? delta / dist : Vector3.UnitY;
        // Radii of 1 with centres at heights 1.5 and 0 give a separation of -0.5 and a point at
        // 0.75, halfway between the surfaces at 0.5 and 1.
        points[n++] = new ManifoldPoint
        {
            Normal = normal,
            Separation = sep,
            Point = (ca - normal * ra + cb + normal * rb) * 0.5f,
        };
        return n;
    }

    /// <summary>A round shape (A) against a box (B): its segment ends and its deepest point.</summary>
    private static int RoundBox(in WorldShape round, in WorldShape box, float margin, Span<ManifoldPoint> points)
    {
        Quaternion inv = Quaternion.Conjugate(box.Rotation);
        Vector3 a = Vector3.Transform(round.A - box.Center, inv);
        Vector3 b = Vector3.Transform(round.B - box.Center, inv);
        Vector3 h = box.HalfExtents;
        int n = PointBox(a, round.Radius, in box, h, margin, points, 0);
        // A sphere, or a capsule of almost no length, is fully described by its first end.
        if (round.Kind == ShapeKind.Sphere || Vector3.DistanceSquared(a, b) < 1e-8f) return n;
        n = PointBox(b, round.Radius, in box, h, margin, points, n);

        // Alternating projections between the segment and the box converge on their closest pair.
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        float t = 0.5f;
        for (int i = 0; i < 8; i++)
        {
            // Each round takes the box point nearest the current segment point, then the segment
            // point nearest to that.
            Vector3 q = Vector3.Clamp(a + ab * t, -h, h);
            t = Math.Clamp(Vector3.Dot(q - a, ab) / len2, 0f, 1f);
        }
        // Near an end, the point would repeat a contact already tried above.
        if (t > 0.02f && t < 0.98f)
        {
            Vector3 mid = a + ab * t;
            Vector3 q = Vector3.Clamp(mid, -h, h);
            float endDist = MathF.Min(DistanceOutside(a, h), DistanceOutside(b, h));
            // The middle point is worth adding when it is nearer than both ends or lies inside the
            // box, as when a long capsule lies across a narrow box with its ends hanging over.
            if (Vector3.Distance(mid, q) < endDist - 1e-3f || q == mid) n = PointBox(mid, round.Radius, in box, h, margin, points, n);
        }
        return n;
    }

    /// <summary>
    /// Zero for a point inside the box.
    /// </summary>
    private static float DistanceOutside(Vector3 p, Vector3 h) => Vector3.Distance(p, Vector3.Clamp(p, -h, h));

    /// <summary>A ball at box-local <paramref name="p"/> against the box; appends a point when close enough.</summary>
    private static int PointBox(Vector3 p, float r, in WorldShape box, Vector3 h, float margin, Span<ManifoldPoint> points, int n)
    {
        if (n >= points.Length) return n;
        Vector3 q = Vector3.Clamp(p, -h, h);
        Vector3 delta = p - q;
        float dist = delta.Length();
        Vector3 localNormal;
        float sep;
        Vector3 surface;
        // Centre outside: the nearest box point gives the direction and the gap. With h.X = 1, r =
        // 0.5 and p = (1.3, 0, 0), the separation is 0.3 - 0.5 = -0.2.
        if (dist > 1e-6f)
        {
            localNormal = delta / dist;
            sep = dist - r;
            surface = q;
        }
        else
        {
            // Centre inside the box: leave through the nearest face.
            float dx = h.X - MathF.Abs(p.X), dy = h.Y - MathF.Abs(p.Y), dz = h.Z - MathF.Abs(p.Z);
            // The separation counts the depth of the centre plus the radius: 0.2 below a face with
            // r = 0.5 gives -0.7. Ties go to X, then Y, and a centre at exactly 0 leaves on the
            // positive side.
            if (dx <= dy && dx <= dz) { localNormal = new Vector3(p.X >= 0f ? 1f : -1f, 0f, 0f); sep = -dx - r; }
            else if (dy <= dz) { localNormal = new Vector3(0f, p.Y >= 0f ? 1f : -1f, 0f); sep = -dy - r; }
            else { localNormal = new Vector3(0f, 0f, p.Z >= 0f ? 1f : -1f); sep = -dz - r; }
            surface = p + localNormal * (sep + r);
        }
        if (sep > margin) return n;
        Vector3 normal = Vector3.Transform(localNormal, box.Rotation);
        Vector3 worldSurface = box.Center + Vector3.Transform(surface, box.Rotation);
        Vector3 worldCentre = box.Center + Vector3.Transform(p, box.Rotation);
        points[n++] = new ManifoldPoint
        {
            Normal = normal,
            Separation = sep,
            Point = (worldSurface + worldCentre - normal * r) * 0.5f,
        };
        return n;
    }

    /// <summary>
    /// Separating axis test over the 15 axes for the normal, then the corners of each box that lie inside the
    /// other as contact points (one mid point for an edge-on-edge touch).
    /// </summary>
    private static int BoxBox(in WorldShape a, in WorldShape b, float margin, Span<ManifoldPoint> points)
    {
        Span<Vector3> axA = stackalloc Vector3[3];
        Span<Vector3> axB = stackalloc Vector3[3];
        axA[0] = a.AxisX; axA[1] = a.AxisY; axA[2] = a.AxisZ;
        axB[0] = b.AxisX; axB[1] = b.AxisY; axB[2] = b.AxisZ;
        Vector3 t = b.Center - a.Center;

        float bestOverlap = float.PositiveInfinity;
        Vector3 bestAxis = Vector3.UnitY;
        float bestDist = 0f;
        // Three face axes of A, three of B, then the nine cross products of their edges.
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = axA[i];
            else if (i < 6) axis = axB[i - 3];
            else
            {
                axis = Vector3.Cross(axA[(i - 6) / 3], axB[(i - 6) % 3]);
                float len2 = axis.LengthSquared();
                // Parallel edges have no usable cross product, and the face axes already cover
                // that case.
                if (len2 < 1e-6f) continue;
                // Overlaps are compared as lengths, so each axis has to be of unit length.
                axis /= MathF.Sqrt(len2);
            }
            float ra = Radius(axA, a.HalfExtents, axis);
            float rb = Radius(axB, b.HalfExtents, axis);
            float dist = Vector3.Dot(t, axis);
            // Two boxes reaching 1 each along the axis, with centres 1.5 apart, overlap by 0.5; a
            // negative value is a gap.
            float overlap = ra + rb - MathF.Abs(dist);
            // One axis with a gap wider than the margin proves that the boxes are apart. Smaller
            // gaps go on, so that near contacts are reported too.
            if (overlap < -margin) return 0;
            // Prefer face normals: an edge axis must be clearly better to win, which keeps resting boxes steady.
            float score = edge ? overlap * 1.05f + 0.01f : overlap;
            if (score < bestOverlap)
            {
                bestOverlap = score;
                bestAxis = axis;
                bestDist = dist;
            }
        }
        // A positive distance means B lies ahead along the axis, so it is flipped to point from B
        // towards A.
        Vector3 n = bestDist > 0f ? -bestAxis : bestAxis;
        float rA = Radius(axA, a.HalfExtents, n), rB = Radius(axB, b.HalfExtents, n);
        // Heights along n of B's outermost extent facing A and of A's outermost extent facing B;
        // corner depths are measured from these.
        float planeB = Vector3.Dot(b.Center, n) + rB;
        float planeA = Vector3.Dot(a.Center, n) - rA;

        int count = 0;
        for (int k = 0; k < 8 && count < points.Length; k++)
        {
            Vector3 v = Corner(in a, axA, k);
            if (!InsideBox(v, in b, axB, margin)) continue;
            // Signed height of A's corner above B's plane. If B's top is at 1 and the corner at
            // 0.9, the separation is -0.1 and the contact lies at 0.95.
            float sep = Vector3.Dot(v, n) - planeB;
            if (sep > margin) continue;
            points[count++] = new ManifoldPoint { Normal = n, Separation = sep, Point = v - n * (sep * 0.5f) };
        }
        // The same test with the roles swapped, which catches a small B under a large A. Points
        // that coincide with those above are not merged, and a full span ends the loop.
        for (int k = 0; k < 8 && count < points.Length; k++)
        {
            Vector3 w = Corner(in b, axB, k);
            if (!InsideBox(w, in a, axA, margin)) continue;
            float sep = planeA - Vector3.Dot(w, n);
            if (sep > margin) continue;
            points[count++] = new ManifoldPoint { Normal = n, Separation = sep, Point = w + n * (sep * 0.5f) };
        }
        // Edges can cross without a corner of either box lying inside the other.
        if (count == 0)
        {
            Vector3 pa = a.Center, pb = b.Center;
            for (int i = 0; i < 3; i++)
            {
                // Walks from each centre to the part of the box facing the other. An axis at a
                // right angle to n has sign 0 and adds nothing, which leaves the point in the
                // middle of that edge.
                pa -= axA[i] * (Get(a.HalfExtents, i) * MathF.Sign(Vector3.Dot(axA[i], n)));
                pb += axB[i] * (Get(b.HalfExtents, i) * MathF.Sign(Vector3.Dot(axB[i], n)));
            }
            float sep = planeA - planeB;
            if (sep > margin) return 0;
            points[count++] = new ManifoldPoint { Normal = n, Separation = sep, Point = (pa + pb) * 0.5f };
        }
        return count;
    }

    /// <summary>
    /// Half the length of the box's shadow on a unit axis: a cube with half extents of 1 gives 1
    /// along its own X and about 1.41 along the diagonal between X and Y.
    /// </summary>
    private static float Radius(ReadOnlySpan<Vector3> axes, Vector3 half, Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], axis)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], axis)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], axis));

    /// <summary>
    /// The three bits of k choose the side on X, Y and Z; k = 5 is +X, -Y, +Z.
    /// </summary>
    private static Vector3 Corner(in WorldShape s, ReadOnlySpan<Vector3> axes, int k) =>
        s.Center
        + axes[0] * ((k & 1) == 0 ? -s.HalfExtents.X : s.HalfExtents.X)
        + axes[1] * ((k & 2) == 0 ? -s.HalfExtents.Y : s.HalfExtents.Y)
        + axes[2] * ((k & 4) == 0 ? -s.HalfExtents.Z : s.HalfExtents.Z);

    /// <summary>
    /// The margin widens every face, so corners hovering just outside still count, as do those
    /// exactly on the limit.
    /// </summary>
    private static bool InsideBox(Vector3 p, in WorldShape s, ReadOnlySpan<Vector3> axes, float margin)
    {
        Vector3 d = p - s.Center;
        return MathF.Abs(Vector3.Dot(d, axes[0])) <= s.HalfExtents.X + margin
            && MathF.Abs(Vector3.Dot(d, axes[1])) <= s.HalfExtents.Y + margin
            && MathF.Abs(Vector3.Dot(d, axes[2])) <= s.HalfExtents.Z + margin;
    }

    /// <summary>
    /// Reads a component by index so that loops can run over the axes; any index other than 0 or 1
    /// gives Z.
    /// </summary>
    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Unit(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
}
