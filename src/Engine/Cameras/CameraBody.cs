namespace Holdout.Engine;

/// <summary>How a virtual camera finds its position.</summary>
public enum CameraBody
{
    /// <summary>Where its own object is.</summary>
    None,
    /// <summary>At the follow target plus the follow offset.</summary>
    Follow,
    /// <summary>Like <see cref="Follow"/>, with the offset turned about the target's up axis by the orbit angle.</summary>
    Orbital,
}
