using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Holds the keyed motions of one object and runs the active ones from the time manager's dispatch; it is on
/// the dispatch list only while at least one motion plays.
/// </summary>
public class cTransformAnimationManager : Component, IUpdateTime
{
    public cTransformAnimation[] m_Animations = [];
    public readonly List<cTransformAnimation> m_ActiveAnimations = new();

    protected override void Awake()
    {
        for (int i = 0; i < m_Animations.Length; i++) m_Animations[i].Initialise(this, Transform);
    }

    public cTransformAnimation? GetAnimation(cTransformAnimation.eType type)
    {
        for (int i = 0; i < m_Animations.Length; i++)
        {
            if (m_Animations[i].m_Type == type) return m_Animations[i];
        }
        return null;
    }

    /// <summary>A new start finishes every running motion first, snapping it to its end and calling its callback.</summary>
    public void OnAnimationStart()
    {
        for (int i = 0; i < m_Animations.Length; i++)
        {
            if (m_Animations[i].IsActive()) m_Animations[i].FinishAnimation();
        }
    }

    public void SetAnimationActive(cTransformAnimation animation, bool active)
    {
        if (active)
        {
            if (m_ActiveAnimations.Count == 0) Core.TimeManager?.RegisterForUpdate(this);
            m_ActiveAnimations.Add(animation);
        }
        else
        {
            m_ActiveAnimations.Remove(animation);
        }
    }

    public void ProcessUpdate(float timePassed)
    {
        // A motion that finishes leaves the list at once: the next one slides into its place and waits a frame.
        for (int i = 0; i < m_ActiveAnimations.Count; i++) m_ActiveAnimations[i].ProcessUpdate(timePassed);
        if (m_ActiveAnimations.Count == 0) Core.TimeManager?.RemoveFromUpdate(this);
    }
}
