using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Sits beside an animator and relays the events of its clips ("ThrowGrenade", "MeleeAttack") to whoever
/// the object's owner wired up, since the events only reach components on the animator's own object.
/// </summary>
public class cAnimationEventReceiver : Component
{
    public Action? m_Action;

    public void ThrowGrenade() => m_Action?.Invoke();

    public void MeleeAttack() => m_Action?.Invoke();
}
