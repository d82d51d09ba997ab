/*
 * Checks the upgrade cards outside the real title scene: locks, prices, purchases, sounds, haptics
 * and the flash. The constructor sets up a recording haptics service and an audio manager without
 * sounds, builds the cards and hands the same array to a title screen, which it registers in Core
 * by hand. Tests set the balance, write levels straight into the save data, refresh the cards
 * where needed, press a button and read the result from the card, the save and the log.
 */
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Economy;

public sealed class UpgradeTests : IDisposable
{
    private static readonly List<float> Boosts = [1.0f, 1.5f, 1.3f, 1.1f];

    /// <summary>
    /// Each setting gets its own copy of the list, so a change to one cannot reach another or the
    /// shared Boosts.
    /// </summary>
    private readonly EconomyWorld m_World = new(new cSettings
    {
        m_IncrementalDamageModifier = new List<float>(Boosts),
        m_IncrementalRifleModifier = new List<float>(Boosts),
        m_IncrementalAntiAirModifier = new List<float>(Boosts),
    });
    private readonly RecordingHaptics m_Haptics = new();
    private readonly cIncrementalUpgradeCard[] m_Cards;
    private readonly cTitleScreen m_Title;

    public UpgradeTests()
    {
        m_World.Host.World.SetService<IHaptics>(m_Haptics);
        // Without authored sounds every request is reported by name, which is what the card asked for.
        new GameObject("Audio").AddComponent<cAudioManager>();
        var root = new GameObject("UI");
        root.AddComponent<Canvas>();
        m_Cards = UpgradeCards.Build(root.Transform);
        var titleObject = new GameObject("Title");
        // Switched off before the component is added, so that the title does not start up as a
        // live page; the tests need just its refresh of the cards.
        titleObject.SetActive(false);
        m_Title = titleObject.AddComponent(new cTitleScreen { m_IncrementalButtons = m_Cards });
        Core.TitleScreen = m_Title;
    }

    public void Dispose() => m_World.Dispose();

    private cIncrementalUpgradeCard Card(eIncrementalUpgrade upgrade) => Array.Find(m_Cards, c => c.m_IncrementalUpgrade == upgrade)!;

    /// <summary>
    /// Returns the names in log order. A name is what stands between the prefix and the first dot,
    /// so "Failed to play sound -&gt; BUTTON_PRESS." yields BUTTON_PRESS.
    /// </summary>
    private List<string> SoundsAsked()
    {
        var sounds = new List<string>();
        foreach (LogEntry e in m_World.Game.Log.Entries)
        {
            const string prefix = "Failed to play sound -> ";
            if (e.Message.StartsWith(prefix, StringComparison.Ordinal)) sounds.Add(e.Message.Substring(prefix.Length).Split('.')[0]);
        }
        return sounds;
    }

