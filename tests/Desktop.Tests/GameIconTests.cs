/*
 * Holds the packaged icon PNG against the pixels GameIcon draws, and checks the shape of the drawn
 * icon itself. PackagedIcon finds the PNG from the compile-time path of this source file, so the
 * first test needs the source tree still in that place. The second test works on the drawn bytes
 * alone, four per pixel with alpha last.
 */
using Raylib_cs;

namespace Holdout.Desktop.Tests;

public sealed class GameIconTests
{
    private static string PackagedIcon([System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Desktop", "Packaging", "holdout.png");

    [Fact]
    public void The_packaged_png_is_the_icon_the_window_shows()
    {
        // The PNG beside the Linux desktop entry is written by --write-icon; redraw it when the art changes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image packaged = Raylib.LoadImage(PackagedIcon());
        try
        {
            Assert.Equal((256, 256), (packaged.Width, packaged.Height));
            // Four bytes per pixel make the native buffer 256 * 256 * 4 = 262144 bytes, as long as
            // the span below reads; a PNG loaded without alpha would be shorter.
            Raylib.ImageFormat(ref packaged, PixelFormat.UncompressedR8G8B8A8);
            byte[] drawn = GameIcon.Pixels(256);
            int worst = 0;
            unsafe
            {
                var bytes = new ReadOnlySpan<byte>(packaged.Data, drawn.Length);
                for (int i = 0; i < drawn.Length; i++) worst = Math.Max(worst, Math.Abs(bytes[i] - drawn[i]));
            }
            Assert.True(worst <= 1, $"the packaged icon differs from the drawn one by up to {worst} per channel");
        }
        finally
        {
            Raylib.UnloadImage(packaged);
        }
    }

    [Fact]
    public void The_icon_is_a_rounded_square_with_clear_corners_and_an_opaque_middle()
    {
        byte[] rgba = GameIcon.Pixels(64);
        Assert.Equal(0, rgba[3]);                          // top-left corner pixel is see-through
        Assert.Equal(255, rgba[((32 * 64) + 32) * 4 + 3]); // the middle is solid
    }
}
