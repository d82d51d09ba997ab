/*
 * Builds JSON-like text from nested generators, writes it as the preferences file in a fresh
 * temporary folder, and opens a store over it. The small generators produce ready-made JSON
 * fragments, which the section and file generators join into objects without a serializer, so
 * duplicate and mistyped members can occur. The random test then saves, reopens and saves again,
 * and compares the two saved texts. A second test uses one fixed file to pin down which values
 * survive half a surrogate pair and what is logged.
 */
using System.Globalization;
using System.Text;
using CsCheck;
using Holdout.Engine;

namespace Holdout.Game.Tests.Properties;

/// <summary>
/// Generated preference files, in the store's own shape and out of it: the store opens without throwing, keeps an
/// unreadable file aside byte for byte, and what it read it writes back and reads again the same. A failure prints
/// CsCheck's seed.
/// </summary>
public sealed class PreferencesPropertyTests
{
    /// <summary>
    /// Each choice is already a quoted JSON literal, so callers append a colon and a value
    /// directly. The last two are escaped lone surrogate halves, which are valid JSON syntax but
    /// not valid text.
    /// </summary>
    private static readonly Gen<string> s_Name = Gen.OneOf(
        Gen.OneOf(Gen.Const("_sessionsOverall"), Gen.Const("_versionNumber"), Gen.Const("_playerName"), Gen.Const("AudioEnabled")).Select(JsonText.Quote),
        Gen.String[0, 30].Select(JsonText.Quote), Gen.Const("\"\\ud800\""), Gen.Const("\"\\udc00x\""));

    /// <summary>
    /// The kind of value is chosen without regard to the section it lands in, so a list can turn up
    /// under ints. 2147483648 is one more than an int can hold.
    /// </summary>
    private static readonly Gen<string> s_Value = Gen.OneOf(
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)), Gen.Float.Where(float.IsFinite).Select(f => f.ToString("R", CultureInfo.InvariantCulture)),
        Gen.Const("1e400"), Gen.Const("-1e400"), Gen.Const("2147483648"), Gen.Const("1.5"), Gen.Const("true"), Gen.Const("null"), Gen.Const("[]"),
        Gen.Const("{}"), Gen.Const("\"\\ud800\""), Gen.Const("\"\\ud83d\\ude00\""), Gen.String[0, 200].Select(JsonText.Quote), Gen.Char.Array[0, 5000].Select(c => JsonText.Quote(new string(c))));

    private static readonly Gen<string> s_Section = Gen.Select(s_Name, s_Value).Array[0, 6]
        .Select(members => "{" + string.Join(",", members.Select(m => m.Item1 + ":" + m.Item2)) + "}");

    /// <summary>
    /// Six files in eight are objects of up to five sections, one is a bare value and one is random
    /// bytes. Latin1 maps each byte to the character of the same number, so any byte array becomes
    /// a string.
    /// </summary>
    private static readonly Gen<string> s_File = Gen.Frequency(
        (6, Gen.Select(Gen.OneOf(Gen.Const("\"ints\""), Gen.Const("\"floats\""), Gen.Const("\"strings\""), s_Name), Gen.Frequency((5, s_Section), (1, s_Value))).Array[0, 5]
            .Select(sections => "{" + string.Join(",", sections.Select(s => s.Item1 + ":" + s.Item2)) + "}")),
        (1, s_Value),
        (1, Gen.Byte.Array[0, 300].Select(b => Encoding.Latin1.GetString(b))));

    [Fact]
    public void Any_preferences_file_opens_without_throwing_and_what_was_read_writes_back_the_same()
    {
        s_File.Sample(text =>
        {
            string folder = Path.Combine(Path.GetTempPath(), "holdout-prefs-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                string path = Path.Combine(folder, Preferences.FileName);
                File.WriteAllText(path, text);
                // Writing encodes the text as UTF-8, so the character 0xE9 becomes the two bytes
                // C3 A9. The comparison therefore needs the bytes on disk rather than the
                // generated string.
                byte[] written = File.ReadAllBytes(path);
                var store = new FileStore(folder);

                var prefs = new Preferences(store);

                string[] aside = Directory.GetFiles(folder, Preferences.FileName + ".unreadable-*");
                if (aside.Length > 0) Assert.Equal(written, File.ReadAllBytes(Assert.Single(aside)));
                prefs.SetInt("_sessionsOverall", prefs.GetInt("_sessionsOverall") + 1);
                Assert.True(prefs.Save());
                // From here the file is the store's own output, so the second store must read it
                // and write identical text. A value lost on reading, or members written in another
                // order, would show as a difference.
                string first = File.ReadAllText(path);
                Assert.True(new Preferences(store).Save());
                Assert.Equal(first, File.ReadAllText(path));
            }
            finally
            {
                Directory.Delete(folder, true);
            }
        }, iter: 500, threads: 1, print: t => t.Length > 1500 ? t[..1500] + "..." : t);
    }

    [Fact]
    public void Half_a_surrogate_pair_in_a_name_or_a_text_skips_that_value_and_keeps_the_rest()
    {
        string folder = Path.Combine(Path.GetTempPath(), "holdout-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, Preferences.FileName),
                "{\"\\ud800\":1,\"ints\":{\"_sessionsOverall\":4,\"\\udc00\":2},\"strings\":{\"_playerName\":\"Ada\\ud800\",\"_firstRunDate\":\"today\"}}");
            var capture = new LogCapture(LogLevel.Warning);
            Log.AddSink(capture);
            Preferences prefs;
            try
            {
                prefs = new Preferences(new FileStore(folder));
            }
            finally
            {
                // The sink list is shared by all users of Log, so the capture is removed even when
                // opening throws.
                Log.RemoveSink(capture);
            }
            // The 4 and "today" sit beside broken neighbours and must survive, while the skipped
            // name reads as an empty string.
            Assert.Equal((4, "today", ""), (prefs.GetInt("_sessionsOverall"), prefs.GetString("_firstRunDate"), prefs.GetString("_playerName")));
            Assert.True(capture.Contains(LogLevel.Warning, "_playerName holds half a surrogate pair"));
            Assert.Empty(Directory.GetFiles(folder, Preferences.FileName + ".unreadable-*"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
