/*
 * Checks what time away from the game pays. ReturnAfter saves, moves the test clock and resumes;
 * small amounts then go straight to the balance, while larger ones wait as stored hours until the
 * page's claim pays them. With the settings of NewWorld the rate is 20 coins an hour, or 50 and 80
 * at upgrade levels 1 and 2, for 12 hours at most. Tests about a restart quit the world and open a
 * new one on the same folder.
 */
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Economy;

public sealed class OfflineEarningsTests : IDisposable
{
    private EconomyWorld m_World;

    public OfflineEarningsTests()
    {
        m_World = NewWorld();
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Without a folder the world gets a fresh one of its own; a passed folder reopens the save
    /// that an earlier world left there.
    /// </summary>
    private static EconomyWorld NewWorld(string? folder = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "holdout-economy-tests-" + Guid.NewGuid().ToString("N"));
        var world = new EconomyWorld(new cSettings { m_OfflineEarningsEnabled = true }, returningPlayer: true, folder: folder);
        // One level won: offline earnings start after the first completed level.
        world.Data.m_Level = 1;
        world.BuildPages();
        world.Time.StartGame();
        return world;
    }

    /// <summary>Comes back to the foreground after <paramref name="hours"/> away from the last save.</summary>
    private void ReturnAfter(double hours)
    {
        // The absence is measured from this save, so it must come before the clock moves. Negative
        // hours set the clock back.
        m_World.Save.SaveGame();
        m_World.Game.Clock.Advance(TimeSpan.FromHours(hours));
        m_World.Time.ResumeGame(false);
    }

