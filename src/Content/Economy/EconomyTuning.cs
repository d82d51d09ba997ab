using Holdout.Game;

namespace Holdout.Content.Economy;

/// <summary>
/// The economy's authored values in the tuning table. A purchase of damage or of a firing helper gives a boost
/// that fades over the next four won levels (the list's first entry is never used), and the game pays for the
/// time it was closed: a won level pays 350 to 400 coins whatever its number, so each level of the income upgrade
/// adds a few coins an hour, and a night away, at the twelve hours' cap, comes to a handful of levels' pay rather
/// than dozens.
/// </summary>
public static class EconomyTuning
{
    public static cSettings Authored() => new()
    {
        m_OfflineEarningsEnabled = true,
        m_OfflineEarningsIncreaseCoins = 5,
        m_IncrementalDamageModifier = [1f, 2f, 1.75f, 1.5f, 1.25f],
        m_IncrementalRifleModifier = [1f, 1.5f, 1.35f, 1.2f, 1.1f],
        m_IncrementalAntiAirModifier = [1f, 1.5f, 1.35f, 1.2f, 1.1f],
    };
}
