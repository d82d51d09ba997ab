namespace Holdout.Engine;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>Continuous force in newtons: scaled by the step and divided by the mass.</summary>
    Force,
    /// <summary>Continuous acceleration: scaled by the step, mass ignored.</summary>
    Acceleration,
    /// <summary>Instant change of momentum: divided by the mass.</summary>
    Impulse,
    /// <summary>Instant change of velocity, mass ignored.</summary>
    VelocityChange,
}
