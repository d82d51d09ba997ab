namespace Holdout.Desktop;

/// <summary>
/// The size of the two halves raylib streams a looping clip through. Raylib refills a stream only when asked (once a
/// frame, after the world's step) and plays a half that was not refilled in time as silence: with its own halves of a
/// thirtieth of a second, a frame longer than that (a slow machine at 4 to 10 frames a second) plays 66 ms of music
/// and then a gap, every frame. Halves that outlast the longest frame the game steps by whole keep it seamless.
/// The loop itself is raylib's decoder going back to the start mid-refill, so it is seamless at any frame rate.
/// </summary>
internal static class MusicStreamBuffer
{
    /// <summary>
    /// The longest time between two refills that plays without a gap, in seconds: the longest frame, and a margin for
    /// frames that come unevenly.
    /// </summary>
    public const float CoveredGap = FramePace.LongestFrame + 0.05f;

    /// <summary>Frames in each half of a stream at <paramref name="sampleRate"/>.</summary>
    public static int HalfFrames(int sampleRate) => (int)MathF.Ceiling(Math.Max(1, sampleRate) * CoveredGap);
}
