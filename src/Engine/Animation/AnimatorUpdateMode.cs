namespace Holdout.Engine;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled frame time: slows and stops with the game's time scale.</summary>
    Normal,
    /// <summary>Unscaled frame time: page transitions keep running while the game is paused.</summary>
    UnscaledTime,
}
