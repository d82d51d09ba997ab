/*
 * Checks small helpers against exact values: random ranges, flattened vectors and push ids in
 * GeometryTests, quad meshes and full-screen scaling in ScreenHelperTests. Each test gets its own
 * GameWorld, whose manual clock stands still at GameWorld.Start until a test advances it. The push
 * id checks depend on that, since the ids take their time from this clock.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests;

public sealed class GeometryTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 1)]
    [InlineData(-2, 2)]
    public void Integer_ranges_include_both_ends(int min, int max)
    {
        var seen = new HashSet<int>();
        // With at most five possible values, 500 even draws make a missed one practically
        // impossible, so the set must equal the whole range.
        for (int i = 0; i < 500; i++) seen.Add(new Vector2Int(min, max).RandomValue());
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    [Fact]
    public void Float_ranges_stay_within_their_ends()
    {
        var range = new Vector2(2f, 2.5f);
        for (int i = 0; i < 500; i++) Assert.InRange(range.RandomValue(), 2f, 2.5f);
        // A range of zero width returns its single value.
        Assert.Equal(4f, new Vector2(4f, 4f).RandomValue());
    }

    [Fact]
    public void Flattening_drops_or_replaces_the_height()
    {
        Assert.Equal(new Vector3(1f, 0f, 3f), new Vector3(1f, 2f, 3f).Flattened());
        Assert.Equal(new Vector3(1f, -5f, 3f), new Vector3(1f, 2f, 3f).Flattened(-5f));
    }

    [Fact]
    public void Push_ids_carry_their_time_and_count_up_within_a_millisecond()
    {
        string first = FirebasePushIDGenerator.GeneratePushID();
        string second = FirebasePushIDGenerator.GeneratePushID();
        Assert.Equal(20, first.Length);
        long ms = new DateTimeOffset(GameWorld.Start).ToUnixTimeMilliseconds();
        Assert.Equal(ms, FirebasePushIDGenerator.ConvertPushID(first));
        // An id is 8 characters of time and 12 of counter. Within one millisecond the first part
        // repeats and the second goes up by one.
        Assert.Equal(first[..8], second[..8]);
        Assert.Equal(Increment(first[8..]), second[8..]);
        // The comparison is ordinal because the ids sort by character code; a culture's letter
        // order could differ.
        Assert.True(string.CompareOrdinal(first, second) < 0);

        m_World.Clock.Advance(TimeSpan.FromMilliseconds(1));
        string later = FirebasePushIDGenerator.GeneratePushID();
        Assert.Equal(ms + 1, FirebasePushIDGenerator.ConvertPushID(later));
        Assert.True(string.CompareOrdinal(second, later) < 0);
    }

    /// <summary>
    /// Adds one to a base-64 number written in PUSH_CHARS. From the right, each highest digit wraps
    /// to the lowest and carries, then the next digit goes up: digit values 5, 63, 63 become 6, 0,
    /// 0. If all are highest, the result wraps to all lowest.
    /// </summary>
    private static string Increment(string digits)
    {
        const string chars = FirebasePushIDGenerator.PUSH_CHARS;
        char[] c = digits.ToCharArray();
        int i = c.Length - 1;
        for (; i >= 0 && c[i] == chars[63]; i--) c[i] = chars[0];
        if (i >= 0) c[i] = chars[chars.IndexOf(c[i]) + 1];
        return new string(c);
    }
}

public sealed class ScreenHelperTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void The_quad_lies_flat_centred_on_its_object_and_faces_up()
    {
        var go = new GameObject("Quad");
        cQuadMaker maker = go.AddComponent(new cQuadMaker { width = 2f, height = 4f });
        maker.CreateQuad();
        Mesh mesh = go.GetComponent<MeshRenderer>()!.Mesh!;
        Assert.Equal("CustomQuad", mesh.Name);
        // Half of width 2 and height 4 gives corners at 1 on X and 2 on Z.
        Assert.Equal([new Vector3(-1f, 0f, -2f), new Vector3(1f, 0f, -2f), new Vector3(-1f, 0f, 2f), new Vector3(1f, 0f, 2f)], mesh.Vertices);
        // The order fixes which side is visible: for both triangles the cross product of the edges
        // points along +Y, matching the normals.
        Assert.Equal([0, 2, 1, 2, 3, 1], mesh.Indices);
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void The_quad_maps_a_whole_texture_from_corner_to_corner()
    {
        var go = new GameObject("Quad");
        go.AddComponent(new cQuadMaker { width = 3f, height = 1f }).CreateQuad();
        Mesh mesh = go.GetComponent<MeshRenderer>()!.Mesh!;
        // Listed in the vertices' order, and running from 0 to 1 whatever the quad's size.
        Assert.Equal([new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f)], Assert.IsType<Vector2[]>(mesh.Uvs));
    }

    /// <summary>
    /// Below 9:16 the scale is the aspect divided by 9/16: 0.4615 / 0.5625 = 0.8205, with Z at 0.
    /// At 9:16 or wider the scale stays 1.
    /// </summary>
    [Theory]
    [InlineData(9f / 19.5f, 0.8205f, 0f)]
    [InlineData(9f / 16f, 1f, 1f)]
    [InlineData(0.75f, 1f, 1f)]
    public void A_full_screen_object_narrows_on_tall_screens(float aspect, float expectedXY, float expectedZ)
    {
        var cameraObject = new GameObject("Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.Aspect = aspect;
        var go = new GameObject("Backdrop");
        // The object is inactive while the component is added, so that activation finds the camera
        // and its aspect already set.
        go.SetActive(false);
        go.AddComponent(new cFullScreenSupport { m_MainCamera = camera });
        go.SetActive(true);
        Assert.Equal(expectedXY, go.Transform.LocalScale.X, 1e-3f);
        Assert.Equal(expectedXY, go.Transform.LocalScale.Y, 1e-3f);
        Assert.Equal(expectedZ, go.Transform.LocalScale.Z);
    }
}
