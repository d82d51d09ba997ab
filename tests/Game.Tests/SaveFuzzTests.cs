/*
 * Writes one kind of damage into a fresh temporary folder per case, launches the game over it
 * twice, and checks that nothing was lost, left in place or loaded out of range. The test loop
 * draws a class name, Place writes the files and returns what to expect, RunLaunches plays the
 * launches, and a Snapshot before and after shows whether content vanished. Problems are counted
 * and collected rather than asserted at once, so one run reports them together. Cases run one
 * after another because the encryption key and the Core registry are static, and both are reset
 * after each case.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Holdout.Engine;
using Holdout.Game.SaveData;
using Xunit.Abstractions;

namespace Holdout.Game.Tests;

/// <summary>
/// Generated save and preference files of every kind of damage, each loaded through the real launch path (the
/// preferences store over the folder, the save data manager's launch, a save, and a second launch). Whatever
/// is on disk: no exception, no hang, nothing written over, every bad file kept aside, every value in range.
/// The case count is HOLDOUT_FUZZ_CASES (default a few hundred, a couple of seconds); the seed HOLDOUT_FUZZ_SEED.
/// </summary>
public sealed class SaveFuzzTests
{
    private readonly ITestOutputHelper m_Output;

    public SaveFuzzTests(ITestOutputHelper output) => m_Output = output;

    private enum Kind { Int, Float, Double, Text }

    /// <summary>
    /// Both bounds are inclusive, and a double holds any int exactly, so one type serves all number
    /// kinds. For Text the bounds are not used.
    /// </summary>
    private sealed record Member(string Name, Kind Kind, double Min, double Max);

    // Every member of the record with the range the game can use.
    private static readonly Member[] s_Members =
    [
        new("m_TimeStamp", Kind.Text, 0, 0),
        new("m_CurrencyCoins", Kind.Int, 0, int.MaxValue),
        new("m_CurrencyGems", Kind.Int, 0, int.MaxValue),
        new("m_DifficultyLevel", Kind.Int, -1, 10),
        new("m_DifficultyReplaceLeft", Kind.Int, 0, 2),
        new("m_IncrementalOfflineEarnings_Level", Kind.Int, 0, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_OfflineEarningsHours", Kind.Double, 0, cSaveData.MAX_OFFLINE_EARNINGS_HOURS),
        new("m_Level", Kind.Int, 0, cSaveData.MAX_LEVEL),
        new("m_IncrementalDamage_Level", Kind.Int, 0, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_IncrementalDamageActiveLeft", Kind.Int, -cSaveData.MAX_LEVEL, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_IncrementalHelperExplosive_Level", Kind.Int, 0, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_IncrementalHelperAntiAir_Level", Kind.Int, 0, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_IncrementalHelperAntiAirActiveLeft", Kind.Int, -cSaveData.MAX_LEVEL, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_IncrementalHelperRifle_Level", Kind.Int, 0, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_IncrementalHelperRifleActiveLeft", Kind.Int, -cSaveData.MAX_LEVEL, cSaveData.MAX_UPGRADE_LEVEL),
        new("m_SpecialWaveChance", Kind.Float, 0, 1),
        new("m_LastSpecialWaveType", Kind.Int, -1, 4),
    ];

    /// <summary>
    /// Raw JSON number tokens: negative, fractional, and beyond the range of int, float or double.
    /// Some are valid for some members, such as 99999 coins, so a case using them only demands that
    /// the loaded value lies in range.
    /// </summary>
    private static readonly string[] s_BadNumbers =
        ["-1", "-7", "-2147483648", "2147483647", "2147483648", "1e12", "-1e12", "1.5", "-0.25", "1e39", "-1e39", "1e309", "-1e400", "99999"];

    /// <summary>
    /// Tokens that are no JSON number. The quoted 5 is among them because a number inside a string
    /// is still the wrong kind.
    /// </summary>
    private static readonly string[] s_WrongTypes = ["\"5\"", "true", "null", "[]", "{}", "\"\""];

    /// <summary>
    /// Each name must match a case in Place. Its default branch takes a name for a preferences
    /// class, so a misspelt one would quietly test nothing but a valid save.
    /// </summary>
    private static readonly string[] s_SaveClasses =
    [
        "valid", "out of range", "beyond float range", "wrong member types", "not an object", "empty or blank",
        "truncated", "bit flips", "random bytes", "other key", "not UTF-8 inside", "too large", "folder",
        "named pipe", "device link", "I/O error", "link loop", "stale temp file", "temp link", "bad with good backup",
        "bad with bad backup", "missing with backup",
    ];

    /// <summary>
    /// Place tells these apart by their start. "valid prefs" does not begin with "prefs", so it
    /// first gets the plain preferences, which PlacePrefs then overwrites.
    /// </summary>
    private static readonly string[] s_PrefsClasses =
    [
        "valid prefs", "prefs not JSON", "prefs wrong shapes", "prefs beyond ranges", "prefs game keys out of range",
        "prefs folder", "prefs named pipe", "prefs too large", "prefs temp link",
    ];

    /// <summary>
    /// What the first launch must show. A false flag makes no claim, so a file may still be set
    /// aside without failing the case.
    /// </summary>
    private sealed class Expectation
    {
        /// <summary>
        /// Field names with their expected values as text from Format. Null skips the comparison,
        /// and a member that is absent from the dictionary is not compared.
        /// </summary>
        public Dictionary<string, string>? Values;
        public bool SaveKeptAside;
        /// <summary>
        /// Set when the save is readable apart from one member: the launch then leaves a copy
        /// marked unusable, not one marked unreadable.
        /// </summary>
        public bool SaveCopied;
        public bool PrefsKeptAside;
    }

    /// <summary>
    /// A variable that is missing, not a whole number, zero or negative gives the fallback.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v > 0 ? v : fallback;

    /// <summary>A case that takes longer than this has hung (the slowest take a tenth of a second).</summary>
    private static readonly TimeSpan s_HangLimit = TimeSpan.FromSeconds(30);

    [Fact]
    public async Task Generated_saves_and_preferences_never_crash_hang_lose_a_file_or_load_a_value_out_of_range()
    {
        int cases = Setting("HOLDOUT_FUZZ_CASES", 240);
        int seed = Setting("HOLDOUT_FUZZ_SEED", 20261225);
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        var failures = new List<string>();
        int crashes = 0, hangs = 0, lost = 0, outOfRange = 0, notKept = 0;
        long slowest = 0;
        // This generator picks the class and a seed for each case, and the case then uses a
        // generator of its own. How many numbers one case consumes therefore does not shift the
        // ones after it, and the same seed replays the same run.
        var random = new Random(seed);
        var watch = new Stopwatch();

        // Stops after the first hang, because the stuck task is still running and shares the
        // static key and registry with whatever would come next.
        for (int n = 0; n < cases && hangs == 0; n++)
        {
            // Every third case (n = 2, 5, 8 and so on) damages the preferences, so the default 240
            // cases split into 80 of those and 160 on the save.
            string cls = n % 3 == 2 ? s_PrefsClasses[random.Next(s_PrefsClasses.Length)] : s_SaveClasses[random.Next(s_SaveClasses.Length)];
            counts[cls] = counts.GetValueOrDefault(cls) + 1;
            string folder = Path.Combine(Path.GetTempPath(), "holdout-fuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            int caseSeed = random.Next();
            int index = n;
            watch.Restart();
            // Runs on another thread so that the loop can stop waiting for a launch that hangs;
            // called directly, it would take the whole test run with it.
            var run = Task.Run(() =>
            {
                var r = new Random(caseSeed);
                Expectation expect = Place(cls, folder, r);
                // Taken after the damage is placed and before the game sees it, so this is the
                // content that must still be there after both launches.
                Snapshot before = Snapshot.Of(folder);
                int range = 0, kept = 0;
                string? problem = RunLaunches(folder, expect, ref range, ref kept);
                string? missing = before.MissingFrom(Snapshot.Of(folder));
                // A problem from the launches keeps its message and a loss only fills an empty
                // one, but the loss is counted either way through the last value returned.
                problem ??= missing != null ? "lost " + missing : null;
                return (problem, range, kept, missing != null);
            });
            try
            {
                (string? problem, int range, int kept, bool wasLost) = await run.WaitAsync(s_HangLimit);
                outOfRange += range;
                notKept += kept;
                if (wasLost) lost++;
                // Messages stop at 20 to keep the report readable, while the counters go on.
                if (problem != null && failures.Count < 20) failures.Add($"case {index} ({cls}): {problem}");
                slowest = Math.Max(slowest, watch.ElapsedMilliseconds);
            }
            catch (TimeoutException)
            {
                hangs++;
                failures.Add($"case {index} ({cls}) did not finish within {s_HangLimit.TotalSeconds} s");
            }
            catch (Exception e)
            {
                // Awaiting the task throws again whatever the case threw, so an exception out of a
                // launch is counted here and the loop goes on with the next case.
                crashes++;
                if (failures.Count < 20) failures.Add($"case {index} ({cls}): {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                // Both are static. A manager left registered would make the next case's manager
                // remove itself, and a case that stopped halfway may have left another key set.
                Core.ClearRegistry();
                cEncryption.SetKey(cSaveDataKey.DEFAULT_KEY);
                // A hung task may still be using the folder, so it is deleted only when the task
                // has ended.
                if (run.IsCompleted) Directory.Delete(folder, true);
            }
        }

        // Written before the asserts, so the class counts and the seed needed for a replay are
        // there when the test fails.
        foreach (KeyValuePair<string, int> c in counts) m_Output.WriteLine($"{c.Key}: {c.Value}");
        m_Output.WriteLine($"cases {cases} (seed {seed}): {crashes} crashes, {hangs} hangs, {lost} files lost, {outOfRange} values out of range, {notKept} bad files not kept aside; slowest case {slowest} ms");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // The counts are checked as well as the messages, so a count that has no message of its
        // own still fails the test.
        Assert.Equal(0, crashes + hangs + lost + outOfRange + notKept);
    }

    /// <summary>Two launches over the folder, with a save in between; null when everything held.</summary>
    private static string? RunLaunches(string folder, Expectation expect, ref int outOfRange, ref int notKept)
    {
        // Holds the first problem found. Later ones are assigned with ??= and do not replace it,
        // though their counters still rise.
        string? problem = null;
        for (int launch = 0; launch < 2; launch++)
        {
            var world = new GameWorld(folder: folder);
            try
            {
                cSaveDataManager save = world.AddSaveDataManager();
                // The preferences are looked at only when the record is in range, so a launch adds
                // at most one to the count.
                string? range = OutOfRange(save.m_SaveData) ?? PrefsOutOfRange(world.Host.World.Prefs);
                if (range != null)
                {
                    outOfRange++;
                    problem ??= range;
                }
                // These checks come before the test's own SaveGame, so a kept file found here was
                // put aside by loading and not by saving.
                if (launch == 0)
                {
                    // Asks for entries and not just files, because the bad save may be a folder, a
                    // pipe or a link, and it is kept as what it is.
                    if (expect.SaveKeptAside && Directory.GetFileSystemEntries(folder, "savedata.sav.unreadable-*").Length == 0)
                    {
                        notKept++;
                        problem ??= "the bad save was not kept aside";
                    }
                    if (expect.SaveCopied && Directory.GetFileSystemEntries(folder, "savedata.sav.unusable-*").Length == 0)
                    {
                        notKept++;
                        problem ??= "the save with a member of the wrong kind was not copied before its correction";
                    }
                    if (expect.PrefsKeptAside && Directory.GetFileSystemEntries(folder, "prefs.json.unreadable-*").Length == 0)
                    {
                        notKept++;
                        problem ??= "the bad preferences were not kept aside";
                    }
                    if (expect.Values != null)
                    {
                        foreach (KeyValuePair<string, string> v in expect.Values)
                        {
                            // Looks the field up by its JSON name, so a renamed field fails here
                            // instead of being skipped.
                            string loaded = Format(typeof(cSaveData).GetField(v.Key)!.GetValue(save.m_SaveData));
                            if (loaded != v.Value) problem ??= $"{v.Key} loaded as {loaded}, not {v.Value}";
                        }
                    }
                    // Changes the record so that the save differs from what was loaded. The cap
                    // keeps the level valid when the case already starts at the maximum.
                    save.m_SaveData.m_Level = Math.Min(save.m_SaveData.m_Level + 1, cSaveData.MAX_LEVEL);
                    save.SaveGame();
                }
                else if (world.Log.Count(LogLevel.Error) > 0)
                {
                    // The first launch has put the damage aside and saved a good record, so the
                    // second one has nothing left to report as an error.
                    problem ??= "the second launch logged an error: " + world.Log.Entries.First(e => e.Level == LogLevel.Error).Message;
                }
            }
            finally
            {
                // Ends this world even when a check throws, and before the next one opens the same
                // folder.
                world.Quit();
            }
        }
        return problem;
    }

    /// <summary>
    /// The "R" format gives text that parses back to the same number, and the invariant culture
    /// keeps the decimal point the same on any machine. The float and double arms stand before
    /// IFormattable because both types implement it too.
    /// </summary>
    private static string Format(object? value) => value switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value?.ToString() ?? "null",
    };

    private static string? OutOfRange(cSaveData record)
    {
        foreach (Member m in s_Members)
        {
            object? value = typeof(cSaveData).GetField(m.Name)!.GetValue(record);
            double d;
            switch (m.Kind)
            {
                case Kind.Text:
                    // Text has no range, so being a string is enough; the continue skips the
                    // number check, for which d has no value.
                    if (value is not string) return m.Name + " is missing";
                    continue;
                case Kind.Int: d = (int)value!; break;
                case Kind.Float: d = (float)value!; break;
                default: d = (double)value!; break;
            }
            // The finite check is needed as well as the bounds, because comparisons with NaN are
            // false and it would pass both of them.
            if (!double.IsFinite(d) || d < m.Min || d > m.Max) return $"{m.Name} = {Format(value)} after loading";
        }
        return null;
    }

    /// <summary>
    /// Session counts start at 1, not 0, because the launch under test has already counted itself
    /// when this runs.
    /// </summary>
    private static string? PrefsOutOfRange(Preferences prefs)
    {
        foreach ((string key, int min, int max) in new[]
        {
            ("_sessionsOverall", 1, int.MaxValue), ("_sessionsThisVersion", 1, int.MaxValue), ("_hapticsEnabled", 0, 1),
            ("AudioEnabled", 0, 1), ("MusicEnabled", 0, 1), ("prefs_current_chapter", 0, cSaveData.MAX_LEVEL), ("prefs_group_start", 0, cSaveData.MAX_LEVEL),
        })
        {
            // A preference that was not written is fine, since the game then uses its default.
            if (!prefs.HasKey(key)) continue;
            int v = prefs.GetInt(key, min);
            if (v < min || v > max) return $"preference {key} = {v} after loading";
        }
        float version = prefs.GetFloat("_versionNumber", 0.2f);
        return float.IsFinite(version) ? null : "preference _versionNumber is not finite";
    }

    // ---- Generators ----

    private static string Save(string folder) => Path.Combine(folder, cSaveData.FILE_NAME);

    private static string Prefs(string folder) => Path.Combine(folder, Preferences.FileName);

    /// <summary>The preferences of a folder that has seen launches already, so a missing save is not a first install.</summary>
    private static void PlainPrefs(string folder) => File.WriteAllText(Prefs(folder), "{\"ints\":{\"_sessionsOverall\":3,\"_sessionsThisVersion\":3},\"floats\":{\"_versionNumber\":0.2},\"strings\":{}}");

    /// <summary>
    /// Spreads stamps over about nine and a half years, in the format the game writes, so that they
    /// are loaded unchanged and can be compared as text.
    /// </summary>
    private static string RandomStamp(Random r) =>
        new DateTime(2020, 1, 1).AddSeconds(r.Next(0, 300_000_000)).ToString("MM/dd/yyyy HH:mm:ss", CultureInfo.InvariantCulture);

    private static string ValidNumber(Member m, Random r)
    {
        switch (m.Kind)
        {
            case Kind.Int:
                // The span is worked out in long, so Max - Min cannot overflow an int. NextDouble
                // stays below 1 and the cast cuts off the fraction: for -1 to 10 the span is 11,
                // and a draw of 0.95 gives 10.45, then 10, then 9.
                long span = (long)m.Max - (long)m.Min;
                return ((long)m.Min + (long)(r.NextDouble() * span)).ToString(CultureInfo.InvariantCulture);
            case Kind.Float:
                return ((float)(m.Min + r.NextDouble() * (m.Max - m.Min))).ToString("R", CultureInfo.InvariantCulture);
            default:
                // Draws from a fixed 48 above Min instead of using the member's Max.
                return (m.Min + r.NextDouble() * 48.0).ToString("R", CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A record's JSON with each member present or not; <paramref name="token"/> may replace any value.</summary>
    private static string RecordJson(Random r, Dictionary<string, string> values, Func<Member, string?>? token = null)
    {
        // Fills values only with members written with a good value. One that is replaced by a
        // token or left out stays absent, so the caller does not expect anything of it.
        var json = new StringBuilder("{");
        foreach (Member m in s_Members)
        {
            string? raw = token?.Invoke(m);
            if (raw == null)
            {
                // About one member in five is left out, as in an older file. The token is asked
                // first, so a replaced member is not dropped by this draw.
                if (r.Next(5) == 0) continue;
                raw = m.Kind == Kind.Text ? "\"" + RandomStamp(r) + "\"" : ValidNumber(m, r);
                // Numbers are parsed to the member's type and formatted again, so the expected
                // text has the form Format gives the loaded field. A stamp only loses its quotes.
                values[m.Name] = m.Kind == Kind.Text ? raw.Trim('"') : Format(Parse(m, raw));
            }
            if (json.Length > 1) json.Append(',');
            json.Append('"').Append(m.Name).Append("\":").Append(raw);
        }
        return json.Append('}').ToString();
    }

    /// <summary>
    /// The casts to object matter: without them the arms would share the type double, and an int or
    /// a float would be boxed as one.
    /// </summary>
    private static object Parse(Member m, string raw) => m.Kind switch
    {
        Kind.Int => (object)int.Parse(raw, CultureInfo.InvariantCulture),
        Kind.Float => (object)float.Parse(raw, CultureInfo.InvariantCulture),
        _ => (object)double.Parse(raw, CultureInfo.InvariantCulture),
    };

    private static Expectation Place(string cls, string folder, Random r)
    {
        var expect = new Expectation();
        // Marks the folder as launched before, so that a bad or missing save is not taken for a
        // first install. The preferences classes write their own file.
        if (!cls.StartsWith("prefs", StringComparison.Ordinal)) PlainPrefs(folder);
        string save = Save(folder);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        switch (cls)
        {
            case "valid":
                File.WriteAllText(save, cEncryption.EncryptString(RecordJson(r, values)));
                expect.Values = values;
                break;
            case "out of range":
            case "beyond float range":
            {
                // Aims at the edges of the floating types: 3.5e38 is just over the float maximum,
                // 1e309 is over the double maximum, and 1e-50 is too small for a float and becomes
                // 0.
                string[] pool = cls == "out of range" ? s_BadNumbers : ["1e39", "-1e39", "1e309", "-1e400", "3.5e38", "1e-50"];
                // Replaces about one number in three and leaves Values unset, since the case
                // demands a value in range and not a particular one.
                File.WriteAllText(save, cEncryption.EncryptString(RecordJson(r, values, m => m.Kind != Kind.Text && r.Next(3) == 0 ? pool[r.Next(pool.Length)] : null)));
                break;
            }
            case "wrong member types":
            {
                Member target = s_Members[r.Next(s_Members.Length)];
                string wrong = s_WrongTypes[r.Next(s_WrongTypes.Length)];
                // A quoted token would be the right kind for the stamp, so it is swapped for an
                // array, and null is swapped with it.
                if (target.Kind == Kind.Text && wrong is "null" or "\"5\"" or "\"\"") wrong = "[]";
                // Records compare by value and the names differ, so exactly one member gets the
                // wrong token.
                File.WriteAllText(save, cEncryption.EncryptString(RecordJson(r, values, m => m == target ? wrong : null)));
                // The member of the wrong kind is left at a new game's value; the rest of the record is read.
                expect.Values = values;
                expect.SaveCopied = true;
                break;
            }
            case "not an object":
                // Mixes whole JSON of the wrong shape with JSON that breaks off or has text after
                // it. The 7 must follow the length of the list.
                File.WriteAllText(save, cEncryption.EncryptString(new[] { "[]", "null", "\"text\"", "42", "{\"m_Level\":", "{}x", "[{}]" }[r.Next(7)]));
                expect.SaveKeptAside = true;
                break;
            case "empty or blank":
                File.WriteAllText(save, new[] { "", " ", "\n\n", "\t \r\n" }[r.Next(4)]);
                expect.SaveKeptAside = true;
                break;
            case "truncated":
            {
                string full = cEncryption.EncryptString(RecordJson(r, values));
                // Keeps from 1 character up to the length less 2, so the file is neither empty nor
                // whole.
                File.WriteAllText(save, full[..r.Next(1, full.Length - 1)]);
                expect.SaveKeptAside = true;
                break;
            }
            case "bit flips":
            {
                byte[] bytes = Convert.FromBase64String(cEncryption.EncryptString(RecordJson(r, values)));
                int flips = r.Next(1, 4);
                // Flips one to three bits in the encrypted bytes, which are then encoded again.
                // The Base64 stays valid, so the damage gets as far as decryption.
                for (int i = 0; i < flips; i++) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                File.WriteAllText(save, Convert.ToBase64String(bytes));
                // A flip may still decrypt to a readable record by chance: only then is the file not set aside.
                break;
            }
            case "random bytes":
            {
                byte[] bytes = new byte[r.Next(1, 4096)];
                r.NextBytes(bytes);
                File.WriteAllBytes(save, bytes);
                expect.SaveKeptAside = true;
                break;
            }
            case "other key":
            {
                string json = RecordJson(r, values);
                // Only the writing uses the other key. The default is set again before the launch,
                // which must then meet a file it cannot decrypt.
                cEncryption.SetKey("another key of thirty-two chars!");
                File.WriteAllText(save, cEncryption.EncryptString(json));
                cEncryption.SetKey(cSaveDataKey.DEFAULT_KEY);
                expect.SaveKeptAside = true;
                break;
            }
            case "not UTF-8 inside":
            {
                using var aes = System.Security.Cryptography.Aes.Create();
                // Uses the game's own key and padding, so decryption succeeds and the failure
                // comes in the step from bytes to text.
                aes.Key = Encoding.UTF8.GetBytes(cSaveDataKey.DEFAULT_KEY);
                byte[] plain = [0x7B, 0xFF, 0xFE, 0x80, 0x7D];
                File.WriteAllText(save, Convert.ToBase64String(aes.EncryptEcb(plain, System.Security.Cryptography.PaddingMode.PKCS7)));
                expect.SaveKeptAside = true;
                break;
            }
            case "too large":
                // At least 4 characters over the limit, so the size alone must be enough to have
                // the file set aside.
                File.WriteAllText(save, new string('A', cSaveDataModule.MAX_FILE_BYTES + 4 + r.Next(1000)));
                expect.SaveKeptAside = true;
                break;
            case "folder":
                Directory.CreateDirectory(save);
                // The random number makes the marker's text unique, so the snapshot can find it
                // again after the folder has been renamed.
                File.WriteAllText(Path.Combine(save, "inside.txt"), "marker " + r.Next());
                expect.SaveKeptAside = true;
                break;
            case "named pipe":
                // Opening a pipe for reading waits until someone writes, so a plain read of it
                // would hang the launch.
                MakeFifo(save);
                expect.SaveKeptAside = true;
                break;
            case "device link":
                // These devices deliver bytes without end, so a reader that does not stop at its
                // limit would run out of time or memory.
                File.CreateSymbolicLink(save, r.Next(2) == 0 ? "/dev/zero" : "/dev/urandom");
                expect.SaveKeptAside = true;
                break;
            case "I/O error":
                // Opens like a file but fails when read from the start, so the error comes in the
                // middle of reading and not on opening.
                File.CreateSymbolicLink(save, "/proc/self/mem");
                expect.SaveKeptAside = true;
                break;
            case "link loop":
                // The link points to itself, so it can be listed but not opened.
                File.CreateSymbolicLink(save, save);
                expect.SaveKeptAside = true;
                break;
            case "stale temp file":
                File.WriteAllText(save, cEncryption.EncryptString(RecordJson(r, values)));
                // Stands for a write cut short. The real save beside it is whole, so its values
                // must load, and the later save must cope with the leftover.
                File.WriteAllText(save + ".tmp", "half a write " + r.Next());
                expect.Values = values;
                break;
            case "temp link":
            {
                File.WriteAllText(save, cEncryption.EncryptString(RecordJson(r, values)));
                string victim = Path.Combine(folder, "victim.txt");
                File.WriteAllText(victim, "must stay " + r.Next());
                // A save that wrote through this link would overwrite the victim file, and the
                // snapshot would then miss the victim's text.
                File.CreateSymbolicLink(save + ".tmp", victim);
                expect.Values = values;
                break;
            }
            case "bad with good backup":
                // The values belong to the backup, so both must hold: the damaged save is kept
                // aside and the backup's record is loaded.
                File.WriteAllText(save + ".bak", cEncryption.EncryptString(RecordJson(r, values)));
                File.WriteAllText(save, "damaged " + r.Next());
                expect.Values = values;
                expect.SaveKeptAside = true;
                break;
            case "bad with bad backup":
                File.WriteAllText(save + ".bak", "also damaged " + r.Next());
                File.WriteAllText(save, "damaged " + r.Next());
                expect.SaveKeptAside = true;
                break;
            case "missing with backup":
                // The preferences tell of earlier launches while the save is gone, so the record
                // must come from the backup and not start anew.
                File.WriteAllText(save + ".bak", cEncryption.EncryptString(RecordJson(r, values)));
                expect.Values = values;
                break;
            default:
                // The preferences classes end up here. Each gets a valid save as well, whose
                // values must load whatever state the preferences are in.
                PlacePrefs(cls, folder, r, expect);
                File.WriteAllText(save, cEncryption.EncryptString(RecordJson(r, values)));
                expect.Values = values;
                break;
        }
        return expect;
    }

    private static void PlacePrefs(string cls, string folder, Random r, Expectation expect)
    {
        string prefs = Prefs(folder);
        switch (cls)
        {
            case "valid prefs":
                File.WriteAllText(prefs, $"{{\"ints\":{{\"_sessionsOverall\":{r.Next(1, 1000)},\"_sessionsThisVersion\":{r.Next(1, 100)},\"_hapticsEnabled\":{r.Next(2)},\"prefs_current_chapter\":{r.Next(50)}}},\"floats\":{{\"_versionNumber\":0.2}},\"strings\":{{\"_playerName\":\"Ada {r.Next()}\"}}}}");
                break;
            case "prefs not JSON":
                File.WriteAllText(prefs, new[] { "{ not json", "", "\u0000\u0001", "[1,2", "{\"ints\":{\"a\":1}" }[r.Next(5)]);
                expect.PrefsKeptAside = true;
                break;
            case "prefs wrong shapes":
                // These parse as JSON but hold the wrong kinds of value. No kept file is demanded;
                // the launch only has to get through with its values in range.
                File.WriteAllText(prefs, new[] { "[]", "42", "{\"ints\":[1,2]}", "{\"ints\":{\"_sessionsOverall\":\"many\"},\"floats\":{\"_versionNumber\":true}}", "{\"strings\":{\"_playerName\":5},\"floats\":7}" }[r.Next(5)]);
                break;
            case "prefs beyond ranges":
                // The numbers go in as raw tokens, since an int or float could not hold most of
                // them.
                File.WriteAllText(prefs, $"{{\"ints\":{{\"_sessionsOverall\":{new[] { "1e12", "-1e12", "2147483648", "1.5" }[r.Next(4)]}}},\"floats\":{{\"_versionNumber\":{new[] { "1e39", "-1e39", "1e309", "-1e400" }[r.Next(4)]}}}}}");
                break;
            case "prefs game keys out of range":
                // A version count already at int.MaxValue shows whether counting the launch
                // overflows: a wrapped value would be negative and fail the minimum of 1. The
                // other numbers lie outside what the game can use.
                File.WriteAllText(prefs, $"{{\"ints\":{{\"_sessionsOverall\":{r.Next(int.MinValue, 0)},\"_sessionsThisVersion\":{int.MaxValue},\"_hapticsEnabled\":{r.Next(2, 100)},\"AudioEnabled\":-1,\"prefs_group_start\":{r.Next(int.MinValue, -1)},\"prefs_current_chapter\":{int.MaxValue}}},\"floats\":{{\"_versionNumber\":0.2}}}}");
                break;
            case "prefs folder":
                Directory.CreateDirectory(prefs);
                // The folder is empty and the snapshot skips the preferences by name, so this flag
                // is the only check that it was kept.
                expect.PrefsKeptAside = true;
                break;
            case "prefs named pipe":
                MakeFifo(prefs);
                expect.PrefsKeptAside = true;
                break;
            case "prefs too large":
                // The filler alone reaches the size limit, so the text around it takes the file
                // over even when the random part is 0.
                File.WriteAllText(prefs, "{\"strings\":{\"x\":\"" + new string('z', FileStore.DefaultMaxBytes + r.Next(100)) + "\"}}");
                expect.PrefsKeptAside = true;
                break;
            case "prefs temp link":
            {
                // Place writes no preferences for this class, so good ones are written here; the
                // trap is the link placed where a temporary file would go.
                PlainPrefs(folder);
                string victim = Path.Combine(folder, "victim.txt");
                File.WriteAllText(victim, "must stay " + r.Next());
                File.CreateSymbolicLink(prefs + ".tmp", victim);
                break;
            }
        }
    }

    private static void MakeFifo(string path)
    {
        // .NET offers no call to create a pipe, so the mkfifo command must exist on the machine.
        // Waiting for it to end ensures that the pipe is there before the snapshot and the launch.
        using var mkfifo = Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
    }

    /// <summary>What the folder holds: the texts of its files (and of files in folders), link targets, and other entries.</summary>
    private sealed class Snapshot
    {
        /// <summary>
        /// Content without names, because a file that is set aside gets a new name and must still
        /// count as present. The random numbers in the markers keep their texts distinct.
        /// </summary>
        private readonly List<string> m_Texts = new();
        private readonly List<string> m_Links = new();
        /// <summary>
        /// Entries that could not be read as text, such as pipes. They have nothing to compare, so
        /// only their number is kept.
        /// </summary>
        private int m_Others;

        public static Snapshot Of(string folder)
        {
            var s = new Snapshot();
            s.Add(folder, depth: 0);
            return s;
        }

        private void Add(string folder, int depth)
        {
            // Reads through FileStore with a size limit, because a plain read would hang on the
            // pipes these cases create.
            var store = new FileStore(folder);
            foreach (string entry in Directory.GetFileSystemEntries(folder))
            {
                // A temporary file is the one thing the game may remove: it never holds anything but a half write.
                if (entry.EndsWith(FileStore.TempSuffix, StringComparison.Ordinal)) continue;
                // The live preferences are rewritten at every launch by design (the launch counters).
                if (depth == 0 && Path.GetFileName(entry) == Preferences.FileName) continue;
                // Asked before the folder check, which would follow the link. The target alone is
                // noted, so devices and looping links are not opened.
                string? target = new FileInfo(entry).LinkTarget;
                if (target != null)
                {
                    m_Links.Add(target);
                    continue;
                }
                if (Directory.Exists(entry))
                {
                    // Goes one level down, which is as deep as the cases place files.
                    if (depth == 0) Add(entry, depth + 1);
                    continue;
                }
                FileRead read = store.Read(Path.GetFileName(entry), 4 << 20);
                if (read.IsRead) m_Texts.Add(read.Text!);
                else m_Others++;
            }
        }

        /// <summary>The first thing of this snapshot that the later one no longer holds, or null.</summary>
        public string? MissingFrom(Snapshot later)
        {
            // Checks in one direction only: the launches may add files, but what was there before
            // must still be found.
            foreach (string text in m_Texts)
            {
                if (!later.m_Texts.Contains(text)) return "a file of " + text.Length + " characters";
            }
            foreach (string link in m_Links)
            {
                if (!later.m_Links.Contains(link)) return "a link to " + link;
            }
            return later.m_Others < m_Others ? "a pipe or device" : null;
        }
    }
}
