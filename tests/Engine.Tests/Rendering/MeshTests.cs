/*
 * Checks the geometry of the primitive shapes: winding, normals, size, texture coordinates and
 * merging. Make builds a shape from its name in Shapes, so one theory covers six of them. The
 * expected numbers rely on shapes centred on the origin and on flat faces, where a triangle's
 * normal can be read from its first corner.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// A new name needs its own arm in Make, because an unmatched one falls through to the capsule.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "cylinder", "cone", "frustum", "sphere", "capsule" };

    private static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(2f, 3f, 4f),
        "cylinder" => Primitives.Cylinder(0.5f, 2f, 7),
        "cone" => Primitives.Cone(1f, 2f, 5),
        "frustum" => Primitives.Frustum(1f, 0.4f, 2f, 6),
        "sphere" => Primitives.Sphere(1f, 8, 5),
        _ => Primitives.Capsule(0.5f, 3f, 8, 6),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_face_is_wound_clockwise_from_outside_with_its_normal_outwards(string shape)
    {
        Mesh m = Make(shape);
        // Keeps the loop below from passing on an empty mesh.
        Assert.True(m.TriangleCount > 4);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Vertices[m.Indices[t]], b = m.Vertices[m.Indices[t + 1]], c = m.Vertices[m.Indices[t + 2]];
            Vector3 n = m.Normals[m.Indices[t]];
            // Seen from outside, a→b→c turns clockwise in the left-handed frame: cross(b − a, c − a) points at the viewer.
            Assert.True(Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), n) > 0.999f, $"{shape} triangle {t / 3}");
            // The triangle's centre serves as the outward direction, which is valid only for a
            // convex shape around the origin.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f) > 0f, $"{shape} triangle {t / 3} faces inwards");
        }
    }

    [Fact]
    public void Primitives_have_the_asked_size()
    {
        Mesh box = Primitives.Box(2f, 3f, 4f);
        Assert.Equal(new Vector3(-1f, -1.5f, -2f), box.BoundsMin);
        Assert.Equal(new Vector3(2f, 3f, 4f), box.BoundsSize);
        Mesh capsule = Primitives.Capsule(0.5f, 3f);
        // The height passed in includes both round caps.
        Assert.Equal(3f, capsule.BoundsSize.Y, 4);
        Mesh plane = Primitives.Plane(10f, 6f, 3);
        // Three cells a side give 3 * 3 * 2 = 18 triangles.
        Assert.Equal(18, plane.TriangleCount);
        Assert.All(plane.Normals, n => Assert.Equal(Vec.Up, n));
    }

    [Fact]
    public void A_quad_faces_a_camera_looking_down_plus_z_with_the_image_upright()
    {
        Mesh q = Primitives.Quad(2f, 1f);
        Assert.All(q.Normals, n => Assert.Equal(Vec.Back, n));
        Assert.NotNull(q.Uvs);
        // The quad is 2 wide and 1 high, so x from -1 to 1 and y from -0.5 to 0.5 both map to 0 to
        // 1.
        for (int i = 0; i < q.VertexCount; i++)
        {
            // u runs with +x and v with +y, from the bottom-left corner.
            Assert.Equal(new System.Numerics.Vector2(q.Vertices[i].X / 2f + 0.5f, q.Vertices[i].Y + 0.5f), q.Uvs![i]);
        }
        Assert.Null(Primitives.Box().Uvs);
    }

    [Fact]
    public void Merged_parts_keep_their_place_and_colour()
    {
        var b = new MeshBuilder();
        b.AddMesh(Primitives.Box(), new Vector3(5f, 0f, 0f), Vector3.Zero, Vector3.One, Color.Red);
        b.Color = Color.Blue;
        Primitives.AddBox(b, Vector3.Zero, Vector3.One);
        Mesh m = b.ToMesh("Two boxes");
        Assert.Equal(24, m.TriangleCount);
        // Two boxes of 12 triangles make 24. The unit box moved to x = 5 reaches 5.5, while y and
        // z stay at 0.5. Parts keep the order they were added in, so red comes first and blue
        // last.
        Assert.Equal(new Vector3(5.5f, 0.5f, 0.5f), m.BoundsMax);
        Assert.Equal(Color.Red, m.Colors[0]);
        Assert.Equal(Color.Blue, m.Colors[^1]);
    }
}
