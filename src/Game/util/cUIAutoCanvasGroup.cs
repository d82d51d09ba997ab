using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Fades a widget group along the curve; it can switch its object off at the end of a single run.</summary>
public class cUIAutoCanvasGroup : cAutoAnimator
{
    public CanvasGroup? m_CanvasGroup;
    public bool m_DisableObjectOnFinish;

    public void Process() => ProcessStep();

    protected override void BeginRun()
    {
        // The first frame already shows the start opacity, even while the delay runs.
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = m_Animation.Evaluate(0f);
        base.BeginRun();
    }

    protected override void Finished()
    {
        base.Finished();
        if (m_DisableObjectOnFinish) GameObject.SetActive(false);
    }

    protected override void Apply(float value)
    {
        if (m_CanvasGroup != null) m_CanvasGroup.Alpha = value;
    }
}
