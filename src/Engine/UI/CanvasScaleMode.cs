namespace Holdout.Engine;

/// <summary>How a screen-space canvas scales its reference resolution to the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends keeping the reference width and keeping the reference height (see <see cref="Canvas.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The whole reference rectangle fits the window: the canvas only ever grows past it, never crops it.</summary>
    Expand = 1,
}
