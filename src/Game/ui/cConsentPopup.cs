using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The first-launch question "may the game record local analytics?". It carries the consent marker while it
/// is up, so the boot waits for the answer; the answer goes to the analytics service, which keeps it in the
/// preferences store. Once answered, it is not asked again.
/// </summary>
public class cConsentPopup : Component
{
    /// <summary>The popup's content, switched on only when the question has to be asked.</summary>
    public GameObject? m_Content;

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
    }

    public void Allow() => Answer(true);

    public void Deny() => Answer(false);

    private void Answer(bool granted)
    {
        Analytics.Service?.SetConsent(granted);
        GameObject.Destroy();
    }
}
