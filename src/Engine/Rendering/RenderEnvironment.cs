using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The lighting of one world: ambient, fog, sky and the main light. Read through <see cref="RenderSettings"/>.
/// </summary>
public sealed class RenderEnvironment
{
    /// <summary>Multiplies the ambient colours; the level lighting sets it per zone.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>Hemispheric ambient: faces turned up get the sky colour, faces turned down the ground colour.</summary>
    public Color AmbientSkyColor { get; set; } = new(0.55f, 0.6f, 0.7f);
    public Color AmbientGroundColor { get; set; } = new(0.3f, 0.27f, 0.25f);

    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.8f, 0.86f);
    public FogMode FogMode { get; set; } = FogMode.ExponentialSquared;
    public float FogDensity { get; set; } = 0.012f;
    public float FogStartDistance { get; set; } = 20f;
    public float FogEndDistance { get; set; } = 150f;

    /// <summary>The sun casts shadows from opaque renderers onto lit surfaces near the camera.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>Shadows are drawn on a square about this many metres wide, in front of the camera.</summary>
    public float ShadowDistance { get; set; } = 44f;

    /// <summary>How much of the sun a shadow takes away (0 none, 1 all of it).</summary>
    public float ShadowStrength { get; set; } = 0.8f;

    /// <summary>Sky drawn behind the scene (a material with the Sky shader); null clears to the fog colour.</summary>
    public Material? Skybox { get; set; }

    /// <summary>The main directional light; when null the renderer picks the brightest directional light.</summary>
    public Light? Sun { get; set; }

    /// <summary>Used when the world has no directional light at all.</summary>
    public Vector3 FallbackLightDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -0.8f, 0.45f));
    public Color FallbackLightColor { get; set; } = new(1f, 0.96f, 0.88f);
    public float FallbackLightIntensity { get; set; } = 1f;

    /// <summary>Fog amount 0..1 at a distance from the camera, as the shader computes it.</summary>
    public float FogFactor(float distance)
    {
        if (!Fog) return 0f;
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance ? (distance >= FogEndDistance ? 1f : 0f)
                : Mathf.Clamp01((distance - FogStartDistance) / (FogEndDistance - FogStartDistance)),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }
}
