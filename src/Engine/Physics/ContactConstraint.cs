using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// One contact point for the sequential impulse solver. Body A is dynamic or kinematic; B may be static.
/// Each of the three directions (normal, two tangents) keeps its lever arms (r × d) and their images under the
/// inverse inertia, so an iteration is dot products and additions only.
/// </summary>
internal struct ContactConstraint
{
    public Rigidbody A;
    public Rigidbody? B;
    public int Manifold;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector3 Tangent1, Tangent2;
    public float Separation;
    public float NormalMass, TangentMass1, TangentMass2;
    public float NormalImpulse, TangentImpulse1, TangentImpulse2;
    public float Friction;
    public float Bias;
    /// <summary>
    /// Neither body turns (both have their rotation frozen, or are kinematic without spin): the arms play no part,
    /// and an iteration works with the linear velocities alone.
    /// </summary>
    public bool Linear;

    public Vector3 ArmAN, ArmAT1, ArmAT2;
    public Vector3 ArmBN, ArmBT1, ArmBT2;
    public Vector3 TurnAN, TurnAT1, TurnAT2;
    public Vector3 TurnBN, TurnBT1, TurnBT2;
}
