/*
 * Wraps parsed JSON so that game data can be read with strict types and each bad value reported at
 * its place. Parse makes the root node; the indexer, TryGet, Items and Members step down from it,
 * each child carrying the file name and a longer path. The typed reads check the kind of value
 * first, then its range or shape, and throw what Error builds. Compound reads such as Range, Color
 * and Curve are made of Items and the scalar reads, so a fault inside them is reported at the
 * element and not at the whole array. Nodes are immutable and share no changing state.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Data;

/// <summary>
/// One value of a data file together with its file name and JSON path, so every read can say exactly
/// where a bad value sits. Reads throw <see cref="DataFileException"/> on anything unexpected.
/// </summary>
public readonly struct DataNode
{
    private readonly JsonElement m_Element;

    public DataNode(string file, string path, JsonElement element)
    {
        File = file;
        Path = path;
        m_Element = element;
    }

    public string File { get; }
    public string Path { get; }
    public JsonValueKind Kind => m_Element.ValueKind;

    public static DataNode Parse(string file, string text)
    {
        var options = new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, options);
            // The clone cuts the root loose from the document, which is disposed on leaving this
            // block; nodes over the uncloned root would throw at their first read afterwards.
            return new DataNode(file, "$", doc.RootElement.Clone());
        }
        catch (JsonException e)
        {
            // The parser counts lines and bytes from 0 and repeats them in its message: say them once, from 1.
            string where = e.LineNumber.HasValue ? $"line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}" : "$";
            throw new DataFileException(file, where, "well-formed JSON", WithoutPosition(e.Message));
        }
    }

    /// <summary>
    /// Returns the exception and leaves the throwing to the caller, so that "throw Error(...)" can
    /// stand as an arm of a switch expression or end a method without a return.
    /// </summary>
    public DataFileException Error(string expected) => new(File, Path, expected, Describe(m_Element));

    /// <summary>
    /// Answers false on a value that is not an object, where TryGet throws. A member written as
    /// null counts as present.
    /// </summary>
    public bool Has(string name) => m_Element.ValueKind == JsonValueKind.Object && m_Element.TryGetProperty(name, out _);

    /// <summary>A member that must be present.</summary>
    public DataNode this[string name]
    {
        get
        {
            RequireObject();
            if (!m_Element.TryGetProperty(name, out JsonElement child))
                throw new DataFileException(File, Path, $"a member \"{name}\"", "an object without it");
            return new DataNode(File, Path + "." + name, child);
        }
    }

    /// <summary>
    /// False means only that the member is absent. One written as null gives true and a node of
    /// kind Null, which the typed reads then refuse. The node is usable only when the answer is
    /// true.
    /// </summary>
    public bool TryGet(string name, out DataNode node)
    {
        RequireObject();
        if (m_Element.TryGetProperty(name, out JsonElement child))
        {
            node = new DataNode(File, Path + "." + name, child);
            return true;
        }
        node = default;
        return false;
    }

    public List<DataNode> Items(string expected = "an array")
    {
        if (m_Element.ValueKind != JsonValueKind.Array) throw Error(expected);
        var items = new List<DataNode>(m_Element.GetArrayLength());
        int i = 0;
        foreach (JsonElement e in m_Element.EnumerateArray())
        {
            // The index becomes part of the path: the third element of "$.waves" is "$.waves[2]".
            items.Add(new DataNode(File, $"{Path}[{i}]", e));
            i++;
        }
        return items;
    }

    /// <summary>The members of an object, in file order.</summary>
    public List<(string Name, DataNode Node)> Members()
    {
        // A name written twice gives two entries here, while the indexer and TryGet find only the
        // last of them.
        RequireObject();
        var members = new List<(string, DataNode)>();
        foreach (JsonProperty p in m_Element.EnumerateObject())
        {
            string name;
            try
            {
                // Escapes in a name are decoded when it is read, not when the file is parsed, so a
                // broken one first shows here. The error carries the object's path because the
                // member has no name to print.
                name = p.Name;
            }
            catch (InvalidOperationException)
            {
                throw new DataFileException(File, Path, "member names of valid Unicode text", "a name with half a surrogate pair");
            }
            members.Add((name, new DataNode(File, Path + "." + name, p.Value)));
        }
        return members;
    }

    public string String()
    {
        if (m_Element.ValueKind != JsonValueKind.String || !TryText(m_Element, out string text)) throw Error("a string of valid Unicode text");
        return text;
    }

    public bool Bool()
    {
        return m_Element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Error("true or false"),
        };
    }

    public int Int()
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It answers
        // false for 1.5 and for 3000000000, which is past the range of an int.
        if (m_Element.ValueKind != JsonValueKind.Number || !m_Element.TryGetInt32(out int value)) throw Error("an integer");
        return value;
    }

    public float Float()
    {
        if (m_Element.ValueKind != JsonValueKind.Number) throw Error("a number");
        // Narrowing can overflow: 1e39 is a finite double but becomes infinity as a float, which
        // the next check refuses.
        float value = (float)m_Element.GetDouble();
        if (!float.IsFinite(value)) throw Error("a finite number");
        return value;
    }

    public float Float(float min, float max)
    {
        float value = Float();
        // Both bounds are allowed values. Float has already refused anything not finite, so no NaN
        // can slip past these comparisons.
        if (value < min || value > max) throw Error($"a number from {Invariant(min)} to {Invariant(max)}");
        return value;
    }

    public int Int(int min, int max = int.MaxValue)
    {
        int value = Int();
        if (value < min || value > max) throw Error(max == int.MaxValue ? $"an integer of at least {min}" : $"an integer from {min} to {max}");
        return value;
    }

    /// <summary>A value of the enumeration by name; <paramref name="refused"/> values are neither accepted nor offered.</summary>
    public T Enum<T>(params T[] refused) where T : struct, Enum
    {
        // Names must match in case. TryParse also takes digits, so IsDefined is needed to refuse a
        // number that no member has.
        if (m_Element.ValueKind == JsonValueKind.String && TryText(m_Element, out string name) && System.Enum.TryParse(name, false, out T value) && System.Enum.IsDefined(value)
            && Array.IndexOf(refused, value) < 0)
            return value;
        var offered = new List<string>();
        foreach (T v in System.Enum.GetValues<T>())
        {
            if (Array.IndexOf(refused, v) < 0) offered.Add(v.ToString());
        }
        throw Error("one of " + string.Join(", ", offered));
    }

    /// <summary>[x, y] of integers with min ≤ x ≤ y ≤ max.</summary>
    public Vector2Int IntRange(int min, int max)
    {
        Vector2Int v = IntRange();
        // IntRange() has already made sure that X is not above Y, so one test at each end covers
        // both values: with bounds 1 to 8, [2, 9] fails on Y alone.
        if (v.X < min || v.Y > max) throw Error($"[min, max] of integers from {min} to {max}");
        return v;
    }

    /// <summary>[x, y] of numbers with min ≤ x ≤ y ≤ max.</summary>
    public Vector2 Range(float min, float max)
    {
        Vector2 v = Range();
        if (v.X < min || v.Y > max) throw Error($"[min, max] of numbers from {Invariant(min)} to {Invariant(max)}");
        return v;
    }

    /// <summary>[x, y] with x ≤ y, both numbers.</summary>
    public Vector2 Range()
    {
        List<DataNode> items = Items("an array [min, max] of two numbers");
        if (items.Count != 2) throw Error("an array [min, max] of two numbers");
        var v = new Vector2(items[0].Float(), items[1].Float());
        // Equal ends pass, so [3, 3] is a range of one value.
        if (v.X > v.Y) throw Error("[min, max] with min not above max");
        return v;
    }

    /// <summary>[x, y] with x ≤ y, both integers.</summary>
    public Vector2Int IntRange()
    {
        List<DataNode> items = Items("an array [min, max] of two integers");
        if (items.Count != 2) throw Error("an array [min, max] of two integers");
        var v = new Vector2Int(items[0].Int(), items[1].Int());
        if (v.X > v.Y) throw Error("[min, max] with min not above max");
        return v;
    }

    /// <summary>"#RRGGBB" / "#RRGGBBAA" or [r, g, b(, a)] in 0..1.</summary>
    public Color Color()
    {
        if (m_Element.ValueKind == JsonValueKind.String)
        {
            if (TryText(m_Element, out string hex) && Holdout.Engine.Color.TryParseHex(hex, out Color c)) return c;
            throw Error("a colour \"#RRGGBB\" or \"#RRGGBBAA\"");
        }
        List<DataNode> items = Items("a colour \"#RRGGBB\" or an array [r, g, b] or [r, g, b, a]");
        if (items.Count != 3 && items.Count != 4) throw Error("a colour array of 3 or 4 numbers");
        // Red, green and blue are accepted up to 16, alpha only up to 1; a missing alpha is 1. A
        // bad channel is reported under its own index.
        return new Color(items[0].Float(0f, 16f), items[1].Float(0f, 16f), items[2].Float(0f, 16f), items.Count == 4 ? items[3].Float(0f, 1f) : 1f);
    }

    /// <summary>
    /// A curve: a number (constant), or an array of keys [time, value] or [time, value, inTangent, outTangent].
    /// Keys given as pairs get straight-line tangents so that curves read as written.
    /// </summary>
    public Curve Curve()
    {
        if (m_Element.ValueKind == JsonValueKind.Number) return Holdout.Engine.Curve.Constant(0f, 10f, Float());
        List<DataNode> keys = Items("a curve: a number or an array of keys [time, value]");
        if (keys.Count == 0) throw Error("a curve with at least one key");
        var frames = new Keyframe[keys.Count];
        bool explicitTangents = false;
        for (int i = 0; i < keys.Count; i++)
        {
            List<DataNode> k = keys[i].Items("a key [time, value] or [time, value, inTangent, outTangent]");
            if (k.Count != 2 && k.Count != 4) throw keys[i].Error("a key [time, value] or [time, value, inTangent, outTangent]");
            frames[i] = k.Count == 2 ? new Keyframe(k[0].Float(), k[1].Float()) : new Keyframe(k[0].Float(), k[1].Float(), k[2].Float(), k[3].Float());
            // One key of four numbers turns LinearTangents off for the whole curve, as that would
            // overwrite the tangents given; pairs beside it keep what the two-value Keyframe sets.
            explicitTangents |= k.Count == 4;
            // Times must rise strictly, which also keeps the divisor in Slope from being zero.
            if (i > 0 && frames[i].Time <= frames[i - 1].Time) throw keys[i].Error("keys in increasing time order");
        }
        if (!explicitTangents) LinearTangents(frames);
        return new Curve(frames);
    }

    private static void LinearTangents(Keyframe[] frames)
    {
        for (int i = 0; i < frames.Length; i++)
        {
            float inSlope = i > 0 ? Slope(frames[i - 1], frames[i]) : 0f;
            float outSlope = i < frames.Length - 1 ? Slope(frames[i], frames[i + 1]) : 0f;
            // The end keys have a neighbour on one side only and use that slope for both tangents.
            // Keys (0, 0), (1, 2), (3, 2) have slopes 2 and 0, so their in and out tangents are
            // 2/2, 2/0 and 0/0. A single key gets 0/0.
            if (i == 0) inSlope = outSlope;
            if (i == frames.Length - 1) outSlope = inSlope;
            frames[i] = frames[i] with { InTangent = inSlope, OutTangent = outSlope };
        }
    }

    private static float Slope(Keyframe a, Keyframe b) => (b.Value - a.Value) / (b.Time - a.Time);

    /// <summary>The text of a string value; false for one whose escapes leave half a surrogate pair, which no text can hold.</summary>
    private static bool TryText(JsonElement e, out string text)
    {
        // Call this only on a value of kind String: GetString throws the same exception for a
        // number, which would pass for broken text, and returns null for a JSON null.
        try
        {
            text = e.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = "";
            return false;
        }
    }

    private void RequireObject()
    {
        if (m_Element.ValueKind != JsonValueKind.Object) throw Error("an object");
    }

    private static string Invariant(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string WithoutPosition(string message)
    {
        // The position stands at the end of the parser's message, with the path, if there is one,
        // before the line number; so the path is looked for first and everything from there on is
        // dropped. A message with neither is kept whole.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut].TrimEnd();
    }

    /// <summary>
    /// Runs while an error is being built, so it reads strings through TryText and does not throw
    /// on broken ones. Numbers are shown as the file writes them, not as rounded by a read.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => $"an array of {e.GetArrayLength()}",
        JsonValueKind.String => TryText(e, out string text) ? $"the string \"{text}\"" : "a string with half a surrogate pair",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"{e.GetRawText()}",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
