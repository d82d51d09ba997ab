namespace Holdout.Engine;

/// <summary>
/// Runs a world without a window: tests, benchmarks and the autoplay bot step it with fixed frame times. A frame is
/// handed over as the window hands it: one longer than <see cref="LongestFrame"/> steps the world by that much only,
/// so what a test sees of a long frame is what a player would. <see cref="World.Step"/> takes any frame whole.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    /// <summary>
    /// The longest step a host hands the world for one frame, in seconds: a longer frame (a level load, the machine
    /// swapping, the window held by a drag) leaves the game behind the clock rather than jumping past its own timers.
    /// </summary>
    public const float LongestFrame = TimeState.LongestFrame;

    /// <summary>The step a host takes for a frame of <paramref name="frameTime"/> seconds: cut to <see cref="LongestFrame"/>; nothing for a clock that stood still or a broken reading.</summary>
    public static float FrameStep(float frameTime) => frameTime > 0f ? MathF.Min(frameTime, LongestFrame) : 0f;

    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(options ?? new WorldOptions { CaptureLog = true });
    }

    public World World { get; }
    public LogCapture? Log => World.LogCapture;

    public void Step(float frameTime = DefaultFrameTime) => World.Step(FrameStep(frameTime));

    public void RunFrames(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++) Step(frameTime);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameTime);
        }
        return condition();
    }

    public void RunSeconds(float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames((int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>
    /// Starts the physics steps afresh from this frame. Frames of 1/60 s meet steps of 0.02 s at six different
    /// points, so two runs that reach the same moment after different numbers of frames would step their physics
    /// at different points of their frames from there on: a test comparing them restarts the steps at that moment.
    /// </summary>
    public void RestartFixedSteps() => World.RestartFixedSteps();

    public void Dispose() => World.Dispose();
}
