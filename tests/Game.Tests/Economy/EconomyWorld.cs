using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Economy;

/// <summary>
/// A started game without levels: save data, tuning table and a running time manager, and on request the page
/// manager with the coin counter and the offline earnings page as the game builds them.
/// </summary>
public sealed class EconomyWorld : IDisposable
{
    public EconomyWorld(cSettings? settings = null, bool returningPlayer = false, string? folder = null)
    {
        Preferences? prefs = null;
        if (returningPlayer)
        {
            // Past the first launch: offline earnings are paid only to returning players.
            prefs = folder != null ? new Preferences(new FileStore(folder)) : new Preferences();
            if (!prefs.HasKey(cSaveDataManager.PREFS_VERSION_NUMBER))
            {
                prefs.SetFloat(cSaveDataManager.PREFS_VERSION_NUMBER, cSaveDataManager.VERSION_NUMBER);
                prefs.SetInt(cSaveDataManager.PREFS_SESSIONS_OVERALL, 3);
            }
        }
        Game = new GameWorld(prefs: prefs, folder: folder);
        Save = Game.AddSaveDataManager();
        Settings = Game.AddSettings(settings);
        Time = Game.AddTimeManager();
    }

    public GameWorld Game { get; }
    public cSaveDataManager Save { get; }
    public cSettings Settings { get; }
    public cTimeManager Time { get; }
    public HeadlessHost Host => Game.Host;
    public cSaveData Data => Save.m_SaveData;

    public int Coins => Save.GetCurrency(Enums.eCurrency.COINS);

    /// <summary>The page manager with the counter and the offline earnings page; the counter is shown.</summary>
    public cUIManager BuildPages()
    {
        var root = new GameObject("UI");
        root.AddComponent<Canvas>();
        cUIManager ui = root.AddComponent<cUIManager>();
        CurrencyBarPage.Build(root.Transform);
        OfflineEarningsPage.Build(root.Transform);
        ui.ShowPage(cPage.ePage.CURRENCY_BAR_SCREEN);
        return ui;
    }

    /// <summary>Steps until every flying icon has landed; false if some are still out after three seconds.</summary>
    public bool LandAll() => Host.RunUntil(() => Core.CurrencyIconPool.m_InFlight.Count == 0, 180);

    public void Dispose() => Game.Dispose();
}
