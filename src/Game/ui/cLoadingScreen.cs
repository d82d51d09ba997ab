using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>The loading page's progress bar: empty when the page opens, then the level's loading progress.</summary>
public class cLoadingScreen : Component
{
    public Slider? m_ProgressBar;
    public Vector2 m_Offset;

    protected override void OnEnable()
    {
        if (m_ProgressBar != null) m_ProgressBar.Value = 0f;
    }

    protected override void Update()
    {
        cLevel? level = Core.Level;
        if (level != null && m_ProgressBar != null) m_ProgressBar.Value = level.GetLoadingProgress();
    }
}
