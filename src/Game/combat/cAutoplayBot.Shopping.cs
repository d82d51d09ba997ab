using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The player style's visits to the title's upgrade cards. The bot taps a card where it is on the screen, as a
/// person would, and reads the card's own state (locked, too dear) before it does. Its plan is simple: a helper
/// joins as soon as its card unlocks; after that the cheapest card that still gives something, a few a visit.
/// </summary>
public partial class cAutoplayBot
{
    /// <summary>One upgrade bought on the title: before which level, what, and what it cost.</summary>
    public readonly record struct sPurchase(int LevelIndex, eIncrementalUpgrade Upgrade, int Price, int LevelAfter);

    /// <summary>Purchases a visit to the title makes at most before playing on.</summary>
    public int m_MaxPurchasesPerVisit = 4;

    public readonly List<sPurchase> m_Purchases = new(256);

    /// <summary>Clicks on a card that bought nothing (a card the tap missed or the game refused).</summary>
    public int m_RefusedClicks;

    private bool m_ShopDone;

    /// <summary>This visit to the title has bought what the plan wanted; the play tap comes next.</summary>
    public bool IsDoneShopping => m_ShopDone;
    private int m_VisitPurchases;
    private int m_VisitRefusals;
    private cIncrementalUpgradeCard? m_Clicked;
    private int m_ClickedLevel;
    private int m_ClickedPrice;

    private void BeginShopping()
    {
        m_ShopDone = false;
        m_VisitPurchases = 0;
        m_VisitRefusals = 0;
        m_Clicked = null;
    }

    /// <summary>True while the bot is busy with the cards; false once it is ready to tap to play.</summary>
    private bool Shop(float dt)
    {
        if (m_ShopDone) return false;
        if (m_Clicked != null)
        {
            m_TapTimer += dt;
            if (m_TapTimer >= m_TapHoldTime) Lift();
            if (m_TapTimer < m_TapHoldTime + 0.4f) return true;
            CheckPurchase(m_Clicked);
            m_Clicked = null;
            m_TapTimer = -1f;
            // A short look at the cards before the next tap.
            m_StateTime = m_MenuDelay - m_Random.Range(0.3f, 0.7f);
            return true;
        }
        if (m_StateTime < m_MenuDelay) return true;
        cUIManager? ui = Core.UIManager;
        if (ui == null || ui.IsTransitioning() || !ui.IsPageActive(cPage.ePage.TITLE_SCREEN)) return true;

        cIncrementalUpgradeCard? card = m_VisitPurchases < m_MaxPurchasesPerVisit ? NextPurchase() : null;
        RectTransform? rect = card?.m_Button?.GetComponent<RectTransform>();
        if (card == null || rect == null)
        {
            m_ShopDone = true;
            // Then the play tap, after a moment.
            m_StateTime = m_MenuDelay - 0.4f;
            return false;
        }
        m_Clicked = card;
        m_ClickedLevel = Core.SaveDataManager.m_SaveData.GetIncrementalLevel(card.m_IncrementalUpgrade);
        m_ClickedPrice = Core.Settings.GetUpgradeCost(card.m_IncrementalUpgrade);
        m_TapTimer = 0f;
        Press(Vector2.Transform(rect.Rect.Center, rect.LocalToScreen));
        return true;
    }

    private void CheckPurchase(cIncrementalUpgradeCard card)
    {
        int level = Core.SaveDataManager.m_SaveData.GetIncrementalLevel(card.m_IncrementalUpgrade);
        if (level != m_ClickedLevel + 1)
        {
            m_RefusedClicks++;
            m_VisitRefusals++;
            Log.Warning("Autoplay: a tap on the " + card.m_IncrementalUpgrade + " card bought nothing (level " + level + ")", this);
            // Two refusals in one visit: stop trying and play.
            if (m_VisitRefusals == 2) m_ShopDone = true;
            return;
        }
        m_VisitPurchases++;
        m_Purchases.Add(new sPurchase(Core.SaveDataManager.m_SaveData.m_Level, card.m_IncrementalUpgrade, m_ClickedPrice, level));
    }

    /// <summary>A new helper first, then the cheapest card that gives something and that the coins reach.</summary>
    private static cIncrementalUpgradeCard? NextPurchase()
    {
        cTitleScreen? title = Core.TitleScreen;
        if (title == null) return null;
        cIncrementalUpgradeCard? cheapest = null;
        int cheapestPrice = int.MaxValue;
        IRefresh[] cards = title.m_IncrementalButtons;
        for (int i = 0; i < cards.Length; i++)
        {
            if (cards[i] is not cIncrementalUpgradeCard card || card.m_Button == null || !card.m_Button.AcceptsPointer) continue;
            // What the card itself shows: a padlock, or the dark overlay of a price out of reach.
            if (card.IsLocked() || (card.m_DisabledOverlay != null && card.m_DisabledOverlay.ActiveSelf)) continue;
            eIncrementalUpgrade upgrade = card.m_IncrementalUpgrade;
            int level = Core.SaveDataManager.m_SaveData.GetIncrementalLevel(upgrade);
            bool helper = upgrade is eIncrementalUpgrade.HELPER_RIFLE or eIncrementalUpgrade.HELPER_ANTI_AIR or eIncrementalUpgrade.HELPER_EXPLOSIVE;
            if (helper && level == 0) return card;
            // The grenadier's further levels add nothing.
            if (upgrade == eIncrementalUpgrade.HELPER_EXPLOSIVE) continue;
            int price = Core.Settings.GetUpgradeCost(upgrade);
            if (price < cheapestPrice)
            {
                cheapest = card;
                cheapestPrice = price;
            }
        }
        return cheapest;
    }

    /// <summary>The page has settled the level: the coins it added, against the amount it shows.</summary>
    private void NoteWhatTheResultsPaid()
    {
        if (m_Results.Count == 0) return;
        int paid = (Core.SaveDataManager?.GetCurrency(eCurrency.COINS) ?? 0) - m_LevelStartCoins;
        sLevelResult last = m_Results[^1];
        cResultsScreen? results = Core.ResultsScreen;
        Label? cash = results == null ? null : last.Won ? results.m_SuccessCashText : results.m_FailCashText;
        bool asShown = cash == null || cash.Text == Core.LargeNumber(paid, "", true, false);
        m_Results[^1] = last with { CoinsPaid = paid, PaidAsShown = asShown };
    }
}
