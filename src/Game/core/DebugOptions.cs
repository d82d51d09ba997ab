using System.ComponentModel;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The options object the debug panel shows: its public parameterless actions become buttons grouped by their
/// category, its public read-write properties become editable fields. The actions here exercise the economy and
/// the offline earnings without waiting for real time to pass.
/// </summary>
public partial class DebugOptions : INotifyPropertyChanged
{
    public const int ADD_COINS = 100;
    public const double ADD_COINS_BALANCE_MULTIPLIER = 1.5;

    public static DebugOptions Current { get; } = new();

    /// <summary>The panel's own change notification: (options object, property name).</summary>
    public event PropertyChangedHandler? PropertyChanged;

    private PropertyChangedEventHandler? m_StandardPropertyChanged;

    event PropertyChangedEventHandler? INotifyPropertyChanged.PropertyChanged
    {
        add => m_StandardPropertyChanged += value;
        remove => m_StandardPropertyChanged -= value;
    }

    [Category("Save Data")]
    public void ClearSaveData()
    {
        // The request is acted on at the next launch, when the save data manager starts the record over.
        Prefs.SetInt(cSaveDataManager.PREFS_CLEAR_SAVE_DATA, 1);
        Prefs.Save();
    }

    [Category("Game")]
    public void AddCoins()
    {
        cSaveDataManager? saveData = Core.SaveDataManager;
        if (saveData == null)
        {
            Engine.Log.Warning("Add coins needs the save data; nothing was added.");
            return;
        }
        saveData.AddCurrency(eCurrency.COINS, ADD_COINS);
        int balance = saveData.GetCurrency(eCurrency.COINS);
        // Held at the largest int: the balance saturates there anyway, and the product must not wrap first.
        saveData.AddCurrency(eCurrency.COINS, (int)Math.Min(Math.Truncate(balance * (double)ADD_COINS_BALANCE_MULTIPLIER), int.MaxValue));
    }

    [Category("Offline Earnings")]
    public void ShowPopupMaxHours()
    {
        if (!CanGenerateOfflineEarnings()) return;
        Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours = 0;
        Core.TimeManager.GenerateOfflineEarnings(Core.Settings.m_OfflineEarningsMaxHours);
    }

    [Category("Offline Earnings")]
    public void ShowPopup6Hours() => ShowPopupUncapped(6);

    [Category("Offline Earnings")]
    public void ShowPopup12Hours() => ShowPopupUncapped(12);

    [Category("Offline Earnings")]
    public void ShowPopup24Hours() => ShowPopupUncapped(24);

    public void OnPropertyChanged(string propertyName)
    {
        PropertyChanged?.Invoke(this, propertyName);
        m_StandardPropertyChanged?.Invoke(this, new PropertyChangedEventArgs(propertyName));
    }

    /// <summary>Pays the full hours however low the cap is, then puts the cap back for real play.</summary>
    private static void ShowPopupUncapped(int hours)
    {
        if (!CanGenerateOfflineEarnings()) return;
        Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours = 0;
        cSettings settings = Core.Settings;
        int maxHours = settings.m_OfflineEarningsMaxHours;
        settings.m_OfflineEarningsMaxHours = int.MaxValue;
        try
        {
            Core.TimeManager.GenerateOfflineEarnings(hours);
        }
        finally
        {
            // Even a fault inside the payout must not leave the cap lifted for the rest of the session.
            settings.m_OfflineEarningsMaxHours = maxHours;
        }
    }

    private static bool CanGenerateOfflineEarnings()
    {
        if (Core.SaveDataManager != null && Core.Settings != null && Core.TimeManager != null) return true;
        Engine.Log.Warning("Offline earnings need the save data, the tuning table and the time manager; nothing was generated.");
        return false;
    }
}
