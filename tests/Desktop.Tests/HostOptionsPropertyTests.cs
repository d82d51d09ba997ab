/*
 * Feeds HostOptions.Parse generated command lines and a few fixed ones, and checks that each ends
 * in options within range or in one short error line. The flags are taken from HostOptions.Usage
 * by regular expression, so a flag added to the usage text is tried without a change here. s_Arg
 * is built from s_Flags and s_Value; static fields are initialized in the order they are written,
 * so those two must stay above it.
 */
using System.Text.RegularExpressions;
using CsCheck;

namespace Holdout.Desktop.Tests;

/// <summary>
/// Any command line, made of the real flags, their values, near misses and junk: the parser gives options the
/// host can use or one plain line saying what is wrong, and never throws. A failure prints CsCheck's seed.
/// </summary>
public sealed class HostOptionsPropertyTests
{
    /// <summary>
    /// A flag counts when whitespace stands before it, so one written right after a bracket is
    /// missed. Distinct keeps a flag named twice in the text from being drawn twice as often.
    /// </summary>
    private static readonly string[] s_Flags = Regex.Matches(HostOptions.Usage, @"(?<=\s)--[a-z-]+").Select(m => m.Value).Distinct().ToArray();

    /// <summary>
    /// Values sit on the edges: 2147483648 is one past the largest int, 8193 one past the widest
    /// window. The long arrays reach 3000 characters, so a message quoting its value whole would
    /// break the limit of 300.
    /// </summary>
    private static readonly Gen<string> s_Value = Gen.OneOf(
        Gen.Const(""), Gen.Const("0"), Gen.Const("-1"), Gen.Const("+5"), Gen.Const("60"), Gen.Const("2147483648"), Gen.Const("99999999999999999999"),
        Gen.Const("0x0"), Gen.Const("99999x99999"), Gen.Const("540x960"), Gen.Const("64X8192"), Gen.Const("8193x64"), Gen.Const("x"), Gen.Const("540x"),
        Gen.Const("٣٠٠"), Gen.Const("３００"), Gen.Const("1e3"), Gen.Const(" 60"), Gen.Const("allow"), Gen.Const("deny"), Gen.Const("low"), Gen.Const("auto"),
        Gen.Const("/tmp/fuzz-flags/a.png"), Gen.Const("line\nbreak"), Gen.Const("\u001b[2J"), Gen.Const("\u202Eevil"), Gen.Const("ø/ü/дом"),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Gen.String, Gen.Char.Array[200, 3000].Select(c => new string(c)));

    /// <summary>
    /// The weights add up to 11: 4 in 11 arguments are bare flags and 4 in 11 loose values, so a
    /// flag is often followed by something it may or may not accept.
    /// </summary>
    private static readonly Gen<string> s_Arg = Gen.Frequency(
        (4, Gen.OneOf(s_Flags).Select(f => f)),
        (2, Gen.Select(Gen.OneOf(s_Flags), s_Value).Select((f, v) => f + "=" + v)),
        (4, s_Value),
        (1, Gen.OneOf(Gen.Const("-h"), Gen.Const("--"), Gen.Const("-"), Gen.Const("--=x"), Gen.Const("--FRAMES"), Gen.Const("—frames"), Gen.Const("--frame"))));

    [Fact]
    public void Any_command_line_gives_usable_options_or_one_plain_line_and_never_throws()
    {
        s_Arg.Array[0, 8].Sample(args =>
        {
            HostOptions? o = HostOptions.Parse(args, out string? error);
            if (o == null)
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain(error!, char.IsControl);
                Assert.True(error!.Length <= 300, "a message of " + error.Length + " characters");
                return;
            }
            Assert.Null(error);
            Assert.InRange(o.Width, 64, 8192);
            Assert.InRange(o.Height, 64, 8192);
            Assert.True(o.Frames >= 0 && o.ScreenshotEvery >= 0);
            foreach (string? path in new[] { o.DataDir, o.ScreenshotPath, o.Scene, o.RenderSoundsDir, o.RecordPath, o.ReplayPath, o.FrameLogPath, o.WriteIconPath })
            {
                Assert.True(path == null || path.Length > 0);
            }
        }, iter: 5000, print: args => string.Join(" ", args.Select(a => "[" + a + "]")));
    }

    [Fact]
    public void A_flag_that_needs_a_value_never_takes_the_next_flag_for_it()
    {
        // The flags whose usage line names a value after them.
        string[] withValue = Regex.Matches(HostOptions.Usage, @"(?<=\s)(--[a-z-]+) (?:[A-Z]+|[a-z]+\|)").Select(m => m.Groups[1].Value).Distinct().ToArray();
        // Shows that the expression still finds flags in the usage text, so the samples below are
        // drawn from real ones.
        Assert.Contains("--data-dir", withValue);
        Assert.Contains("--analytics", withValue);
        Gen.Select(Gen.OneOf(withValue), Gen.OneOf(s_Flags)).Sample((flag, next) =>
        {
            // The second flag may be at fault too, so the error has to name the first: --data-dir
            // --frames 5 must complain of --data-dir.
            Assert.Null(HostOptions.Parse([flag, next, "5"], out string? error));
            Assert.Contains(flag, error);
        }, iter: 500);
    }

    [Theory]
    [InlineData(new[] { "--frames", "6\n0" }, "--frames needs a positive whole number, not '6\\u000a0'.")]
    [InlineData(new[] { "--bogus\u001b[2J" }, "Unknown option '--bogus\\u001b[2J'.")]
    [InlineData(new[] { "--data-dir", "--demo" }, "--data-dir needs a folder path.")]
    [InlineData(new[] { "--screenshot", "--frames", "60" }, "--screenshot needs a file path.")]
    public void Messages_stay_on_one_line_and_a_forgotten_value_is_named(string[] args, string expected)
    {
        Assert.Null(HostOptions.Parse(args, out string? error));
        Assert.Equal(expected, error);
    }
}
