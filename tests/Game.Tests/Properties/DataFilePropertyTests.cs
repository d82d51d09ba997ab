using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using CsCheck;
using Holdout.Content;
using Holdout.Content.Data;

namespace Holdout.Game.Tests.Properties;

/// <summary>
/// The data files installed beside the game, edited at random the way a hand edit or a damaged copy would: a value
/// replaced, a member dropped or doubled, the text cut short or a character changed. The loader either reads them or
/// stops with a <see cref="DataFileException"/> whose one line names the file; nothing else escapes it.
/// </summary>
public sealed class DataFilePropertyTests
{
    private static readonly string[] s_Files = [GameDataLoader.WavesFile, GameDataLoader.StagesFile, GameDataLoader.LevelsFile, GameDataLoader.LevelListFile];

    private static readonly Dictionary<string, string> s_Shipped = s_Files.ToDictionary(f => f, f => File.ReadAllText(Path.Combine(ContentInfo.DataFolder, f)));

    private static readonly JsonDocumentOptions s_Lenient = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static readonly Gen<string> s_Value = Gen.OneOf(
        Gen.Const("null"), Gen.Const("true"), Gen.Const("0"), Gen.Const("-1"), Gen.Const("1e400"), Gen.Const("-1e400"), Gen.Const("2147483648"),
        Gen.Const("1e-45"), Gen.Const("3.4e38"), Gen.Const("0.5"), Gen.Const("[]"), Gen.Const("{}"), Gen.Const("[1e38, -1e38]"), Gen.Const("[0, 1e-30]"),
        Gen.Const("[[0, 1], [1e-30, 100]]"), Gen.Const("[[0, 0.5, 1e30, -1e30], [1, 0.5, 0, 0]]"), Gen.Const("\"\\ud800\""), Gen.Const("\"BASIC\""),
        Gen.Const("\"1\""), Gen.Const("\"NONE\""), Gen.Const("\"#12345\""), Gen.Const("[1, 2, 3]"), Gen.Const("[2, 1]"), Gen.Const("[0, 0]"),
        Gen.Const("\"line\\nbreak\""), Gen.Const(new string('[', 70) + new string(']', 70)),
        Gen.Int.Select(i => i.ToString(CultureInfo.InvariantCulture)), Gen.Float.Select(f => float.IsFinite(f) ? f.ToString("R", CultureInfo.InvariantCulture) : "1"),
        Gen.String.Select(s => JsonSerializer.Serialize(s)));

    private enum Edit { Replace, Drop, Double, Cut, Character }

    /// <summary>Every value of a tree with the way back to it from the root.</summary>
    private static List<JsonNode> Nodes(JsonNode root)
    {
        var all = new List<JsonNode>();
        var open = new Stack<JsonNode>();
        open.Push(root);
        while (open.Count > 0)
        {
            JsonNode n = open.Pop();
            all.Add(n);
            if (n is JsonObject o) foreach (KeyValuePair<string, JsonNode?> m in o) { if (m.Value != null) open.Push(m.Value); }
            else if (n is JsonArray a) foreach (JsonNode? item in a) { if (item != null) open.Push(item); }
        }
        return all;
    }

    private static string Edited(string text, Edit edit, int at, string value)
    {
        switch (edit)
        {
            case Edit.Cut:
                return text[..(at % text.Length)];
            case Edit.Character:
            {
                var b = new StringBuilder(text);
                b[at % text.Length] = value.Length > 0 ? value[0] : '\u0000';
                return b.ToString();
            }
        }
        JsonNode root = JsonNode.Parse(text, documentOptions: s_Lenient)!;
        List<JsonNode> nodes = Nodes(root);
        JsonNode target = nodes[at % nodes.Count];
        if (target.Parent == null) return value;
        JsonNode parent = target.Parent;
        switch (edit)
        {
            case Edit.Replace:
                // The new value goes in as text: a tree cannot hold half a surrogate pair, which is one of the values.
                target.ReplaceWith(JsonValue.Create(Mark));
                return root.ToJsonString().Replace(JsonSerializer.Serialize(Mark), value, StringComparison.Ordinal);
            case Edit.Drop:
                if (parent is JsonObject po) po.Remove(target.GetPropertyName());
                else ((JsonArray)parent).Remove(target);
                return root.ToJsonString();
            default:
            {
                // A member written twice (the second time with the new value), or an array item repeated.
                string copy = target.ToJsonString();
                string again = parent is JsonObject ? copy + "," + JsonSerializer.Serialize(target.GetPropertyName()) + ":" + value : copy + "," + copy;
                target.ReplaceWith(JsonValue.Create(Mark));
                return root.ToJsonString().Replace(JsonSerializer.Serialize(Mark), again, StringComparison.Ordinal);
            }
        }
    }

    private const string Mark = "@@edited@@";

    [Fact]
    public void An_edited_data_file_loads_or_stops_with_one_plain_line_naming_it()
    {
        Gen.Select(Gen.OneOf(s_Files), Gen.Enum<Edit>(), Gen.Int.NonNegative, s_Value).Sample((file, edit, at, value) =>
        {
            string text;
            try
            {
                text = Edited(s_Shipped[file], edit, at, value);
            }
            catch (JsonException)
            {
                return; // a replacement that is not JSON itself
            }
            try
            {
                GameData data = GameDataLoader.Load(name => name == file ? text : s_Shipped[name]);
                Assert.NotEmpty(data.LevelList.LevelGroups);
                // What the game reads of the curves, at every difficulty level, stays within what the loader promised.
                for (int difficulty = -1; difficulty <= 10; difficulty++)
                {
                    if (data.DifficultyCurve != null) Assert.InRange(data.DifficultyCurve.Evaluate(difficulty), 0.01f, 100f);
                    foreach (cWaveData wave in data.Waves.Values)
                    {
                        if (wave.m_WavePassedMaxLimitCurve != null) Assert.InRange(wave.m_WavePassedMaxLimitCurve.Evaluate(difficulty), 0f, 1f);
                        foreach (cWaveData.sWaveEnemy e in wave.WaveEnemies)
                        {
                            if (e.m_MaxSpawnCount != null) Assert.InRange(e.m_MaxSpawnCount.Evaluate(difficulty), 0f, GameDataLoader.MaxEnemiesPerEntry);
                        }
                    }
                }
            }
            catch (DataFileException e)
            {
                Assert.StartsWith(e.File + ": ", e.Message);
                Assert.DoesNotContain(e.Message, char.IsControl);
                Assert.True(e.Message.Length <= 500, "a message of " + e.Message.Length + " characters");
            }
        }, iter: 2000, threads: 1, print: t => $"{t.Item1} {t.Item2} at {t.Item3} with {t.Item4}");
    }
}
