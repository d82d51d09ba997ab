namespace Holdout.Engine;

/// <summary>
/// A call made when playback passes <see cref="NormalizedTime"/> (0..1 of the clip): every component on the
/// animated object with a method of that name is called, with no argument or with the float, int, string
/// or this event, whichever the method takes.
/// </summary>
public sealed record AnimationEvent(float NormalizedTime, string FunctionName)
{
    public float FloatParameter { get; init; }
    public int IntParameter { get; init; }
    public string? StringParameter { get; init; }
}
