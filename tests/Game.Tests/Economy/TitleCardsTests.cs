/*
 * Loads the game's real scenes in a headless host and checks the upgrade cards on the title page:
 * order, locks, taps, overlays and gain texts. The constructor registers the game, loads the
 * scenes, then sets the save to level 4 with 150 coins before it shows the title, so the cards
 * come up for that progress. A first upgrade costs 100 here, so the starting coins pay for one and
 * not for a second.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Economy;

/// <summary>The upgrade cards as the real title page carries them.</summary>
public sealed class TitleCardsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public TitleCardsTests()
    {
        // Core's registry is static, so it is emptied before the game registers and again after
        // the host is gone; otherwise entries could pass from one test to another.
        Core.ClearRegistry();
        InputState.Of(m_Host.World).Source = new ScriptedInput(1080, 1920);
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = true });
        m_Host.World.Scenes.LoadScene("BaseSystems");
        m_Host.World.Scenes.LoadScene("MainScene");
        m_Host.Step();
        Core.SaveDataManager.m_SaveData.m_Level = 4;
        Core.SaveDataManager.AddCurrency(eCurrency.COINS, 150);
        Core.GameManager.SetState(cGameManager.eState.TITLE_SCREEN);
        m_Host.RunSeconds(1f);
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// The cast fails the test if a title button is not an upgrade card. The order is the title's
    /// own, and tests rely on it: index 1 is damage, 3 anti-air and 4 rifle.
    /// </summary>
    private static cIncrementalUpgradeCard[] Cards()
    {
        IRefresh[] buttons = Core.TitleScreen.m_IncrementalButtons;
        var cards = new cIncrementalUpgradeCard[buttons.Length];
        for (int i = 0; i < buttons.Length; i++) cards[i] = (cIncrementalUpgradeCard)buttons[i];
        return cards;
    }

    [Fact]
    public void The_title_shows_five_cards_in_order_refreshed_for_the_saved_progress()
    {
        cIncrementalUpgradeCard[] cards = Cards();
        Assert.Equal([eIncrementalUpgrade.OFFLINE_EARNINGS, eIncrementalUpgrade.DAMAGE, eIncrementalUpgrade.HELPER_EXPLOSIVE,
            eIncrementalUpgrade.HELPER_ANTI_AIR, eIncrementalUpgrade.HELPER_RIFLE], Array.ConvertAll(cards, c => c.m_IncrementalUpgrade));
        // Level number 5 reached: only the grenadier (level 7) is still locked.
        Assert.Equal([false, false, true, false, false], Array.ConvertAll(cards, c => c.IsLocked()));
        // The locked card takes presses too: the lock is decided in the card, not by its button.
        Assert.All(cards, c => Assert.True(c.m_Button!.Interactable));
    }

    [Fact]
    public void A_tap_on_a_card_is_never_a_play_tap_and_buys_instead()
    {
        foreach (cIncrementalUpgradeCard card in Cards())
        {
            Vector2 onCard = card.GetComponent<RectTransform>()!.ScreenPosition;
            Assert.False(Core.TitleScreen.CheckInput(onCard), card.m_IncrementalUpgrade + " card");
        }
        // A free spot must still count as a play tap, or a CheckInput that refused every point
        // would pass.
        Assert.True(Core.TitleScreen.CheckInput(new Vector2(540f, 1100f)));

        Cards()[3].m_Button!.Press();
        Assert.Equal(1, Core.SaveDataManager.m_SaveData.m_IncrementalHelperAntiAir_Level);
        Assert.Equal(50, Core.SaveDataManager.GetCurrency(eCurrency.COINS));
        Assert.All(Cards(), c => Assert.True(c.m_DisabledOverlay!.ActiveSelf));
    }

    [Fact]
    public void The_cards_follow_the_coin_balance_whatever_changes_it_while_the_title_is_up()
    {
        cIncrementalUpgradeCard damage = Cards()[1];
        Assert.False(damage.m_DisabledOverlay!.ActiveSelf);
        // The test changes the balance without telling the cards, and one step is enough for them
        // to follow. 100 coins, exactly the price, count as enough.
        Core.SaveDataManager.SpendCurrency(eCurrency.COINS, 100);
        m_Host.Step();
        Assert.True(damage.m_DisabledOverlay.ActiveSelf, "50 coins do not reach the price of 100");
        Core.SaveDataManager.AddCurrency(eCurrency.COINS, 50);
        m_Host.Step();
        Assert.False(damage.m_DisabledOverlay.ActiveSelf);
    }

    /// <summary>
    /// Level and settings are passed in, so no purchase is needed to reach a case. The explosive
    /// helper has a single level: at 1 nothing is left to gain, and the text says it is in the
    /// squad.
    /// </summary>
    [Theory]
    [InlineData(eIncrementalUpgrade.OFFLINE_EARNINGS, 0, "+5 coins an hour")]
    [InlineData(eIncrementalUpgrade.OFFLINE_EARNINGS, 7, "+5 coins an hour")]
    [InlineData(eIncrementalUpgrade.DAMAGE, 3, "+100 % damage")]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 0, "Joins your squad")]
    [InlineData(eIncrementalUpgrade.HELPER_RIFLE, 1, "+50 % damage")]
    [InlineData(eIncrementalUpgrade.HELPER_ANTI_AIR, 2, "+50 % damage")]
    [InlineData(eIncrementalUpgrade.HELPER_EXPLOSIVE, 0, "Joins your squad")]
    [InlineData(eIncrementalUpgrade.HELPER_EXPLOSIVE, 1, "In your squad")]
    public void A_card_says_what_its_next_level_gives(eIncrementalUpgrade upgrade, int level, string gain) =>
        Assert.Equal(gain, cIncrementalUpgradeCard.NextLevelGain(upgrade, level, Core.Settings));

    [Fact]
    public void Each_unlocked_card_shows_its_gain_and_a_locked_one_hides_it()
    {
        cIncrementalUpgradeCard[] cards = Cards();
        Assert.Equal("+5 coins an hour", cards[0].m_GainText!.Text);
        Assert.Equal("+100 % damage", cards[1].m_GainText!.Text);
        Assert.False(cards[2].m_GainText!.GameObject.ActiveSelf);
        Assert.True(cards[4].m_GainText!.GameObject.ActiveSelf);
        Assert.Equal("Joins your squad", cards[4].m_GainText!.Text);

        Core.SaveDataManager.AddCurrency(eCurrency.COINS, 500);
        cards[4].m_Button!.Press();
        // No step lies between press and check, so the purchase itself must change the text from
        // joining to the damage gain.
        Assert.Equal("+50 % damage", cards[4].m_GainText!.Text);
    }
}
