namespace Holdout.Engine;

/// <summary>
/// Local play analytics: game-started and game-finished reports per level, design events, and whether this
/// is the first start of the game in its data folder. Nothing is recorded unless the player agreed.
/// </summary>
public interface IAnalytics
{
    /// <summary>True during the first launch in this data folder.</summary>
    bool IsFirstStart { get; }

    AnalyticsConsent Consent { get; }

    /// <summary>Stores the player's answer in the preferences store; it holds from now on and in later runs.</summary>
    void SetConsent(bool granted);

    void GameStarted(string level);

    void GameFinished(bool completed, int score, string level);

    void DesignEvent(string eventId, float? value = null);
}
