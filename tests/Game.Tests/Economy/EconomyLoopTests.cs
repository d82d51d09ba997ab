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
        Assert.Equal(2, Core.Player.m_BulletDamage);
    }
}
