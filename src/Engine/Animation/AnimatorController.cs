namespace Holdout.Engine;

/// <summary>
/// A shared description of a state machine: parameters, states, transitions from states and from any state,
/// and the default state. Many animators may play one controller; each keeps its own parameter values.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> m_Parameters = new();
    private readonly Dictionary<int, int> m_ParameterIndex = new();
    private readonly List<AnimatorState> m_States = new();
    private readonly List<AnimatorTransition> m_AnyState = new();
    private readonly object m_PoseLayoutLock = new();
    private PoseLayout.ForController? m_PoseLayout;

    public AnimatorController(string name = "Controller")
    {
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => m_Parameters;
    public IReadOnlyList<AnimatorState> States => m_States;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => m_AnyState;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        if (m_ParameterIndex.ContainsKey(p.Id)) throw new InvalidOperationException($"The controller '{Name}' already has a parameter '{name}'.");
        m_ParameterIndex[p.Id] = m_Parameters.Count;
        m_Parameters.Add(p);
        AnimatorTransition.Edited();
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        var state = new AnimatorState(name, m_States.Count) { Clip = clip };
        m_States.Add(state);
        DefaultState ??= state;
        return state;
    }

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    public AnimatorState? FindState(int nameHash)
    {
        for (int i = 0; i < m_States.Count; i++)
        {
            if (m_States[i].NameHash == nameHash) return m_States[i];
        }
        return null;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        m_AnyState.Add(t);
        AnimatorTransition.Edited();
        return t;
    }

    /// <summary>
    /// The channels of the states' clips, made once and shared by every animator that plays this controller
    /// (made again if a state's clip was swapped or given more curves). Controllers are shared between worlds,
    /// which may run on different threads.
    /// </summary>
    internal PoseLayout.ForController SharedPoseLayout()
    {
        lock (m_PoseLayoutLock)
        {
            if (m_PoseLayout == null || !m_PoseLayout.Fits(this)) m_PoseLayout = PoseLayout.ForController.Build(this);
            return m_PoseLayout;
        }
    }

    internal int IndexOfParameter(int id) => m_ParameterIndex.TryGetValue(id, out int i) ? i : -1;
}
