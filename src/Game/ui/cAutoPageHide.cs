using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Closes its pages (and optionally opens another) a set time after it is enabled, or one frame after a tap.</summary>
public class cAutoPageHide : Component
{
    public cPage.ePage[] m_PagesToHide = [];
    public cPage.ePage m_PageToOpen = cPage.ePage.NOT_SET;
    public float m_TimeToHide;
    public float m_Timer;

    protected override void OnEnable() => m_Timer = m_TimeToHide;

    protected override void Update()
    {
        m_Timer -= Time.DeltaTime;
        if (m_Timer < 0f)
        {
            // Repeats every frame while the timer stays below zero; once the pages are closed this changes nothing.
            cUIManager? ui = Core.UIManager;
            for (int i = 0; i < m_PagesToHide.Length; i++) ui?.HidePage(m_PagesToHide[i]);
            if (m_PageToOpen != cPage.ePage.NOT_SET) ui?.ShowPage(m_PageToOpen);
        }
        if (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began) m_Timer = 0f;
    }
}
