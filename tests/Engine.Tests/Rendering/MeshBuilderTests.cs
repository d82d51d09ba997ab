/*
 * Checks that MeshBuilder bakes the same triangles however its buffers grow, are merged into or
 * are reused. Fill writes a known strip into a builder, ToMesh turns it into a Mesh, and the tests
 * compare the arrays exactly. Counts follow from Fill: two triangles a quad plus one more, three
 * unshared vertices a triangle.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>A strip of textured quads in changing colours, with one degenerate triangle that must be dropped.</summary>
    private static void Fill(MeshBuilder b, int quads)
    {
        for (int i = 0; i < quads; i++)
        {
            b.Color = new Color(i / (float)quads, 0.5f, 1f - i / (float)quads);
            b.AddQuad(new Vector3(i, 0f, 0f), new Vector3(i, 1f, 0f), new Vector3(i + 1, 1f, 0f), new Vector3(i + 1, 0f, 0f));
        }
        // The three corners lie on one line, so the triangle has no area and no normal; it must
        // not show up in the counts. The next triangle brings explicit texture coordinates.
        b.AddTriangle(Vector3.Zero, Vector3.One, Vector3.One * 2f);
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector2.Zero, Vector2.UnitY, Vector2.UnitX);
    }

    private static void AssertSame(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.Vertices, actual.Vertices);
        Assert.Equal(expected.Normals, actual.Normals);
        Assert.Equal(expected.Colors, actual.Colors);
        Assert.Equal(expected.Uvs, actual.Uvs);
        Assert.Equal(expected.Indices, actual.Indices);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(1000)]
    public void The_mesh_does_not_depend_on_the_size_given_up_front(int capacity)
    {
        var small = new MeshBuilder(capacity);
        Fill(small, 300);
        var reference = new MeshBuilder(0);
        Fill(reference, 300);
        Mesh mesh = small.ToMesh("strip");

        AssertSame(reference.ToMesh("strip"), mesh);
        // 300 quads give 600 triangles and the last one makes 601, with 3 * 601 = 1803 vertices.
        // Capacities 0, 1 and 7 are far too small for that, so the buffers have to grow while
        // filling.
        Assert.Equal(601, mesh.TriangleCount);
        Assert.Equal(1803, mesh.Vertices.Length);
        Assert.NotNull(mesh.Uvs);
    }

    [Fact]
    public void A_baked_mesh_has_no_index_list_until_one_is_asked_for_and_then_counts_its_vertices()
    {
        var b = new MeshBuilder(4);
        Fill(b, 2);
        Mesh mesh = b.ToMesh("two");

        Assert.False(mesh.IsIndexed);
        Assert.Equal(5, mesh.TriangleCount);
        Assert.Equal(Enumerable.Range(0, 15), mesh.Indices);
        // The list is built on the first read and kept, so a second read returns the same array.
        Assert.Same(mesh.Indices, mesh.Indices);
        // The three arrays agree in length, but four vertices don't make whole triangles.
        Assert.Throws<ArgumentException>(() => Mesh.Unindexed("bad", new Vector3[4], new Vector3[4], new Color[4]));
    }

    [Fact]
    public void Merging_a_mesh_with_or_without_an_index_list_gives_the_same_triangles()
    {
        Mesh box = Primitives.Box(1f, 2f, 3f);
        // Reversing the whole list also flips each triangle, so the loop swaps first and last
        // corners back: 0 1 2 3 4 5 becomes 5 4 3 2 1 0, then 3 4 5 0 1 2.
        int[] reversed = box.Indices.Reverse().ToArray();
        // The same triangles listed backwards through an index list (each triangle's corners stay in order).
        for (int t = 0; t < reversed.Length; t += 3) (reversed[t], reversed[t + 2]) = (reversed[t + 2], reversed[t]);
        var indexed = new Mesh("indexed", box.Vertices, box.Normals, box.Colors, reversed);
        Matrix4x4 place = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(3f, 0f, 1f);

        Mesh fromPlain = new MeshBuilder().AddMesh(box, place, new Color(0.5f, 1f, 1f)).ToMesh("a");
        Mesh fromIndexed = new MeshBuilder().AddMesh(indexed, place, new Color(0.5f, 1f, 1f)).ToMesh("b");

        Assert.Equal(box.TriangleCount, fromIndexed.TriangleCount);
        // Triangles come out in another order, so they are looked up in a set. Exact float
        // equality works because both merges put the same corners through the same matrix.
        var plainTriangles = new HashSet<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i < fromPlain.VertexCount; i += 3) plainTriangles.Add((fromPlain.Vertices[i], fromPlain.Vertices[i + 1], fromPlain.Vertices[i + 2]));
        for (int i = 0; i < fromIndexed.VertexCount; i += 3) Assert.Contains((fromIndexed.Vertices[i], fromIndexed.Vertices[i + 1], fromIndexed.Vertices[i + 2]), plainTriangles);
        Assert.All(fromIndexed.Colors, c => Assert.Equal(0.5f, c.R));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_cleared_or_released_builder_starts_a_new_mesh_and_the_old_one_keeps_its_triangles(bool release)
    {
        var b = new MeshBuilder(16);
        Fill(b, 40);
        Mesh first = b.ToMesh("first");
        // A copy is needed: if the mesh shared its array with the builder, comparing it with
        // itself would hide an overwrite.
        Vector3[] kept = (Vector3[])first.Vertices.Clone();
        if (release) b.Release();
        else b.Clear();
        // Another builder may now hold the released buffers and scribble over them.
        var other = new MeshBuilder(200);
        Fill(other, 100);
        b.AddTriangle(Vector3.Zero, Vector3.UnitY, Vector3.UnitX);
        Mesh second = b.ToMesh("second");

        Assert.Equal(1, second.TriangleCount);
        Assert.Equal(kept, first.Vertices);
        // Fill left the colour at 39/40 red, so white here shows that Clear and Release both reset
        // the current colour. Null coordinates show that the first mesh's were dropped too.
        Assert.Equal(Color.White, second.Colors[0]);
        Assert.Null(second.Uvs);
    }
}
