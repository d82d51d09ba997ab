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
}
