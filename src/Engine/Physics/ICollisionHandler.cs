namespace Holdout.Engine;

/// <summary>
/// Implemented by components that want to hear about solid contacts of the colliders on their object (or of
/// the colliders of the rigid body on their object). The <see cref="Collision"/> is reused: read it during
/// the call, do not keep it. Solid contacts need a dynamic body on at least one side.
/// </summary>
public interface ICollisionHandler
{
    void OnCollisionEnter(Collision collision) { }
    void OnCollisionStay(Collision collision) { }
    void OnCollisionExit(Collision collision) { }
}
