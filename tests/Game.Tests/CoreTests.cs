/*
 * Checks Core's helpers for amounts, digit counts, random signs and time, and its lookup of
 * registered managers. Most of them are pure functions called directly. The clock and settings
 * tests depend on the GameWorld that is created for each test and disposed after it.
 */
using Holdout.Engine;

namespace Holdout.Game.Tests;

public sealed class CoreTests : IDisposable
{
    private readonly GameWorld m_World = new();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Amounts keep three significant digits, so 12345 gives 12.3K. The unit is chosen before
    /// rounding, which is why 999999 reads 1000K and not 1M. Negative amounts are written in full.
    /// </summary>
    [Theory]
    [InlineData(999L, "999")]
    [InlineData(1000L, "1K")]
    [InlineData(1234L, "1.23K")]
    [InlineData(9870L, "9.87K")]
    [InlineData(10000L, "10K")]
    [InlineData(12345L, "12.3K")]
    [InlineData(98765L, "98.8K")]
    [InlineData(999999L, "1000K")]
    [InlineData(1500000L, "1.5M")]
    [InlineData(2000000000L, "2B")]
    [InlineData(long.MaxValue, "9.22b")]
    [InlineData(-1234567L, "-1234567")]
    [InlineData(0L, "0")]
    public void LargeNumber_compacts_amounts_from_a_thousand(long amount, string expected) =>
        Assert.Equal(expected, Core.LargeNumber(amount, "", false, false));

    [Theory]
    [InlineData("+", true, false, "+<sprite name=\"cash\">1.5K")]
    [InlineData("", true, true, "<sprite color=#000000 name=\"cash\"></color>1.5K")]
    [InlineData("+", false, false, "+1.5K")]
    public void LargeNumber_puts_prefix_then_icon_before_the_amount(string prefix, bool icon, bool black, string expected) =>
        Assert.Equal(expected, Core.LargeNumber(1500, prefix, icon, black));

    /// <summary>
    /// A negative amount skips the shortening but keeps prefix and icon, so the plus sign stands
    /// before the minus.
    /// </summary>
    [Fact]
    public void LargeNumber_writes_negative_amounts_in_full_after_icon_and_prefix() =>
        Assert.Equal("+<sprite name=\"cash\">-5000", Core.LargeNumber(-5000, "+", true, false));

    /// <summary>
    /// The rows sit on both sides of powers of ten, where a count is easily off by one. The minus
    /// sign counts as a character, so -10 gives 3. long.MinValue has no positive counterpart, so
    /// simply negating it would overflow.
    /// </summary>
    [Theory]
    [InlineData(0L, 1)]
    [InlineData(9L, 1)]
    [InlineData(10L, 2)]
    [InlineData(999L, 3)]
    [InlineData(1000L, 4)]
    [InlineData(999999999999999999L, 18)]
    [InlineData(1000000000000000000L, 19)]
    [InlineData(long.MaxValue, 19)]
    [InlineData(-1L, 2)]
    [InlineData(-9L, 2)]
    [InlineData(-10L, 3)]
    [InlineData(-999999999999999999L, 19)]
    [InlineData(-1000000000000000000L, 20)]
    [InlineData(long.MinValue, 20)]
    public void Digits_counts_characters_with_the_minus_sign(long n, int expected)
    {
        Assert.Equal(expected, Core.Digits(n));
        Assert.Equal(n.ToString(Invariant.Culture).Length, Core.Digits(n));
    }

    [Fact]
    public void RandomSign_is_minus_or_plus_one_and_both_occur()
    {
        var seen = new HashSet<int>();
        // With a fair sign, 200 draws miss one of the two values with a chance of 2 to the power
        // of -199.
        for (int i = 0; i < 200; i++) seen.Add(Core.RandomSign());
        Assert.Equal([-1, 1], seen.Order());
    }

    [Fact]
    public void Time_helpers_read_the_world_clock_in_the_stamp_format()
    {
        Assert.Equal("12/18/2026 02:23:11", Core.GetTimeNowString());
        Assert.Equal(GameWorld.Start.Date, Core.GetTimeToday());
        // Thirteen hours take the clock from 02 to 15, which shows that the stamp uses 24 hours
        // and follows the world's clock.
        m_World.Clock.Advance(TimeSpan.FromHours(13));
        Assert.Equal("12/18/2026 15:23:11", Core.GetTimeNowString());
        Assert.Equal("cba", Core.Reversed("abc"));
    }

    [Fact]
    public void A_destroyed_manager_reads_as_an_empty_slot()
    {
        cSettings settings = m_World.AddSettings();
        Assert.Same(settings, Core.Settings);
        settings.GameObject.Destroy();
        // The slot must read as null right after Destroy, without a step in between, so callers
        // can rely on a plain null check.
        Assert.Null(Core.Settings);
    }
}
