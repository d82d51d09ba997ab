namespace Holdout.Engine;

/// <summary>A value drawn uniformly between two bounds each time it is used (a constant when both are equal).</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Lerp(float t) => Min + (Max - Min) * t;
}
