using System.Reflection;

namespace Holdout.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object. Each step: the current state's time advances and
/// its clip events fire, then the first transition whose conditions hold is taken (from any state first,
/// then from the current state, in the order they were added), then the state behaviours update and the pose
/// is applied. Disabling the component freezes the pose; enabling it again restarts from the default state
/// with default parameters unless <see cref="KeepStateOnDisable"/> is set.
/// </summary>
public sealed class Animator : Component, IAnimated
{
    private AnimatorController? m_Controller;
    private float[] m_Values = [];
    private PoseBinder? m_Binder;
    /// <summary>The controller's shared layout as bound: per state, the clip it had then and that clip's number.</summary>
    private PoseLayout.ForController? m_Bound;
    private StateMachineBehaviour[][] m_Behaviours = [];
    /// <summary>Whether any state has behaviours: most controllers have none, and their step need not look.</summary>
    private bool m_AnyBehaviours;
    private readonly Dictionary<string, EventReceiver[]> m_EventReceivers = new();
    private readonly HashSet<int> m_WarnedParameters = new();

    private AnimatorState? m_State;
    private float m_StateTime;
    private AnimatorState? m_Previous;
    private float m_PreviousTime;
    private float m_TransitionTime;
    private float m_TransitionDuration;
    private bool m_NeedsDefaultState = true;

    /// <summary>Counts writes of the parameter values; with the state and the transition edits it keys <see cref="m_NoWayOut"/>.</summary>
    private int m_ParameterWrites;
    /// <summary>
    /// The state whose ways out were all found closed, none of them waiting on an exit time, at those parameter
    /// writes and transition edits: until one of the three changes, looking again would find them closed again.
    /// A soldier runs for seconds between changes of his flags; his six ways out from any state are not tested
    /// again every frame.
    /// </summary>
    private AnimatorState? m_NoWayOut;
    private int m_NoWayOutWrites;
    private int m_NoWayOutEdits;

    private readonly struct EventReceiver(Delegate call, int kind)
    {
        public readonly Delegate Call = call;
        public readonly int Kind = kind;
    }

    public AnimatorController? Controller
    {
        get => m_Controller;
        set
        {
            if (m_Controller == value) return;
            m_Controller = value;
            Bind();
        }
    }

    public float Speed { get; set; } = 1f;
    public AnimatorUpdateMode UpdateMode { get; set; }
    public bool KeepStateOnDisable { get; set; }
    public bool UsesUnscaledTime => UpdateMode == AnimatorUpdateMode.UnscaledTime;
    int IAnimated.AnimationSlot { get; set; } = -1;

    public bool IsInTransition => m_Previous != null;

    /// <summary>Stable 32-bit identifier of a parameter or state name (FNV-1a of its UTF-16 characters).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            for (int i = 0; i < name.Length; i++)
            {
                h ^= name[i];
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void SetTrigger(int id) => Write(id, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int id) => Write(id, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetBool(int id, bool value) => Write(id, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public void SetFloat(int id, float value) => Write(id, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);
    public void SetInteger(int id, int value) => Write(id, value, AnimatorParameterType.Int);

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int id) => Read(id) > 0.5f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public float GetFloat(int id) => Read(id);
    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int id) => (int)Read(id);

    /// <summary>Whether a trigger is set and waiting for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => Read(StringToHash(name)) > 0.5f;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        EnsureState();
        return StateInfo(m_State, m_StateTime);
    }

