namespace Holdout.Engine;

/// <summary>
/// Which version of a mesh to draw. A software renderer keeps a record of every triangle of a pass in memory, so a
/// crowd far down the road costs as much as one close by; where a mesh spans only a few pixels its coarse version
/// (<see cref="Mesh.Coarse"/>) looks the same and costs a good deal less.
/// </summary>
public static class LevelOfDetail
{
    /// <summary>Below this radius on screen, in pixels, the coarse version is drawn: a facet is then a pixel or two.</summary>
    public const float CoarseBelowPixels = 6f;

    /// <summary>
    /// The mesh to draw for bounds of <paramref name="radius"/> at <paramref name="depth"/> in front of the camera;
    /// <paramref name="pixelsPerUnit"/> is how many pixels one unit spans at depth 1 (the screen's height over twice
    /// the tangent of half the vertical field of view).
    /// </summary>
    public static Mesh Pick(Mesh mesh, float radius, float depth, float pixelsPerUnit)
    {
        Mesh? coarse = mesh.Coarse;
        if (coarse == null || depth <= radius) return mesh;
        return radius * pixelsPerUnit < CoarseBelowPixels * depth ? coarse : mesh;
    }

    /// <summary>Pixels one unit spans at depth 1 for a screen <paramref name="height"/> pixels high and a vertical field of view in degrees.</summary>
    public static float PixelsPerUnit(int height, float fieldOfView) => height / (2f * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad));

    /// <summary>The mesh to draw into the sun's map: the coarse version wherever there is one (a shadow texel is centimetres wide).</summary>
    public static Mesh ForShadow(Mesh mesh) => mesh.Coarse ?? mesh;
}
