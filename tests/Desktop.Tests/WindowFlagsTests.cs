using Raylib_cs;

namespace Holdout.Desktop.Tests;

public sealed class WindowFlagsTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_window_resizes_and_keeps_running_while_minimised(bool msaa)
    {
        // Without running on, raylib holds the frame while the window is minimised: the game would never see itself
        // minimised, and a request to stop would wait for the window to be restored.
        ConfigFlags flags = DesktopHost.WindowFlags(msaa);
        Assert.True(flags.HasFlag(ConfigFlags.AlwaysRunWindow));
        Assert.True(flags.HasFlag(ConfigFlags.ResizableWindow));
        Assert.Equal(msaa, flags.HasFlag(ConfigFlags.Msaa4xHint));
    }

    [Theory]
    [InlineData(540, 960, 240, 240)]
    [InlineData(960, 540, 240, 240)]
    [InlineData(100, 900, 100, 240)]
    public void The_window_cannot_be_dragged_too_small_to_read_but_opens_at_any_size_asked(int width, int height, int minWidth, int minHeight)
    {
        Assert.Equal((minWidth, minHeight), DesktopHost.MinimumSize(width, height));
    }
}
