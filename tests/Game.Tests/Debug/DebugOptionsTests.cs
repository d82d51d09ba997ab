/*
 * Runs the debug actions against a fresh GameWorld for each test and checks what they leave
 * behind: the coin balance, the stored offline hours, the warnings in the log and the clear flag
 * in the preferences. The actions find the managers on their own, so a test first adds the ones it
 * needs, or adds none to see the refusal. The clear test goes on to open two more worlds over the
 * same folder, one after the other, to play the launches that follow.
 */
using System.ComponentModel;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Debug;

/// <summary>The debug actions on the real save data, tuning table and time manager.</summary>
public sealed class DebugOptionsTests : IDisposable
{
    private readonly GameWorld m_World = new(withFiles: true);
    private readonly DebugOptions m_Options = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The second step adds one and a half times the raised balance on top of it. 0 becomes 100,
    /// plus 150 makes 250; 100 becomes 200, plus 300 makes 500. From 1 the sum is 101 + 151.5 =
    /// 252.5, and the half coin is dropped.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(1, 252)]
    [InlineData(100, 500)]
    public void Add_coins_adds_a_hundred_then_half_again_the_new_balance(int balance, int expected)
    {
        cSaveDataManager save = m_World.AddSaveDataManager();
        save.AddCurrency(eCurrency.COINS, balance);

        m_Options.AddCoins();

        Assert.Equal(expected, save.GetCurrency(eCurrency.COINS));
    }

    // Rate 20 coins an hour; the page trigger decides between the page (hours stored) and a silent payment.
    [Theory]
    [InlineData(nameof(DebugOptions.ShowPopup24Hours), 12, 10, 24.0, 0, "OFFLINE EARNINGS (hours: 24): 480")]
    [InlineData(nameof(DebugOptions.ShowPopup12Hours), 3, 10, 12.0, 0, "OFFLINE EARNINGS (hours: 12): 240")]
    [InlineData(nameof(DebugOptions.ShowPopup6Hours), 2, 10, 6.0, 0, "OFFLINE EARNINGS (hours: 6): 120")]
    [InlineData(nameof(DebugOptions.ShowPopupMaxHours), 12, 10, 12.0, 0, "OFFLINE EARNINGS (hours: 12): 240")]
    [InlineData(nameof(DebugOptions.ShowPopup6Hours), 2, 1000, 0.0, 120, "OFFLINE EARNINGS (hours: 6): 120")]
    [InlineData(nameof(DebugOptions.ShowPopupMaxHours), 4, 1000, 0.0, 80, "OFFLINE EARNINGS (hours: 4): 80")]
    public void Popup_actions_pay_their_hours_from_a_clean_slate_and_keep_the_cap(string action, int maxHours, int trigger,
        double storedHours, int coins, string logged)
    {
        m_World.StartedTimeManager();
        // In the rows with a fixed number of hours the cap lies below them (12 for 24, 3 for 12, 2
        // for 6), so a full payout shows that the action lifts the cap while it pays. The max rows
        // pay exactly the cap.
        Core.Settings.m_OfflineEarningsMaxHours = maxHours;
        Core.Settings.m_OfflineEarningsPoupupTrigger = trigger;
        // Unclaimed hours of an earlier visit would be added to the payout; the actions start from none.
        Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours = 5;

        // The action comes in by name so that one test body serves all four; a failure inside it
        // would arrive wrapped in a TargetInvocationException.
        typeof(DebugOptions).GetMethod(action)!.Invoke(m_Options, null);

        // With trigger 10 the payout of 120 or more is kept as hours and no coin moves; with
        // trigger 1000 the 120 or 80 coins are paid at once and no hours remain. Had the 5 old
        // hours counted, 24 would read 29.
        Assert.Equal(storedHours, Core.SaveDataManager.m_SaveData.m_OfflineEarningsHours);
        Assert.Equal(coins, Core.SaveDataManager.GetCurrency(eCurrency.COINS));
        Assert.True(m_World.Log.Contains(LogLevel.Warning, logged));
        Assert.Equal(maxHours, Core.Settings.m_OfflineEarningsMaxHours);
    }