    /// <summary>
    /// At saved level 0 anti-air is locked and gives the locked sound despite 1000 coins. With 99
    /// coins the press is heard but no purchase follows; 100 are enough, and the press sound comes
    /// first.
    /// </summary>
    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 1000, "BUTTON_LOCKED")]
    [InlineData(eIncrementalUpgrade.DAMAGE, 99, "BUTTON_PRESS")]
    [InlineData(eIncrementalUpgrade.DAMAGE, 100, "BUTTON_PRESS BUTTON_UPGRADE")]
    public void A_click_sounds_locked_pressed_or_upgraded(eIncrementalUpgrade upgrade, int coins, string sounds)
    {
        GiveCoins(coins);
        cIncrementalUpgradeCard card = Card(upgrade);
        card.Refresh();
        // Emptied after the setup, so that just the click's own sounds are compared.
        m_World.Game.Log.Clear();
        card.m_Button!.Press();
        Assert.Equal(sounds.Split(' '), SoundsAsked());
    }

    /// <summary>
    /// Sets the balance rather than adding to it: asked for 500 with 200 in hand, it adds 300.
    /// </summary>
    private void GiveCoins(int coins) => m_World.Save.AddCurrency(eCurrency.COINS, coins - m_World.Coins);

    /// <summary>
    /// The saved level is one below the level number. Rifle unlocks at number 2, anti-air at 5 and
    /// explosive at 7, so saved level 3 is number 4 and keeps anti-air locked, while saved level 4
    /// opens it.
    /// </summary>
    [Theory]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 0, true)]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 1, false)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 3, true)]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 4, false)]
    [InlineData(eIncrementalUpgrade.HELPER_EXPLOSIVE, 5, true)]
    [InlineData(eIncrementalUpgrade.HELPER_EXPLOSIVE, 6, false)]
    [InlineData(eIncrementalUpgrade.DAMAGE, 0, false)]
    [InlineData(eIncrementalUpgrade.OFFLINE_EARNINGS, 0, false)]
    public void A_helper_card_stays_locked_until_the_player_reaches_its_level_number(eIncrementalUpgrade upgrade, int savedLevel, bool locked)
    {
        GiveCoins(1000);
        m_World.Data.m_Level = savedLevel;
        cIncrementalUpgradeCard card = Card(upgrade);
        m_Title.RefreshIncrementalUpgradeCards();

        Assert.Equal(locked, card.m_LockedLevelText!.GameObject.ActiveSelf);
        Assert.Equal(!locked, card.m_LevelText!.GameObject.ActiveSelf);
        Assert.Equal(locked, card.m_DisabledOverlay!.ActiveSelf);
        if (locked) Assert.Equal("UNLOCKS AT LEVEL " + m_World.Settings.GetUpgradeUnlockLevel(upgrade), card.m_LockedLevelText.Text);

        // A locked card refuses the purchase whatever the coins.
        card.m_Button!.Press();
        Assert.Equal(locked ? 0 : 1, m_World.Data.GetIncrementalLevel(upgrade));
        Assert.Equal(locked ? 1000 : 900, m_World.Coins);
    }

    [Fact]
    public void A_grenadier_in_the_squad_sells_nothing_more()
    {
        GiveCoins(1000);
        m_World.Data.m_Level = 10;
        cIncrementalUpgradeCard card = Card(eIncrementalUpgrade.HELPER_EXPLOSIVE);
        m_Title.RefreshIncrementalUpgradeCards();
        card.m_Button!.Press();
        Assert.Equal(1, m_World.Data.m_IncrementalHelperExplosive_Level);
        Assert.Equal(900, m_World.Coins);

        // A complete card shows the level reached, 1, whereas a damage card saved at level 3 shows
        // the next one, 4.
        Assert.True(card.m_DisabledOverlay!.ActiveSelf);
        Assert.Equal(cIncrementalUpgradeCard.COMPLETE_TEXT, card.m_PriceText!.Text);
        Assert.Equal("Level 1", card.m_LevelText!.Text);
        card.m_Button.Press();
        // Called past the card, to show that the settings refuse the sale too and not just the
        // button.
        Assert.False(m_World.Settings.UpgradeAndPay(eIncrementalUpgrade.HELPER_EXPLOSIVE));
        Assert.Equal(1, m_World.Data.m_IncrementalHelperExplosive_Level);
        Assert.Equal(900, m_World.Coins);
    }

    /// <summary>
    /// The price at level 3 is 123, so 122 is one coin short and 123 is enough. The figure fits 100
    /// * 1.07^3 = 122.5, rounded.
    /// </summary>
    [Theory]
    [InlineData(122, false)]
    [InlineData(123, true)]
    [InlineData(5000, true)]
    public void The_overlay_shows_while_the_coins_are_below_the_price(int coins, bool affordable)
    {
        m_World.Data.m_IncrementalDamage_Level = 3;
        GiveCoins(coins);
        cIncrementalUpgradeCard card = Card(eIncrementalUpgrade.DAMAGE);
        card.Refresh();
        Assert.Equal(!affordable, card.m_DisabledOverlay!.ActiveSelf);
        Assert.Equal("Level 4", card.m_LevelText!.Text);
        Assert.Equal(Core.LargeNumber(123, "", true, true), card.m_PriceText!.Text);
    }

    [Fact]
    public void Buying_damage_at_level_three_with_exactly_the_price_leaves_no_coins_and_a_dearer_next_level()
    {
        m_World.Data.m_IncrementalDamage_Level = 3;
        GiveCoins(123);
        cIncrementalUpgradeCard card = Card(eIncrementalUpgrade.DAMAGE);
        m_Title.RefreshIncrementalUpgradeCards();
        card.m_Button!.Press();

        Assert.Equal(0, m_World.Coins);
        Assert.Equal(4, m_World.Data.m_IncrementalDamage_Level);
        Assert.Equal("Level 5", card.m_LevelText!.Text);
        // 131 fits 100 * 1.07^4 = 131.08, rounded. The price, level and overlay are read without
        // another refresh, so the purchase must update the card.
        Assert.Equal(Core.LargeNumber(131, "", true, true), card.m_PriceText!.Text);
        Assert.True(card.m_DisabledOverlay!.ActiveSelf);
        Assert.True(card.m_UpgradeFX!.ActiveSelf);
        Assert.Equal([HapticPreset.Success], m_Haptics.Played());
    }

    [Fact]
    public void A_purchase_without_enough_coins_changes_nothing()
    {
        GiveCoins(99);
        Card(eIncrementalUpgrade.OFFLINE_EARNINGS).m_Button!.Press();
        Assert.Equal(99, m_World.Coins);
        Assert.Equal(0, m_World.Data.m_IncrementalOfflineEarnings_Level);
        Assert.False(Card(eIncrementalUpgrade.OFFLINE_EARNINGS).m_UpgradeFX!.ActiveSelf);
        Assert.Empty(m_Haptics.Played());
    }

    [Fact]
    public void The_purchase_flash_plays_once_and_switches_itself_off()
    {
        // The flash is timed, so this test starts the game time and then runs 0.6 seconds, by
        // which the effect must be off.
        m_World.Time.StartGame();
        GiveCoins(500);
        cIncrementalUpgradeCard card = Card(eIncrementalUpgrade.DAMAGE);
        card.m_Button!.Press();
        Assert.True(card.m_UpgradeFX!.ActiveSelf);
        m_World.Host.RunSeconds(0.6f);
        Assert.False(card.m_UpgradeFX.ActiveSelf);
    }

    [Fact]
    public void The_offline_earnings_upgrade_raises_the_hourly_rate_for_good()
    {
        GiveCoins(1000);
        // Two purchases raise the rate by 30 each: 20 + 2 * 30 = 80. No refresh or step is needed
        // before the new rate counts.
        Assert.Equal(20, cOfflineEarningsScreen.GetHourlyRate());
        Card(eIncrementalUpgrade.OFFLINE_EARNINGS).m_Button!.Press();
        Card(eIncrementalUpgrade.OFFLINE_EARNINGS).m_Button!.Press();
        Assert.Equal(80, cOfflineEarningsScreen.GetHourlyRate());
    }
}
