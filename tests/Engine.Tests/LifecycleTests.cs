/*
 * Checks when the engine calls a component's lifecycle methods and in what order. The small
 * components below append a line to the static s_Calls for each call they get; a test builds
 * objects, steps the headless host and compares the list. Some calls come at once from
 * AddComponent, SetActive or Destroy and others only during Step, so where a test clears the list
 * decides what it proves.
 */
using Holdout.Engine;

namespace Holdout.Engine.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private static readonly List<string> s_Calls = new();

    /// <summary>
    /// The list is static and outlives the instance xUnit makes for each test, so it has to be
    /// emptied here.
    /// </summary>
    public LifecycleTests() => s_Calls.Clear();
    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Logs every lifecycle call as the tag, a dot and the method name, so that several recorders
    /// can share one list.
    /// </summary>
    private class Recorder : Component
    {
        /// <summary>
        /// Set it in the initializer, before AddComponent: Awake already runs inside that call and
        /// would log an empty tag.
        /// </summary>
        public string Tag = "";
        protected override void Awake() => s_Calls.Add(Tag + ".Awake");
        protected override void OnEnable() => s_Calls.Add(Tag + ".OnEnable");
        protected override void Start() => s_Calls.Add(Tag + ".Start");
        protected internal override void FixedUpdate() => s_Calls.Add(Tag + ".FixedUpdate");
        protected internal override void Update() => s_Calls.Add(Tag + ".Update");
        protected internal override void LateUpdate() => s_Calls.Add(Tag + ".LateUpdate");
        protected override void OnDisable() => s_Calls.Add(Tag + ".OnDisable");
        protected override void OnDestroy() => s_Calls.Add(Tag + ".OnDestroy");
        protected internal override void OnApplicationPause(bool paused) => s_Calls.Add(Tag + ".Pause" + paused);
    }

    /// <summary>
    /// Paired with Late, which has no attribute and so runs at the default order.
    /// </summary>
    [ExecutionOrder(-1)]
    private sealed class Early : Component
    {
        protected internal override void Update() => s_Calls.Add("early");
    }

    private sealed class Late : Component
    {
        protected internal override void Update() => s_Calls.Add("late");
    }

    [Fact]
    public void Steps_run_in_lifecycle_order_with_a_fixed_step_before_the_frame()
    {
        var go = new GameObject("a");
        go.AddComponent(new Recorder { Tag = "a" });
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, s_Calls);

        // At fifty fixed steps a second 0.02 s is exactly one step, so FixedUpdate shows up once,
        // ahead of Update. Start has waited for this first Step.
        m_Host.Step(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, s_Calls);
    }

    [Fact]
    public void Execution_order_minus_one_runs_before_the_default_whatever_the_creation_order()
    {
        // The late one is created first on purpose: creation order alone would give the opposite
        // result.
        new GameObject("late").AddComponent<Late>();
        new GameObject("early").AddComponent<Early>();
        m_Host.Step();
        Assert.Equal(new[] { "early", "late" }, s_Calls);
    }

    /// <summary>
    /// The child's own switch stays on while its parent is off; only ActiveInHierarchy changes.
    /// </summary>
    [Fact]
    public void Switching_a_parent_off_disables_children_and_on_again_enables_them()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent(new Recorder { Tag = "c" });
        m_Host.Step();
        s_Calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        // A step while switched off must log nothing, and switching on again brings OnEnable
        // without a second Awake or Start.
        m_Host.Step();
        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnDisable", "c.OnEnable" }, s_Calls);
    }

    /// <summary>
    /// Adding a component to an inactive object calls nothing; both calls come from the SetActive
    /// that first makes it active.
    /// </summary>
    [Fact]
    public void Awake_waits_until_the_object_is_first_active()
    {
        var go = new GameObject("inactive");
        go.SetActive(false);
        go.AddComponent(new Recorder { Tag = "x" });
        Assert.Empty(s_Calls);
        go.SetActive(true);
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, s_Calls);
    }

    [Fact]
    public void Destroyed_objects_and_components_read_as_gone_and_stop_stepping()
    {
        var go = new GameObject("d");
        var r = go.AddComponent(new Recorder { Tag = "d" });
        m_Host.Step();
        go.Destroy();
        // Cleared after Destroy, so the empty list below shows that the next step calls nothing
        // more on the component, not even a delayed OnDestroy.
        s_Calls.Clear();
        m_Host.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Empty(s_Calls);
        Assert.Null(m_Host.World.FindObjectOfType<Recorder>());
    }

    /// <summary>
    /// The killer destroys its victim in both frames, the second time when it is already gone, and
    /// OnDestroy must still come just once.
    /// </summary>
    [Fact]
    public void Destroying_during_a_step_is_safe_and_notifies_once()
    {
        var victim = new GameObject("victim");
        victim.AddComponent(new Recorder { Tag = "v" });
        var killer = new GameObject("killer");
        killer.AddComponent(new Killer { Victim = victim });
        m_Host.Step();
        m_Host.Step();
        Assert.Single(s_Calls, c => c == "v.OnDestroy");
    }

    private sealed class Killer : Component
    {
        public GameObject? Victim;
        /// <summary>
        /// Victim keeps its reference after the first frame, so Destroy really is called again.
        /// </summary>
        protected internal override void Update() => Victim?.Destroy();
    }

    [Fact]
    public void A_component_added_during_update_starts_before_its_first_update_next_frame()
    {
        var go = new GameObject("spawner");
        go.AddComponent<Spawner>();
        m_Host.Step();
        // Awake and OnEnable run inside the spawner's update and Start follows within the same
        // step. Take(3) leaves room for later calls of that frame; only Update must wait for the
        // next.
        Assert.Equal(new[] { "n.Awake", "n.OnEnable", "n.Start" }, s_Calls.Take(3));
        Assert.DoesNotContain("n.Update", s_Calls);
        m_Host.Step();
        Assert.Contains("n.Update", s_Calls);
    }

    private sealed class Spawner : Component
    {
        /// <summary>
        /// Limits the spawner to one new object; otherwise each frame would add another.
        /// </summary>
        private bool m_Done;
        protected internal override void Update()
        {
            if (m_Done) return;
            m_Done = true;
            new GameObject("n").AddComponent(new Recorder { Tag = "n" });
        }
    }

    /// <summary>
    /// The second SetPaused(true) changes nothing and so sends nothing: three calls, two
    /// notifications.
    /// </summary>
    [Fact]
    public void Pause_and_resume_reach_live_components()
    {
        new GameObject("p").AddComponent(new Recorder { Tag = "p" });
        m_Host.Step();
        s_Calls.Clear();
        m_Host.World.SetPaused(true);
        m_Host.World.SetPaused(true);
        m_Host.World.SetPaused(false);
        Assert.Equal(new[] { "p.PauseTrue", "p.PauseFalse" }, s_Calls);
    }

    /// <summary>
    /// The recorder sits two levels below the root, so the searches must go past direct children
    /// and parents.
    /// </summary>
    [Fact]
    public void Lookups_search_parents_and_children_and_skip_inactive_unless_asked()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid", root.Transform);
        var leaf = new GameObject("leaf", mid.Transform);
        var r = leaf.AddComponent(new Recorder { Tag = "leaf" });
        var l = root.AddComponent<Late>();

        Assert.Same(l, leaf.GetComponentInParent<Late>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        // Switching off the middle object hides the leaf as well, although the leaf's own switch
        // is on.
        mid.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(includeInactive: true));
        // Find goes by name, reaches a grandchild and still finds it under the inactive object.
        Assert.Same(leaf.Transform, root.Transform.Find("leaf"));
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_at_fifty_per_second()
    {
        var go = new GameObject("f");
        go.AddComponent(new Recorder { Tag = "f" });
        // Sixty frames of 1/60 s make one second and so fifty steps; the range of 49 to 51 allows
        // for rounding in the sum.
        m_Host.RunFrames(60, 1f / 60f);
        Assert.InRange(s_Calls.Count(c => c == "f.FixedUpdate"), 49, 51);

        s_Calls.Clear();
        // With time scaled to zero no fixed step falls due, but Update still runs once in each of
        // the 30 frames.
        m_Host.World.Time.TimeScale = 0f;
        m_Host.RunFrames(30);
        Assert.DoesNotContain("f.FixedUpdate", s_Calls);
        Assert.Equal(30, s_Calls.Count(c => c == "f.Update"));
    }

    /// <summary>Frames of 0.015 s: the steps gathered over a frame are dropped, so a step needs two more frames.</summary>
    [Fact]
    public void Restarted_fixed_steps_come_a_whole_step_after_the_restart()
    {
        var go = new GameObject("f");
        go.AddComponent(new Recorder { Tag = "f" });
        m_Host.Step(0.015f);
        Assert.DoesNotContain("f.FixedUpdate", s_Calls);

        // Drops the 0.015 s gathered so far. Kept, it would make 0.030 s with the next frame and
        // bring a step too early.
        m_Host.RestartFixedSteps();
        m_Host.Step(0.015f);
        Assert.DoesNotContain("f.FixedUpdate", s_Calls);
        // Now 0.015 + 0.015 = 0.030 s have passed since the restart, enough for one step of 0.02 s
        // but not for two.
        m_Host.Step(0.015f);
        Assert.Single(s_Calls, c => c == "f.FixedUpdate");
    }
}
