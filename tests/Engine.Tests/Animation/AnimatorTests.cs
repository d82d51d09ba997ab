/*
 * Drives the animation runtime (controllers, clips, behaviours and the clip player) in a headless
 * world that is stepped by hand. Most tests build a controller, attach it through Spawn, set
 * parameters, step m_Host, then read the state info, the counters in Thrower or the animated
 * transforms. The checks depend on exact frame counts. A state entered by a transition stands at
 * time 0 after the frame that enters it, while the default state already moves on in its first
 * frame.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// With clips of one second, a count of frames reads directly as tenths of normalised time.
    /// </summary>
    private const float Frame = 0.1f;

    /// <summary>Receives the helper's and the enemy's animation events by name.</summary>
    private sealed class Thrower : Component
    {
        /// <summary>
        /// Plain counters rather than flags, so a test can tell one call from a repeated one.
        /// </summary>
        public int Grenades, Melee;
        public float LastPower;
        public void ThrowGrenade() => Grenades++;
        /// <summary>
        /// The clip event names this method in a string and hands over its FloatParameter as the
        /// argument. It is private, so the lookup by name has to reach non-public methods too.
        /// </summary>
        private void MeleeAttack(float power) { Melee++; LastPower = power; }
    }

    private sealed class Recorder : StateMachineBehaviour
    {
        /// <summary>
        /// One list for all instances, so entries from different states stand in true call order.
        /// It outlives a test because it is static, so a test has to clear it before it records.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Name = "";
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info) => Log.Add($"{Name}:enter");
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info) => Log.Add($"{Name}:update");
        public override void OnStateExit(Animator animator, AnimatorStateInfo info) => Log.Add($"{Name}:exit");
    }

    private sealed class DisableOnUpdate : StateMachineBehaviour
    {
        public int Updates;
        public override void OnStateUpdate(Animator animator, AnimatorStateInfo info)
        {
            // Counts before switching off, so the update that disables the animator is itself
            // included.
            Updates++;
            animator.Enabled = false;
        }
    }

    /// <summary>Idle ↔ Attack on a trigger; Attack returns at its exit time; Dead from any state on a bool.</summary>
    private static AnimatorController Soldier(out AnimationClip attack)
    {
        // Idle is added first, and the first state is the one a spawned animator starts in. A new
        // controller is built on each call, so tests do not share states or clips.
        var c = new AnimatorController("soldier");
        c.AddParameter("Attack", AnimatorParameterType.Trigger);
        c.AddParameter("Dead", AnimatorParameterType.Bool);
        c.AddParameter("RunType", AnimatorParameterType.Float);
        var idle = c.AddState("Idle", new AnimationClip("idle", loop: true) { Length = 1f });
        attack = new AnimationClip("attack") { Length = 1f };
        // "arm" is the name of the child that Spawn creates. The curve runs from 0° at 0 s to 90°
        // at 1 s.
        attack.AddCurve("arm", AnimatedProperty.RotationX, Curve.Linear(0f, 0f, 1f, 90f));
        // Event times are shares of the clip's length, not seconds. This clip lasts 1 s, so here
        // the two agree.
        attack.AddEvent(0.5f, "ThrowGrenade");
        attack.AddEvent(new AnimationEvent(0.8f, "MeleeAttack") { FloatParameter = 3f });
        var attacking = c.AddState("Attack", attack);
        // Run and Dead have no clip, yet a state without one still advances a normalised time,
        // which the any-state test reads.
        var run = c.AddState("Run");
        var dead = c.AddState("Dead");
        idle.AddTransition(attacking).When("Attack");
        idle.AddTransition(run).When("RunType", AnimatorConditionMode.Greater, 0.5f);
        // There is no condition on this transition: reaching the end of the clip is enough to go
        // back to Idle.
        attacking.AddTransition(idle).AtExitTime(1f);
        c.AddAnyStateTransition(dead).When("Dead");
        return c;
    }

    private (Animator animator, Thrower thrower, Transform arm) Spawn(AnimatorController controller)
    {
        // The arm exists before the animator gets its controller, so the "arm" curve has a child
        // to find. Thrower sits on the animator's own object, where the clip's events are
        // delivered.
        var go = new GameObject("soldier");
        var arm = new GameObject("arm", go.Transform).Transform;
        var thrower = go.AddComponent<Thrower>();
        var animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        return (animator, thrower, arm);
    }

    private bool InState(Animator a, string name) => a.GetCurrentStateInfo().IsName(name);

    [Fact]
    public void A_trigger_moves_once_and_is_consumed_then_the_exit_time_returns()
    {
        var (a, _, _) = Spawn(Soldier(out _));
        m_Host.RunFrames(3, Frame);
        Assert.True(InState(a, "Idle"));

        a.SetTrigger("Attack");
        m_Host.Step(Frame);
        Assert.True(InState(a, "Attack"));
        // Were the trigger still set after use, the soldier would leave for Attack again as soon
        // as the exit time had brought him back to Idle.
        Assert.False(a.IsTriggerSet("Attack"));

        // Attack was entered at time 0, so nine frames bring it to 0.9, still short of the exit
        // time. The tenth reaches 1 and returns to Idle in that same step.
        m_Host.RunFrames(9, Frame);
        Assert.True(InState(a, "Attack"));
        m_Host.Step(Frame);
        Assert.True(InState(a, "Idle"));
    }

    /// <summary>
    /// The threshold in Soldier is 0.5 with the mode Greater, so 0.4 stays in Idle and 0.6 moves to
    /// Run. The transition has no duration, so one step is enough.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(0.6f, true)]
    public void Float_conditions_compare_with_their_threshold(float runType, bool runs)
    {
        var (a, _, _) = Spawn(Soldier(out _));
        a.SetFloat("RunType", runType);
        m_Host.Step(Frame);
        Assert.Equal(runs, InState(a, "Run"));
    }

    [Fact]
    public void Any_state_transitions_win_and_do_not_restart_their_own_state()
    {
        var (a, _, _) = Spawn(Soldier(out _));
        a.SetTrigger("Attack");
        // Idle's trigger transition and the any-state transition are now both open in the same
        // step. Ending in Dead shows that the any-state one takes precedence.
        a.SetBool("Dead", true);
        m_Host.Step(Frame);
        Assert.True(InState(a, "Dead"));
        m_Host.RunFrames(5, Frame);
        Assert.True(InState(a, "Dead"));
        // The bool is still true, so the any-state condition holds in every one of these frames.
        // Entry at 0 plus five frames of 0.1 s gives 0.5; re-entering Dead would have set the time
        // back.
        Assert.Equal(0.5f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Events_call_named_methods_once_at_their_normalised_time()
    {
        var (a, thrower, arm) = Spawn(Soldier(out _));
        a.SetTrigger("Attack");
        // This frame only enters Attack and leaves its clip at 0. The four frames after it stop
        // just before the event at 0.5.
        m_Host.Step(Frame);
        m_Host.RunFrames(4, Frame);   // attack at 0.4
        Assert.Equal(0, thrower.Grenades);
        m_Host.Step(Frame);           // 0.5
        Assert.Equal(1, thrower.Grenades);
        // The pose and the event follow the same clip time: 0.5 × 90° = 45°.
        Assert.Equal(45f, arm.LocalEulerAngles.X, 1);
        // Ten more frames pass the second event at 0.8 and the end of the clip, after which the
        // soldier is in Idle. The first event must not fire again on the way.
        m_Host.RunFrames(10, Frame);
        Assert.Equal(1, thrower.Grenades);
        Assert.Equal(1, thrower.Melee);
        Assert.Equal(3f, thrower.LastPower);
    }

    [Fact]
    public void Looping_clips_fire_their_events_on_every_pass_even_in_a_long_frame()
    {
        var c = new AnimatorController();
        var clip = new AnimationClip("run", loop: true) { Length = 0.5f };
        // The clip is 0.5 s long, so a normalised time of 0.5 lies 0.25 s into each pass.
        clip.AddEvent(0.5f, "ThrowGrenade");
        c.AddState("Run", clip);
        var (a, thrower, _) = Spawn(c);
        m_Host.World.Step(1.3f); // passes 0.25, 0.75 and 1.25 s (the world taken past the hosts' longest frame)
        Assert.Equal(3, thrower.Grenades);
        // NormalizedTime keeps the finished passes: 1.3 s / 0.5 s = 2.6, which is two whole passes
        // and 0.6 of the third.
        Assert.Equal(2.6f, a.GetCurrentStateInfo().NormalizedTime, 3);
    }

    [Fact]
    public void Behaviours_see_enter_update_and_exit_in_order()
    {
        Recorder.Log.Clear();
        var c = new AnimatorController();
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        // The behaviour is given as a factory, so its name is set at the moment it is made, before
        // any callback can log.
        var a = c.AddState("A").AddBehaviour(() => new Recorder { Name = "A" });
        var b = c.AddState("B").AddBehaviour(() => new Recorder { Name = "B" });
        a.Duration = 1f;
        // States keep the order in which they were added, so index 0 is A and index 1 is B.
        c.States[0].AddTransition(c.States[1]).When("Go");
        var (animator, _, _) = Spawn(c);
        m_Host.Step(Frame);
        animator.SetTrigger("Go");
        m_Host.Step(Frame);
        m_Host.Step(Frame);
        // Three updates match the three steps, one for A and two for B. A's exit comes before B's
        // enter, and no state is updated outside its own enter and exit.
        Assert.Equal(["A:enter", "A:update", "A:exit", "B:enter", "B:update", "B:update"], Recorder.Log);
    }

    [Fact]
    public void A_behaviour_that_disables_the_controller_runs_once_and_enabling_restarts_from_the_default_state()
    {
        var c = new AnimatorController();
        c.AddParameter("TransitionIn", AnimatorParameterType.Trigger);
        var hidden = c.AddState("Hidden");
        var shown = c.AddState("Shown").AddBehaviour<DisableOnUpdate>();
        hidden.AddTransition(shown).When("TransitionIn");
        var (a, _, _) = Spawn(c);
        // Switching off and on before the first frame must leave the animator usable: the trigger
        // set afterwards still has to work.
        a.Enabled = false;

        a.Enabled = true;
        a.SetTrigger("TransitionIn");
        // Five frames leave room for several updates. The trigger leads to Shown, whose first
        // update disables the animator, so the remaining frames must not reach the behaviour.
        m_Host.RunFrames(5, Frame);
        Assert.False(a.Enabled);
        // The behaviour was added by type only, so the test has no instance of its own and asks
        // the animator for the one in use.
        Assert.Equal(1, a.GetBehaviour<DisableOnUpdate>()!.Updates);

        a.Enabled = true;
        // Checked before any step: enabling alone puts the animator back in its first state,
        // although it was switched off in Shown.
        Assert.True(InState(a, "Hidden"));
        // The trigger was used up earlier and must not come back with the restart, or these frames
        // would lead to Shown again.
        m_Host.RunFrames(3, Frame);
        Assert.True(InState(a, "Hidden"));
    }

    [Fact]
    public void Cross_fades_blend_the_two_clips_by_the_elapsed_share()
    {
        var c = new AnimatorController();
        c.AddParameter("Fade", AnimatorParameterType.Trigger);
        // Constant curves at 0 and 10 turn the height into a direct reading of the blend: it
        // equals 10 times the weight of the incoming clip.
        var low = new AnimationClip("low", loop: true) { Length = 1f }.AddCurve("", AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 0f));
        var high = new AnimationClip("high", loop: true) { Length = 1f }.AddCurve("", AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 10f));
        var from = c.AddState("Low", low);
        from.AddTransition(c.AddState("High", high)).When("Fade").WithDuration(0.4f);
        var (a, _, _) = Spawn(c);
        m_Host.Step(Frame);
        a.SetTrigger("Fade");
        m_Host.Step(Frame); // transition starts
        m_Host.Step(Frame); // 0.1 of 0.4
        Assert.True(a.IsInTransition);
        // 0.1 s of a 0.4 s fade is a share of 0.25, and 0.25 × 10 = 2.5.
        Assert.Equal(2.5f, a.Transform.LocalPosition.Y, 3);
        // These frames bring the fade to its full 0.4 s. It ends in that same frame, and from then
        // on only the High clip counts.
        m_Host.RunFrames(3, Frame);
        Assert.False(a.IsInTransition);
        Assert.Equal(10f, a.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Cross_fading_from_code_blends_like_a_transition()
    {
        var c = new AnimatorController();
        c.AddState("Low", new AnimationClip("low", loop: true) { Length = 1f }.AddCurve("", AnimatedProperty.ScaleX, Curve.Constant(0f, 1f, 1f)));
        c.AddState("High", new AnimationClip("high", loop: true) { Length = 1f }.AddCurve("", AnimatedProperty.ScaleX, Curve.Constant(0f, 1f, 3f)));
        var (a, _, _) = Spawn(c);
        m_Host.Step(Frame);
        // This fade begins at the call, not in a later step, so the next frame already counts: 0.1
        // of 0.2 s is half, and halfway between the scales 1 and 3 is 2.
        a.CrossFade("High", 0.2f);
        m_Host.Step(Frame);
        Assert.Equal(2f, a.Transform.LocalScale.X, 3);
        m_Host.Step(Frame);
        Assert.False(a.IsInTransition);
        Assert.True(InState(a, "High"));
    }

    [Fact]
    public void Clips_drive_widget_properties_for_page_transitions()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var page = new GameObject("page", canvas.Transform);
        var content = new GameObject("content", page.Transform);
        var rect = content.AddComponent<RectTransform>();
        var group = content.AddComponent<CanvasGroup>();
        var slideIn = new AnimationClip("in") { Length = 0.5f }
            .AddCurve("content", AnimatedProperty.AnchoredX, Curve.Linear(0f, 1080f, 0.5f, 0f))
            .AddCurve("content", AnimatedProperty.GroupAlpha, Curve.Linear(0f, 0f, 0.5f, 1f));
        var c = new AnimatorController();
        c.AddState("In", slideIn);
        // The animator sits on the page and the clip names its child "content", so the curves
        // reach a RectTransform and a CanvasGroup one level below.
        var animator = page.AddComponent<Animator>();
        animator.Controller = c;
        m_Host.RunFrames(3, Frame);
        // No transition leads into In, so the first frame counts in full. Three frames are 0.3 of
        // 0.5 s, or 0.6 of the way: 0.4 of the 1080 offset is left and alpha is 0.6.
        Assert.Equal(1080f * 0.4f, rect.AnchoredPosition.X, 2);
        Assert.Equal(0.6f, group.Alpha, 3);
        m_Host.RunFrames(5, Frame);
        // Eight frames are 0.8 s, past the end of a clip that does not loop. The last keys hold
        // exactly, so no tolerance is given.
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void A_clip_drives_size_colour_fill_and_the_active_flag_beside_the_parts_of_a_rig()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var page = new GameObject("page", canvas.Transform);
        var bar = new GameObject("bar", page.Transform);
        var rect = bar.AddComponent<RectTransform>();
        var image = bar.AddComponent<Image>();
        var badge = new GameObject("badge", page.Transform);
        var clip = new AnimationClip("fill") { Length = 1f }
            .AddCurve("bar", AnimatedProperty.SizeY, Curve.Linear(0f, 10f, 1f, 30f))
            .AddCurve("bar", AnimatedProperty.ColorG, Curve.Linear(0f, 1f, 1f, 0f))
            .AddCurve("bar", AnimatedProperty.FillAmount, Curve.Linear(0f, 0f, 1f, 1f))
            .AddCurve("bar", AnimatedProperty.RotationZ, Curve.Linear(0f, 0f, 1f, 90f))
            .AddCurve("badge", AnimatedProperty.Active, Curve.Linear(0f, 1f, 1f, 0f))
            .AddCurve("badge", AnimatedProperty.PositionY, Curve.Linear(0f, 0f, 1f, 4f));
        var c = new AnimatorController();
        c.AddState("Fill", clip);
        page.AddComponent<Animator>().Controller = c;

        // Quarters add up exactly in binary, so the clip stands at precisely 0.75 of its 1 s
        // length.
        m_Host.RunFrames(3, 0.25f);

        // Each value is its curve at 0.75: size 10 + 0.75 × 20 = 25, green 1 − 0.75 = 0.25, and
        // below, the rotation 0.75 × 90 = 67.5.
        Assert.Equal(25f, rect.SizeDelta.Y, 3);
        Assert.Equal(0.25f, image.Color.G, 3);
        // Red has no curve and must keep its value when green alone is written.
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.75f, image.FillAmount, 3);
        Assert.Equal(67.5f, bar.Transform.LocalEulerAngles.Z, 2);
        // The curve has fallen to 0.25 here, which already counts as inactive. The position curve
        // on the same object is still applied: 0.75 × 4 = 3.
        Assert.False(badge.ActiveSelf);
        Assert.Equal(3f, badge.Transform.LocalPosition.Y, 3);
    }

    [Theory]
    [InlineData(true, 1.25f, 0.25f, true)]
    [InlineData(false, 1.25f, 1f, false)]
    public void Clip_players_loop_or_stop_at_the_end(bool loop, float seconds, float expectedScale, bool playing)
    {
        var go = new GameObject("prop");
        var clip = new AnimationClip("grow", loop) { Length = 1f }.AddCurve("", AnimatedProperty.ScaleY, Curve.Linear(0f, 0f, 1f, 1f));
        var player = go.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Play();
        // 1.25 s at 0.125 s a frame makes ten frames. Rounding keeps the cast from dropping a
        // frame should the quotient fall just below a whole number.
        m_Host.RunFrames((int)MathF.Round(seconds / 0.125f), 0.125f);
        // A looping clip wraps 1.25 s to 0.25 of its length, and the scale follows. One that does
        // not loop holds its end value of 1 and stops playing.
        Assert.Equal(expectedScale, go.Transform.LocalScale.Y, 3);
        Assert.Equal(playing, player.IsPlaying);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_change_nothing()
    {
        var (a, _, _) = Spawn(Soldier(out _));
        a.SetTrigger("Jump");
        a.SetTrigger("Jump");
        // Counted before GetBool is called, so the figure covers just the two SetTrigger calls
        // with the same unknown name.
        Assert.Equal(1, m_Host.Log!.Count(LogLevel.Warning));
        Assert.False(a.GetBool("Jump"));
    }

    [Fact]
    public void Animator_steps_allocate_nothing_once_running()
    {
        var (a, _, _) = Spawn(Soldier(out _));
        m_Host.RunFrames(30, Frame);
        a.SetTrigger("Attack");
        m_Host.RunFrames(30, Frame); // events bound, pools warm
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            // The animator is back in Idle by now. The first round enters Attack, and the other
            // nineteen take it to 0.95, past both events, so the transition and the event calls
            // are measured as well. Calling Advance directly keeps the rest of the host's frame
            // out of the count.
            a.SetTrigger("Attack");
            a.Advance(0.05f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