    [Fact]
    public void The_cap_is_put_back_even_when_the_payout_fails()
    {
        m_World.StartedTimeManager();
        Core.Settings.m_OfflineEarningsMaxHours = 12;
        // A record without its data is a bug the payout trips over; the lifted cap must not outlive it.
        Core.SaveDataManager.m_SaveData = null!;

        // Any exception type will do, since the point is the cap that is read afterwards.
        Assert.ThrowsAny<Exception>(() => m_Options.ShowPopup24Hours());
        Assert.Equal(12, Core.Settings.m_OfflineEarningsMaxHours);
    }

    [Fact]
    public void Clear_save_data_is_written_at_once_and_the_next_launch_starts_over_once()
    {
        cSaveDataManager save = m_World.AddSaveDataManager();
        save.AddCurrency(eCurrency.COINS, 500);
        save.m_SaveData.m_Level = 7;
        // Puts the 500 coins and level 7 on disk, so the next launch has something to lose.
        save.SaveGame();

        m_Options.ClearSaveData();

        // A new Preferences object reads the files themselves, which shows the flag was written
        // before Quit had a chance to save it.
        Assert.Equal(1, new Preferences(m_World.Files!).GetInt(cSaveDataManager.PREFS_CLEAR_SAVE_DATA));
        m_World.Quit();

        // Later launches over the same folder; the first world deletes it at the end.
        var second = new GameWorld(folder: m_World.Folder);
        cSaveDataManager fresh = second.AddSaveDataManager();
        Assert.Equal(0, fresh.GetCurrency(eCurrency.COINS));
        Assert.Equal(0, fresh.m_SaveData.m_Level);
        // The launch that clears also removes the flag; if it stayed, the third launch would wipe
        // the 30 coins as well.
        Assert.False(Prefs.HasKey(cSaveDataManager.PREFS_CLEAR_SAVE_DATA));
        fresh.AddCurrency(eCurrency.COINS, 30);
        fresh.SaveGame();
        second.Quit();

        var third = new GameWorld(folder: m_World.Folder);
        Assert.Equal(30, third.AddSaveDataManager().GetCurrency(eCurrency.COINS));
        third.Quit();
    }

    [Fact]
    public void Without_the_managers_the_actions_say_so_and_change_nothing()
    {
        m_Options.AddCoins();
        m_Options.ShowPopup6Hours();
        m_Options.ShowPopupMaxHours();

        Assert.True(m_World.Log.Contains(LogLevel.Warning, "Add coins needs the save data"));
        // One warning from each of the two popup actions; AddCoins has its own text.
        Assert.Equal(2, CountWarnings("Offline earnings need the save data"));
    }

    [Fact]
    public void A_property_change_reaches_the_panel_callbacks_and_the_standard_listeners()
    {
        var heard = new List<string>();
        // Raised with nobody listening: it must not throw, and "Before" must not turn up in the
        // list later.
        m_Options.OnPropertyChanged("Before");
        m_Options.PropertyChanged += (sender, name) => heard.Add("panel " + name + (sender == m_Options ? "" : " from elsewhere"));
        ((INotifyPropertyChanged)m_Options).PropertyChanged += (sender, e) => heard.Add("standard " + e.PropertyName);

        m_Options.OnPropertyChanged("Speed");

        // The comparison is ordered, so the panel callbacks must run ahead of the standard
        // listeners.
        Assert.Equal(["panel Speed", "standard Speed"], heard);
    }

    private int CountWarnings(string fragment)
    {
        int count = 0;
        foreach (LogEntry entry in m_World.Log.Entries)
        {
            if (entry.Level == LogLevel.Warning && entry.Message.Contains(fragment, StringComparison.Ordinal)) count++;
        }
        return count;
    }
}
