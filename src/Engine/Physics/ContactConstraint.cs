using System.Numerics;

namespace Holdout.Engine;

/// <summary>One contact point for the sequential impulse solver. Body A is dynamic or kinematic; B may be static.</summary>
internal struct ContactConstraint
{
    public Rigidbody A;
    public Rigidbody? B;
    public int Manifold;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Tangent1, Tangent2;
    public Vector3 RA, RB;
    public float Separation;
    public float NormalMass, TangentMass1, TangentMass2;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2;
    public float Friction;
    public float Bias;
}
