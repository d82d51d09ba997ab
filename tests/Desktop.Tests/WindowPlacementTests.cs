/*
 * Checks that a window placement survives being saved to and loaded from Preferences, that an
 * impossible size loads as null with a message, and that a position is accepted only when enough
 * of the window lies on a monitor.
 */
using Holdout.Engine;

namespace Holdout.Desktop.Tests;

public sealed class WindowPlacementTests
{
    /// <summary>
    /// X, y, width and height of each: together they cover x from 0 to 3000.
    /// </summary>
    private static readonly (int, int, int, int)[] s_TwoMonitors = [(0, 0, 1920, 1080), (1920, 0, 1080, 1920)];

    [Fact]
    public void The_window_is_remembered_across_launches()
    {
        var prefs = new Preferences();
        // Nothing stored gives null without a problem, unlike a bad stored size, which gives null
        // with one.
        Assert.Null(WindowPlacement.Load(prefs, out string? none));
        Assert.Null(none);

        new WindowPlacement(2100, 40, 600, 1066, FullScreen: true).Save(prefs);
        Assert.Equal(new WindowPlacement(2100, 40, 600, 1066, true), WindowPlacement.Load(prefs, out string? problem));
        Assert.Null(problem);
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -5)]
    [InlineData(100000, 960)]
    public void A_bad_stored_size_is_dropped_with_a_plain_message(int width, int height)
    {
        var prefs = new Preferences();
        new WindowPlacement(10, 10, width, height, false).Save(prefs);
        Assert.Null(WindowPlacement.Load(prefs, out string? problem));
        Assert.Contains($"{width}x{height}", problem);
    }

    [Theory]
    [InlineData(100, 100, true)]      // on the first monitor
    [InlineData(2300, 900, true)]     // on the second, portrait monitor
    [InlineData(-400, 100, true)]     // mostly off the left edge: still reachable
    [InlineData(5000, 100, false)]    // a monitor that is gone
    [InlineData(100, -1000, false)]   // above every screen
    [InlineData(2990, 1900, false)]   // only a sliver in a corner
    public void A_window_opens_where_it_was_only_if_enough_of_it_is_on_a_monitor(int x, int y, bool used)
    {
        // At x -400 a window 540 wide still shows 140 pixels; at (2990, 1900) only 10 by 20 are
        // left on the second monitor.
        Assert.Equal(used, new WindowPlacement(x, y, 540, 960, false).IsOnScreen(s_TwoMonitors));
    }

    [Fact]
    public void Without_monitors_nothing_is_on_screen()
    {
        Assert.False(new WindowPlacement(0, 0, 540, 960, false).IsOnScreen([]));
    }
}
