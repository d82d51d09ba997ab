/*
 * Numbers the contact callbacks; ContactListeners adds 0, 1 or 2 to an enter's value, so each trio
 * must stay in order.
 */
namespace Holdout.Engine;

internal enum PhysicsEventKind : byte
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
    CollisionStay,
    CollisionExit,
}
