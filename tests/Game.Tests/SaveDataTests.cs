/*
 * Launches a GameWorld over a save folder, adds the save data manager, and checks the record, the
 * save file, the preferences and the log it leaves. AddSaveDataManager is where loading, counting
 * and key choice happen, so a test puts its files, preferences and key file in place before that
 * call. A relaunch is played by passing the earlier world to Launch, which brings its saved state
 * along. Worlds that a test builds itself go to m_Launches.Keep instead, so that one Dispose
 * covers both kinds. Expected stamps rest on the world's clock, which reads 02:23:11 at launch and
 * is moved by the tests.
 */
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests;

public sealed class SaveDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the launches collected here
    /// belong to one test and end with it.
    /// </summary>
    private readonly GameLaunches m_Launches = new();

    public void Dispose() => m_Launches.Dispose();

    /// <summary>
    /// With a previous world the launch finds that world's save and counters again; with null it
    /// starts without them, as the first-run checks below need.
    /// </summary>
    private GameWorld Launch(GameWorld? previous = null) => m_Launches.Launch(previous);

    /// <summary>
    /// Reads from disk rather than from the manager, so comparing the result with the live record
    /// proves what was written and not just what is in memory.
    /// </summary>
    private static cSaveData ReadFile(GameWorld world) => GameWorld.ReadSaveFile(Path.Combine(world.Folder, cSaveData.FILE_NAME));

    /// <summary>
    /// The test does not call SaveGame, so the save file and the preferences file found here were
    /// both written by the launch itself. The two -1 values are what a new record holds, and the
    /// missing-member test below relies on the same defaults.
    /// </summary>
    [Fact]
    public void First_launch_creates_the_file_and_counts_one_session()
    {
        GameWorld world = Launch();
        cSaveDataManager save = world.AddSaveDataManager();
        Assert.True(File.Exists(Path.Combine(world.Folder, "savedata.sav")));
        Preferences prefs = world.Host.World.Prefs;
        Assert.Equal(0.2f, prefs.GetFloat("_versionNumber"));
        Assert.Equal("12/18/2026 02:23:11", prefs.GetString("_firstRunDate"));
        Assert.Equal(1, prefs.GetInt("_sessionsOverall"));
        Assert.Equal(1, prefs.GetInt("_sessionsThisVersion"));
        Assert.True(save.IsFirstRun());
        Assert.Equal(-1, save.m_SaveData.m_DifficultyLevel);
        Assert.Equal(-1, save.m_SaveData.m_LastSpecialWaveType);
        Assert.True(world.Log.Contains(LogLevel.Info, "DATE INSTALLED: 12/18/2026 02:23:11\nVERSION NUMBER: 0.2\nSESSIONS THIS VERSION: 1\nSESSIONS OVERALL: 1"));
        Assert.True(File.Exists(Path.Combine(world.Folder, Preferences.FileName)));
    }

    /// <summary>
    /// Coins are set to 77 and saved first, so that a warm-up that disturbed the save would show in
    /// the value loaded at the end.
    /// </summary>
    [Fact]
    public async Task Warming_up_while_a_world_runs_writes_nothing_and_the_launch_loads_as_before()
    {
        GameWorld first = Launch();
        cSaveDataManager saved = first.AddSaveDataManager();
        saved.m_SaveData.m_CurrencyCoins = 77;
        saved.SaveGame();
        GameWorld second = Launch(first);
        // Taken after the relaunch and before the warm-up, so the launch's own files are in the
        // list and a file added by the warm-up would stand out. Only names are compared here; the
        // 77 coins vouch for the content.
        string[] before = Directory.GetFiles(second.Folder);
        // Started on another thread, as the desktop does when it starts, with this thread's world current.
        await cSaveDataModule.WarmUp<cSaveData>();
        // After an await the test may go on along another thread, so the world is made current
        // again before a manager is added to it.
        second.Host.World.MakeCurrent();
        Assert.Equal(before, Directory.GetFiles(second.Folder));
        Assert.Equal(77, second.AddSaveDataManager().m_SaveData.m_CurrencyCoins);
    }

    /// <summary>
    /// Both counts live in the preferences and the version stays the same between the launches, so
    /// each goes from 1 to 2.
    /// </summary>
    [Fact]
    public void Second_launch_counts_two_and_is_no_longer_the_first_run()
    {
        GameWorld first = Launch();
        first.AddSaveDataManager();
        GameWorld second = Launch(first);
        cSaveDataManager save = second.AddSaveDataManager();
        Assert.Equal(2, second.Host.World.Prefs.GetInt("_sessionsOverall"));
        Assert.Equal(2, second.Host.World.Prefs.GetInt("_sessionsThisVersion"));
        Assert.False(save.IsFirstRun());
    }

    [Fact]
    public void An_older_version_restarts_the_version_count_while_the_overall_count_goes_on()
    {
        // A stored version of 0.1 differs from the running 0.2, which the launch treats as an
        // update: the count for this version drops from 6 to 1, while the overall count goes from
        // 6 to 7.
        var prefs = new Preferences();
        prefs.SetFloat("_versionNumber", 0.1f);
        prefs.SetInt("_sessionsOverall", 6);
        prefs.SetInt("_sessionsThisVersion", 6);
        var world = new GameWorld(prefs: prefs);
        m_Launches.Keep(world);
        world.AddSaveDataManager();
        Assert.Equal(0.2f, prefs.GetFloat("_versionNumber"));
        Assert.Equal(1, prefs.GetInt("_sessionsThisVersion"));
        Assert.Equal(7, prefs.GetInt("_sessionsOverall"));
    }

    /// <summary>
    /// Had the second manager run the launch steps before giving way, the overall count would read
    /// 2. The registered manager must also still be the first one, since other code reaches it
    /// through Core.
    /// </summary>
    [Fact]
    public void A_second_manager_removes_itself_without_counting_a_launch()
    {
        GameWorld world = Launch();
        cSaveDataManager first = world.AddSaveDataManager();
        cSaveDataManager second = world.AddSaveDataManager();
        Assert.True(second.IsDestroyed);
        Assert.Same(first, Core.SaveDataManager);
        Assert.Equal(1, world.Host.World.Prefs.GetInt("_sessionsOverall"));

        // It also outlives the scene it came with.
        world.Host.World.Scenes.Register("Other", _ => { });
        world.Host.World.Scenes.LoadScene("Other");
        Assert.True(first.IsAlive);
    }

    /// <summary>
    /// Each field gets a value unlike its default, so one that is dropped on writing or reading
    /// shows up in the JSON comparison.
    /// </summary>
    [Fact]
    public void A_saved_record_reads_back_equal()
    {
        GameWorld world = Launch();
        cSaveDataManager save = world.AddSaveDataManager();
        cSaveData record = save.m_SaveData;
        record.m_CurrencyCoins = 1234;
        record.m_CurrencyGems = 5;
        record.m_DifficultyLevel = 7;
        record.m_DifficultyReplaceLeft = 2;
        record.m_IncrementalOfflineEarnings_Level = 3;
        // One third has no exact decimal form, so digits lost on the way through the text would
        // make the loaded double differ. The float sum 0.1f + 0.2f below does the same for the
        // float member.
        record.m_OfflineEarningsHours = 1.0 / 3.0;
        record.m_Level = 42;
        record.m_IncrementalHelperRifleActiveLeft = -4;
        record.m_SpecialWaveChance = 0.1f + 0.2f;
        record.m_LastSpecialWaveType = (int)eSpecialWaveType.PLANE;
        // Moves the clock from 02:23:11 to 02:23:41, so the stamp in the file tells the moment of
        // saving from the moment of launching.
        world.Clock.Advance(TimeSpan.FromSeconds(30));
        save.SaveGame();

        cSaveData fromFile = ReadFile(world);
        // The live record is turned to JSON after the save, so this also holds SaveGame to putting
        // the new stamp on the record it writes.
        Assert.Equal(record.ToJson(), fromFile.ToJson());
        Assert.Equal("12/18/2026 02:23:41", fromFile.m_TimeStamp);
        Assert.Equal(1.0 / 3.0, fromFile.m_OfflineEarningsHours);
        Assert.Equal(0.1f + 0.2f, fromFile.m_SpecialWaveChance);

        // Loading must leave the record as it was saved, the stamp included, so the relaunched
        // record is compared as a whole.
        GameWorld next = Launch(world);
        Assert.Equal(record.ToJson(), next.AddSaveDataManager().m_SaveData.ToJson());
    }

    /// <summary>
    /// Decrypts with the platform's own AES instead of cEncryption. A change of mode, padding, text
    /// encoding or field order made on both the writing and the reading side would pass a round
    /// trip, but it fails here, where existing players' files would fail too.
    /// </summary>
    [Fact]
    public void The_file_is_base64_of_aes_ecb_over_compact_json_with_the_fields_in_order()
    {
        GameWorld world = Launch();
        cSaveDataManager save = world.AddSaveDataManager();
        save.SaveGame();
        string text = File.ReadAllText(Path.Combine(world.Folder, cSaveData.FILE_NAME));

        using var aes = System.Security.Cryptography.Aes.Create();
        // The key is read after the launch, because the launch is what settles which key is in
        // use.
        aes.Key = System.Text.Encoding.UTF8.GetBytes(cEncryption.s_Key);
        byte[] plain = aes.DecryptEcb(Convert.FromBase64String(text), System.Security.Cryptography.PaddingMode.PKCS7);
        // Compared as one string, so spaces, a renamed or reordered field, or a default value left
        // out of the file all count as a change of format.
        Assert.Equal(
            "{\"m_TimeStamp\":\"12/18/2026 02:23:11\",\"m_CurrencyCoins\":0,\"m_CurrencyGems\":0,\"m_DifficultyLevel\":-1," +
            "\"m_DifficultyReplaceLeft\":0,\"m_IncrementalOfflineEarnings_Level\":0,\"m_OfflineEarningsHours\":0,\"m_Level\":0," +
            "\"m_IncrementalDamage_Level\":0,\"m_IncrementalDamageActiveLeft\":0,\"m_IncrementalHelperExplosive_Level\":0," +
            "\"m_IncrementalHelperAntiAir_Level\":0,\"m_IncrementalHelperAntiAirActiveLeft\":0,\"m_IncrementalHelperRifle_Level\":0," +
            "\"m_IncrementalHelperRifleActiveLeft\":0,\"m_SpecialWaveChance\":0,\"m_LastSpecialWaveType\":-1}",
            System.Text.Encoding.UTF8.GetString(plain));
    }

    [Fact]
    public void Members_missing_from_an_older_file_keep_new_record_values()
    {
        GameWorld world = Launch();
        // With the current version already stored, the launch does not look like a first install
        // and goes on to read the file placed below.
        world.Host.World.Prefs.SetFloat("_versionNumber", 0.2f);
        Directory.CreateDirectory(world.Folder);
        // The file names one known member and one the record does not have. The unknown one is
        // ignored, level 4 is taken, and the members not named keep a new record's values, with
        // the stamp set to the launch time.
        File.WriteAllText(Path.Combine(world.Folder, cSaveData.FILE_NAME), cEncryption.EncryptString("{\"m_Level\":4,\"m_Unknown\":true}"));
        cSaveData record = world.AddSaveDataManager().m_SaveData;
        Assert.Equal(4, record.m_Level);
        Assert.Equal(-1, record.m_LastSpecialWaveType);
        Assert.Equal("12/18/2026 02:23:11", record.m_TimeStamp);
    }

    /// <summary>
    /// The cases fail one stage later each: Base64 decoding, decryption, JSON parsing, and a JSON
    /// null that parses but gives no record. The second argument is the part of the error message
    /// that tells these stages apart.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!", "not Base64")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==", "does not decrypt")]
    [InlineData("ENCRYPT:{\"m_Level\":", "not a valid record")]
    [InlineData("ENCRYPT:null", "holds no record")]
    public void An_unreadable_file_is_kept_aside_and_play_goes_on_with_a_new_record(string content, string reason)
    {
        GameWorld world = Launch();
        world.Host.World.Prefs.SetFloat("_versionNumber", 0.2f);
        Directory.CreateDirectory(world.Folder);
        string path = Path.Combine(world.Folder, cSaveData.FILE_NAME);
        // Attribute arguments must be constants, so the ENCRYPT: prefix marks content to be
        // encrypted here. The variable itself is replaced, because the later comparisons need the
        // text as it stands on disk.
        if (content.StartsWith("ENCRYPT:", StringComparison.Ordinal)) content = cEncryption.EncryptString(content["ENCRYPT:".Length..]);
        File.WriteAllText(path, content);

        cSaveDataManager save = world.AddSaveDataManager();
        Assert.Equal(0, save.m_SaveData.m_Level);
        Assert.True(world.Log.Contains(LogLevel.Error, reason));
        // Assert.Single below demands exactly one kept file, and its text must equal the bad
        // content unchanged.
        string[] kept = Directory.GetFiles(world.Folder, "savedata.sav.unreadable-*");
        Assert.Equal(content, File.ReadAllText(Assert.Single(kept)));

        // The next save must write a readable file under the normal name and leave the kept one
        // alone.
        save.SaveGame();
        Assert.Equal(content, File.ReadAllText(kept[0]));
        Assert.Equal(save.m_SaveData.ToJson(), ReadFile(world).ToJson());
    }

    [Fact]
    public void Lost_preferences_do_not_overwrite_existing_progress()
    {
        GameWorld first = Launch();
        cSaveDataManager save = first.AddSaveDataManager();
        save.m_SaveData.m_Level = 9;
        save.SaveGame();
        // Only the preferences go, so the next launch has no version or counters, as on a first
        // install, yet finds a save. The file must win: level 9 loads and a warning records the
        // choice.
        File.Delete(Path.Combine(first.Folder, Preferences.FileName));

        GameWorld second = Launch(first);
        Assert.Equal(9, second.AddSaveDataManager().m_SaveData.m_Level);
        Assert.True(second.Log.Contains(LogLevel.Warning, "save file is kept"));
    }

    [Fact]
    public void A_file_written_with_another_key_does_not_open()
    {
        GameWorld world = Launch();
        world.AddSaveDataManager().SaveGame();
        string path = Path.Combine(world.Folder, cSaveData.FILE_NAME);
        // This key also has 32 characters, so AES accepts it and the failure comes from
        // decrypting, not from a bad key length. ThrowsAny is used because the platform may throw
        // a type derived from CryptographicException.
        cEncryption.SetKey("another key of thirty-two chars!");
        Assert.ThrowsAny<System.Security.Cryptography.CryptographicException>(() => cEncryption.DecryptString(File.ReadAllText(path)));
    }

    /// <summary>
    /// In order: the environment value is used, the file's key is used without its line break, and
    /// a value of the wrong length in either place, or none at all, gives the default.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", null, "0123456789abcdef0123456789abcdef")]
    [InlineData(null, "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345\n", "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345")]
    [InlineData("too short", null, cSaveDataKey.DEFAULT_KEY)]
    [InlineData(null, "also too short", cSaveDataKey.DEFAULT_KEY)]
    [InlineData(null, null, cSaveDataKey.DEFAULT_KEY)]
    public void The_key_comes_from_the_environment_then_the_config_file_then_the_default(string? environment, string? file, string expected)
    {
        GameWorld world = Launch();
        if (file != null) world.Files!.WriteText(cSaveDataKey.CONFIG_FILE, file);
        // The environment is passed in as a function, so the test leaves the process's real
        // variables alone. It answers to one name only, so a lookup under another name would get
        // null and miss the expected key.
        Assert.Equal(expected, cSaveDataKey.Resolve(world.Files, name => name == "HOLDOUT_SAVE_KEY" ? environment : null));
    }

    /// <summary>
    /// 26 letters and 6 digits make the 32 characters a key needs.
    /// </summary>
    private const string GoodKey = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345";

    /// <summary>
    /// Takes the save with its backups and kept copies, by name and bytes. The key file and the
    /// preferences do not start with savedata and stay out, since they may change while the saves
    /// must not.
    /// </summary>
    private static Dictionary<string, byte[]> FilesIn(GameWorld world)
    {
        var files = new Dictionary<string, byte[]>();
        foreach (string path in Directory.GetFiles(world.Folder))
        {
            if (Path.GetFileName(path).StartsWith("savedata", StringComparison.Ordinal)) files[Path.GetFileName(path)] = File.ReadAllBytes(path);
        }
        return files;
    }

    /// <summary>
    /// The three keys have 31 characters, 33 characters, and 32 characters of which the last takes
    /// two bytes in UTF-8, making 33 bytes. The last one shows that the length counts in bytes.
    /// </summary>
    [Theory]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234\n")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456\n")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ01234\u00e9\n")]
    public void A_mistyped_save_key_leaves_the_save_made_with_the_right_one_untouched(string mistyped)
    {
        GameWorld first = Launch();
        first.Files!.WriteText(cSaveDataKey.CONFIG_FILE, GoodKey + "\n");
        cSaveDataManager saved = first.AddSaveDataManager();
        saved.m_SaveData.m_Level = 5;
        saved.m_SaveData.m_CurrencyCoins = 1234;
        saved.SaveGame();
        // Two saves with levels 5 and 6 let the last launch prove that it reads the latest one and
        // not an older copy.
        saved.m_SaveData.m_Level = 6;
        saved.SaveGame();

        GameWorld second = Launch(first);
        second.Files!.WriteText(cSaveDataKey.CONFIG_FILE, mistyped);
        // Taken once the wrong key is in place but before the manager runs, so whatever the launch
        // or the later save does to these files falls between the two snapshots.
        Dictionary<string, byte[]> before = FilesIn(second);
        // Not even a clear asked for from the debug panel touches them.
        second.Host.World.Prefs.SetInt(cSaveDataManager.PREFS_CLEAR_SAVE_DATA, 1);
        cSaveDataManager held = second.AddSaveDataManager();
        Assert.True(second.Log.Contains(LogLevel.Warning, "savekey.cfg does not hold a save key"));
        Assert.True(second.Log.Contains(LogLevel.Error, "left untouched"));
        // The notice marks a session whose record does not come from the file. SaveGame is then
        // called on purpose, and it must not replace progress that the right key can still open.
        Assert.NotNull(held.m_SaveData.m_LoadNotice);
        held.m_SaveData.m_Level = 1;
        held.SaveGame();
        Dictionary<string, byte[]> after = FilesIn(second);
        // Equal name sets mean that no copy was set aside either. The names are sorted because a
        // dictionary promises no order.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach ((string name, byte[] bytes) in before) Assert.Equal(bytes, after[name]);

        // With the right key back, level 6 and 1234 coins return, and the level 1 of the held
        // session has left no trace.
        GameWorld third = Launch(second);
        third.Files!.WriteText(cSaveDataKey.CONFIG_FILE, GoodKey + "\n");
        cSaveDataManager back = third.AddSaveDataManager();
        Assert.Equal(6, back.m_SaveData.m_Level);
        Assert.Equal(1234, back.m_SaveData.m_CurrencyCoins);
    }

    /// <summary>
    /// Unlike the test above, no save exists when the bad key is met, so nothing needs protecting
    /// and the session saves with the built-in key. Once the key file is right, the launch still
    /// opens that save and warns about it, and the next save is written with the configured key.
    /// </summary>
    [Fact]
    public void Progress_saved_while_the_key_was_unusable_opens_once_it_is_fixed_and_is_saved_with_it()
    {
        GameWorld first = Launch();
        first.Files!.WriteText(cSaveDataKey.CONFIG_FILE, "not a key\n");
        cSaveDataManager saved = first.AddSaveDataManager();
        saved.m_SaveData.m_Level = 3;
        saved.SaveGame();

        GameWorld second = Launch(first);
        second.Files!.WriteText(cSaveDataKey.CONFIG_FILE, GoodKey + "\n");
        cSaveDataManager fixedKey = second.AddSaveDataManager();
        Assert.Equal(3, fixedKey.m_SaveData.m_Level);
        Assert.Null(fixedKey.m_SaveData.m_LoadNotice);
        Assert.True(second.Log.Contains(LogLevel.Warning, "written with the built-in save key"));
        fixedKey.SaveGame();
        Assert.Equal(GoodKey, cEncryption.s_Key);
        Assert.Equal(3, ReadFile(second).m_Level);
    }

    /// <summary>
    /// Without a folder SaveGame has nowhere to write, and that must count as normal: the record
    /// keeps its level and no error is logged.
    /// </summary>
    [Fact]
    public void Without_a_data_folder_the_record_lives_in_memory()
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveDataManager save = world.AddSaveDataManager();
        save.m_SaveData.m_Level = 3;
        save.SaveGame();
        Assert.Equal(3, save.m_SaveData.m_Level);
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The first second passes within the delay, so the autosave is still pending when SaveGame
    /// runs. The clock then moves five minutes, so an autosave that fired later would leave a
    /// different stamp. A timer of -1 means that none is pending.
    /// </summary>
    [Fact]
    public void A_save_within_the_delay_takes_the_pending_save_with_it()
    {
        GameWorld world = Launch();
        cSaveDataManager save = world.AddSaveDataManager();
        save.TriggerDelayedAutoSave();
        world.Host.RunSeconds(1f);
        save.SaveGame();
        string stamp = save.GetTimeStamp();
        world.Clock.Advance(TimeSpan.FromMinutes(5));
        world.Host.RunSeconds(3f);
        Assert.Equal(stamp, save.GetTimeStamp());
        Assert.Equal(-1f, save.m_AutoSaveTimer);
    }

    /// <summary>
    /// SaveGame is not called here; pausing the world must do the saving. The hour in between turns
    /// 02:23:11 into 03:23:11, so an old stamp would show.
    /// </summary>
    [Fact]
    public void Going_to_the_background_saves_with_a_fresh_stamp()
    {
        GameWorld world = Launch();
        cSaveDataManager save = world.AddSaveDataManager();
        save.AddCurrency(eCurrency.COINS, 70);
        world.Clock.Advance(TimeSpan.FromHours(1));
        world.Host.World.SetPaused(true);
        cSaveData fromFile = ReadFile(world);
        Assert.Equal(70, fromFile.m_CurrencyCoins);
        Assert.Equal("12/18/2026 03:23:11", fromFile.m_TimeStamp);
    }

    [Fact]
    public void Currency_adds_and_spends_and_an_unknown_kind_reads_zero()
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveDataManager save = world.AddSaveDataManager();
        save.AddCurrency(eCurrency.COINS, 100);
        save.SpendCurrency(eCurrency.COINS, 30);
        save.AddCurrency(eCurrency.GEMS, 2);
        // 7 is not a defined currency, so the 99 must not end up in coins, which stay at 100 - 30
        // = 70, or in gems, which stay at 2.
        save.AddCurrency((eCurrency)7, 99);
        Assert.Equal(70, save.GetCurrency(eCurrency.COINS));
        Assert.Equal(2, save.GetCurrency(eCurrency.GEMS));
        Assert.Equal(0, save.GetCurrency((eCurrency)7));
        Assert.True(world.Log.Contains(LogLevel.Error, "Unable to get currency: 7"));
    }

    [Fact]
    public void Toggling_haptics_twice_restores_it_and_the_first_toggle_stores_zero()
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        var haptics = new RecordingHaptics();
        world.Host.World.SetService<IHaptics>(haptics);
        cSaveDataManager save = world.AddSaveDataManager();
        Assert.True(save.IsHapticsEnabled());
        save.ToggleHaptics();
        // The fallback of -1 separates a stored zero from a key that was not written.
        Assert.Equal(0, world.Host.World.Prefs.GetInt("_hapticsEnabled", -1));
        Assert.False(save.IsHapticsEnabled());
        Assert.False(haptics.Enabled);
        save.ToggleHaptics();
        Assert.True(save.IsHapticsEnabled());
        Assert.True(haptics.Enabled);
    }

    /// <summary>
    /// With default settings a win adds 1 and a loss takes 3, kept within 0 to 10: 4 becomes 5, 10
    /// stays 10, 5 becomes 2, and 1 - 3 = -2 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(10, 0, true, 10)]
    [InlineData(4, 0, true, 5)]
    [InlineData(1, 0, false, 0)]
    [InlineData(5, 0, false, 2)]
    public void Difficulty_moves_up_after_wins_and_down_after_losses_within_zero_to_ten(int stored, int replaceLeft, bool won, int expected)
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveData record = world.AddSaveDataManager().m_SaveData;
        world.AddSettings();
        record.m_DifficultyLevel = stored;
        record.m_DifficultyReplaceLeft = replaceLeft;
        if (won) record.IncreaseDifficultyLevel();
        else record.DecreaseDifficultyLevel();
        Assert.Equal(expected, record.m_DifficultyLevel);
    }

    /// <summary>
    /// From level 8 on, a win first opens two rest levels played at 5, that is 8 - 3, and the
    /// stored level rises only after the second of them. So wins play 8, 5, 5, 9 and leave 8, 8, 9,
    /// 9 stored. The loss then takes 3 from 9, giving 6, with two rest levels still on the counter.
    /// </summary>
    [Fact]
    public void From_the_replace_start_each_full_level_is_followed_by_two_rest_levels()
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveData record = world.AddSaveDataManager().m_SaveData;
        world.AddSettings(new cSettings { m_DifficultyReplaceStart = 8 });
        record.m_DifficultyLevel = 8;
        var played = new List<int>();
        var stored = new List<int>();
        for (int win = 0; win < 4; win++)
        {
            // Read before the win is booked, since booking it changes the level that would be
            // played next.
            played.Add(record.GetDifficultyLevel());
            record.IncreaseDifficultyLevel();
            stored.Add(record.m_DifficultyLevel);
        }
        Assert.Equal([8, 5, 5, 9], played);
        Assert.Equal([8, 8, 9, 9], stored);

        record.DecreaseDifficultyLevel();
        Assert.Equal(6, record.m_DifficultyLevel);
        Assert.Equal(2, record.m_DifficultyReplaceLeft);
    }

    /// <summary>
    /// The rifle helper has a boost counter beside its level and the explosive helper has a level
    /// only. The undefined upgrade 9 raises nothing, reads as 0 and logs an error.
    /// </summary>
    [Fact]
    public void Upgrade_levels_and_their_boost_counters()
    {
        var world = new GameWorld();
        m_Launches.Keep(world);
        cSaveData record = world.AddSaveDataManager().m_SaveData;
        world.AddSettings(new cSettings { m_IncrementalRifleModifier = new List<float> { 1f, 2f, 3f } });
        record.IncreaseIncrementalLevel(eIncrementalUpgrade.HELPER_RIFLE);
        record.IncreaseIncrementalLevel(eIncrementalUpgrade.HELPER_EXPLOSIVE);
        record.IncreaseIncrementalLevel((eIncrementalUpgrade)9);
        Assert.Equal(1, record.GetIncrementalLevel(eIncrementalUpgrade.HELPER_RIFLE));
        Assert.Equal(2, record.m_IncrementalHelperRifleActiveLeft);
        Assert.Equal(1, record.GetIncrementalLevel(eIncrementalUpgrade.HELPER_EXPLOSIVE));
        Assert.Equal(0, record.GetIncrementalLevel((eIncrementalUpgrade)9));
        Assert.True(world.Log.Contains(LogLevel.Error, "SaveData -> missing incremental type: 9"));
    }
}
