namespace Holdout.Engine.Tests.Rendering;

public sealed class LevelOfDetailTests
{
    private static Mesh WithCoarse()
    {
        Mesh fine = Primitives.Sphere(0.5f, 8, 5);
        fine.Coarse = Primitives.Sphere(0.5f, 6, 4);
        return fine;
    }

    // 960 pixels high at a 90° field of view: one unit at depth 1 spans 480 pixels, so a radius of 0.5 spans
    // 240 / depth pixels and turns coarse beyond 40 units.
    [Theory]
    [InlineData(5f, false)]
    [InlineData(39f, false)]
    [InlineData(41f, true)]
    [InlineData(200f, true)]
    [InlineData(0.4f, false)] // the camera inside the bounds
    [InlineData(-30f, false)] // behind the camera: never drawn coarse by mistake
    public void The_coarse_version_is_drawn_where_the_mesh_spans_a_few_pixels(float depth, bool coarse)
    {
        Mesh mesh = WithCoarse();
        float pixelsPerUnit = LevelOfDetail.PixelsPerUnit(960, 90f);
        Assert.Equal(480f, pixelsPerUnit, 0.01f);
        Mesh picked = LevelOfDetail.Pick(mesh, 0.5f, depth, pixelsPerUnit);
        Assert.Same(coarse ? mesh.Coarse : mesh, picked);
    }

    [Fact]
    public void A_narrower_view_keeps_the_fine_version_further_away()
    {
        Mesh mesh = WithCoarse();
        // Zoomed in through a scope to a 20° view, the same sphere 100 units away still spans about 14 pixels.
        Assert.Same(mesh, LevelOfDetail.Pick(mesh, 0.5f, 100f, LevelOfDetail.PixelsPerUnit(960, 20f)));
        Assert.Same(mesh.Coarse, LevelOfDetail.Pick(mesh, 0.5f, 100f, LevelOfDetail.PixelsPerUnit(960, 60f)));
    }

    [Fact]
    public void A_mesh_without_a_coarse_version_is_always_drawn_as_it_is()
    {
        Mesh mesh = Primitives.Box(1f, 1f, 1f);
        Assert.Same(mesh, LevelOfDetail.Pick(mesh, 0.5f, 1000f, 480f));
        Assert.Same(mesh, LevelOfDetail.ForShadow(mesh));
        Mesh round = WithCoarse();
        Assert.Same(round.Coarse, LevelOfDetail.ForShadow(round));
    }
}
