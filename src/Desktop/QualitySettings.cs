namespace Holdout.Desktop;

/// <summary>What a quality level turns on: smoothed edges, the sun's shadow map size, how often it is redrawn and how finely it is read.</summary>
internal readonly record struct QualitySettings(RenderQuality Level, bool Msaa, int ShadowResolution, bool CacheStillShadows, bool FourShadowSamples)
{
    public static QualitySettings For(RenderQuality level) => level switch
    {
        // A software renderer: no multisampling, and objects that stand still are drawn into the sun's map once.
        RenderQuality.Low => new(level, Msaa: false, ShadowResolution: 1024, CacheStillShadows: true, FourShadowSamples: true),
        RenderQuality.Medium => new(level, Msaa: false, ShadowResolution: 1024, CacheStillShadows: true, FourShadowSamples: false),
        _ => new(level, Msaa: true, ShadowResolution: 2048, CacheStillShadows: false, FourShadowSamples: false),
    };
}
