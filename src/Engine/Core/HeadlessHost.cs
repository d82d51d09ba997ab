namespace Holdout.Engine;

/// <summary>
/// Runs a world without a window: tests, benchmarks and the autoplay bot step it with fixed frame times.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 60f;

    public HeadlessHost(WorldOptions? options = null)
    {
        World = new World(options ?? new WorldOptions { CaptureLog = true });
    }

    public World World { get; }
    public LogCapture? Log => World.LogCapture;

    public void Step(float frameTime = DefaultFrameTime) => World.Step(frameTime);

    public void RunFrames(int frames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++) World.Step(frameTime);
    }

    /// <summary>Steps until the condition holds or the frame budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameTime = DefaultFrameTime)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            World.Step(frameTime);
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
