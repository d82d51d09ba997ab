using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The bot playing as a player does: it buys upgrades by tapping the title's cards, goes for heads, shoots the
/// tokens, and claims what the game earned while it was closed. The steady bot does none of that.
/// </summary>
public sealed class PlayerStyleTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-player-style-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    private static cAutoplayOptions Player(int seed = 7) => new() { m_Style = cAutoplayBot.ePlayStyle.PLAYER, m_Seed = seed };

    private static cAutoplayBot BotOf(AutoplayRun run)
    {
        Assert.True(run.RunUntil(() => run.Host.World.FindObjectOfType<cAutoplayBot>() != null, 10f));
        return run.Host.World.FindObjectOfType<cAutoplayBot>()!;
    }

    private string SaveWithCoins(int level, int coins, string name)
    {
        string folder = RealGame.SaveAt(m_Root, level, 5, name);
        using (var run = new AutoplayRun(seed: 1, files: new FileStore(folder)))
        {
            Assert.True(run.RunUntil(() => run.Save != null, 10f));
            run.Save!.m_CurrencyCoins = coins;
            Core.SaveDataManager.SaveGame();
        }
        return folder;
    }

    // On level 5 the grenadier's card is still locked; the two open helpers come first, then the cheapest cards
    // in the order they stand (income, then damage at the same price), at most four a visit.
    [Theory]
    [InlineData(1000, "HELPER_ANTI_AIR HELPER_RIFLE OFFLINE_EARNINGS DAMAGE", 600)]
    [InlineData(150, "HELPER_ANTI_AIR", 50)]
    [InlineData(99, "", 99)]
    public void On_the_title_the_player_buys_helpers_first_then_the_cheapest_cards_by_tapping_them(int coins, string bought, int left)
    {
        using var run = new AutoplayRun(seed: 3, new FileStore(SaveWithCoins(4, coins, "shop-" + coins)), Player());
        cAutoplayBot bot = BotOf(run);
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN && bot.IsDoneShopping, 60f), "never done on the title");

        Assert.Equal(bought, string.Join(' ', bot.m_Purchases.Select(p => p.Upgrade.ToString())));
        Assert.Equal(left, Core.SaveDataManager.GetCurrency(eCurrency.COINS));
        Assert.Equal(0, bot.m_RefusedClicks);
        cSaveData save = Core.SaveDataManager.m_SaveData;
        foreach (cAutoplayBot.sPurchase p in bot.m_Purchases) Assert.Equal(1, save.GetIncrementalLevel(p.Upgrade));
        Assert.Equal(0, save.m_IncrementalHelperExplosive_Level);
        // And then on to play.
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 30f));
    }

    [Theory]
    [InlineData(cAutoplayBot.ePlayStyle.STEADY)]
    [InlineData(cAutoplayBot.ePlayStyle.PLAYER)]
    public void The_player_goes_for_heads_and_tokens_where_the_steady_bot_aims_at_bodies(cAutoplayBot.ePlayStyle style)
    {
        cAutoplayBot.sLevelResult Play()
        {
            using var run = new AutoplayRun(seed: 3, new FileStore(RealGame.SaveAt(m_Root, 3, 5, "aim-" + style + "-" + Guid.NewGuid().ToString("N"))),
                new cAutoplayOptions { m_Style = style });
            Assert.True(run.PlayLevels(1, 600f));
            return run.Bot!.m_Results[0];
        }
        cAutoplayBot.sLevelResult first = Play();
        Assert.True(first.Kills > 10, $"{first.Kills} kills");
        if (style == cAutoplayBot.ePlayStyle.STEADY)
        {
            Assert.Equal(0, first.Headshots);
        }
        else
        {
            // Most soldiers in range are aimed at the head, and the hand drifts: some of those shots miss it.
            Assert.InRange(first.Headshots, first.Kills / 5, first.Shots / 2);
            Assert.True(first.Pickups > 0, "no token shot");
        }
        // The same seed plays the same level the same way.
        Assert.Equal(first, Play());
    }

    [Fact]
    public void A_small_sum_paid_silently_on_coming_back_to_the_title_shows_on_its_cards_at_once()
    {
        using AutoplayRun run = RealGame.Launch(SaveWithCoins(4, 98, "silent"));
        cIncrementalUpgradeCard? found = null;
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN, 30f));
        foreach (IRefresh card in Core.TitleScreen.m_IncrementalButtons)
        {
            if (card is cIncrementalUpgradeCard c && c.m_IncrementalUpgrade == eIncrementalUpgrade.DAMAGE) found = c;
        }
        cIncrementalUpgradeCard damage = found!;
        Assert.True(damage.m_DisabledOverlay!.ActiveSelf, "98 coins do not reach the price of 100");

        // Away a quarter of an hour: 5 coins at 20 an hour, too few for the welcome back page, paid at once.
        run.Host.World.SetPaused(true);
        ((ManualClock)run.Host.World.Clock).Advance(TimeSpan.FromMinutes(15));
        run.Host.World.SetPaused(false);
        run.Host.Step(AutoplayRun.FrameTime);
        Assert.Equal(103, Core.SaveDataManager.GetCurrency(eCurrency.COINS));
        Assert.False(Core.UIManager.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN));
        Assert.False(damage.m_DisabledOverlay.ActiveSelf);
    }

    // 3 hours at the base rate of 20 an hour buy nothing; 6 hours pay for the anti-air gunner, whose card the claim
    // has to show as affordable again (the title drew its cards when it opened, with no coins).
    [Theory]
    [InlineData(3, 60, "", 60)]
    [InlineData(6, 120, "HELPER_ANTI_AIR", 20)]
    public void Reopened_hours_later_the_player_claims_the_welcome_back_and_spends_it_on_the_cards(int hours, int paid, string bought, int left)
    {
        string folder = SaveWithCoins(4, 0, "away-" + hours);
        using var run = new AutoplayRun(seed: 3, new FileStore(folder), Player(), AutoplayRun.DefaultClock.AddHours(hours));
        cAutoplayBot bot = BotOf(run);
        Assert.True(run.RunUntil(() => Core.UIManager?.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN) == true, 30f));
        Assert.Equal(Core.LargeNumber(paid, "+", true, false), Core.UIManager.TryGetPage(cPage.ePage.OFFLINE_EARNINGS_SCREEN)!
            .GetComponentInChildren<cOfflineEarningsScreen>(true)!.m_RewardText!.Text);
        Assert.True(run.RunUntil(() => !Core.UIManager.IsPageActive(cPage.ePage.OFFLINE_EARNINGS_SCREEN), 30f));
        Assert.Equal(0, Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours);
        Assert.True(run.RunUntil(() => bot.IsDoneShopping, 30f));
        // The claim is not also a tap on a card.
        Assert.Equal(bought, string.Join(' ', bot.m_Purchases.Select(p => p.Upgrade.ToString())));
        Assert.Equal(left, Core.SaveDataManager.GetCurrency(eCurrency.COINS));
    }
}
