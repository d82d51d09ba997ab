using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The first-launch question "may the game record local analytics?". It carries the consent marker while it
/// is up, so the boot waits for the answer; the answer goes to the analytics service, which keeps it in the
/// preferences store. Once answered, it is not asked again. The back key (Escape, B on a gamepad) answers
/// "no thanks", as it closes any question, so a player without a mouse is not stuck on it.
/// </summary>
public class cConsentPopup : Component
{
    /// <summary>The popup's content, switched on only when the question has to be asked.</summary>
    public GameObject? m_Content;

    /// <summary>The question is on screen and not answered yet.</summary>
    private bool m_Asking;

    protected override void Start()
    {
        IAnalytics? analytics = Analytics.Service;
        if (analytics == null || analytics.Consent != AnalyticsConsent.NotAsked)
        {
            GameObject.Destroy();
            return;
        }
        m_Content?.SetActive(true);
        GameObject.AddComponent<GDPRPopupMarker>();
        m_Asking = true;
    }

    protected override void Update()
    {
        if (m_Asking && Input.BackPressed) Deny();
    }

    public void Allow() => Answer(true);

    public void Deny() => Answer(false);

    private void Answer(bool granted)
    {
        if (!m_Asking) return;
        m_Asking = false;
        Analytics.Service?.SetConsent(granted);
        GameObject.Destroy();
    }
}
