using Holdout.Engine;

namespace Holdout.Game;

/// <summary>On a page controller's resting "shown" state: tells the page its in-transition has ended.</summary>
public class cPageStaticOn : StateMachineBehaviour
{
    public cPage? m_CurrentPage;

    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo)
    {
        m_CurrentPage ??= animator.GetComponent<cPage>();
        m_CurrentPage?.TransitionInComplete();
    }
}
