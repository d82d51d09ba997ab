/*
 * Feeds the same text to PreferencesReader.TryRead and to JsonDocument and compares the results.
 * Plain and General wrap the two readers, both giving null for a refusal, and Tables.Describe
 * turns what was read into one comparable string. Texts come from three sources: fixed cases, a
 * file saved through Preferences, and the generator MadeUp, whose output Changed sometimes
 * damages. A refusal by the plain reader fails a test only where the text was listed, saved or
 * built as plain.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Holdout.Engine;

namespace Holdout.Engine.Tests;

/// <summary>
/// The preferences file's own reader, held against the general JSON reader: whatever it takes, the general reader
/// takes too and reads alike, without a warning; whatever the store writes, it takes.
/// </summary>
public sealed class PreferencesReaderTests : IDisposable
{
    /// <summary>
    /// The random name keeps runs apart. Cases that save nothing leave the folder absent, and
    /// Directory.Delete would throw on it without the check in Dispose.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private sealed class Tables
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Texts = new(StringComparer.Ordinal);

        public string Describe()
        {
            var b = new StringBuilder();
            // Sorted by key, so the order in which a reader filled its tables does not count.
            foreach (var p in Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) b.Append("i[").Append(p.Key).Append("]=").Append(p.Value).Append(';');
            // Bits, so that -0 and 0 differ.
            foreach (var p in Floats.OrderBy(p => p.Key, StringComparer.Ordinal)) b.Append("f[").Append(p.Key).Append("]=").Append(BitConverter.SingleToInt32Bits(p.Value).ToString("X8", CultureInfo.InvariantCulture)).Append(';');
            foreach (var p in Texts.OrderBy(p => p.Key, StringComparer.Ordinal)) b.Append("s[").Append(p.Key).Append("]=").Append(p.Value).Append(';');
            return b.ToString();
        }
    }

    private static Tables? Plain(string text)
    {
        var t = new Tables();
        // On a refusal the tables are dropped, so whatever they hold by then cannot reach a test.
        return PreferencesReader.TryRead(text, t.Ints, t.Floats, t.Texts) ? t : null;
    }

    /// <summary>The general reader by the store's rules; null for a text it refuses, or one it would read with a warning or skip part of.</summary>
    private static Tables? General(string text)
    {
        JsonDocument doc;
        try
        {
            // The default options refuse comments and trailing commas, so such texts end as null
            // here too.
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
        // The elements are views into the document and end with it, so the values are copied into
        // the tables inside this block.
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var t = new Tables();
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (JsonProperty section in doc.RootElement.EnumerateObject())
            {
                // An unknown name such as "version", or a known one met twice, refuses the whole
                // text. Repeated keys inside a section are allowed: the indexer below overwrites,
                // so {"a":1,"a":2} ends as 2.
                if (section.Name is not ("ints" or "floats" or "strings") || !seen.Add(section.Name)) return null;
                if (section.Value.ValueKind != JsonValueKind.Object) return null;
                foreach (JsonProperty p in section.Value.EnumerateObject())
                {
                    JsonElement v = p.Value;
                    // Checked before the kind, so null is allowed in all three sections. It stores
                    // nothing and leaves an earlier value standing: "a":1 followed by "a":null
                    // stays 1.
                    if (v.ValueKind == JsonValueKind.Null) continue;
                    switch (section.Name)
                    {
                        case "ints":
                            // TryGetInt32 fails on 1.5, 1e2 and 2147483648, so these refuse the
                            // text instead of being rounded or wrapped.
                            if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return null;
                            t.Ints[p.Name] = i;
                            break;
                        case "floats":
                            // The range is checked as a double, before the cast: 1e39 is a finite
                            // double but would become infinity as a float. 3.4028235E+38 fails
                            // too, being just above float.MaxValue when read as a double. At the
                            // other end 1e-50 passes and becomes 0.
                            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return null;
                            t.Floats[p.Name] = (float)d;
                            break;
                        default:
                            if (v.ValueKind != JsonValueKind.String) return null;
                            t.Texts[p.Name] = v.GetString()!;
                            break;
                    }
                }
            }
            return t;
        }
    }

    [Theory]
    [InlineData("{}")]
    [InlineData(" \r\n\t{ } \n")]
    [InlineData("{\"ints\":{},\"floats\":{},\"strings\":{}}")]
    [InlineData("{\"strings\":{\"b\":\"x\"},\"ints\":{\"a\":-0,\"b\":2147483647,\"c\":-2147483648}}")]
    [InlineData("{\"floats\":{\"a\":1E-05,\"b\":-0.0,\"c\":3.4028234E+38,\"d\":1e-50,\"e\":0.2,\"f\":7}}")]
    [InlineData("{\"ints\":{\"a\":1,\"a\":2,\"n\":null}}")]
    [InlineData("{\"strings\":{\"\\u0069\":\"\\u00e9\\uD83D\\uDE00\\\"\\\\\\/\\b\\f\\n\\r\\t\",\"raw\":\"é😀<&>\"}}")]
    public void Plain_files_read_as_the_general_reader_reads_them(string text)
    {
        Tables? plain = Plain(text);
        Tables? general = General(text);
        Assert.NotNull(plain);
        Assert.NotNull(general);
        Assert.Equal(general.Describe(), plain.Describe());
    }

    /// <summary>Outside the plain shape, or damaged: left whole to the general reader, which warns, keeps aside or reads on.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("[]")]
    [InlineData("null")]
    [InlineData("\uFEFF{}")]
    [InlineData("{} {}")]
    [InlineData("{\"ints\":{\"a\":1},}")]
    [InlineData("{\"ints\":{\"a\":1,}}")]
    [InlineData("{\"ints\":{\"a\":1} /* note */}")]
    [InlineData("{\"ints\":{\"a\":1.5}}")]
    [InlineData("{\"ints\":{\"a\":1e2}}")]
    [InlineData("{\"ints\":{\"a\":2147483648}}")]
    [InlineData("{\"ints\":{\"a\":01}}")]
    [InlineData("{\"ints\":{\"a\":+1}}")]
    [InlineData("{\"ints\":{\"a\":\"1\"}}")]
    [InlineData("{\"ints\":{\"a\":true}}")]
    [InlineData("{\"ints\":[1]}")]
    [InlineData("{\"ints\":{},\"ints\":{}}")]
    [InlineData("{\"version\":2,\"ints\":{}}")]
    [InlineData("{\"floats\":{\"a\":1e400}}")]
    [InlineData("{\"floats\":{\"a\":1e39}}")]
    [InlineData("{\"floats\":{\"a\":3.4028235E+38}}")]
    [InlineData("{\"floats\":{\"a\":.5}}")]
    [InlineData("{\"floats\":{\"a\":5.}}")]
    [InlineData("{\"floats\":{\"a\":NaN}}")]
    [InlineData("{\"strings\":{\"a\":1}}")]
    [InlineData("{\"strings\":{\"a\":\"tab\there\"}}")]
    [InlineData("{\"strings\":{\"a\":\"\\uD800\"}}")]
    [InlineData("{\"strings\":{\"a\":\"\\x41\"}}")]
    [InlineData("{\"strings\":{\"a\":\"open}}")]
    [InlineData("{\"ints\":{\"a\":nul}}")]
    [InlineData("{\u00a0}")]
    public void Anything_else_is_left_to_the_general_reader(string text) => Assert.Null(Plain(text));

    /// <summary>Every value the store can hold comes back through the plain reader, bit for bit.</summary>
    [Fact]
    public void What_the_store_writes_the_plain_reader_takes()
    {
        var files = new FileStore(m_Folder);
        var written = new Preferences(files);
        string[] texts = ["", "Ada \"quoted\"", "back\\slash / slash", "line\nbreak\ttab\r\u0001\u001f\u007f", "é ß 漢字 😀", "<b>&amp;</b> 'a'+`b`", "\uFFFF\u2028\u2029"];
        for (int i = 0; i < texts.Length; i++)
        {
            written.SetString("text" + i, texts[i]);
            // The same awkward texts serve as keys; the number keeps them apart and turns the
            // empty text into "#0".
            written.SetString(texts[i] + "#" + i, "as key");
        }
        int[] ints = [0, 1, -1, int.MaxValue, int.MinValue, 123456789];
        for (int i = 0; i < ints.Length; i++) written.SetInt("int" + i, ints[i]);
        // Values that suffer when written carelessly: -0f can lose its sign, 1f / 3f its last
        // digits, float.Epsilon everything. 16777217f is already 16777216 here, since a float
        // holds 24 bits of precision.
        float[] floats = [0f, -0f, 0.2f, 1f / 3f, 1e-5f, float.Epsilon, 3e38f, -3e38f, 16777217f, 123456.78f, 2.5f];
        for (int i = 0; i < floats.Length; i++) written.SetFloat("float" + i, floats[i]);
        Assert.True(written.Save());

        // Reads the file directly instead of through a second Preferences, so a refusal shows up
        // as null.
        Tables? plain = Plain(File.ReadAllText(Path.Combine(m_Folder, Preferences.FileName)));
        Assert.NotNull(plain);
        for (int i = 0; i < texts.Length; i++)
        {
            Assert.Equal(texts[i], plain.Texts["text" + i]);
            Assert.Equal("as key", plain.Texts[texts[i] + "#" + i]);
        }
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], plain.Ints["int" + i]);
        // Compared as bits because 0f and -0f count as equal floats.
        for (int i = 0; i < floats.Length; i++) Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(plain.Floats["float" + i]));
    }

    /// <summary>
    /// Thousands of made-up files, plain ones and ones with a character changed: what the plain reader takes, the
    /// general reader reads the same; and the plain files themselves are all taken.
    /// </summary>
    [Fact]
    public void Made_up_files_read_alike_or_are_left_to_the_general_reader()
    {
        // The fixed seed makes a failure repeatable. All draws share this one generator, so adding
        // or moving a draw below changes the files that follow.
        var random = new Random(20261225);
        int taken = 0;
        for (int n = 0; n < 4000; n++)
        {
            string text = MadeUp(random, out bool plainByMaking);
            bool changed = random.Next(3) == 0;
            if (changed) text = Changed(random, text);
            Tables? plain = Plain(text);
            // Changed text is exempt, since it may be damaged or, by luck, still plain; if it is
            // taken, it goes on to the comparison like the rest.
            if (plainByMaking && !changed) Assert.True(plain != null, "a plain file was refused: " + text);
            if (plain == null) continue;
            taken++;
            Tables? general = General(text);
            Assert.True(general != null, "taken by the plain reader but not by the general one: " + text);
            Assert.Equal(general.Describe(), plain.Describe());
        }
        // About two thirds of the 4000 texts, some 2667, stay unchanged and must be taken, so a
        // lower count would mean that too few were compared.
        Assert.True(taken > 2000);
    }

    /// <summary>
    /// A mix of characters with a short escape, characters without one, and a surrogate pair kept
    /// whole as one entry. "ints" puts a section's name where a key or value belongs.
    /// </summary>
    private static readonly string[] s_Pieces = ["a", "Z", "_", " ", "0", "é", "漢", "😀", "\"", "\\", "/", "\n", "\t", "\r", "\b", "\f", "\u0001", "<", "&", "'", "ints", "\u2028"];

    private static string MadeUp(Random random, out bool plain)
    {
        plain = true;
        var b = new StringBuilder();
        Space(random, b);
        b.Append('{');
        string[] sections = ["ints", "floats", "strings"];
        // Shuffling and then taking the first 0 to 3 names gives any subset in any order without a
        // repeat, which would be refused.
        random.Shuffle(sections);
        int count = random.Next(4);
        for (int s = 0; s < count; s++)
        {
            if (s > 0) b.Append(',');
            Space(random, b);
            String(random, b, sections[s]);
            Space(random, b);
            b.Append(':');
            Space(random, b);
            b.Append('{');
            int values = random.Next(5);
            for (int v = 0; v < values; v++)
            {
                if (v > 0) b.Append(',');
                Space(random, b);
                // Keys are built from few pieces and are empty about one time in five, so repeats
                // within a section can occur and test that the last value wins.
                String(random, b, Text(random));
                Space(random, b);
                b.Append(':');
                Space(random, b);
                if (random.Next(10) == 0) b.Append("null");
                else if (sections[s] == "ints") b.Append(random.Next(4) switch
                {
                    0 => "0",
                    1 => "-0",
                    2 => random.Next(int.MinValue, int.MaxValue).ToString(CultureInfo.InvariantCulture),
                    _ => random.Next(-1000, 1000).ToString(CultureInfo.InvariantCulture),
                });
                else if (sections[s] == "floats") b.Append(Number(random));
                else String(random, b, Text(random));
                Space(random, b);
            }
            b.Append('}');
            Space(random, b);
        }
        b.Append('}');
        Space(random, b);
        return b.ToString();
    }

    private static string Number(Random random)
    {
        // The powers stop at 37, so sizes stay within half of 1e37, below float.MaxValue. At the
        // low end, a power of -45 gives values too small for a float, which the cast turns into 0
        // or -0.
        double d = random.Next(4) switch
        {
            0 => random.NextDouble(),
            1 => (random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-40, 38)),
            2 => random.Next(-100000, 100000) / 8.0,
            _ => (float)((random.NextDouble() - 0.5) * Math.Pow(10, random.Next(-45, 38))),
        };
        // F2 spells out every digit, so 5e36 takes 37 of them and meets the length rule below,
        // which writes it again with R.
        string[] formats = ["R", "E", "E3", "F2", "0.0###############", "0.###e+0"];
        string text = d.ToString(formats[random.Next(formats.Length)], CultureInfo.InvariantCulture);
        // Numbers longer than the store ever writes are left to the general reader.
        if (text.Length > 32) text = d.ToString("R", CultureInfo.InvariantCulture);
        return random.Next(3) == 0 ? text.Replace('E', 'e') : text;
    }

    private static string Text(Random random)
    {
        var b = new StringBuilder();
        int pieces = random.Next(5);
        for (int i = 0; i < pieces; i++) b.Append(s_Pieces[random.Next(s_Pieces.Length)]);
        return b.ToString();
    }

    /// <summary>A JSON string, each character written as it stands, with a short escape or as \u, by chance.</summary>
    private static void String(Random random, StringBuilder b, string value)
    {
        b.Append('"');
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c))
            {
                // A pair is written whole, as it stands or as two \u escapes.
                char low = value[++i];
                // The low half is read without a bounds check, which holds because the pieces
                // contain only whole pairs.
                if (random.Next(2) == 0) b.Append(c).Append(low);
                else b.Append(Escaped(random, c)).Append(Escaped(random, low));
                continue;
            }
            char? brief = c switch { '"' => '"', '\\' => '\\', '/' => '/', '\b' => 'b', '\f' => 'f', '\n' => 'n', '\r' => 'r', '\t' => 't', _ => null };
            bool must = c is '"' or '\\' || c < ' ';
            int way = random.Next(3);
            if (way == 0 && !must) b.Append(c);
            else if (way == 1 && brief != null) b.Append('\\').Append(brief.Value);
            else b.Append(Escaped(random, c));
        }
        b.Append('"');
    }

    private static string Escaped(Random random, char c) => "\\u" + ((int)c).ToString(random.Next(2) == 0 ? "x4" : "X4", CultureInfo.InvariantCulture);

    private static void Space(Random random, StringBuilder b)
    {
        int n = random.Next(3);
        for (int i = 0; i < n; i++) b.Append(" \t\r\n"[random.Next(4)]);
    }

    private static string Changed(Random random, string text)
    {
        string[] inserts = ["{", "}", "[", "]", ":", ",", "\"", "\\", "-", "+", ".", "e", "E", "0", "1", "9", " ", "n", "u", "l", "t", "\u00a0", "😀", "x"];
        // The bound is the length plus one, so the place can be the very end, where there is room
        // to insert but nothing to remove.
        int at = random.Next(text.Length + 1);
        // Never between the halves of a pair: text read from a file has none apart.
        if (at > 0 && at < text.Length && char.IsLowSurrogate(text[at])) at--;
        string insert = inserts[random.Next(inserts.Length)];
        // A surrogate pair counts as two chars and is removed whole, so no lone half is left
        // behind.
        int length = at < text.Length && char.IsHighSurrogate(text[at]) ? 2 : 1;
        // At the very end cases 0 and 2 fail their guards and drop to the default, which then cuts
        // nothing and returns the text as it was. A cut at 0 gives the empty text.
        switch (random.Next(4))
        {
            case 0 when at < text.Length: return text.Remove(at, length);
            case 1: return text.Insert(at, insert);
            case 2 when at < text.Length: return text.Remove(at, length).Insert(at, insert);
            default: return text[..at];
        }
    }
}
