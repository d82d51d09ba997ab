using System.Numerics;

namespace Holdout.Engine;

/// <summary>What a ray or sphere cast struck first.</summary>
public struct RaycastHit
{
    /// <summary>Where the cast touched the collider's surface.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, pointing back out of the collider.</summary>
    public Vector3 Normal;

    /// <summary>How far the ray origin (or the sphere centre) travelled to the hit.</summary>
    public float Distance;

    public Collider? Collider;

    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;

    /// <summary>The transform of the body the collider belongs to, or the collider's own.</summary>
    public readonly Transform? Transform => Rigidbody?.Transform ?? Collider?.Transform;

    public readonly GameObject? GameObject => Collider?.GameObject;
}
