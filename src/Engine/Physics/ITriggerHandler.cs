namespace Holdout.Engine;

/// <summary>
/// Implemented by components that want to hear about trigger overlaps of the colliders on their object
/// (or of the colliders of the rigid body on their object). Every enter is matched by one exit, also when
/// one side is switched off (a destroyed side hears nothing more). Disabled components hear them too, so a
/// component can switch itself on in response. At least one side needs a rigid body (kinematic will do):
/// two colliders without bodies never report to each other.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
