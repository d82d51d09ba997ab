namespace Holdout.Engine;

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the emitter moves (smoke, shells).</summary>
    World,
    /// <summary>Particles move with the emitter (a flame on a moving rocket).</summary>
    Local,
}
