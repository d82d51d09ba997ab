/*
 * Checks the rich text parser, the label's number formatting and the number helpers. Describe
 * turns the parsed runs into one compact string, so each parser case compares a whole result,
 * including run order and style, with a single literal.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Text runs are cut from the raw input by Start and Length, so wrong offsets show up as stray
    /// markup in the result. baseSize turns absolute sizes into a scale: 24 against 48 prints x0.5.
    /// </summary>
    private static string Describe(string text, float baseSize = 48f)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, runs, baseSize);
        var parts = new List<string>();
        foreach (TextRun r in runs)
        {
            string style = (r.Bold ? "b" : "") + (r.HasColor ? $"#{Hex(r.Color)}" : "") + (r.SizeScale != 1f ? $"x{r.SizeScale:0.##}" : "");
            parts.Add(r.Kind switch
            {
                TextRunKind.Text => $"'{text.Substring(r.Start, r.Length)}'{style}",
                TextRunKind.Sprite => $"[{r.SpriteName}{style}]",
                _ => "/",
            });
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Rounds before the cast, because a channel stored as a float can fall just under its byte
    /// value and truncation would then print one less. Alpha is left out.
    /// </summary>
    private static string Hex(Color c) => $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}";

    /// <summary>
    /// Unknown tags, unclosed tags and a sprite without a name stay as literal text, while closing
    /// tags with no opener vanish.
    /// </summary>
    [Theory]
    [InlineData("Tank Incoming!", "'Tank Incoming!'")]
    [InlineData("12.3K<sprite name=\"cash\">", "'12.3K' [cash]")]
    [InlineData("5<sprite color=#000000 name=\"cash\"></color>", "'5' [cash#000000]")]
    [InlineData("<color=#FF8000>Look</color> Up!", "'Look'#FF8000 ' Up!'")]
    [InlineData("<b>LEVEL</b> <size=24>7</size>", "'LEVEL'b ' ' '7'x0.5")]
    [InlineData("<size=150%><color=red>x</color></size>", "'x'#FF0000x1.5")]
    [InlineData("a\nb", "'a' / 'b'")]
    [InlineData("1 < 2 <i>", "'1 < 2 <i>'")]
    [InlineData("</b></color>plain", "'plain'")]
    [InlineData("<sprite name=lock>Locked", "[lock] 'Locked'")]
    [InlineData("<sprite>oops", "'<sprite>oops'")]
    [InlineData("open <color=#00FF00 tail", "'open <color=#00FF00 tail'")]
    public void Parses_the_tags_the_game_writes_and_keeps_the_rest(string text, string expected)
    {
        Assert.Equal(expected, Describe(text));
    }

    [Fact]
    public void Plain_text_drops_tags_and_sprites()
    {
        Assert.Equal("Mission 12 complete", RichText.ToPlainText("<b>Mission</b> <color=#FFD000>12</color> complete<sprite name=\"star\">"));
    }

    [Fact]
    public void Label_formats_numbers_invariantly_and_reuses_the_string_while_the_value_holds()
    {
        using var ui = new UiFixture();
        var label = new GameObject("l", ui.Canvas.Transform).AddComponent<Label>();
        label.SetText("{0:000}", 7);
        Assert.Equal("007", label.Text);
        label.SetText("{0:N0}", 1234567);
        Assert.Equal("1,234,567", label.Text);
        label.SetText("{0}", 1.5f);
        string first = label.Text;
        label.SetText("{0}", 1.5f);
        // Compares references, not contents: setting an equal value again must keep the existing
        // string instance.
        Assert.Same(first, label.Text);
        Assert.Equal("1.5", first);
    }

    [Fact]
    public void Number_helpers_write_invariant_texts()
    {
        Assert.Equal("1,234,567", NumberFormat.Grouped(1234567));
        Assert.Equal("007", NumberFormat.Padded(7, 3));
        Assert.Equal("1.5", NumberFormat.Shortest(1.50));
        Assert.Equal("12", NumberFormat.Shortest(12.0));
        // The fraction is dropped, not rounded; rounding 65.9 would give 1:06.
        Assert.Equal("1:05", NumberFormat.MinutesSeconds(65.9f));
    }
}
