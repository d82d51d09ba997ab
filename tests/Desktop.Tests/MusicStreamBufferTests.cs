namespace Holdout.Desktop.Tests;

/// <summary>
/// A stream as raylib plays it: two halves, the device taking a period at a time, a half that has played out waiting
/// for the frame's refill and sounding as silence until then. Frames come at a rate with some unevenness.
/// </summary>
public sealed class MusicStreamBufferTests
{
    private const int SampleRate = 48000;
    private const int DevicePeriod = 480; // 10 ms

    /// <summary>Frames of silence the device played over <paramref name="seconds"/>, refilled once a frame at <paramref name="fps"/>.</summary>
    private static int SilentFrames(int halfFrames, float fps, float seconds, int seed)
    {
        var random = new Random(seed);
        bool[] full = [true, true]; // the first refill after the start fills both
        int playing = 0, cursor = 0, silent = 0;
        double nextRefill = 0.0;
        for (long played = 0; played < seconds * SampleRate; played += DevicePeriod)
        {
            double now = (double)played / SampleRate;
            if (now >= nextRefill)
            {
                full[0] = full[1] = true;
                // Frames within 10 % of the rate either way.
                nextRefill = now + 1.0 / fps * (0.9 + 0.2 * random.NextDouble());
            }
            for (int f = 0; f < DevicePeriod; f++)
            {
                if (!full[playing]) { silent++; continue; }
                if (++cursor < halfFrames) continue;
                full[playing] = false;
                playing = 1 - playing;
                cursor = 0;
            }
        }
        return silent;
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(5f)]
    [InlineData(10f)]
    [InlineData(30f)]
    [InlineData(60f)]
    public void Music_plays_without_a_gap_down_to_four_frames_a_second(float fps)
    {
        for (int seed = 0; seed < 5; seed++)
        {
            Assert.Equal(0, SilentFrames(MusicStreamBuffer.HalfFrames(SampleRate), fps, 20f, seed));
        }
    }

    [Fact]
    public void Raylibs_own_halves_stutter_at_ten_frames_a_second()
    {
        // A thirtieth of a second each: the model shows the gaps the longer halves are there for.
        int silent = SilentFrames(SampleRate / 30, 10f, 20f, seed: 1);
        Assert.InRange(silent, SampleRate * 20 / 4, SampleRate * 20);
    }

    [Fact]
    public void Each_half_outlasts_the_longest_frame()
    {
        Assert.True(MusicStreamBuffer.HalfFrames(SampleRate) >= SampleRate * FramePace.LongestFrame);
        Assert.True(MusicStreamBuffer.HalfFrames(44100) >= 44100 * FramePace.LongestFrame);
    }
}
