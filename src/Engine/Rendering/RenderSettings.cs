/*
 * Forwards each static property to the current world's own environment object and stores nothing
 * itself, so a value set here belongs to that world alone.
 */
namespace Holdout.Engine;

/// <summary>The running world's lighting: ambient, fog, sky and main light (see <see cref="RenderEnvironment"/>).</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on every access, so it follows a change of current world; throws
    /// InvalidOperationException when none is running, and the first use in a world creates its
    /// registry and adds its systems.
    /// </summary>
    private static RenderEnvironment Env => RenderRegistry.Current.Environment;

    public static float AmbientIntensity { get => Env.AmbientIntensity; set => Env.AmbientIntensity = value; }
    public static Color AmbientSkyColor { get => Env.AmbientSkyColor; set => Env.AmbientSkyColor = value; }
    public static Color AmbientGroundColor { get => Env.AmbientGroundColor; set => Env.AmbientGroundColor = value; }
    public static bool Fog { get => Env.Fog; set => Env.Fog = value; }
    public static Color FogColor { get => Env.FogColor; set => Env.FogColor = value; }
    public static FogMode FogMode { get => Env.FogMode; set => Env.FogMode = value; }
    /// <summary>
    /// Unused in Linear mode; with ExponentialSquared, 0.012 at 100 m gives 1 - exp(-1.44), about
    /// 0.76 fog.
    /// </summary>
    public static float FogDensity { get => Env.FogDensity; set => Env.FogDensity = value; }
    public static float FogStartDistance { get => Env.FogStartDistance; set => Env.FogStartDistance = value; }
    public static float FogEndDistance { get => Env.FogEndDistance; set => Env.FogEndDistance = value; }
    public static bool Shadows { get => Env.Shadows; set => Env.Shadows = value; }
    public static float ShadowDistance { get => Env.ShadowDistance; set => Env.ShadowDistance = value; }
    public static float ShadowStrength { get => Env.ShadowStrength; set => Env.ShadowStrength = value; }
    public static Material? Skybox { get => Env.Skybox; set => Env.Skybox = value; }
    /// <summary>
    /// A sun that is set but not active and enabled is passed over by FindSun for the brightest
    /// directional light.
    /// </summary>
    public static Light? Sun { get => Env.Sun; set => Env.Sun = value; }
}
