namespace Holdout.Engine;

/// <summary>Static view of the running world's analytics service; without one installed, reports do nothing.</summary>
public static class Analytics
{
    public static IAnalytics? Service => World.Current?.GetService<IAnalytics>();

    /// <summary>False when no service is installed: nothing then asks the player or waits for an answer.</summary>
    public static bool IsFirstStart => Service?.IsFirstStart ?? false;

    public static void GameStarted(string level) => Service?.GameStarted(level);

    public static void GameFinished(bool completed, int score, string level) => Service?.GameFinished(completed, score, level);

    public static void DesignEvent(string eventId, float? value = null) => Service?.DesignEvent(eventId, value);
}
