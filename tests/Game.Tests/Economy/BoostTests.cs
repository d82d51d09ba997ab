/*
 * Checks that buying an upgrade strengthens the levels after it and that the boost fades as won
 * levels reach the results page. No level is really played: Play sets the game state and the
 * onboarding flag, then switches the results page on, which is what counts the level. Factor then
 * reads the current multiplier from the settings. A purchase has to come first, as it sets the
 * counter that the page lowers.
 */
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Economy;

/// <summary>The temporary boosts of a purchase, run down by the results page over the levels that follow.</summary>
public sealed class BoostTests : IDisposable
{
    /// <summary>
    /// The first entry is the resting factor. A purchase jumps to the second, 1.5, and each counted
    /// win moves one on through 1.3 and 1.1, then back to 1.
    /// </summary>
    private static readonly List<float> Boosts = [1.0f, 1.5f, 1.3f, 1.1f];

    private readonly EconomyWorld m_World = new(new cSettings
    {
        m_IncrementalDamageModifier = new List<float>(Boosts),
        m_IncrementalRifleModifier = new List<float>(Boosts),
        m_IncrementalAntiAirModifier = new List<float>(Boosts),
    });
    private readonly cGameManager m_Game;
    private readonly cStage m_Stage;
    private readonly GameObject m_ResultsPage;

    public BoostTests()
    {
        m_Game = new GameObject("Game").AddComponent<cGameManager>();
        cLevel level = new GameObject("Level").AddComponent<cLevel>();
        var stageObject = new GameObject("Stage");
        // Switched off before the component is added, so the stage serves as a data holder and
        // does not start running.
        stageObject.SetActive(false);
        m_Stage = stageObject.AddComponent(new cStage { m_StageData = new cStageData() });
        level.m_CurrentStage = m_Stage;
        level.m_LevelData = new cLevelData();
        m_ResultsPage = new GameObject("Results");
        // Kept off until Play, because showing the page is what uses up a boost.
        m_ResultsPage.SetActive(false);
        m_ResultsPage.AddComponent<cResultsScreen>();
        // Enough coins for the purchases, which are really paid for.
        m_World.Save.AddCurrency(eCurrency.COINS, 10000);
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>Ends a level (W won, L lost, O won onboarding level) and shows the results page once.</summary>
    private void Play(char outcome)
    {
        m_Game.m_State = outcome == 'L' ? cGameManager.eState.LEVEL_FAILED : cGameManager.eState.LEVEL_COMPLETE;
        // A won onboarding level must not use up a boost, just like a lost one.
        m_Stage.m_StageData.Onboarding = outcome == 'O';
        m_ResultsPage.SetActive(true);
        // Hiding the page again lets the next call show it anew and count another level.
        m_ResultsPage.SetActive(false);
    }

    private float Factor(eIncrementalUpgrade upgrade) => upgrade == eIncrementalUpgrade.DAMAGE
        ? m_World.Settings.GetUpgradeDamageMultiplier()
        : m_World.Settings.GetHelperUpgradeDamageMultiplier(upgrade);

    /// <summary>
    /// In "LWLW" the losses hold the factor and the wins move it: 1.5, 1.3, 1.3, 1.1. In "WWWW" the
    /// third win reaches 1 and the fourth stays there.
    /// </summary>
    [Theory]
    [InlineData(eIncrementalUpgrade.DAMAGE, "WWWW", new[] { 1.3f, 1.1f, 1f, 1f })]
    [InlineData(eIncrementalUpgrade.DAMAGE, "LWLW", new[] { 1.5f, 1.3f, 1.3f, 1.1f })]
    [InlineData(eIncrementalUpgrade.DAMAGE, "OOWO", new[] { 1.5f, 1.5f, 1.3f, 1.3f })]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, "WLWW", new[] { 1.3f, 1.3f, 1.1f, 1f })]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, "WWOW", new[] { 1.3f, 1.1f, 1.1f, 1f })]
    public void A_purchase_boosts_the_following_won_levels_one_list_entry_each(eIncrementalUpgrade upgrade, string outcomes, float[] factors)
    {
        Assert.True(m_World.Settings.UpgradeAndPay(upgrade));
        Assert.Equal(1.5f, Factor(upgrade));
        var seen = new List<float>();
        foreach (char outcome in outcomes)
        {
            Play(outcome);
            seen.Add(Factor(upgrade));
        }
        Assert.Equal(factors, seen);
    }

    [Fact]
    public void A_second_purchase_during_a_boost_restarts_it_at_the_second_entry()
    {
        m_World.Settings.UpgradeAndPay(eIncrementalUpgrade.DAMAGE);
        Play('W');
        Play('W');
        Assert.Equal(1.1f, Factor(eIncrementalUpgrade.DAMAGE));
        m_World.Settings.UpgradeAndPay(eIncrementalUpgrade.DAMAGE);
        // The counter is set afresh, not added to: from 1.1 the factor goes back to 1.5.
        Assert.Equal(1.5f, Factor(eIncrementalUpgrade.DAMAGE));
    }

    [Fact]
    public void Counters_keep_falling_below_zero_and_the_factor_stays_one_with_the_default_list()
    {
        m_World.Settings.m_IncrementalDamageModifier = [1f];
        m_World.Settings.UpgradeAndPay(eIncrementalUpgrade.DAMAGE);
        // The counter starts at the number of entries less one: 0 for this single entry, 3 for the
        // list of four.
        Assert.Equal(0, m_World.Data.m_IncrementalDamageActiveLeft);
        for (int i = 0; i < 3; i++) Play('W');
        // Three wins take it from 0 to -3, and the factor lookup must cope with the negative
        // count.
        Assert.Equal(-3, m_World.Data.m_IncrementalDamageActiveLeft);
        Assert.Equal(1f, Factor(eIncrementalUpgrade.DAMAGE));
        // The explosive helper has no boost: it is switched on by its level alone.
        Assert.Equal(1f, Factor(eIncrementalUpgrade.HELPER_EXPLOSIVE));
    }
}
