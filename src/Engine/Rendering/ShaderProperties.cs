namespace Holdout.Engine;

/// <summary>Ids of the shader properties the renderer reads.</summary>
public static class ShaderProperties
{
    /// <summary>Base colour (multiplied with the mesh's vertex colours).</summary>
    public static readonly int Color = Shader.PropertyToID("_Color");

    /// <summary>Light added regardless of lighting: the hit flash.</summary>
    public static readonly int EmissionColor = Shader.PropertyToID("_EmissionColor");

    /// <summary>Hit-point bar fill boundary in the bar's object-space x.</summary>
    public static readonly int Fill = Shader.PropertyToID("_Fill");

    /// <summary>Colour of the empty part of a hit-point bar.</summary>
    public static readonly int BackColor = Shader.PropertyToID("_BackColor");

    /// <summary>Sky: colour laid over the gradient, and how much of it (0..1).</summary>
    public static readonly int Overlay = Shader.PropertyToID("_Overlay");
    public static readonly int OverlayBlend = Shader.PropertyToID("_OverlayBlend");

    /// <summary>Sky gradient: zenith, horizon and below-horizon colours.</summary>
    public static readonly int SkyTop = Shader.PropertyToID("_SkyTop");
    public static readonly int SkyHorizon = Shader.PropertyToID("_SkyHorizon");
    public static readonly int SkyBottom = Shader.PropertyToID("_SkyBottom");

    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
}
