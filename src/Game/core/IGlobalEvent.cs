using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>A subscriber to global events, delivered at the end of the time manager's frame step.</summary>
public interface IGlobalEvent
{
    void EventTriggered(eGlobalEvents type);
}
