using Holdout.Desktop;

namespace Holdout.Desktop.Tests;

/// <summary>
/// A played session's frames: a long one steps the game by the longest step only, a slow stretch is noted once in
/// plain words, and the end of the session sums the pace up in a line.
/// </summary>
public sealed class FramePaceTests
{
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 0.25f)]   // a stall of a second
    [InlineData(5f, 0.25f)]   // the machine swapping, or the window held by a drag
    [InlineData(0f, 0f)]
    [InlineData(-0.5f, 0f)]   // a clock that went back
    [InlineData(float.NaN, 0f)]
    public void A_frame_steps_the_game_by_its_length_up_to_the_longest_step(float frameTime, float step)
    {
        var pace = new FramePace();
        Assert.Equal(step, pace.Step(frameTime, out _));
        // The headless host hands the world the same frame as the window does.
        using var host = new Holdout.Engine.HeadlessHost();
        host.Step(frameTime);
        Assert.Equal(step, host.World.Time.UnscaledDeltaTime);
    }

    [Fact]
    public void A_long_frame_now_and_then_is_no_slow_machine_but_a_slow_stretch_is_noted_once()
    {
        var pace = new FramePace();
        var notes = new List<string>();
        void Run(int frames, float frameTime)
        {
            for (int i = 0; i < frames; i++)
            {
                pace.Step(frameTime, out string? note);
                if (note != null) notes.Add(note);
            }
        }

        // A level load's frame of two seconds among quick ones.
        Run(300, 1f / 60f);
        Run(1, 2f);
        Run(600, 1f / 60f);
        Assert.Empty(notes);

        // Then the machine slows to five frames a second, for long.
        Run(100, 0.2f);
        string only = Assert.Single(notes);
        Assert.StartsWith("Frames are coming slowly: 5.0 a second over the last 5 s.", only);
        Assert.Contains("below 4 a second it plays slower than the clock", only);
    }

    [Fact]
    public void The_summary_counts_the_frames_and_the_time_the_cut_frames_held_back()
    {
        var pace = new FramePace();
        Assert.Null(pace.Summary());
        for (int i = 0; i < 120; i++) pace.Step(1f / 60f, out _);
        Assert.Equal("Frames: 120 in 2.0 s, 60.0 a second, the slowest 0.02 s.", pace.Summary());

        pace.Step(1.25f, out _);
        pace.Step(0.75f, out _);
        Assert.Equal(1.5, pace.HeldBack, 4);
        Assert.Equal("Frames: 122 in 4.0 s, 30.5 a second, the slowest 1.25 s. 2 frames longer than 0.25 s held the game 1.5 s behind the clock.", pace.Summary());
    }

    [Fact]
    public void The_middle_drawing_time_ignores_the_odd_slow_frame()
    {
        var pace = new FramePace();
        Assert.Equal(0f, pace.MedianDrawMs);
        for (int i = 0; i < 90; i++) pace.Drawn(0.012f);
        for (int i = 0; i < 10; i++) pace.Drawn(2f); // level loads, far past the last bucket
        Assert.Equal(12.5f, pace.MedianDrawMs);
        for (int i = 0; i < 200; i++) pace.Drawn(0.061f);
        Assert.Equal(61.5f, pace.MedianDrawMs);
    }
}
