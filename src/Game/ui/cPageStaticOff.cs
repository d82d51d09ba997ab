using Holdout.Engine;

namespace Holdout.Game;

/// <summary>On a page controller's resting "hidden" state: tells the page its out-transition has ended.</summary>
public class cPageStaticOff : StateMachineBehaviour
{
    public cPage? m_CurrentPage;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        m_CurrentPage ??= animator.GetComponent<cPage>();
        m_CurrentPage?.TransitionOutComplete();
    }
}
