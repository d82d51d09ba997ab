using Holdout.Engine;

namespace Holdout.Content.Pages;

/// <summary>Keeps one object shown exactly while another is: a backing plate that belongs to a prompt the game hides and shows.</summary>
public sealed class ActiveFollower : Component
{
    public GameObject? m_Source;
    public GameObject? m_Target;

    protected override void LateUpdate()
    {
        if (m_Source == null || m_Target == null) return;
        bool shown = m_Source.ActiveSelf;
        if (m_Target.ActiveSelf != shown) m_Target.SetActive(shown);
    }
}
