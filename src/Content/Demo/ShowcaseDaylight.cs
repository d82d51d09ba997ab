using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Demo;

/// <summary>
/// The daylight and ground of the scenes that show one piece of the game alone (<c>--scene Enemies</c>,
/// <c>Helpers</c>, <c>Physics</c>): a desert or snow sky and its haze, a warm sun from behind the player's right
/// shoulder, and a wide flat ground on the ground layer for things to stand and fall on.
/// </summary>
public static class ShowcaseDaylight
{
    /// <summary>Sets the sky, the haze (unless <paramref name="haze"/> is off: the engine's own fog then) and the sun.</summary>
    public static void Apply(bool snow = false, bool haze = true)
    {
        RenderEnvironment env = RenderRegistry.Current.Environment;
        var sky = new Material(Shader.Sky, snow ? "Snow sky" : "Desert sky");
        sky.SetColor(ShaderProperties.SkyTop, snow ? new Color(0.45f, 0.58f, 0.78f) : new Color(0.28f, 0.5f, 0.82f));
        sky.SetColor(ShaderProperties.SkyHorizon, snow ? new Color(0.86f, 0.9f, 0.95f) : new Color(0.86f, 0.84f, 0.78f));
        sky.SetColor(ShaderProperties.SkyBottom, snow ? new Color(0.9f, 0.92f, 0.95f) : new Color(0.8f, 0.72f, 0.58f));
        env.Skybox = sky;
        if (haze)
        {
            env.FogColor = snow ? new Color(0.86f, 0.9f, 0.95f) : new Color(0.86f, 0.82f, 0.74f);
            env.FogDensity = 0.009f;
        }
        env.AmbientSkyColor = snow ? new Color(0.6f, 0.68f, 0.8f) : new Color(0.5f, 0.58f, 0.72f);
        env.AmbientGroundColor = snow ? new Color(0.7f, 0.72f, 0.76f) : new Color(0.42f, 0.34f, 0.25f);
        env.AmbientIntensity = 0.75f;
        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        Light sun = sunObject.AddComponent<Light>();
        sun.Color = snow ? new Color(0.95f, 0.97f, 1f) : new Color(1f, 0.94f, 0.82f);
        env.Sun = sun;
    }

    /// <summary>A 260 m square of sand or snow at height 0, solid on the ground layer.</summary>
    public static GameObject Ground(bool snow = false)
    {
        var ground = new GameObject("Ground") { Layer = cLayers.GROUND };
        Color color = snow ? new Color(0.92f, 0.94f, 0.97f) : new Color(0.8f, 0.66f, 0.45f);
        Model.Part(ground.Transform, "Plane", Primitives.Plane(260f, 260f, 24), new Material(Shader.Lit, color), Vector3.Zero);
        BoxCollider floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(260f, 1f, 260f);
        floor.Center = new Vector3(0f, -0.5f, 0f);
        return ground;
    }
}
