namespace Holdout.Engine;

/// <summary>
/// A state of a controller: a clip (or just a duration, for states that only wait), a speed, the ways out
/// and the behaviours that run while it plays.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> m_Transitions = new();
    private readonly List<Func<StateMachineBehaviour>> m_Behaviours = new();
    private float m_Duration = 1f;

    internal AnimatorState(string name, int index)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Index = index;
    }

    public string Name { get; }
    public int NameHash { get; }
    internal int Index { get; }

    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;

    /// <summary>Length in seconds when the state has no clip (or an empty one).</summary>
    public float Duration { get => m_Duration; set => m_Duration = MathF.Max(0f, value); }

    /// <summary>Seconds one pass of the state takes at speed 1.</summary>
    public float Length => Clip != null && Clip.Length > 0f ? Clip.Length : m_Duration;

    public bool Loop => Clip?.Loop ?? false;

    public IReadOnlyList<AnimatorTransition> Transitions => m_Transitions;
    internal IReadOnlyList<Func<StateMachineBehaviour>> BehaviourFactories => m_Behaviours;

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        m_Transitions.Add(t);
        AnimatorTransition.Edited();
        return t;
    }

    public AnimatorState AddBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        m_Behaviours.Add(static () => new T());
        return this;
    }

    public AnimatorState AddBehaviour(Func<StateMachineBehaviour> factory)
    {
        m_Behaviours.Add(factory);
        return this;
    }
}
