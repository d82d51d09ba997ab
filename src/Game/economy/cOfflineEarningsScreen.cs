using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The page that pays the coins earned while the game was closed. The stored hours are paid at the hourly rate
/// and capped at the tuning table's maximum hours, exactly as the amount that decided to open the page.
/// </summary>
public class cOfflineEarningsScreen : Component, IAwake, IRefresh
{
    public Label? m_RewardText;
    public Button? m_ClaimButton;

    private Action? m_Claim;

    public void OnAwake()
    {
        if (m_ClaimButton == null)
        {
            Core.LogError("Offline earnings claim button not assigned!");
            return;
        }
        m_Claim ??= ClaimButtonPressed;
        m_ClaimButton.OnClick.AddListener(m_Claim);
    }

    protected override void OnEnable() => OnRefresh();

    /// <summary>Writes the amount; also when more time away is added while the page is already open.</summary>
    public void OnRefresh()
    {
        // The page is built switched on, before the tuning table may exist; it is written again each time it shows.
        if (Core.Settings == null || Core.SaveDataManager == null) return;
        if (m_RewardText != null) m_RewardText.Text = Core.LargeNumber(CalculateEarnings(), "+", true, false);
    }

    /// <summary>Coins per hour: the base rate plus the increase for every level of the offline earnings upgrade.</summary>
    public static int GetHourlyRate()
    {
        cSettings settings = Core.Settings;
        return settings.m_OfflineEarningsBaseCoins
            + Core.SaveDataManager.m_SaveData.m_IncrementalOfflineEarnings_Level * settings.m_OfflineEarningsIncreaseCoins;
    }

    /// <summary>
    /// The coins for a time away: hours × rate truncated toward zero, or max hours × rate once the whole hours
    /// reach the maximum. Negative hours (a clock set back) give an amount below 1, which pays nothing.
    /// </summary>
    public static int GetEarnings(double hours)
    {
        int rate = GetHourlyRate();
        int maxHours = Core.Settings.m_OfflineEarningsMaxHours;
        if ((long)hours < maxHours) return (int)(hours * rate);
        return maxHours * rate;
    }

    /// <summary>What the page pays for the stored hours.</summary>
    public int CalculateEarnings() => GetEarnings(Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours);

    /// <summary>
    /// Pays and saves at the click, so a game ended straight after it keeps the coins; the coins that fly from the
    /// button to the counter only show the payout (the counter counts up as they land).
    /// </summary>
    public void ClaimButtonPressed()
    {
        cSaveDataManager save = Core.SaveDataManager;
        int amount = CalculateEarnings();
        save.AddCurrency(eCurrency.COINS, amount);
        save.m_SaveData.m_OfflineEarningsHours = 0;
        save.SaveGame();
        if (amount > 0) Core.CurrencyIconPool?.ShowCreditedUI(eCurrency.COINS, amount, ClaimPosition(), true);
        Core.UIManager?.HidePage(cPage.ePage.OFFLINE_EARNINGS_SCREEN);
    }

    private Vector2 ClaimPosition()
    {
        RectTransform? rect = m_ClaimButton?.GetComponent<RectTransform>();
        return rect != null ? rect.ScreenPosition : UiSystem.Get(GameObject.World).ScreenSize * 0.5f;
    }
}
