namespace Holdout.Engine;

public enum TouchPhase
{
    /// <summary>The finger came down this frame.</summary>
    Began,
    Moved,
    Stationary,
    /// <summary>The finger lifted this frame (the touch is reported once more, at its last position).</summary>
    Ended,
    /// <summary>The system took the touch away (e.g. the window lost focus); treat it like a release.</summary>
    Canceled,
}
