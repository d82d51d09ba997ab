namespace Holdout.Engine;

/// <summary>How a material's pixels meet what is already drawn.</summary>
public enum RenderMode
{
    Opaque,
    /// <summary>Alpha-blended, drawn after the opaque pass without writing depth.</summary>
    Transparent,
    /// <summary>Added on top (glows, flashes), drawn after the opaque pass without writing depth.</summary>
    Additive,
}
