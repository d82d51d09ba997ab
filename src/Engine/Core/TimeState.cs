namespace Holdout.Engine;

/// <summary>The clocks of one world. Inside a fixed step DeltaTime reads the fixed step.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float TimeScale { get; set; } = 1f;
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>
    /// The longest frame the game takes whole, in seconds. The hosts cut a longer frame to this before the world
    /// sees it, and the world by default hands its fixed steps no more than this of one frame, so a caller that
    /// steps the world directly gets the same physics as a player on a slow machine.
    /// </summary>
    public const float LongestFrame = 0.25f;

    /// <summary>
    /// The longest scaled time one frame may hand to the fixed steps, so a hitch cannot snowball. With the hosts'
    /// cut and a time scale of at most 1 it never bites; it guards a world stepped past the hosts.
    /// </summary>
    public float MaximumDeltaTime { get; set; } = LongestFrame;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double Time { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frame time for the step being run: the fixed step inside fixed updates, else the scaled frame time.</summary>
    public float StepDeltaTime => InFixedStep ? FixedDeltaTime : DeltaTime;
}

/// <summary>Static view of the running world's clocks for game code.</summary>
public static class Time
{
    private static TimeState State => World.Current?.Time ?? throw new InvalidOperationException("No world is running.");

    public static float DeltaTime => State.StepDeltaTime;
    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => State.FixedDeltaTime; set => State.FixedDeltaTime = value; }
    public static float TimeScale { get => State.TimeScale; set => State.TimeScale = Math.Max(0f, value); }
    public static float TimeSinceStart => (float)State.Time;
    public static float UnscaledTimeSinceStart => (float)State.UnscaledTime;
    public static float FixedTime => (float)State.FixedTime;
    public static int FrameCount => State.FrameCount;
}
