namespace Holdout.Engine;

/// <summary>
/// Code attached to a state of a controller; each animator gets its own instance per state. Enter runs when
/// the state starts, Update on every animator step while the state plays (the entering step included, after
/// any transition of that step), Exit when the state has been left.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo) { }
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo) { }
}
