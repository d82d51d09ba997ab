using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// The coin counter. A change of coins only marks it; the label is rewritten at the next 0.2-second tick, so a
/// shower of landing coins costs one rewrite per tick, each with a short punch of scale.
/// </summary>
public class cCurrencyScreen : Component, IAwake, IUpdateIntervals
{
    public const float UPDATE_INTERVAL = 0.2f;

    public Label? m_CoinsText;
    public cTransformAutoScale? m_AutoScale;
    public bool m_UpdateText = true;

    public void OnAwake()
    {
        Core.CurrencyScreen = this;
        if (m_CoinsText == null)
        {
            Core.LogError("Coin text not assigned!");
            return;
        }
        Core.TimeManager?.RegisterForIntervals(this);
    }

    /// <summary>Marks the counter for rewriting; the save data manager calls it after every change of coins.</summary>
    public void Refresh() => m_UpdateText = true;

    public float GetInterval() => UPDATE_INTERVAL;

    public void ProcessInterval()
    {
        if (!m_UpdateText || m_CoinsText == null) return;
        m_AutoScale?.RestartAnimation();
        int coins = Core.SaveDataManager?.GetCurrency(eCurrency.COINS) ?? 0;
        // Coins paid ahead of their flying icons count up as the icons land.
        coins -= Core.CurrencyIconPool?.CreditedInFlight(eCurrency.COINS) ?? 0;
        m_CoinsText.Text = Core.LargeNumber(coins, "", true, true);
        m_UpdateText = false;
    }

    public void RemovedFromIntervals() { }
}
