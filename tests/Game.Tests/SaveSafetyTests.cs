/*
 * Puts damaged, missing, odd or out-of-range saves on disk, starts the save manager over them, and
 * checks the loaded values, the log and the files left behind. A launched world supplies the
 * folder, and a test that needs a later launch passes that world on, so the next one meets the
 * same files. AddSaveDataManager does the loading, so a file must be in place before it is called.
 * What was written is read back from disk with ReadFile, apart from the manager's own memory.
 */
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests;

/// <summary>Whatever is on disk, a launch neither loses the player's progress nor crashes nor hangs.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so launches are not shared
    /// between cases. A world built with new must be handed over through Keep.
    /// </summary>
    private readonly GameLaunches m_Launches = new();

    public void Dispose() => m_Launches.Dispose();

    private GameWorld Launch(GameWorld? previous = null) => m_Launches.Launch(previous);

    /// <summary>A data folder that has seen a launch already, holding the given save file content.</summary>
    private GameWorld LaunchOver(Action<string> placeSave)
    {
        // The launch comes first because the save's path is built from the world's folder.
        GameWorld world = Launch();
        world.Host.World.Prefs.SetFloat("_versionNumber", 0.2f);
        Directory.CreateDirectory(world.Folder);
        // Callers add the save manager only after this returns, so the placed file is what it
        // loads.
        placeSave(SavePath(world));
        return world;
    }

    private static string SavePath(GameWorld world) => Path.Combine(world.Folder, cSaveData.FILE_NAME);

    /// <summary>
    /// Valid encryption gets chosen JSON past the damage checks, so that the tests reach the
    /// handling of the values themselves.
    /// </summary>
    private static string Encrypted(string json) => cEncryption.EncryptString(json);

    private static cSaveData ReadFile(string path) => GameWorld.ReadSaveFile(path);

    [Fact]
    public void A_save_that_cannot_be_read_is_kept_and_never_written_over()
    {
        // An I/O error on read (a link to /proc/self/mem fails on its first page, also for root).
        GameWorld world = LaunchOver(path => File.CreateSymbolicLink(path, "/proc/self/mem"));
        cSaveDataManager save = world.AddSaveDataManager();

        // Assert.Single fails on none as well as on two, so the save was set aside exactly once.
        string kept = Assert.Single(Directory.GetFileSystemEntries(world.Folder, "savedata.sav.unreadable-*"));
        // Comparing the link's target proves the link itself was moved, without opening what it
        // points to.
        Assert.Equal("/proc/self/mem", new FileInfo(kept).LinkTarget);
        Assert.True(world.Log.Contains(LogLevel.Error, "could not be read"));

        // With the bad entry moved away its old path is free again: the new save must land there
        // and leave the kept link as it was.
        save.m_SaveData.m_Level = 3;
        save.SaveGame();
        Assert.Equal("/proc/self/mem", new FileInfo(kept).LinkTarget);
        Assert.Equal(3, ReadFile(SavePath(world)).m_Level);
    }

    [Theory]
    [InlineData("garbage", "not Base64")]
    [InlineData("", "it is empty")]
    [InlineData("directory", "a folder")]
    [InlineData("zero", "a device")]
    public void A_bad_save_loads_the_previous_good_one_from_the_backup(string damage, string reason)
    {
        GameWorld first = Launch();
        cSaveDataManager save = first.AddSaveDataManager();
        save.m_SaveData.m_Level = 5;
        save.m_SaveData.m_CurrencyCoins = 500;
        save.SaveGame();
        // The second save pushes the first one into the backup: level 6 in the save, level 5 in
        // the .bak.
        save.m_SaveData.m_Level = 6;
        save.SaveGame();
        string path = SavePath(first);
        Assert.Equal(6, ReadFile(path).m_Level);
        Assert.Equal(5, ReadFile(path + ".bak").m_Level);

        // The good file has to go first, as neither a folder nor a link can be created where a
        // file exists.
        File.Delete(path);
        switch (damage)
        {
            case "directory": Directory.CreateDirectory(path); break;
            // Reading /dev/zero never reaches an end, so a loader that tried to read it whole
            // would hang here.
            case "zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default: File.WriteAllText(path, damage); break;
        }

        GameWorld second = Launch(first);
        cSaveDataManager loaded = second.AddSaveDataManager();
        // The backup is one save behind, so level 5 comes back and not 6.
        Assert.Equal(5, loaded.m_SaveData.m_Level);
        Assert.Equal(500, loaded.m_SaveData.m_CurrencyCoins);
        Assert.True(second.Log.Contains(LogLevel.Error, reason));
        Assert.True(second.Log.Contains(LogLevel.Warning, "backup"));
        Assert.Single(Directory.GetFileSystemEntries(second.Folder, "savedata.sav.unreadable-*"));

        loaded.SaveGame();
        Assert.Equal(5, ReadFile(path).m_Level);
        // Exactly one error is allowed, the one logged by the load. The save that followed must
        // add none.
        Assert.Equal(0, second.Log.Count(LogLevel.Error) - 1);
    }

    [Fact]
    public void A_folder_in_the_backups_place_is_moved_aside_and_saving_goes_on_without_errors()
    {
        GameWorld world = Launch();
        cSaveDataManager save = world.AddSaveDataManager();
        // The folder appears after the manager has loaded, so it is saving, not loading, that has
        // to deal with it.
        Directory.CreateDirectory(SavePath(world) + ".bak");
        for (int level = 1; level <= 3; level++)
        {
            save.m_SaveData.m_Level = level;
            save.SaveGame();
        }
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
        // Each save keeps the one before it: after levels 1, 2 and 3 the backup holds 2.
        Assert.Equal(2, ReadFile(SavePath(world) + ".bak").m_Level);
        // One folder after three saves shows that it was moved once and that later saves found an
        // ordinary backup.
        Assert.Single(Directory.GetDirectories(world.Folder, "savedata.sav.bak.not-a-file-*"));
    }

    /// <summary>
    /// True only when the command ran and exited with 0. A command that is not installed throws
    /// Win32Exception, which counts as false, so the caller can skip its test. Redirecting standard
    /// error keeps the command's complaints out of the test output.
    /// </summary>
    private static bool Run(string command, string arguments)
    {
        try
        {
            using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(command, arguments) { RedirectStandardError = true });
            process!.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void A_damaged_save_that_cannot_even_be_moved_is_left_alone_and_the_game_saves_beside_it()
    {
        GameWorld first = LaunchOver(path => File.WriteAllText(path, "damaged and fixed in place"));
        string path = SavePath(first);
        // An immutable file cannot be renamed, not even by root; where the file system has no such flag there is nothing to test.
        if (!Run("chattr", "+i " + path)) return;
        try
        {
            cSaveDataManager save = first.AddSaveDataManager();
            Assert.True(first.Log.Contains(LogLevel.Error, "could not be moved"));
            save.m_SaveData.m_Level = 12;
            // Saving twice shows that the notice about saving to the backup is logged once, not on
            // each save.
            save.SaveGame();
            save.SaveGame();
            Assert.Equal("damaged and fixed in place", File.ReadAllText(path));
            Assert.Equal(12, ReadFile(path + ".bak").m_Level);
            Assert.Single(first.Log.Entries, e => e.Message.Contains("saves to savedata.sav.bak", StringComparison.Ordinal));

            // The file is still immutable here, so level 12 can only have come from the backup.
            GameWorld second = Launch(first);
            Assert.Equal(12, second.AddSaveDataManager().m_SaveData.m_Level);
            Assert.Equal("damaged and fixed in place", File.ReadAllText(path));
        }
        finally
        {
            // The flag must come off even when an assertion fails, or the file could not be
            // deleted with its folder.
            Run("chattr", "-i " + path);
        }
    }

    [Fact]
    public void A_missing_save_with_a_backup_beside_it_loads_the_backup_and_is_not_started_over()
    {
        GameWorld first = Launch();
        cSaveDataManager save = first.AddSaveDataManager();
        save.m_SaveData.m_Level = 8;
        save.SaveGame();
        save.m_SaveData.m_Level = 9;
        save.SaveGame();
        // Levels 8 and 9 were saved in turn, so with the save gone the backup still holds 8.
        File.Delete(SavePath(first));
        File.Delete(Path.Combine(first.Folder, Preferences.FileName));

        GameWorld second = Launch(first);
        Assert.Equal(8, second.AddSaveDataManager().m_SaveData.m_Level);
        Assert.True(second.Log.Contains(LogLevel.Warning, "is missing; the backup"));
    }

    [Fact]
    public void Numbers_beyond_the_float_range_load_clamped_and_the_next_save_works_on_every_launch()
    {
        // 1e39 is valid JSON but lies above the largest float, about 3.4e38.
        GameWorld world = LaunchOver(path => File.WriteAllText(path, Encrypted(
            "{\"m_Level\":4,\"m_SpecialWaveChance\":1e39,\"m_OfflineEarningsHours\":1e39}")));
        File.WriteAllText(Path.Combine(world.Folder, Preferences.FileName), "{\"floats\":{\"_versionNumber\":1e39}}");
        // The preferences were read before the folder had them: launch again over the same folder.
        GameWorld next = Launch(world);
        cSaveDataManager save = next.AddSaveDataManager();

        Assert.Equal(4, save.m_SaveData.m_Level);
        Assert.Equal(1f, save.m_SaveData.m_SpecialWaveChance);
        Assert.Equal(cSaveData.MAX_OFFLINE_EARNINGS_HOURS, save.m_SaveData.m_OfflineEarningsHours);
        // The warning names the largest float, so the number was limited to that first and then
        // clamped to 1.
        Assert.True(next.Log.Contains(LogLevel.Warning, "m_SpecialWaveChance was 3.4028235E+38"));
        save.SaveGame();
        // JSON has no number for infinity, so a version number that had become infinite could not
        // be written as one.
        Assert.True(next.Host.World.Prefs.Save());

        // The third launch reads what the second one wrote, which shows that the clamped values
        // survive a round trip without errors.
        GameWorld third = Launch(next);
        Assert.Equal(1f, third.AddSaveDataManager().m_SaveData.m_SpecialWaveChance);
        Assert.Equal(0, third.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Member, number as written in the JSON, expected value. The number is text so that 1e12 and
    /// 2.5 reach the file unchanged. Clamping does not always pick the nearest bound: a last wave
    /// type of 17 becomes -1, while a difficulty level of 99 becomes 10.
    /// </summary>
    public static TheoryData<string, string, int> OutOfRange => new()
    {
        { "m_CurrencyCoins", "-5", 0 },
        { "m_CurrencyCoins", "1e12", int.MaxValue },
        { "m_CurrencyGems", "-1", 0 },
        { "m_Level", "-2", 0 },
        { "m_Level", "2147483647", cSaveData.MAX_LEVEL },
        { "m_DifficultyLevel", "-7", -1 },
        { "m_DifficultyLevel", "99", 10 },
        { "m_DifficultyReplaceLeft", "-3", 0 },
        { "m_IncrementalDamage_Level", "-100", 0 },
        { "m_IncrementalHelperRifle_Level", "2.5", 2 },
        { "m_IncrementalOfflineEarnings_Level", "5000000", cSaveData.MAX_UPGRADE_LEVEL },
        { "m_LastSpecialWaveType", "17", -1 },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_value_out_of_range_is_clamped_with_one_warning_and_the_original_file_is_kept(string member, string stored, int expected)
    {
        string content = Encrypted("{\"" + member + "\":" + stored + "}");
        GameWorld world = LaunchOver(path => File.WriteAllText(path, content));
        cSaveData record = world.AddSaveDataManager().m_SaveData;

        // The cast unboxes, so the table can only name fields that are int or an enum stored as
        // int.
        Assert.Equal(expected, (int)typeof(cSaveData).GetField(member)!.GetValue(record)!);
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
        Assert.True(world.Log.Contains(LogLevel.Warning, member));
        // The kept copy must match the placed text exactly, still encrypted and with the value
        // from before clamping.
        Assert.Equal(content, File.ReadAllText(Assert.Single(Directory.GetFiles(world.Folder, "savedata.sav.out-of-range-*"))));
    }

    [Theory]
    [InlineData("m_SpecialWaveChance", "-0.5", 0.0)]
    [InlineData("m_SpecialWaveChance", "1.5", 1.0)]
    [InlineData("m_OfflineEarningsHours", "-3", 0.0)]
    public void Chances_and_hours_are_clamped_into_their_ranges(string member, string stored, double expected)
    {
        GameWorld world = LaunchOver(path => File.WriteAllText(path, Encrypted("{\"" + member + "\":" + stored + "}")));
        cSaveData record = world.AddSaveDataManager().m_SaveData;
        // Convert takes a float as well as a double, where a direct unboxing cast would throw on
        // the wrong one.
        Assert.Equal(expected, Convert.ToDouble(typeof(cSaveData).GetField(member)!.GetValue(record)!));
        Assert.Equal(1, world.Log.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_negative_upgrade_level_is_not_a_free_upgrade()
    {
        GameWorld world = LaunchOver(path => File.WriteAllText(path, Encrypted("{\"m_IncrementalDamage_Level\":-100}")));
        world.AddSaveDataManager();
        cSettings settings = world.AddSettings();
        // -100 is clamped to level 0 on load, so the price asked is that of the first upgrade.
        Assert.Equal(100, settings.GetUpgradeCost(eIncrementalUpgrade.DAMAGE));
    }

    [Theory]
    [InlineData(int.MaxValue, 1000, int.MaxValue)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(50, -1000, 0)]
    public void Coins_saturate_instead_of_wrapping(int balance, int change, int expected)
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveDataManager save = world.AddSaveDataManager();
        save.m_SaveData.m_CurrencyCoins = balance;
        // Plain int addition would turn 2147483647 + 1000 into -2147482649. In the other direction
        // 50 - 1000 stops at 0.
        save.AddCurrency(eCurrency.COINS, change);
        Assert.Equal(expected, save.GetCurrency(eCurrency.COINS));
        // Negating int.MinValue in an int gives int.MinValue again. Spending it must still count
        // as a gain of 2147483648, which fills the balance even from 0.
        save.SpendCurrency(eCurrency.COINS, int.MinValue);
        Assert.Equal(int.MaxValue, save.GetCurrency(eCurrency.COINS));
    }

    [Fact]
    public void Pressing_add_coins_again_and_again_never_turns_the_balance_negative()
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveDataManager save = world.AddSaveDataManager();
        var options = new DebugOptions();
        int previous = 0;
        // Going from 0 to the maximum in 40 presses takes about 53.7 million a press on average.
        // Any press made after that must leave the balance where it is.
        for (int press = 0; press < 40; press++)
        {
            options.AddCoins();
            int coins = save.GetCurrency(eCurrency.COINS);
            Assert.True(coins >= previous, $"press {press + 1}: {coins} after {previous}");
            previous = coins;
        }
        Assert.Equal(int.MaxValue, previous);
    }

    /// <summary>
    /// Levels accepted after a cut: 6 once the run has finished, 5 or 6 when it was interrupted.
    /// </summary>
    private static readonly int[] s_New = [6];
    private static readonly int[] s_OldOrNew = [5, 6];

    [Fact]
    public void A_power_cut_while_saving_loads_the_save_before_or_the_new_one_and_never_an_empty_file()
    {
        string folder = GameWorld.NewFolder();
        try
        {
            int states = PowerCutDisk.CheckEveryCut(folder,
                prepare: () =>
                {
                    // Each cut starts from a freshly built folder, so nothing left by the previous
                    // one can affect it.
                    if (Directory.Exists(folder)) Directory.Delete(folder, true);
                    GameWorld.SaveTwiceAndQuit(folder);
                },
                run: disk =>
                {
                    // Only this world gets the disk that can be cut. The preparation and the check
                    // are built without it.
                    var second = new GameWorld(folder: folder, disk: disk);
                    cSaveDataManager save = second.AddSaveDataManager();
                    save.m_SaveData.m_Level = 6;
                    save.SaveGame();
                    second.Quit();
                },
                check: finished =>
                {
                    var third = new GameWorld(folder: folder);
                    int level = third.AddSaveDataManager().m_SaveData.m_Level;
                    third.Quit();
                    Assert.Contains(level, finished ? s_New : s_OldOrNew);
                    // Falling back to the backup would also give level 5, so this makes sure that
                    // no half-written save was met on the way.
                    Assert.Empty(Array.ConvertAll(Directory.GetFileSystemEntries(folder, "*.unreadable-*"), Path.GetFileName));
                });
            // The preferences, the save and its backup each go through five steps or so, every one a place to cut.
            Assert.True(states >= 30, $"{states} states tried");
        }
        finally
        {
            // This folder is not handed to m_Launches, so the test removes it itself.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_save_that_is_a_named_pipe_neither_blocks_nor_is_lost()
    {
        // Opening a named pipe for reading normally waits for a writer, and none ever comes here.
        GameWorld world = LaunchOver(path =>
        {
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
            mkfifo.WaitForExit();
        });
        cSaveDataManager save = world.AddSaveDataManager();
        // There is no backup in this folder, so the game starts from level 0.
        Assert.Equal(0, save.m_SaveData.m_Level);
        Assert.True(world.Log.Contains(LogLevel.Error, "a named pipe"));
        Assert.Single(Directory.GetFileSystemEntries(world.Folder, "savedata.sav.unreadable-*"));
        save.SaveGame();
        Assert.Equal(save.m_SaveData.ToJson(), ReadFile(SavePath(world)).ToJson());
    }

    [Fact]
    public void Preference_counters_and_marks_out_of_range_are_clamped_at_launch()
    {
        var prefs = new Preferences();
        prefs.SetFloat("_versionNumber", 0.2f);
        prefs.SetInt("_sessionsOverall", int.MaxValue);
        prefs.SetInt("_sessionsThisVersion", -4);
        prefs.SetInt("_hapticsEnabled", 7);
        prefs.SetInt("prefs_group_start", -5);
        var world = new GameWorld(prefs: prefs);
        m_Launches.Keep(world);
        world.AddSaveDataManager();
        // A full counter is in range and must stay as it is: one more would wrap to a negative
        // number.
        Assert.Equal(int.MaxValue, prefs.GetInt("_sessionsOverall"));
        // -4 is clamped to 0, and this launch then counts as the first session.
        Assert.Equal(1, prefs.GetInt("_sessionsThisVersion"));
        Assert.Equal(1, prefs.GetInt("_hapticsEnabled"));
        Assert.Equal(0, prefs.GetInt("prefs_group_start"));
        // One warning each for the sessions of this version, the haptics and the group start. The
        // full overall counter gives none.
        Assert.Equal(3, world.Log.Count(LogLevel.Warning));
    }
}
