namespace Holdout.Engine;

/// <summary>The player's answer to "may this game record local analytics?".</summary>
public enum AnalyticsConsent
{
    NotAsked = -1,
    Denied = 0,
    Granted = 1,
}