    private bool PageShown => Core.UIManager.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN);

    private cOfflineEarningsScreen Page => Core.UIManager.TryGetPage(cPage.ePage.OFFLINE_EARNINGS_SCREEN)!.GetComponentInChildren<cOfflineEarningsScreen>(true)!;

    private string RewardText => Page.m_RewardText!.Text;

    /// <summary>
    /// Fractions of a coin are dropped: 20 minutes at 20 an hour make 6.67 and pay 6, one minute
    /// makes 0.33 and pays 0. A clock set back pays 0 too. The times stay under the half hour at
    /// which the next test sees the page open.
    /// </summary>
    [Theory]
    [InlineData(0.25, 0, 5)]
    [InlineData(20.0 / 60.0, 0, 6)]
    [InlineData(0.1, 2, 8)]
    [InlineData(1.0 / 60.0, 0, 0)]
    [InlineData(-3.0, 0, 0)]
    public void Small_amounts_are_paid_silently_and_nothing_below_one_coin(double hours, int upgradeLevel, int paid)
    {
        m_World.Data.m_IncrementalOfflineEarnings_Level = upgradeLevel;
        ReturnAfter(hours);
        Assert.Equal(paid, m_World.Coins);
        Assert.False(PageShown);
        Assert.Equal(0, m_World.Data.m_OfflineEarningsHours);
    }

    /// <summary>
    /// The cap holds for the pay, not for the stored hours: 30 hours are kept as 30 and pay 12 * 20
    /// = 240, and a year at level 1 pays 12 * 50 = 600. Just under the cap, 11.99 hours make 239.8
    /// and pay 239.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0, 10)]
    [InlineData(2.0, 0, 40)]
    [InlineData(1.0, 2, 80)]
    [InlineData(11.99, 0, 239)]
    [InlineData(30.0, 0, 240)]
    [InlineData(24.0 * 365, 1, 600)]
    public void From_the_trigger_on_the_page_opens_and_its_claim_pays_the_capped_amount(double hours, int upgradeLevel, int amount)
    {
        m_World.Data.m_IncrementalOfflineEarnings_Level = upgradeLevel;
        ReturnAfter(hours);
        Assert.True(PageShown);
        Assert.Equal(0, m_World.Coins);
        Assert.Equal(hours, m_World.Data.m_OfflineEarningsHours, 1e-6);
        Assert.Equal(Core.LargeNumber(amount, "+", true, false), RewardText);

        Page.ClaimButtonPressed();
        Assert.Equal(0, m_World.Data.m_OfflineEarningsHours);
        // The balance is read after the landing, so icons that paid a second time would fail the
        // test.
        Assert.True(m_World.LandAll());
        Assert.Equal(amount, m_World.Coins);
    }

    [Fact]
    public void After_a_claim_a_resume_a_minute_later_pays_nothing()
    {
        ReturnAfter(2.0);
        Page.ClaimButtonPressed();
        m_World.LandAll();
        Assert.Equal(40, m_World.Coins);

        ReturnAfter(1.0 / 60.0);
        Assert.Equal(40, m_World.Coins);
        // A minute is 0.01666 hours. The log shows that the amount was worked out and came to 0,
        // not that the resume was passed over.
        Assert.True(m_World.Game.Log.Contains(LogLevel.Warning, "OFFLINE EARNINGS (hours: 0.01666"));
        Assert.EndsWith("): 0", m_World.Game.Log.Entries[^1].Message);
    }

    [Fact]
    public void The_claim_adds_the_coins_and_saves_at_the_click_so_a_sudden_end_keeps_them()
    {
        string folder = m_World.Game.Folder;
        ReturnAfter(2.0);
        Page.ClaimButtonPressed();
        // No step has run since the click, so the claim itself has credited the coins and the
        // flying icons are only for show.
        Assert.Equal(40, m_World.Coins);
        Assert.Equal(0, m_World.Data.m_OfflineEarningsHours);
        Assert.Equal(-1f, m_World.Save.m_AutoSaveTimer);

        // The process ends before a single coin has landed: no save on the way out.
        m_World.Game.Quit();
        m_World = NewWorld(folder);
        Assert.Equal(40, m_World.Coins);
        Assert.Equal(0, m_World.Data.m_OfflineEarningsHours);
    }

    [Fact]
    public void The_claimed_coins_fly_to_the_counter_which_counts_up_as_they_land()
    {
        ReturnAfter(2.0);
        Page.ClaimButtonPressed();
        Assert.NotEmpty(Core.CurrencyIconPool.m_InFlight);
        Label counter = Core.CurrencyScreen.m_CoinsText!;
        // The balance is already 40 during the flight, while the counter starts at 0 and climbs
        // with the landings. The set keeps each text once.
        var shown = new HashSet<string>();
        while (Core.CurrencyIconPool.m_InFlight.Count > 0 && shown.Count < 100)
        {
            m_World.Host.Step();
            shown.Add(counter.Text);
            Assert.Equal(40, m_World.Coins);
        }
        m_World.Host.RunSeconds(0.25f);
        Assert.Equal(Core.LargeNumber(40, "", true, true), counter.Text);
        Assert.Contains(Core.LargeNumber(0, "", true, true), shown);
        Assert.True(shown.Count >= 3, "the counter goes from 0 to 40 through at least one amount between: " + string.Join(", ", shown));
    }

    [Fact]
    public void Quitting_with_the_page_open_brings_it_back_with_the_old_hours_plus_the_new_time_away()
    {
        string folder = m_World.Game.Folder;
        ReturnAfter(2.0);
        Assert.True(PageShown);
        m_World.Game.Quit();

        m_World = NewWorld(folder);
        Assert.Equal(2.0, m_World.Data.m_OfflineEarningsHours, 1e-6);
        // The new world still holds the 2 unpaid hours after its start; one more makes 3, worth 60
        // coins.
        ReturnAfter(1.0);
        Assert.True(PageShown);
        Assert.Equal(3.0, m_World.Data.m_OfflineEarningsHours, 1e-6);
        Assert.Equal(Core.LargeNumber(60, "+", true, false), RewardText);
    }

    [Fact]
    public void Time_away_while_the_page_is_open_adds_to_its_amount()
    {
        ReturnAfter(2.0);
        ReturnAfter(0.5);
        Assert.True(PageShown);
        Assert.Equal(Core.LargeNumber(50, "+", true, false), RewardText);
    }

    [Fact]
    public void Nothing_is_paid_when_the_feature_is_off_or_no_level_was_won()
    {
        // Each condition fails alone: first the switch is off with a level won, then no level is
        // won with the switch on.
        m_World.Settings.m_OfflineEarningsEnabled = false;
        ReturnAfter(5.0);
        m_World.Settings.m_OfflineEarningsEnabled = true;
        m_World.Data.m_Level = 0;
        ReturnAfter(5.0);
        Assert.Equal(0, m_World.Coins);
        Assert.False(PageShown);
    }

    /// <summary>
    /// The game's own tuning keeps the time away in proportion to play: a night away is worth coming back for once
    /// the income upgrade has been bought a few times, and never worth more than a few evenings of play, even at an
    /// upgrade level that a long sitting reaches.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(10, 1, 4)]
    [InlineData(40, 2, 8)]
    [InlineData(70, 4, 12)]
    public void A_night_away_pays_a_handful_of_levels_at_the_authored_rates(int upgradeLevel, int atLeastLevels, int atMostLevels)
    {
        // The constructor's world has test settings, so one with the authored tuning takes its
        // place. It is disposed first, since Core's static members can serve just one world.
        m_World.Dispose();
        cSettings authored = Holdout.Content.Economy.EconomyTuning.Authored();
        m_World = new EconomyWorld(authored, returningPlayer: true, folder: Path.Combine(Path.GetTempPath(), "holdout-economy-tests-" + Guid.NewGuid().ToString("N")));
        m_World.Data.m_Level = 1;
        m_World.BuildPages();
        m_World.Time.StartGame();
        m_World.Data.m_IncrementalOfflineEarnings_Level = upgradeLevel;

        ReturnAfter(20.0);
        Assert.True(PageShown);
        Page.ClaimButtonPressed();
        // Dividing by the finish reward turns coins into levels of play, so the limits keep their
        // meaning when the reward is retuned.
        float levels = (float)m_World.Coins / authored.m_LevelFinishCoins.Y;
        Assert.InRange(levels, atLeastLevels, atMostLevels);
    }
}