    /// <summary>Jumps to a state at once, without a transition.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        AnimatorState? state = m_Controller?.FindState(stateName);
        if (state == null)
        {
            Log.Warning($"Animator has no state '{stateName}'.", this);
            return;
        }
        m_NeedsDefaultState = false;
        ExitPrevious();
        if (m_State != null) CallExit(m_State, m_StateTime);
        Enter(state, normalizedTime * state.Length);
    }

    /// <summary>Blends into a state over <paramref name="seconds"/>, as a transition with that duration would.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        AnimatorState? state = m_Controller?.FindState(stateName);
        if (state == null)
        {
            Log.Warning($"Animator has no state '{stateName}'.", this);
            return;
        }
        EnsureState();
        if (m_State == null || seconds <= 0f)
        {
            Play(stateName);
            return;
        }
        ExitPrevious();
        m_Previous = m_State;
        m_PreviousTime = m_StateTime;
        m_TransitionTime = 0f;
        m_TransitionDuration = seconds;
        Enter(state, 0f);
    }

    /// <summary>The behaviour of type T on the current or any state, for code that needs to talk to it.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        for (int s = 0; s < m_Behaviours.Length; s++)
        {
            foreach (StateMachineBehaviour b in m_Behaviours[s])
            {
                if (b is T t) return t;
            }
        }
        return null;
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds now (the animation system calls this every frame).</summary>
    public void Advance(float deltaTime)
    {
        if (m_Controller == null || !IsActiveAndEnabled) return;
        EnsureState();
        if (m_State == null) return;
        float dt = deltaTime * Speed;

        AdvanceState(m_State, ref m_StateTime, dt);
        if (m_Previous != null)
        {
            AdvanceState(m_Previous, ref m_PreviousTime, dt);
            m_TransitionTime += dt;
            if (m_TransitionTime >= m_TransitionDuration) ExitPrevious();
        }
        if (m_State == null || !IsActiveAndEnabled) return;

        if (m_Previous == null) TryTransition(dt);

        // Behaviours may disable this animator or switch its object off: stop as soon as that happens.
        if (m_AnyBehaviours)
        {
            AnimatorState state = m_State!;
            StateMachineBehaviour[] behaviours = m_Behaviours[state.Index];
            for (int i = 0; i < behaviours.Length && IsActiveAndEnabled && m_State == state; i++)
                behaviours[i].OnStateUpdate(this, StateInfo(state, m_StateTime));
        }

        ApplyPose();
    }

    void IAnimated.PrefetchParts(int stage)
    {
        if (stage == 0)
        {
            Prefetch.Object(m_Binder);
            Prefetch.Object(m_Values);
            Prefetch.Object(m_State);
        }
        else if (stage == 1)
        {
            m_Binder?.PrefetchParts();
        }
        else
        {
            m_Binder?.PrefetchFirstTargets();
        }
    }

    protected override void OnEnable()
    {
        if (!KeepStateOnDisable)
        {
            m_NeedsDefaultState = true;
            ResetParameters();
        }
        if (m_Controller != null) AnimationSystem.Get(GameObject.World).Add(this);
    }

    protected override void OnDisable()
    {
        AnimationSystem.Get(GameObject.World).Remove(this);
        if (!KeepStateOnDisable)
        {
            m_Previous = null;
        }
    }

    private void Bind()
    {
        m_NoWayOut = null;
        m_State = null;
        m_Previous = null;
        m_NeedsDefaultState = true;
        m_Binder = null;
        m_Bound = null;
        if (m_Controller == null)
        {
            m_Values = [];
            m_Behaviours = [];
            m_AnyBehaviours = false;
            if (IsActiveAndEnabled) AnimationSystem.Get(GameObject.World).Remove(this);
            return;
        }
        ResetParameters();
        for (int t = 0; t < m_Controller.AnyStateTransitions.Count; t++) m_Controller.AnyStateTransitions[t].ParameterIndices(m_Controller);
        m_Bound = m_Controller.SharedPoseLayout();
        m_Binder = new PoseBinder(GameObject, m_Bound.Layout);
        m_Behaviours = new StateMachineBehaviour[m_Controller.States.Count][];
        m_AnyBehaviours = false;
        for (int s = 0; s < m_Controller.States.Count; s++)
        {
            AnimatorState state = m_Controller.States[s];
            // The transitions' parameter lookups are made now, at set-up, not the first time a pooled copy leaves the state.
            for (int t = 0; t < state.Transitions.Count; t++) state.Transitions[t].ParameterIndices(m_Controller);
            int count = state.BehaviourFactories.Count;
            // Most states have no behaviours: they share the one empty list.
            StateMachineBehaviour[] list = count == 0 ? [] : new StateMachineBehaviour[count];
            for (int b = 0; b < list.Length; b++) list[b] = state.BehaviourFactories[b]();
            m_Behaviours[s] = list;
            m_AnyBehaviours |= count > 0;
        }
        if (IsActiveAndEnabled) AnimationSystem.Get(GameObject.World).Add(this);
    }

    private void ResetParameters()
    {
        if (m_Controller == null) return;
        if (m_Values.Length != m_Controller.Parameters.Count) m_Values = new float[m_Controller.Parameters.Count];
        for (int i = 0; i < m_Values.Length; i++) m_Values[i] = m_Controller.Parameters[i].DefaultValue;
        m_ParameterWrites++;
    }

    private void EnsureState()
    {
        if (!m_NeedsDefaultState || m_Controller == null) return;
        m_NeedsDefaultState = false;
        m_Previous = null;
        AnimatorState? start = m_Controller.DefaultState;
        if (start != null) Enter(start, 0f);
    }

    private void Enter(AnimatorState state, float time)
    {
        m_State = state;
        m_StateTime = time;
        StateMachineBehaviour[] behaviours = m_Behaviours[state.Index];
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].OnStateEnter(this, StateInfo(state, time));
        // Events at time 0 belong to the entering step.
        if (time <= 0f) FireEvents(state, -1f, 0f);
    }

    private void ExitPrevious()
    {
        if (m_Previous == null) return;
        AnimatorState old = m_Previous;
        m_Previous = null;
        CallExit(old, m_PreviousTime);
    }

    private void CallExit(AnimatorState state, float time)
    {
        StateMachineBehaviour[] behaviours = m_Behaviours[state.Index];
        for (int i = 0; i < behaviours.Length; i++) behaviours[i].OnStateExit(this, StateInfo(state, time));
    }

    private void AdvanceState(AnimatorState state, ref float time, float dt)
    {
        float length = state.Length;
        float before = time;
        time += dt * state.Speed;
        if (length <= 0f) return;
        FireEvents(state, before / length, time / length);
    }

    private void FireEvents(AnimatorState state, float fromNormalized, float toNormalized)
    {
        AnimationClip? clip = state.Clip;
        if (clip == null || clip.Events.Count == 0 || toNormalized <= fromNormalized) return;
        IReadOnlyList<AnimationEvent> events = clip.Events;
        if (!clip.Loop)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = events[i].NormalizedTime;
                if (t > fromNormalized && t <= toNormalized) Fire(events[i]);
            }
            return;
        }
        // A looping clip fires its events once per pass it crosses, so a long frame still lands every footstep.
        int firstPass = (int)MathF.Floor(MathF.Max(fromNormalized, 0f));
        int lastPass = (int)MathF.Floor(toNormalized);
        for (int pass = firstPass; pass <= lastPass; pass++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                float t = pass + events[i].NormalizedTime;
                if (t > fromNormalized && t <= toNormalized) Fire(events[i]);
            }
        }
    }

    private void TryTransition(float dt)
    {
        AnimatorController c = m_Controller!;
        AnimatorState current = m_State!;
        int edits = AnimatorTransition.Edits;
        if (ReferenceEquals(m_NoWayOut, current) && m_NoWayOutWrites == m_ParameterWrites && m_NoWayOutEdits == edits) return;
        bool timed = false;
        for (int i = 0; i < c.AnyStateTransitions.Count; i++)
        {
            AnimatorTransition t = c.AnyStateTransitions[i];
            if (t.Destination == current && !t.CanTransitionToSelf) continue;
            timed |= t.HasExitTime;
            if (Holds(t, current, dt)) { Take(t); return; }
        }
        for (int i = 0; i < current.Transitions.Count; i++)
        {
            AnimatorTransition t = current.Transitions[i];
            timed |= t.HasExitTime;
            if (Holds(t, current, dt)) { Take(t); return; }
        }
        m_NoWayOut = timed ? null : current;
        m_NoWayOutWrites = m_ParameterWrites;
        m_NoWayOutEdits = edits;
    }

    private bool Holds(AnimatorTransition t, AnimatorState state, float dt)
    {
        if (!t.HasExitTime && t.ConditionList.Count == 0) return false;
        if (t.HasExitTime)
        {
            float length = state.Length;
            float now = length > 0f ? m_StateTime / length : float.MaxValue;
            if (state.Loop && t.ExitTime < 1f)
            {
                // On a looping state an exit time under 1 comes round once per pass.
                float before = length > 0f ? (m_StateTime - dt * state.Speed) / length : 0f;
                float pass = MathF.Floor(now);
                float mark = pass + t.ExitTime;
                if (!(before < mark && now >= mark)) return false;
            }
            else if (now < t.ExitTime)
            {
                return false;
            }
        }
        List<AnimatorCondition> conditions = t.ConditionList;
        int[] indices = t.ParameterIndices(m_Controller!);
        for (int i = 0; i < conditions.Count; i++)
        {
            AnimatorCondition cond = conditions[i];
            int index = indices[i];
            if (index < 0) return false;
            float v = m_Values[index];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v > 0.5f,
                AnimatorConditionMode.IfNot => v <= 0.5f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                _ => v != cond.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            int index = m_Controller!.IndexOfParameter(t.Conditions[i].ParameterId);
            if (index >= 0 && m_Controller.Parameters[index].Type == AnimatorParameterType.Trigger) m_Values[index] = 0f;
        }
        m_ParameterWrites++;
        AnimatorState from = m_State!;
        float fromTime = m_StateTime;
        AnimatorState to = t.Destination;
        if (t.Duration > 0f)
        {
            m_Previous = from;
            m_PreviousTime = fromTime;
            m_TransitionTime = 0f;
            m_TransitionDuration = t.Duration;
            Enter(to, t.Offset * to.Length);
        }
        else
        {
            CallExit(from, fromTime);
            Enter(to, t.Offset * to.Length);
        }
    }

    private void ApplyPose()
    {
        if (m_Binder == null || m_State == null) return;
        m_Binder.BeginPose();
        if (m_Previous?.Clip != null) Sample(m_Previous, ClipTime(m_Previous, m_PreviousTime), 1f);
        if (m_State.Clip != null)
        {
            float weight = m_Previous != null && m_TransitionDuration > 0f ? Mathf.Clamp01(m_TransitionTime / m_TransitionDuration) : 1f;
            Sample(m_State, ClipTime(m_State, m_StateTime), weight);
        }
        m_Binder.Apply();
    }

    private void Sample(AnimatorState state, float time, float weight)
    {
        // A clip given to a state after binding has no number; the binder looks it up, and skips a clip it was never given.
        int id = m_Bound!.ClipIds[state.Index];
        if (id >= 0 && ReferenceEquals(state.Clip, m_Bound.Clips[state.Index])) m_Binder!.Sample(id, time, weight);
        else m_Binder!.Sample(state.Clip!, time, weight);
    }

    private static float ClipTime(AnimatorState state, float time)
    {
        float length = state.Length;
        if (length <= 0f) return 0f;
        return state.Loop ? Mathf.Repeat(time, length) : MathF.Min(time, length);
    }

    private static AnimatorStateInfo StateInfo(AnimatorState? state, float time) =>
        state == null ? default : new AnimatorStateInfo(state.NameHash, state.Length > 0f ? time / state.Length : 1f, state.Length, state.Loop);

    private void Write(int id, float value, AnimatorParameterType type)
    {
        int index = m_Controller?.IndexOfParameter(id) ?? -1;
        if (index < 0)
        {
            if (m_WarnedParameters.Add(id)) Log.Warning($"Animator parameter {id} does not exist on '{m_Controller?.Name ?? "no controller"}'.", this);
            return;
        }
        m_Values[index] = value;
        m_ParameterWrites++;
    }

    private float Read(int id)
    {
        int index = m_Controller?.IndexOfParameter(id) ?? -1;
        return index < 0 ? 0f : m_Values[index];
    }

    private void Fire(AnimationEvent e)
    {
        if (!m_EventReceivers.TryGetValue(e.FunctionName, out EventReceiver[]? receivers))
        {
            receivers = FindReceivers(e.FunctionName);
            m_EventReceivers[e.FunctionName] = receivers;
            if (receivers.Length == 0) Log.Warning($"Animation event '{e.FunctionName}' has no receiver on this object.", this);
        }
        for (int i = 0; i < receivers.Length; i++)
        {
            EventReceiver r = receivers[i];
            switch (r.Kind)
            {
                case 0: ((Action)r.Call)(); break;
                case 1: ((Action<float>)r.Call)(e.FloatParameter); break;
                case 2: ((Action<int>)r.Call)(e.IntParameter); break;
                case 3: ((Action<string?>)r.Call)(e.StringParameter); break;
                default: ((Action<AnimationEvent>)r.Call)(e); break;
            }
            if (!IsActiveAndEnabled) return;
        }
    }

    /// <summary>Binds the named methods of the object's components once; later events are plain delegate calls.</summary>
    private EventReceiver[] FindReceivers(string name)
    {
        var found = new List<EventReceiver>();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        GameObject go = GameObject;
        for (int c = 0; c < go.ComponentCount; c++)
        {
            Component component = go.GetComponentAt(c);
            foreach (MethodInfo m in component.GetType().GetMethods(flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void)) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0) found.Add(new EventReceiver(m.CreateDelegate<Action>(component), 0));
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(float)) found.Add(new EventReceiver(m.CreateDelegate<Action<float>>(component), 1));
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(int)) found.Add(new EventReceiver(m.CreateDelegate<Action<int>>(component), 2));
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(string)) found.Add(new EventReceiver(m.CreateDelegate<Action<string?>>(component), 3));
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(AnimationEvent)) found.Add(new EventReceiver(m.CreateDelegate<Action<AnimationEvent>>(component), 4));
                else continue;
                break;
            }
        }
        return found.ToArray();
    }
}
