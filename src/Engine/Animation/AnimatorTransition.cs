namespace Holdout.Engine;

/// <summary>
/// A way out of a state (or out of any state). It is taken when all its conditions hold and, with an exit
/// time, once the state's normalised time reaches <see cref="ExitTime"/>. A transition with neither
/// conditions nor exit time is never taken. Triggers it tests are consumed when it is taken.
/// <see cref="Duration"/> (seconds) cross-fades the two states' clips.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly List<AnimatorCondition> m_Conditions = new();
    /// <summary>Per condition, the index of its parameter in <see cref="m_IndexedFor"/>, looked up once rather than every frame.</summary>
    private int[] m_ParameterIndices = [];
    private AnimatorController? m_IndexedFor;
    private int m_IndexedParameterCount = -1;

    public AnimatorTransition(AnimatorState destination)
    {
        Destination = destination;
    }

    private static int s_Edits;
    private bool m_HasExitTime;
    private bool m_CanTransitionToSelf;

    /// <summary>
    /// Bumped whenever a transition, or the set of transitions or parameters of any controller, changes in a way
    /// that could change which transition is taken: animators that found no way out remember that until then.
    /// </summary>
    internal static int Edits => Volatile.Read(ref s_Edits);

    internal static void Edited() => Interlocked.Increment(ref s_Edits);

    public AnimatorState Destination { get; }

    public bool HasExitTime
    {
        get => m_HasExitTime;
        set { m_HasExitTime = value; Edited(); }
    }

    public float ExitTime { get; set; } = 1f;
    public float Duration { get; set; }

    /// <summary>Normalised time the destination starts at.</summary>
    public float Offset { get; set; }

    /// <summary>For transitions from any state: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf
    {
        get => m_CanTransitionToSelf;
        set { m_CanTransitionToSelf = value; Edited(); }
    }

    public IReadOnlyList<AnimatorCondition> Conditions => m_Conditions;

    internal List<AnimatorCondition> ConditionList => m_Conditions;

    /// <summary>
    /// The indices of the conditions' parameters in <paramref name="controller"/> (−1 for one it lacks). Parameters
    /// are only ever added, so the lookups stand until the controller has more of them or a condition is added.
    /// </summary>
    internal int[] ParameterIndices(AnimatorController controller)
    {
        int count = controller.Parameters.Count;
        if (ReferenceEquals(controller, m_IndexedFor) && count == m_IndexedParameterCount && m_ParameterIndices.Length == m_Conditions.Count)
            return m_ParameterIndices;
        int[] indices = m_ParameterIndices.Length == m_Conditions.Count ? m_ParameterIndices : new int[m_Conditions.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = controller.IndexOfParameter(m_Conditions[i].ParameterId);
        m_ParameterIndices = indices;
        m_IndexedFor = controller;
        m_IndexedParameterCount = count;
        return indices;
    }

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode, float threshold = 0f)
    {
        m_Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        Edited();
        return this;
    }

    /// <summary>Shorthand for a trigger or a true bool.</summary>
    public AnimatorTransition When(string parameter) => When(parameter, AnimatorConditionMode.If);

    public AnimatorTransition AtExitTime(float exitTime = 1f)
    {
        ExitTime = exitTime;
        HasExitTime = true;
        return this;
    }

    public AnimatorTransition WithDuration(float seconds)
    {
        Duration = MathF.Max(0f, seconds);
        return this;
    }
}
