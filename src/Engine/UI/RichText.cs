/*
 * Turns tagged label text into a flat list of TextRun entries, each holding a range of the source
 * string and the style in force there. Parse scans left to right, keeping open colours and sizes
 * in two small stacks and open bold tags in a counter; a recognised tag first makes Flush emit the
 * pending text, then changes that state. The Try helpers judge a tag's value, and a tag they
 * reject stays in the pending text. ToPlainText runs the same parser and keeps only text and line
 * breaks, so it follows the same tag rules.
 */
namespace Holdout.Engine;

/// <summary>
/// The rich-text subset the game's labels use: &lt;color=#RRGGBB[AA]&gt; or a colour name ... &lt;/color&gt;,
/// &lt;b&gt; ... &lt;/b&gt;, &lt;size=N&gt; (absolute, in label units) or &lt;size=N%&gt; ... &lt;/size&gt;, and inline sprites
/// &lt;sprite name="x"&gt; with an optional color=#... tint. Closing a tag that is not open is ignored; anything
/// else in angle brackets is kept as plain text, so a stray "&lt;" shows as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Limit for the colour and size stacks each. A ninth nested opening tag is still consumed, but
    /// its value is not stored, so the text after it keeps the eighth.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>Fills <paramref name="runs"/> from <paramref name="text"/>; <paramref name="baseSize"/> turns absolute sizes into scales.</summary>
    public static void Parse(string text, List<TextRun> runs, float baseSize = 1f)
    {
        runs.Clear();
        // Only entries below the matching depth counter are read, and the entry at depth minus one
        // is the style in force.
        Span<Color> colors = stackalloc Color[MaxDepth];
        Span<float> sizes = stackalloc float[MaxDepth];
        int colorDepth = 0, sizeDepth = 0, boldDepth = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                Flush(text, runs, runStart, i, colors, colorDepth, boldDepth, sizes, sizeDepth);
                // Open tags carry on across a line break, since the depths are left alone; the
                // break run itself has a neutral style.
                runs.Add(new TextRun(TextRunKind.LineBreak, i, 1, false, Color.White, false, 1f, null));
                i++;
                runStart = i;
                continue;
            }
            if (c != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            if (close < 0) break;
            ReadOnlySpan<char> tag = text.AsSpan(i + 1, close - i - 1);
            bool handled = true;
            // Tags change the style of what follows, so the text so far becomes a run first.
            int flushEnd = i;
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                // A counter is enough for bold because there is no value to restore; after two
                // opening tags, one closing tag leaves the text bold.
                boldDepth++;
            }
            else if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                if (boldDepth > 0) boldDepth--;
            }
            else if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase) && TryColor(Unquote(tag[6..]), out Color col))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                if (colorDepth < MaxDepth) colors[colorDepth++] = col;
            }
            else if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                if (colorDepth > 0) colorDepth--;
            }
            else if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase) && TrySize(Unquote(tag[5..]), baseSize, out float scale))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                if (sizeDepth < MaxDepth) sizes[sizeDepth++] = scale;
            }
            else if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                if (sizeDepth > 0) sizeDepth--;
            }
            else if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase) && TrySprite(tag[6..], out string? name, out bool tinted, out Color tint))
            {
                Flush(text, runs, runStart, flushEnd, colors, colorDepth, boldDepth, sizes, sizeDepth);
                // A sprite takes the enclosing size but not the enclosing colour or bold; only its
                // own color attribute tints it.
                float s = sizeDepth > 0 ? sizes[sizeDepth - 1] : 1f;
                runs.Add(new TextRun(TextRunKind.Sprite, i, close - i + 1, tinted, tint, false, s, name));
            }
            else
            {
                handled = false;
            }
            if (handled)
            {
                i = close + 1;
                runStart = i;
            }
            else
            {
                // Steps past the '<' alone, not to the '>': a stray '<' before a bold tag pairs
                // with that tag's '>' and is rejected, yet the bold tag's own '<' is then tried.
                i++;
            }
        }
        // Emits what follows the last recognised tag or line break, including a '<' that has no
        // '>'; tags still open end with the text.
        Flush(text, runs, runStart, text.Length, colors, colorDepth, boldDepth, sizes, sizeDepth);
    }

    /// <summary>The text without its tags (sprites become nothing): what a reader sees, for tests and measuring.</summary>
    public static string ToPlainText(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (TextRun r in runs)
        {
            if (r.Kind == TextRunKind.Text) sb.Append(text, r.Start, r.Length);
            else if (r.Kind == TextRunKind.LineBreak) sb.Append('\n');
        }
        return sb.ToString();
    }

    private static void Flush(string text, List<TextRun> runs, int start, int end, Span<Color> colors, int colorDepth, int boldDepth, Span<float> sizes, int sizeDepth)
    {
        // Two tags in a row, or one at the very start, leave no text to emit, so no empty run is
        // added.
        if (end <= start) return;
        bool hasColor = colorDepth > 0;
        runs.Add(new TextRun(TextRunKind.Text, start, end - start, hasColor, hasColor ? colors[colorDepth - 1] : Color.White,
            boldDepth > 0, sizeDepth > 0 ? sizes[sizeDepth - 1] : 1f, null));
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value)
    {
        value = value.Trim();
        // Strips one pair, and only when both ends match; the length test keeps a lone quote from
        // being sliced as a pair.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    private static bool TrySize(ReadOnlySpan<char> value, float baseSize, out float scale)
    {
        scale = 1f;
        bool percent = value.EndsWith("%");
        if (percent) value = value[..^1];
        if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) || v <= 0f) return false;
        // Both forms end as a factor of the label's size: "150%" gives 1.5, and "36" with a base
        // size of 24 also gives 1.5. The floor on the base size avoids division by zero.
        scale = percent ? v / 100f : v / MathF.Max(baseSize, 1e-3f);
        return true;
    }

    /// <summary>Reads the attributes after "sprite": name="..." (required) and color=#... in any order.</summary>
    private static bool TrySprite(ReadOnlySpan<char> attributes, out string? name, out bool tinted, out Color tint)
    {
        name = null;
        tinted = false;
        tint = Color.White;
        int i = 0;
        while (i < attributes.Length)
        {
            while (i < attributes.Length && attributes[i] == ' ') i++;
            if (i >= attributes.Length) break;
            int eq = attributes[i..].IndexOf('=');
            if (eq < 0) return false;
            ReadOnlySpan<char> key = attributes.Slice(i, eq).Trim();
            int valueStart = i + eq + 1;
            int valueEnd;
            if (valueStart < attributes.Length && attributes[valueStart] == '"')
            {
                int q = attributes[(valueStart + 1)..].IndexOf('"');
                if (q < 0) return false;
                // Steps over both quotes: for the attributes name="x" with their leading space,
                // valueStart is 6, q is 1 and valueEnd is 9, the end of the span.
                valueEnd = valueStart + 1 + q + 1;
            }
            else
            {
                // An unquoted value ends at the next space, so a value containing spaces needs
                // double quotes.
                int sp = attributes[valueStart..].IndexOf(' ');
                valueEnd = sp < 0 ? attributes.Length : valueStart + sp;
            }
            ReadOnlySpan<char> value = Unquote(attributes[valueStart..valueEnd]);
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase)) name = SpriteNameOf(value);
            else if (key.Equals("color", StringComparison.OrdinalIgnoreCase))
            {
                // A bad colour rejects the whole sprite tag, even if its name was read; attributes
                // with other keys are skipped.
                if (!TryColor(value, out tint)) return false;
                tinted = true;
            }
            i = valueEnd;
        }
        return name != null;
    }

    /// <summary>Known sprite names come back as the shared constant, so parsing them allocates nothing.</summary>
    private static string SpriteNameOf(ReadOnlySpan<char> value)
    {
        string[] all = SpriteNames.All;
        for (int i = 0; i < all.Length; i++)
        {
            if (value.Equals(all[i], StringComparison.Ordinal)) return all[i];
        }
        // Matching is case-sensitive; a name outside the list is kept as written in a new string,
        // not refused.
        return value.ToString();
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        // Hex values return here, before the comparison with Color.Clear below, which serves as
        // the mark for an unknown name.
        if (value.Length > 0 && value[0] == '#') return Color.TryParseHex(value, out color);
        color = value switch
        {
            _ when value.Equals("white", StringComparison.OrdinalIgnoreCase) => Color.White,
            _ when value.Equals("black", StringComparison.OrdinalIgnoreCase) => Color.Black,
            _ when value.Equals("red", StringComparison.OrdinalIgnoreCase) => Color.Red,
            _ when value.Equals("green", StringComparison.OrdinalIgnoreCase) => Color.Green,
            _ when value.Equals("blue", StringComparison.OrdinalIgnoreCase) => Color.Blue,
            _ when value.Equals("yellow", StringComparison.OrdinalIgnoreCase) => Color.Yellow,
            _ when value.Equals("orange", StringComparison.OrdinalIgnoreCase) => new Color(1f, 0.5f, 0f),
            _ => Color.Clear,
        };
        return color != Color.Clear;
    }
}
