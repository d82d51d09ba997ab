using System.Numerics;

namespace Holdout.Engine;

/// <summary>The contact points of one solid pair in this step: constraints [First, First + Count).</summary>
internal struct ContactManifold
{
    public Collider A;
    public Collider B;
    public int First;
    public int Count;
    public Vector3 RelativeVelocity;
    public float MinSeparation;
}
