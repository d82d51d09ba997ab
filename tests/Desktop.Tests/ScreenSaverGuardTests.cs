/*
 * Drives ScreenSaverGuard with made-up frame times and counts how often it calls a fake blocker,
 * so no real time passes and no desktop is touched. The fake's answer decides whether the guard
 * goes on asking.
 */
namespace Holdout.Desktop.Tests;

public sealed class ScreenSaverGuardTests
{
    private sealed class Blocker(bool works = true) : IScreenSaverBlocker
    {
        public int Calls;
        public bool Poke()
        {
            Calls++;
            return works;
        }
    }

    [Fact]
    public void During_play_the_screen_saver_is_held_off_at_once_and_then_every_interval()
    {
        var blocker = new Blocker();
        var guard = new ScreenSaverGuard(blocker);
        guard.Update(keepAwake: false, 100f);
        Assert.Equal(0, blocker.Calls);

        guard.Update(keepAwake: true, 1f / 60f);
        Assert.Equal(1, blocker.Calls);
        for (int frame = 0; frame < 60 * 61; frame++) guard.Update(true, 1f / 60f);
        // The loop covers 61 seconds after the first poke, and the cast drops an unfinished
        // interval: an interval of 30 would give 1 + 2 = 3.
        Assert.Equal(1 + (int)(61f / ScreenSaverGuard.Interval), blocker.Calls);

        // Off play the desktop's own rules apply again; the next level pokes at once.
        int before = blocker.Calls;
        for (int frame = 0; frame < 60 * 120; frame++) guard.Update(false, 1f / 60f);
        Assert.Equal(before, blocker.Calls);
        guard.Update(true, 1f / 60f);
        Assert.Equal(before + 1, blocker.Calls);
    }

    [Fact]
    public void A_desktop_that_cannot_be_told_is_asked_once_only()
    {
        var blocker = new Blocker(works: false);
        var guard = new ScreenSaverGuard(blocker);
        for (int frame = 0; frame < 60 * 120; frame++) guard.Update(true, 1f / 60f);
        Assert.Equal(1, blocker.Calls);
        // The one failed attempt shows in the blocker's Calls but not in the guard's Pokes.
        Assert.Equal(0, guard.Pokes);
    }
}
