using System.Numerics;

namespace Holdout.Engine;

/// <summary>One live particle. Position and velocity are in world space, or in the emitter's space when it simulates locally.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float StartSize;
    public Color StartColor;

    /// <summary>Current size in metres and colour, worked out by the simulation from the over-life settings.</summary>
    public float Size;
    public Color Color;

    /// <summary>Sprite roll in degrees and its speed.</summary>
    public float Rotation;
    public float AngularVelocity;

    public readonly float NormalizedAge => Lifetime <= 0f ? 1f : Age / Lifetime;
}
