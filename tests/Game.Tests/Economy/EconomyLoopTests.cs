/*
 * Runs the real game under a bot to see the economy close its circle: won coins buy an upgrade
 * that counts in the next level, and unclaimed offline hours survive a restart. The tests drive
 * AutoplayRun until a condition holds or a time limit ends the wait, then read balance, cards and
 * pages through Core's static members. The restart test makes two runs over one save folder, one
 * after the other.
 */
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Economy;

/// <summary>The economy on the real game: the bot wins a level, the coins buy an upgrade, the next level hits harder.</summary>
public sealed class EconomyLoopTests : IDisposable
{
    private readonly AutoplayRun m_Run = new(seed: 5);

    public void Dispose() => m_Run.Dispose();

    private static int Coins => Core.SaveDataManager.GetCurrency(eCurrency.COINS);

    /// <summary>
    /// The title holds its buttons as IRefresh, so the type is tested before the upgrade is
    /// compared. A missing card throws with its name instead of causing a null error later.
    /// </summary>
    private cIncrementalUpgradeCard Card(eIncrementalUpgrade upgrade)
    {
        foreach (IRefresh card in Core.TitleScreen.m_IncrementalButtons)
        {
            if (card is cIncrementalUpgradeCard c && c.m_IncrementalUpgrade == upgrade) return c;
        }
        throw new InvalidOperationException("No card for " + upgrade);
    }

    [Fact]
    public void Play_earn_buy_damage_and_play_stronger()
    {
        // Until a level is won and the title is back with its buttons usable.
        bool won = false;
        // The bot may lose, so it gets up to four levels of at most 600 seconds each and stops at
        // its first win.
        for (int level = 0; level < 4 && !won; level++)
        {
            Assert.True(m_Run.PlayLevels(1, 600f));
            won = m_Run.Bot!.m_Results[^1].Won;
        }
        Assert.True(won);
        Assert.True(m_Run.RunUntil(() => m_Run.State == cGameManager.eState.TITLE_SCREEN && Card(eIncrementalUpgrade.DAMAGE).m_Button!.Interactable, 30f));

        int coins = Coins;
        Assert.True(coins >= 350, "a won level pays at least 350 coins, had " + coins);
        Assert.False(Card(eIncrementalUpgrade.DAMAGE).m_DisabledOverlay!.ActiveSelf);
        Assert.Equal(1, Core.Player.m_BulletDamage);

        Assert.True(Card(eIncrementalUpgrade.DAMAGE).m_Button!.Press());
        Assert.Equal(coins - 100, Coins);
        Assert.Equal(1, Core.SaveDataManager.m_SaveData.m_IncrementalDamage_Level);
        Assert.Equal(Core.LargeNumber(107, "", true, true), Card(eIncrementalUpgrade.DAMAGE).m_PriceText!.Text);
        Assert.True(m_Run.RunUntil(() => Core.CurrencyScreen.m_CoinsText!.Text == Core.LargeNumber(coins - 100, "", true, true), 1f));

        Assert.True(m_Run.RunUntil(() => m_Run.State == cGameManager.eState.GAMEPLAY, 60f));
        // The purchase has to show in the level that follows: bullet damage was 1 on the title and
        // must be 2 here.
        Assert.Equal(2, Core.Player.m_BulletDamage);
    }

    [Fact]
    public void Unclaimed_hours_bring_the_page_back_at_the_next_launch_and_its_claim_pays_before_play_goes_on()
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-economy-loop-" + Guid.NewGuid().ToString("N"));
        try
        {
            int coins;
            // The block disposes the first run before the second opens the same folder.
            using (var first = new AutoplayRun(seed: 5, files: new FileStore(folder)))
            {
                bool won = false;
                for (int level = 0; level < 4 && !won; level++)
                {
                    Assert.True(first.PlayLevels(1, 600f));
                    won = first.Bot!.m_Results[^1].Won;
                }
                Assert.True(won);
                // As if the page had opened and the game was closed before the claim.
                Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours = 2.0;
                Core.SaveDataManager.SaveGame();
                coins = Coins;
            }

            using var second = new AutoplayRun(seed: 5, files: new FileStore(folder));
            Assert.True(second.RunUntil(() => Core.UIManager?.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN) == true, 30f));
            // Opening the page pays nothing. The test presses no claim: the run closes the page
            // itself, and 2 hours at 20 coins then add 40.
            Assert.Equal(coins, Coins);
            Assert.True(second.RunUntil(() => !Core.UIManager.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN), 30f));
            Assert.Equal(cGameManager.eState.TITLE_SCREEN, second.State);
            Assert.Equal(0, Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours);
            Assert.True(second.RunUntil(() => Coins == coins + 40, 3f));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }
}
