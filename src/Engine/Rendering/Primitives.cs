using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Low-poly, flat-shaded primitive meshes, centred on the origin with +y up. Facet counts are kept small on
/// purpose: the look of the game is faceted, and every face catches the light on its own.
/// </summary>
public static class Primitives
{
    public static Mesh Box(float width = 1f, float height = 1f, float depth = 1f) => Box(new Vector3(width, height, depth));

    public static Mesh Box(Vector3 size)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size);
        return b.ToMesh("Box");
    }

    /// <summary>Upright cylinder from y = −height/2 to +height/2.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 10)
    {
        var b = new MeshBuilder();
        AddFrustum(b, radius, radius, height, segments);
        return b.ToMesh("Cylinder");
    }

    /// <summary>Cone with its base at y = −height/2 and its tip at +height/2.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 10)
    {
        var b = new MeshBuilder();
        AddFrustum(b, radius, 0f, height, segments);
        return b.ToMesh("Cone");
    }

    /// <summary>Frustum: a cylinder whose top radius differs from its bottom radius (gun barrels, tower legs).</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, int segments = 10)
    {
        var b = new MeshBuilder();
        AddFrustum(b, bottomRadius, topRadius, height, segments);
        return b.ToMesh("Frustum");
    }

    public static Mesh Sphere(float radius = 0.5f, int segments = 10, int rings = 6)
    {
        var b = new MeshBuilder();
        AddCapsuleShape(b, radius, 0f, segments, rings);
        return b.ToMesh("Sphere");
    }

    /// <summary>Upright capsule of total height <paramref name="height"/> (at least twice the radius).</summary>
    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 10, int rings = 6)
    {
        var b = new MeshBuilder();
        AddCapsuleShape(b, radius, MathF.Max(0f, height - 2f * radius), segments, rings);
        return b.ToMesh("Capsule");
    }

    /// <summary>Flat plane on y = 0 facing +y, split into a grid so fog and lighting vary across it.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int divisions = 1)
    {
        var b = new MeshBuilder();
        divisions = Math.Max(1, divisions);
        float x0 = -width * 0.5f, z0 = -depth * 0.5f, dx = width / divisions, dz = depth / divisions;
        for (int i = 0; i < divisions; i++)
        {
            for (int j = 0; j < divisions; j++)
            {
                var p00 = new Vector3(x0 + i * dx, 0f, z0 + j * dz);
                var p10 = p00 + new Vector3(dx, 0f, 0f);
                var p01 = p00 + new Vector3(0f, 0f, dz);
                var p11 = p00 + new Vector3(dx, 0f, dz);
                // Clockwise seen from above in the left-handed frame; the image's bottom edge lies along −z.
                Vector2 u00 = new((float)i / divisions, (float)j / divisions), u11 = new((float)(i + 1) / divisions, (float)(j + 1) / divisions);
                b.AddTriangle(p00, p01, p11, u00, new Vector2(u00.X, u11.Y), u11);
                b.AddTriangle(p00, p11, p10, u00, u11, new Vector2(u11.X, u00.Y));
            }
        }
        return b.ToMesh("Plane");
    }

    /// <summary>
    /// Upright quad in the x-y plane facing −z (towards a camera that looks down +z), for sprites, bars and
    /// billboards; the texture's bottom-left corner is at (−width/2, −height/2).
    /// </summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width * 0.5f, y = height * 0.5f;
        var b = new MeshBuilder();
        var bl = new Vector3(-x, -y, 0f);
        var tl = new Vector3(-x, y, 0f);
        var tr = new Vector3(x, y, 0f);
        var br = new Vector3(x, -y, 0f);
        b.AddTriangle(bl, tl, tr, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f));
        b.AddTriangle(bl, tr, br, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0f));
        return b.ToMesh("Quad");
    }

    /// <summary>Adds an axis-aligned box centred on <paramref name="center"/> to a builder.</summary>
    public static void AddBox(MeshBuilder b, Vector3 center, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            c[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        }
        Outward(b, center, c[0], c[2], c[3], c[1]); // −z
        Outward(b, center, c[4], c[5], c[7], c[6]); // +z
        Outward(b, center, c[0], c[4], c[6], c[2]); // −x
        Outward(b, center, c[1], c[3], c[7], c[5]); // +x
        Outward(b, center, c[0], c[1], c[5], c[4]); // −y
        Outward(b, center, c[2], c[6], c[7], c[3]); // +y
    }

    private static void AddFrustum(MeshBuilder b, float r0, float r1, float height, int segments)
    {
        segments = Math.Max(3, segments);
        float y0 = -height * 0.5f, y1 = height * 0.5f;
        var bottom = new Vector3(0f, y0, 0f);
        var top = new Vector3(0f, y1, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            Vector3 b0 = bottom + d0 * r0, b1 = bottom + d1 * r0, t0 = top + d0 * r1, t1 = top + d1 * r1;
            Vector3 mid = Vector3.Zero;
            if (r1 > 0f) Outward(b, mid, b0, t0, t1, b1);
            else OutwardTri(b, mid, b0, top, b1);
            if (r0 > 0f) OutwardTri(b, top, bottom, b0, b1);
            if (r1 > 0f) OutwardTri(b, bottom, top, t0, t1);
        }
    }

    /// <summary>A sphere stretched by a straight middle section: the rings split between two hemispheres.</summary>
    private static void AddCapsuleShape(MeshBuilder b, float radius, float middle, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        if (middle > 0f && rings % 2 == 1) rings++; // an even count puts a ring on the equator, where the halves part
        float half = middle * 0.5f;
        for (int r = 0; r < rings; r++)
        {
            float p0 = MathF.PI * r / rings - MathF.PI * 0.5f, p1 = MathF.PI * (r + 1) / rings - MathF.PI * 0.5f;
            float offset = p0 + p1 < 0f ? -half : half;
            var inside = new Vector3(0f, offset, 0f);
            for (int s = 0; s < segments; s++)
            {
                float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
                Vector3 v00 = Point(radius, p0, a0, offset), v01 = Point(radius, p0, a1, offset);
                Vector3 v10 = Point(radius, p1, a0, offset), v11 = Point(radius, p1, a1, offset);
                if (r == 0) OutwardTri(b, inside, v00, v10, v11);
                else if (r == rings - 1) OutwardTri(b, inside, v00, v10, v01);
                else Outward(b, inside, v00, v10, v11, v01);
            }
        }
        if (middle <= 0f) return;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            Vector3 lo0 = Point(radius, 0f, a0, -half), lo1 = Point(radius, 0f, a1, -half);
            Vector3 hi0 = Point(radius, 0f, a0, half), hi1 = Point(radius, 0f, a1, half);
            Outward(b, Vector3.Zero, lo0, hi0, hi1, lo1);
        }
    }

    private static Vector3 Point(float radius, float pitch, float yaw, float offsetY)
    {
        float ring = MathF.Cos(pitch) * radius;
        return new Vector3(MathF.Sin(yaw) * ring, MathF.Sin(pitch) * radius + offsetY, MathF.Cos(yaw) * ring);
    }

    private static void Outward(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        OutwardTri(b, inside, p0, p1, p2);
        OutwardTri(b, inside, p0, p2, p3);
    }

    /// <summary>Adds a triangle, wound so that its front faces away from <paramref name="inside"/> (all shapes here are convex).</summary>
    private static void OutwardTri(MeshBuilder b, Vector3 inside, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        Vector3 centroid = (p0 + p1 + p2) / 3f;
        if (Vector3.Dot(n, centroid - inside) >= 0f) b.AddTriangle(p0, p1, p2);
        else b.AddTriangle(p0, p2, p1);
    }
}
