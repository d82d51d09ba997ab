namespace Holdout.Game;

/// <summary>Called by the time manager each time its own interval has elapsed (at most once per frame).</summary>
public interface IUpdateIntervals
{
    void ProcessInterval();

    /// <summary>Asked every frame, so the interval may change at any time.</summary>
    float GetInterval();

    /// <summary>Called once, when the receiver is actually dropped at the start of a frame step.</summary>
    void RemovedFromIntervals();
}
