namespace Holdout.Engine;

public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled from the reference resolution.</summary>
    ScreenSpaceOverlay,
    /// <summary>
    /// A floating panel in the 3D world (value pop-ups over pickups): drawn facing the screen at the projection
    /// of its object's position through the main camera, shrinking with distance; its rectangle's size delta is
    /// its size in canvas units and the object's scale says how many world units one canvas unit is.
    /// </summary>
    WorldSpace,
}
