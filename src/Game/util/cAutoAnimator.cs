using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The scheme shared by the curve-driven animators: each enabling waits out the delay, then plays the curve over
/// the duration from the time manager's dispatch, and at the end wraps (loop), holds (use on enable) or switches
/// the component off. Subclasses only say how a curve value is applied.
/// </summary>
public abstract class cAutoAnimator : Component, IUpdateTime
{
    public Curve m_Animation = Curve.Linear(0f, 0f, 1f, 1f);
    public float m_Duration = 1f;
    public float m_Delay;
    public bool m_Loop;
    public bool m_UseOnEnable;
    public float m_Timer;
    public float m_DelayTimer;

    protected override void OnEnable() => BeginRun();

    protected override void OnDisable()
    {
        Core.TimeManager?.RemoveFromUpdate(this);
        Stopped();
    }

    public void ProcessUpdate(float timePassed)
    {
        if (m_DelayTimer > 0f)
        {
            m_DelayTimer -= timePassed;
            return;
        }
        m_Timer += timePassed;
        ProcessStep();
    }

    /// <summary>Runs the animation again from time 0 (delay included); switches the component on when it is off.</summary>
    public float RestartAnimation()
    {
        if (!Enabled) Enabled = true;
        else if (IsActiveAndEnabled) BeginRun();
        // Enabled on an inactive object: it starts afresh when the object comes on.
        return m_Duration;
    }

    /// <summary>One step of the curve: wrap, hold or finish at the end, then apply the value.</summary>
    protected void ProcessStep()
    {
        bool finished = false;
        if (m_Timer > m_Duration)
        {
            if (m_Loop)
            {
                m_Timer -= m_Duration;
            }
            else
            {
                m_Timer = m_Duration;
                finished = !m_UseOnEnable;
            }
        }
        float v = m_Animation.Evaluate(m_Duration > 0f ? m_Timer / m_Duration : 1f);
        Apply(v);
        // Switched off after the last value is applied, so what the switch-off leaves (an end colour) stays.
        if (finished) Finished();
    }

    protected virtual void BeginRun()
    {
        m_Timer = 0f;
        m_DelayTimer = m_Delay;
        Core.TimeManager?.RegisterForUpdate(this);
        ProcessStep();
    }

    protected virtual void Finished() => Enabled = false;

    protected virtual void Stopped() { }

    protected abstract void Apply(float value);
}
