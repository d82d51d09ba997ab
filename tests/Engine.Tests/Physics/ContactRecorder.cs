/*
 * Serves as a probe that physics tests attach to an object and read after stepping. Enter, stay
 * and exit calls raise separate counters, so a test can check both how often and in which pairing
 * they came.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

/// <summary>Counts the contact callbacks its object receives and keeps the first collision's details.</summary>
internal sealed class ContactRecorder : Component, ITriggerHandler, ICollisionHandler
{
    public int TriggerEnters, TriggerStays, TriggerExits;
    public int CollisionEnters, CollisionStays, CollisionExits;
    public Collider? LastOther;
    public Vector3 FirstNormal, FirstRelativeVelocity, FirstPoint;
    /// <summary>
    /// Stays at -1 until a first collision, and also when the other side has no rigidbody.
    /// </summary>
    public float FirstOtherMass = -1f;
    public bool FirstOtherIsStatic;

    public int TriggerInside => TriggerEnters - TriggerExits;

    public void OnTriggerEnter(Collider other) { TriggerEnters++; LastOther = other; }
    public void OnTriggerStay(Collider other) => TriggerStays++;
    public void OnTriggerExit(Collider other) { TriggerExits++; LastOther = other; }

    public void OnCollisionEnter(Collision collision)
    {
        // The counter rises before the return, so later enters are counted but leave the first
        // details, and LastOther, untouched.
        if (CollisionEnters++ > 0) return;
        ContactPoint contact = collision.GetContact(0);
        FirstNormal = contact.Normal;
        FirstPoint = contact.Point;
        FirstRelativeVelocity = collision.RelativeVelocity;
        FirstOtherIsStatic = collision.Rigidbody == null;
        FirstOtherMass = collision.Rigidbody?.Mass ?? -1f;
        LastOther = collision.Collider;
    }

    public void OnCollisionStay(Collision collision) => CollisionStays++;
    public void OnCollisionExit(Collision collision) => CollisionExits++;
}
