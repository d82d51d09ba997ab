/*
 * Checks saving and loading by putting files into a data folder and starting a GameWorld over it,
 * whose save data manager reads them. Reflection over the record's stored fields drives both the
 * generators and the checks, so each field is generated, written and compared through one shared
 * array. RangeOf gives the limits for generated integers and for judging loaded numbers. The tests
 * cover exact round trips, malformed records, raw bytes, a failing disk and offline earnings.
 * Worlds use static game state, so samples run on one thread and the state is reset after each
 * test.
 */
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Serialization;
using CsCheck;
using Holdout.Engine;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Properties;

/// <summary>
/// Generated records and generated files through the real launch: the save data manager over a data folder.
/// Whatever the file holds, the launch does not throw, every value is one the game can use, what was readable is
/// kept, and what was not is kept aside byte for byte. A failure prints CsCheck's seed to replay it.
/// </summary>
public sealed class SavePropertyTests : IDisposable
{
    private const int Iterations = 300;

    /// <summary>
    /// xUnit makes a new instance for each test and disposes it afterwards. The registry and the
    /// encryption key are static, so without this reset one test's objects or key would reach the
    /// next.
    /// </summary>
    public void Dispose()
    {
        Core.ClearRegistry();
        cEncryption.SetKey(cSaveDataKey.DEFAULT_KEY);
    }

    /// <summary>
    /// Static initializers run in the order they are written, so this must stay above the
    /// generators that enumerate it. Its order also pairs values[i] with s_Fields[i].
    /// </summary>
    private static readonly FieldInfo[] s_Fields = RecordFields();

    private static FieldInfo[] RecordFields()
    {
        var fields = new List<FieldInfo>();
        foreach (FieldInfo f in typeof(cSaveData).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Fields marked JsonIgnore are not serialized, so they could not come back from a file
            // and are left out.
            if (!f.IsDefined(typeof(JsonIgnoreAttribute))) fields.Add(f);
        }
        return fields.ToArray();
    }

    /// <summary>The range of every number of the record that the game can play with.</summary>
    private static (double Min, double Max) RangeOf(string member) => member switch
    {
        "m_CurrencyCoins" or "m_CurrencyGems" => (0, int.MaxValue),
        "m_DifficultyLevel" => (-1, cSaveData.MAX_DIFFICULTY_LEVEL),
        "m_DifficultyReplaceLeft" => (0, cSaveData.MAX_DIFFICULTY_REPLACE_LEFT),
        "m_OfflineEarningsHours" => (0, cSaveData.MAX_OFFLINE_EARNINGS_HOURS),
        "m_Level" => (0, cSaveData.MAX_LEVEL),
        "m_SpecialWaveChance" => (0, 1),
        "m_LastSpecialWaveType" => (-1, 4),
        _ when member.EndsWith("ActiveLeft", StringComparison.Ordinal) => (-cSaveData.MAX_LEVEL, cSaveData.MAX_UPGRADE_LEVEL),
        _ => (0, cSaveData.MAX_UPGRADE_LEVEL),
    };

    // ---- Generators ----

    private static readonly Gen<string> s_Stamp =
        Gen.DateTime.Select(d => d.ToString(Core.TIME_STAMP_FORMAT, CultureInfo.InvariantCulture));

    /// <summary>
    /// Three picks in four fall anywhere in the range and one is exactly an end, where off-by-one
    /// errors show. For m_LastSpecialWaveType the ends are -1 and 4.
    /// </summary>
    private static Gen<int> IntIn(string member)
    {
        (double min, double max) = RangeOf(member);
        return Gen.Frequency((3, Gen.Int[(int)min, (int)max]), (1, Gen.OneOf(Gen.Const((int)min), Gen.Const((int)max))));
    }

