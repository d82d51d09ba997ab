using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Event Queue entry: a contact callback waiting to be delivered once the step has settled. Collision events
/// carry the pair's contact points as a range of the world's point buffer; normals point from B to A.
/// </summary>
internal struct PhysicsEvent
{
    public PhysicsEventKind Kind;
    public Collider A;
    public Collider B;
    /// <summary>The bodies the colliders belonged to when the pair was last seen, so exits reach the same objects as enters.</summary>
    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public Vector3 RelativeVelocity;
    public Vector3 Impulse;
    public int PointStart;
    public int PointCount;
}
