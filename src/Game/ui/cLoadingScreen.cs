using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The loading page's progress bar: empty when the page opens, then the share of the new level that is loaded.
/// The level that was finished when the page opened is the one about to be taken down, so it is not followed,
/// and the bar never runs backwards while the page is up. The logo only shows over the splash, which it carries
/// on from; over the title it would fade in as a second logo below the title's own.
/// </summary>
public class cLoadingScreen : Component
{
    public Slider? m_ProgressBar;
    public Vector2 m_Offset;
    public cLevel? m_OutgoingLevel;
    public GameObject? m_Logo;

    protected override void OnEnable()
    {
        if (m_ProgressBar != null) m_ProgressBar.Value = 0f;
        m_Logo?.SetActive(GameObject.World.Scenes.GetSceneByName(cGameManager.SplashSceneName) != null);
        cLevel? level = Core.Level;
        m_OutgoingLevel = level != null && level.GetLoadingState() == cLevel.eLoadingState.COMPLETE ? level : null;
    }

    protected override void Update()
    {
        cLevel? level = Core.Level;
        if (level == null || m_ProgressBar == null || level == m_OutgoingLevel) return;
        float progress = level.GetLevelLoadingProgress();
        if (progress > m_ProgressBar.Value) m_ProgressBar.Value = progress;
    }
}
