namespace Holdout.Engine;

/// <summary>How a filled image hides the part beyond its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image; the fill amount is ignored.</summary>
    None,
    /// <summary>Fills from the left edge (or the right with <see cref="Image.FillFromEnd"/>).</summary>
    Horizontal,
    /// <summary>Fills from the bottom edge (or the top).</summary>
    Vertical,
    /// <summary>A clock sweep from the top, clockwise (or counter-clockwise).</summary>
    Radial360,
}