    /// <summary>Any record the game can hold: every number within its range, the time stamp any date.</summary>
    private static readonly Gen<object?[]> s_State = All(s_Fields.Select(f => f.FieldType == typeof(string) ? s_Stamp.Select(s => (object?)s)
        : f.FieldType == typeof(float) ? Gen.Float[0f, 1f].Select(v => (object?)v)
        : f.FieldType == typeof(double) ? Gen.Double[0, cSaveData.MAX_OFFLINE_EARNINGS_HOURS].Select(v => (object?)v)
        : IntIn(f.Name).Select(v => (object?)v)));

    /// <summary>One value from each generator, in order.</summary>
    internal static Gen<T[]> All<T>(IEnumerable<Gen<T>> gens)
    {
        Gen<List<T>> all = Gen.Const(() => new List<T>());
        // Each generator extends the chain by one value: [] becomes [a], then [a, b]. The list is
        // copied rather than added to, so a list an earlier step produced is never changed.
        foreach (Gen<T> g in gens) all = all.SelectMany(list => g.Select(x => { var next = new List<T>(list) { x }; return next; }));
        return all.Select(list => list.ToArray());
    }

    [Fact]
    public void Any_record_the_game_can_hold_saves_and_loads_back_exactly_without_a_warning()
    {
        // All samples share this folder, so each save replaces the one before it. That works only
        // because the samples run one at a time.
        string folder = GameWorld.NewFolder();
        try
        {
            s_State.Sample(values =>
            {
                var first = new GameWorld(folder: folder);
                cSaveDataManager save = first.AddSaveDataManager();
                for (int i = 0; i < s_Fields.Length; i++) s_Fields[i].SetValue(save.m_SaveData, values[i]);
                Assert.True(save.m_SaveData.Save());
                // The first world is closed before the second opens the same folder, so the values
                // compared below have to come from disk.
                first.Quit();

                var second = new GameWorld(folder: folder);
                cSaveData loaded = second.AddSaveDataManager().m_SaveData;
                // Both sides are compared as text in round-trip format, so a float or double that
                // lost precision in the file would differ.
                for (int i = 0; i < s_Fields.Length; i++) Assert.Equal(Text(values[i]), Text(s_Fields[i].GetValue(loaded)));
                Assert.Equal(0, second.Log.Count(LogLevel.Warning) + second.Log.Count(LogLevel.Error));
                second.Quit();
            }, iter: Iterations, threads: 1, print: Print);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    private static string Print(object?[] values) => string.Join(", ", values.Select(Text));

    /// <summary>
    /// The float and double arms must come before IFormattable, which both types implement, or they
    /// would never be reached. Null becomes the word "null", so it can be printed and compared.
    /// </summary>
    private static string Text(object? value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };

    /// <summary>
    /// These are valid JSON numbers that strain a typed reader. 2147483648 and -2147483649 lie just
    /// outside int, 3.5e38 is above the largest float, 1e400 is above the largest double, and 0.1e1
    /// is the whole number 1 written as a fraction.
    /// </summary>
    private static readonly Gen<string> s_OddNumber = Gen.OneOf(
        Gen.Const("1e400"), Gen.Const("-1e400"), Gen.Const("2147483648"), Gen.Const("-2147483649"), Gen.Const("1e12"),
        Gen.Const("-1e12"), Gen.Const("-0"), Gen.Const("1.5"), Gen.Const("-0.25"), Gen.Const("1e5"), Gen.Const("3.5e38"),
        Gen.Const("1e-320"), Gen.Const("99999999999999999999999999"), Gen.Const("0.1e1"),
        Gen.Long.Select(v => v.ToString(CultureInfo.InvariantCulture)),
        Gen.Double.Where(double.IsFinite).Select(v => v.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Besides plain values this gives very long strings and arrays nested 60 to 3000 deep, on both
    /// sides of the 64 levels System.Text.Json reads by default.
    /// </summary>
    private static readonly Gen<string> s_Scalar = Gen.OneOf(
        s_OddNumber, Gen.String.Select(JsonText.Quote), Gen.Const("true"), Gen.Const("false"), Gen.Const("null"),
        Gen.Const("\"\\ud800\""), Gen.Const("\"NaN\""), Gen.Const("\"Infinity\""), Gen.Char.Array[0, 20000].Select(c => JsonText.Quote(new string(c))),
        Gen.Int[60, 3000].Select(depth => new string('[', depth) + new string(']', depth)));

    /// <summary>Any JSON value, nested up to a few levels.</summary>
    private static readonly Gen<string> s_AnyValue = Gen.Recursive<string>((depth, value) => depth >= 3 ? s_Scalar : Gen.Frequency(
        (4, s_Scalar),
        (1, value.Array[0, 4].Select(items => "[" + string.Join(",", items) + "]")),
        (1, Gen.Select(Gen.String.Select(JsonText.Quote), value).Array[0, 4].Select(ms => "{" + string.Join(",", ms.Select(m => m.Item1 + ":" + m.Item2)) + "}"))));

    /// <summary>
    /// Only Valid and Twice carry an expected value. Missing writes nothing, Odd gives a number
    /// field a strange number, Wrong gives any JSON value, and Twice writes any value followed by a
    /// valid one.
    /// </summary>
    private enum Shape { Valid, Missing, Odd, Wrong, Twice }

    /// <summary>One member as written: its shape, its text, and the value a well-read file must give (null for none).</summary>
    private sealed record Written(string Name, Shape Shape, string Json, string? Expected);

    /// <summary>
    /// Yields one field's member in one of five shapes. The weights add up to 11, so about six
    /// members in eleven are valid and most files mix good and bad members.
    /// </summary>
    private static Gen<Written> MemberGen(FieldInfo f)
    {
        Gen<string> valid = f.FieldType == typeof(string) ? s_Stamp.Select(JsonText.Quote)
            : f.FieldType == typeof(float) ? Gen.Float[0f, 1f].Select(v => v.ToString("R", CultureInfo.InvariantCulture))
            : f.FieldType == typeof(double) ? Gen.Double[0, 1000].Select(v => v.ToString("R", CultureInfo.InvariantCulture))
            : IntIn(f.Name).Select(v => v.ToString(CultureInfo.InvariantCulture));
        // The expected text comes from parsing the written JSON as the field's own type and
        // formatting it with Text, the same path the loaded value takes. A stamp only needs its
        // quotes removed.
        string? Expect(string json) => f.FieldType == typeof(string) ? json.Trim('"') : Text(ParseAs(f.FieldType, json));
        string Member(string json) => JsonText.Quote(f.Name) + ":" + json;
        return Gen.Frequency(
            (6, valid.Select(v => new Written(f.Name, Shape.Valid, Member(v), Expect(v)))),
            (1, Gen.Const(new Written(f.Name, Shape.Missing, "", null))),
            (2, (f.FieldType == typeof(string) ? s_AnyValue : s_OddNumber).Select(v => new Written(f.Name, Shape.Odd, Member(v), null))),
            (1, s_AnyValue.Select(v => new Written(f.Name, Shape.Wrong, Member(v), null))),
            (1, Gen.Select(s_AnyValue, valid).Select((first, last) => new Written(f.Name, Shape.Twice, Member(first) + "," + Member(last), Expect(last)))));
    }

    /// <summary>
    /// The casts to object keep each number in its own type. Without them the conditional would
    /// widen everything to double, and a float 0.1 would print as 0.10000000149011612 and fail to
    /// match.
    /// </summary>
    private static object ParseAs(Type type, string json) =>
        type == typeof(int) ? (object)int.Parse(json, CultureInfo.InvariantCulture)
        : type == typeof(float) ? (object)float.Parse(json, CultureInfo.InvariantCulture)
        : (object)double.Parse(json, CultureInfo.InvariantCulture);

    private sealed record RecordFile(Written[] Members, string[] Extras, bool Bom, string Json);

    /// <summary>
    /// Missing members are filtered out because their empty text would leave two commas in a row.
    /// Shuffling moves whole member texts, so the two halves of a Twice member stay together with
    /// the valid one last.
    /// </summary>
    private static readonly Gen<RecordFile> s_RecordFile =
        Gen.Select(All(s_Fields.Select(MemberGen)),
                Gen.Select(Gen.String.Select(JsonText.Quote), s_AnyValue).Select((n, v) => n + ":" + v).Array[0, 3], Gen.Bool)
            .SelectMany((members, extras, bom) => Gen.Shuffle(members.Where(m => m.Shape != Shape.Missing).Select(m => m.Json).Concat(extras).ToArray())
                .Select(order => new RecordFile(members, extras, bom, (bom ? "\uFEFF" : "") + "{" + string.Join(",", order) + "}")));

    [Fact]
    public void Any_record_file_loads_without_throwing_keeps_what_it_could_read_and_only_usable_values()
    {
        s_RecordFile.Sample(file =>
        {
            using GameWorld world = SeenBefore();
            string path = Path.Combine(world.Folder, cSaveData.FILE_NAME);
            // The JSON is encrypted as a real save would be, so damage inside it reaches the JSON
            // reader instead of stopping at decryption. It must be on disk before the manager is
            // added, because that is what loads it.
            string written = cEncryption.EncryptString(file.Json);
            File.WriteAllText(path, written);

            cSaveData loaded = world.AddSaveDataManager().m_SaveData;

            AssertUsable(loaded);
            AssertPlainLog(world);
            string[] aside = Directory.GetFiles(world.Folder, "savedata.sav.unreadable-*");
            if (aside.Length > 0)
            {
                Assert.Equal(written, File.ReadAllText(Assert.Single(aside)));
                // Only a file too large to be a save is set aside: every other one here is a JSON object that decrypts.
                Assert.True(written.Length > cSaveDataModule.MAX_FILE_BYTES, "a readable record was set aside: " + world.Log.Entries.First(e => e.Level == LogLevel.Error).Message);
                // Nothing was read from a file that was set aside, so there are no member values
                // to compare.
                return;
            }
            // Read: every value that was there to read, as the last of its members gave it, is the one in play.
            foreach (Written m in file.Members)
            {
                // Missing, Odd and Wrong members promise no particular value; AssertUsable has
                // already checked that the result is in range.
                if (m.Expected == null) continue;
                Assert.Equal(m.Expected, Text(typeof(cSaveData).GetField(m.Name)!.GetValue(loaded)));
            }
        }, iter: Iterations, threads: 1, print: f => f.Json.Length > 2000 ? f.Json[..2000] + "..." : f.Json);
    }

    [Fact]
    public void Any_bytes_in_the_save_load_without_throwing_and_are_kept_aside_byte_for_byte()
    {
        Gen<byte[]> bytes = Gen.OneOf(
            Gen.Byte.Array[0, 4096],
            // Valid files cut short or with bits flipped.
            Gen.Select(Gen.Int[0, 400], Gen.Int[1, 2000]).Select((level, cut) =>
            {
                byte[] whole = Encoding.ASCII.GetBytes(cEncryption.EncryptString("{\"m_Level\":" + level + ",\"m_CurrencyCoins\":12}"));
                // The cut is at least 1 and at most the length minus 1, so the file is never empty
                // and never whole.
                return whole[..Math.Min(cut, whole.Length - 1)];
            }),
            Gen.Select(Gen.Int[0, 400], Gen.Int.NonNegative, Gen.Int[0, 7]).Select((level, at, bit) =>
            {
                byte[] raw = Convert.FromBase64String(cEncryption.EncryptString("{\"m_Level\":" + level + "}"));
                // The bit is flipped in the decoded bytes, which are then encoded again. The
                // Base64 stays valid, so the damage gets past decoding and reaches decryption.
                raw[at % raw.Length] ^= (byte)(1 << bit);
                return Encoding.ASCII.GetBytes(Convert.ToBase64String(raw));
            }));
        bytes.Sample(content =>
        {
            using GameWorld world = SeenBefore();
            File.WriteAllBytes(Path.Combine(world.Folder, cSaveData.FILE_NAME), content);

            cSaveDataManager save = world.AddSaveDataManager();
            AssertUsable(save.m_SaveData);
            AssertPlainLog(world);
            string[] aside = Directory.GetFiles(world.Folder, "savedata.sav.unreadable-*");
            // Random content need not be valid UTF-8, and reading it as text could replace
            // characters, so bytes are compared.
            if (aside.Length > 0) Assert.Equal(content, File.ReadAllBytes(Assert.Single(aside)));
            // Whatever it was, the next save works and does not touch what was kept aside.
            Assert.True(save.m_SaveData.Save());
            if (aside.Length > 0) Assert.Equal(content, File.ReadAllBytes(aside[0]));
        }, iter: Iterations, threads: 1, print: b => Convert.ToBase64String(b));
    }

    [Fact]
    public void A_save_that_fails_at_any_step_keeps_the_last_good_save_and_the_progress_in_play()
    {
        // The failure can strike at any of the first 40 disk steps, counting each write as one. If
        // the launch takes fewer steps than failAt, nothing fails and both saves go through.
        Gen.Select(Gen.Int[1, 40], Gen.Bool, Gen.Int[1, 500]).Sample((failAt, readOnly, level) =>
        {
            string folder = GameWorld.NewFolder();
            try
            {
                GameWorld.SaveTwiceAndQuit(folder);
                var full = new GameWorld(folder: folder, disk: new FailingDisk(failAt, readOnly));
                cSaveDataManager save = full.AddSaveDataManager();
                // The prepared folder must load as level 5, since the final check treats 5 as the
                // last good save.
                Assert.Equal(5, save.m_SaveData.m_Level);
                save.m_SaveData.m_Level = level;
                save.SaveGame();
                save.m_SaveData.m_Level = level + 1;
                save.SaveGame();
                // The run goes on with what the player earned, whether or not the disk took it.
                Assert.Equal(level + 1, save.m_SaveData.m_Level);
                AssertPlainLog(full);
                full.Quit();

                // This world has no failing disk, so it shows what the failed one really left
                // behind.
                using var next = new GameWorld(folder: folder);
                int loaded = next.AddSaveDataManager().m_SaveData.m_Level;
                // Level 5 means neither save landed, level means only the first did, and level + 1
                // means the second did. With level = 20 the next launch may find 5, 20 or 21.
                Assert.True(loaded == 5 || loaded == level || loaded == level + 1, $"the next launch found level {loaded}");
                // A file set aside here would mean the failure had left a half-written save where
                // the loader looks.
                Assert.Empty(Directory.GetFiles(folder, "*.unreadable-*"));
            }
            finally
            {
                // A failed assertion skips Quit, so the registry is cleared here before the next
                // sample builds its worlds.
                Core.ClearRegistry();
                if (Directory.Exists(folder)) Directory.Delete(folder, true);
            }
        }, iter: 100, threads: 1);
    }

    [Fact]
    public void Any_time_stamp_pays_at_most_the_hours_the_game_caps_and_never_throws()
    {
        // Four stamps in ten are real dates in the game's format. The fixed ones are a far future
        // date, the earliest possible date, which gives the longest absence, and 30 February,
        // which does not exist.
        Gen<string> stamps = Gen.Frequency(
            (4, s_Stamp.Select(JsonText.Quote)), (1, Gen.String.Select(JsonText.Quote)), (1, Gen.Const("null")), (1, Gen.Const("\"\"")),
            (1, Gen.Const("\"12/31/9999 23:59:59\"")), (1, Gen.Const("\"01/01/0001 00:00:00\"")), (1, Gen.Const("\"02/30/2026 10:00:00\"")));
        Gen.Select(stamps, Gen.Int[0, cSaveData.MAX_UPGRADE_LEVEL], Gen.Double[0, cSaveData.MAX_OFFLINE_EARNINGS_HOURS], Gen.Int[0, int.MaxValue])
            .Sample((stamp, income, hours, coins) =>
            {
                using GameWorld world = SeenBefore();
                // The stamp is inserted as it is because it already is a JSON literal. The hours
                // use the invariant culture, since a decimal comma would break the JSON.
                string json = $"{{\"m_TimeStamp\":{stamp},\"m_Level\":3,\"m_CurrencyCoins\":{coins},\"m_IncrementalOfflineEarnings_Level\":{income},\"m_OfflineEarningsHours\":{hours.ToString("R", CultureInfo.InvariantCulture)}}}";
                File.WriteAllText(Path.Combine(world.Folder, cSaveData.FILE_NAME), cEncryption.EncryptString(json));

                cSaveDataManager save = world.AddSaveDataManager();
                cSettings settings = world.AddSettings();
                settings.m_OfflineEarningsEnabled = true;
                world.AddTimeManager().StartGame();

                // Widening income to long keeps the product from overflowing int. With a base of
                // 10, an increase of 5 and income level 3, the rate would be 25 coins an hour.
                long rate = settings.m_OfflineEarningsBaseCoins + (long)income * settings.m_OfflineEarningsIncreaseCoins;
                // Coins are an int, so the upper bound stops at int.MaxValue. A player who starts
                // with 2147483647 must end with exactly that, neither more nor wrapped to a
                // negative number.
                long most = Math.Min((long)int.MaxValue, coins + rate * settings.m_OfflineEarningsMaxHours);
                Assert.InRange(save.m_SaveData.m_CurrencyCoins, coins, most);
                Assert.InRange(new cOfflineEarningsScreen().CalculateEarnings(), int.MinValue, (int)(rate * settings.m_OfflineEarningsMaxHours));
                Assert.True(Invariant.TryParseExact(save.m_SaveData.m_TimeStamp, Core.TIME_STAMP_FORMAT, out _) || save.m_SaveData.m_TimeStamp.Length > 0);
                AssertPlainLog(world);
            }, iter: Iterations, threads: 1);
    }

    /// <summary>A world over a data folder that has seen launches before: not a first install, not a first run.</summary>
    internal static GameWorld SeenBefore()
    {
        // Preferences are written before the world is created, so it starts with three sessions
        // already counted. The caller owns the returned world and disposes it.
        string folder = GameWorld.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, Preferences.FileName), "{\"ints\":{\"_sessionsOverall\":3,\"_sessionsThisVersion\":3},\"floats\":{\"_versionNumber\":0.2},\"strings\":{}}");
        return new GameWorld(folder: folder);
    }

    /// <summary>
    /// A string field only has to be non-null for the stamp, while each number must be finite and
    /// within RangeOf, ends included.
    /// </summary>
    internal static void AssertUsable(cSaveData record)
    {
        Assert.NotNull(record.m_TimeStamp);
        foreach (FieldInfo f in s_Fields)
        {
            if (f.FieldType == typeof(string)) continue;
            // Converting to double lets int, float and double fields share one comparison; every
            // int is exact as a double.
            double v = Convert.ToDouble(f.GetValue(record), CultureInfo.InvariantCulture);
            (double min, double max) = RangeOf(f.Name);
            Assert.True(double.IsFinite(v) && v >= min && v <= max, $"{f.Name} is {Text(f.GetValue(record))} after loading");
        }
    }

    /// <summary>Every warning and error the launch wrote is one plain line, without an exception's stack.</summary>
    internal static void AssertPlainLog(GameWorld world)
    {
        foreach (LogEntry e in world.Log.Entries)
        {
            if (e.Level < LogLevel.Warning) continue;
            Assert.DoesNotContain('\n', e.Message);
            // .NET starts each line of a stack trace with this text, so finding it means an
            // exception was logged whole.
            Assert.DoesNotContain("   at ", e.Message);
        }
    }
}
