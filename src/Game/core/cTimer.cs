namespace Holdout.Game;

/// <summary>A countdown driven by the time manager; it unregisters itself when it runs out.</summary>
public class cTimer : IUpdateTime
{
    public delegate void TimerCallback();

    public float m_Time;
    public float m_MaxTime;
    public TimerCallback? TimerFinished;

    public void SetTimeRemaining(float timeRemaining)
    {
        m_Time = timeRemaining;
        m_MaxTime = timeRemaining;
    }

    public void ActivateTimer(TimerCallback? onTimerFinished)
    {
        TimerFinished = onTimerFinished;
        Core.TimeManager.RegisterForUpdate(this);
    }

    public void ProcessUpdate(float timePassed)
    {
        if (m_Time <= 0f) return;
        m_Time -= timePassed;
        if (m_Time <= 0f) Finish();
    }

    public void Finish()
    {
        m_Time = 0f;
        TimerFinished?.Invoke();
        Core.TimeManager?.RemoveFromUpdate(this);
    }

    public bool IsActive() => m_Time > 0f;

    /// <summary>0 at the start of the countdown, 1 at its end.</summary>
    public float GetPorgress() => m_MaxTime <= 0f ? 0f : 1f - m_Time / m_MaxTime;
}
