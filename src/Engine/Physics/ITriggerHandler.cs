namespace Holdout.Engine;

/// <summary>
/// Implemented by components that want to hear about trigger overlaps of the colliders on their object
/// (or of the colliders of the rigid body on their object). Every enter is matched by one exit, also when
/// one side is switched off or destroyed.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
