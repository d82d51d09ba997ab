namespace Holdout.Engine;

/// <summary>The shape of a blend between two virtual cameras over its time.</summary>
public enum BlendStyle
{
    /// <summary>No blend: jump to the new camera.</summary>
    Cut,
    Linear,
    /// <summary>Slow start and slow end (smoothstep).</summary>
    EaseInOut,
    /// <summary>Slow start, fast end.</summary>
    EaseIn,
    /// <summary>Fast start, slow end.</summary>
    EaseOut,
}
