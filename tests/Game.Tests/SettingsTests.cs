/*
 * Checks the balance rules of the settings component: level pay, upgrade prices and purchases,
 * damage boosts, unlock levels and difficulty. Each test adds the save data manager before the
 * settings, because the settings read levels and coins from its record and write the default
 * difficulty into it. The tests then change the record directly and ask the settings for the
 * result.
 */
using Holdout.Game.Enums;
using Holdout.Engine;

namespace Holdout.Game.Tests;

public sealed class SettingsTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void A_won_level_pays_between_350_and_400_inclusive_and_a_lost_one_50()
    {
        m_World.AddSaveDataManager();
        cSettings settings = m_World.AddSettings();
        var paid = new HashSet<int>();
        // The range holds 51 amounts; if they are equally likely, 2000 draws all but surely hit
        // both ends, so the exact minimum and maximum can be asserted.
        for (int i = 0; i < 2000; i++) paid.Add(settings.GetCoinsForLevel(true));
        Assert.Equal(350, paid.Min());
        Assert.Equal(400, paid.Max());
        Assert.Equal(50, settings.GetCoinsForLevel(false));
    }

    [Fact]
    public void A_new_record_takes_the_default_difficulty_and_a_set_one_keeps_its_own()
    {
        var save = m_World.AddSaveDataManager();
        m_World.AddSettings(new cSettings { m_DefaultDifficultyLevel = 7 });
        // The record has no difficulty of its own yet, so adding the settings fills it in.
        Assert.Equal(7, save.m_SaveData.m_DifficultyLevel);

        // The first settings object goes before another is added, so the second one meets a record
        // whose level is already set.
        Core.Settings.GameObject.Destroy();
        save.m_SaveData.m_DifficultyLevel = 3;
        m_World.AddSettings();
        Assert.Equal(3, save.m_SaveData.m_DifficultyLevel);
    }

    [Fact]
    public void An_authored_empty_damage_list_becomes_the_neutral_list()
    {
        m_World.AddSaveDataManager();
        cSettings settings = m_World.AddSettings(new cSettings { m_IncrementalDamageModifier = new List<float>(), m_IncrementalRifleModifier = new List<float>() });
        // An empty damage list is replaced by a single factor of 1, which changes no damage. The
        // rifle list is left empty, so its readers have to cope with no entries.
        Assert.Equal([1f], settings.m_IncrementalDamageModifier);
        Assert.Empty(settings.m_IncrementalRifleModifier);
    }

    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_EXPLOSIVE, 7)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 5)]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 2)]
    [InlineData(eIncrementalUpgrade.DAMAGE, 0)]
    [InlineData(eIncrementalUpgrade.OFFLINE_EARNINGS, 0)]
    public void Unlock_levels_of_the_upgrades(eIncrementalUpgrade upgrade, int level)
    {
        m_World.AddSaveDataManager();
        Assert.Equal(level, m_World.AddSettings().GetUpgradeUnlockLevel(upgrade));
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 107)]
    [InlineData(2, 114)]
    [InlineData(3, 123)]
    [InlineData(4, 131)]
    [InlineData(5, 140)]
    [InlineData(10, 197)]
    [InlineData(20, 387)]
    [InlineData(50, 2946)]
    public void Upgrade_prices_grow_by_the_cost_factor(int level, int price)
    {
        var save = m_World.AddSaveDataManager();
        cSettings settings = m_World.AddSettings();
        save.m_SaveData.m_IncrementalDamage_Level = level;
        // The expected prices fit 100 times 1.07 to the power of the level, rounded to the nearest
        // coin: level 3 gives 122.504, so 123, and level 10 gives 196.7, so 197. Rounding happens
        // on the final price; carrying a rounded price from level to level would drift.
        Assert.Equal(price, settings.GetUpgradeCost(eIncrementalUpgrade.DAMAGE));
    }

    [Fact]
    public void Buying_with_exactly_the_price_succeeds_and_too_little_changes_nothing()
    {
        var save = m_World.AddSaveDataManager();
        cSettings settings = m_World.AddSettings();
        save.m_SaveData.m_IncrementalDamage_Level = 3;
        // Level 3 costs 123, so this is one coin short.
        save.AddCurrency(eCurrency.COINS, 122);
        Assert.False(settings.UpgradeAndPay(eIncrementalUpgrade.DAMAGE));
        Assert.Equal(3, save.m_SaveData.m_IncrementalDamage_Level);
        // Now the purse holds exactly 123, which must be enough.
        save.AddCurrency(eCurrency.COINS, 1);
        Assert.True(settings.UpgradeAndPay(eIncrementalUpgrade.DAMAGE));
        Assert.Equal(0, save.GetCurrency(eCurrency.COINS));
        // The price of level 4, which shows that the purchase raised the level as well as taking
        // the coins.
        Assert.Equal(131, settings.GetUpgradeCost(eIncrementalUpgrade.DAMAGE));
    }

    [Fact]
    public void A_damage_boost_walks_the_list_over_won_levels_then_returns_to_one()
    {
        var save = m_World.AddSaveDataManager();
        cSettings settings = m_World.AddSettings(new cSettings { m_IncrementalDamageModifier = new List<float> { 1f, 1.5f, 1.3f, 1.1f } });
        // Buying the upgrade starts the boost at the list's second entry, 1.5; the leading 1 is
        // not among the factors read.
        save.m_SaveData.IncreaseIncrementalLevel(eIncrementalUpgrade.DAMAGE);
        var factors = new List<float>();
        for (int win = 0; win < 5; win++)
        {
            factors.Add(settings.GetUpgradeDamageMultiplier());
            // Stands in for a won level, which uses up one step of the boost. Four entries give
            // three boosted levels, and the factor then stays at 1 even if the count goes on down.
            save.m_SaveData.m_IncrementalDamageActiveLeft--;
        }
        Assert.Equal([1.5f, 1.3f, 1.1f, 1f, 1f], factors);
        // The boost belongs to DAMAGE alone; the helper's multiplier is not touched by it.
        Assert.Equal(1f, settings.GetHelperUpgradeDamageMultiplier(eIncrementalUpgrade.HELPER_EXPLOSIVE));
    }

    [Fact]
    public void The_difficulty_multiplier_reads_the_curve_at_the_effective_level()
    {
        var save = m_World.AddSaveDataManager();
        // A straight line from 1 at level 0 to 2 at level 10, so level 5 reads 1 + 5/10 = 1.5.
        cSettings settings = m_World.AddSettings(new cSettings { m_DifficultyCurve = Curve.Linear(0f, 1f, 10f, 2f) });
        save.m_SaveData.m_DifficultyLevel = 5;
        Assert.Equal(1.5f, settings.GetDifficultyMultiplier(), 1e-4f);
    }
}
