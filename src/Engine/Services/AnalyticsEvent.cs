namespace Holdout.Engine;

public enum AnalyticsEventKind { GameStarted, GameFinished, Design }

/// <summary>
/// One recorded event. Level is the level number as the player sees it, in decimal text; Name is the id of
/// a design event; Value its optional amount.
/// </summary>
public readonly record struct AnalyticsEvent(
    AnalyticsEventKind Kind,
    DateTime Time,
    string? Level = null,
    bool Completed = false,
    int Score = 0,
    string? Name = null,
    float? Value = null);
