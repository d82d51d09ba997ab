/*
 * Changes clips, controllers and objects in the middle of playback and checks that nothing worked
 * out earlier is used once it is out of date. A typical test builds a small rig, runs some frames,
 * makes one change, runs on and compares with values calculated from the curves and the time
 * passed. Time moves only through the host's RunFrames and Step, so the frame counts and step
 * sizes decide the expected numbers. One test drives PoseBinder directly through BeginPose, Sample
 * and Apply; the others that play anything go through ClipPlayer or Animator.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Animation;

/// <summary>
/// What the animation system keeps between frames (clip lengths, players' slots, the last pose written) must
/// never show: edited curves count at once, any order of switching players on and off steps each exactly once,
/// and a part moved by other code is posed again.
/// </summary>
public sealed class AnimationCachingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own host, ready
    /// before the test body creates any objects.
    /// </summary>
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData("set keys", 3f)]
    [InlineData("add key", 2.5f)]
    [InlineData("add curve", 4f)]
    [InlineData("set length", 0.5f)]
    public void A_clip_s_length_follows_its_curves_when_they_change(string change, float expected)
    {
        var curve = Curve.Linear(0f, 0f, 1f, 1f);
        var clip = new AnimationClip("clip");
        clip.AddCurve("", AnimatedProperty.PositionX, curve);
        // Reading the length before the change matters: a length remembered from this read would
        // give a wrong answer below.
        Assert.Equal(1f, clip.Length);

        switch (change)
        {
            case "set keys": curve.SetKeys(new Keyframe(0f, 0f), new Keyframe(3f, 1f)); break;
            case "add key": curve.AddKey(new Keyframe(2.5f, 4f)); break;
            case "add curve": clip.AddCurve("", AnimatedProperty.PositionY, Curve.Linear(0f, 0f, 4f, 1f)); break;
            // A length set by hand wins over the curve, which still runs to 1.
            default: clip.Length = 0.5f; break;
        }
        Assert.Equal(expected, clip.Length);
    }

    [Fact]
    public void A_state_plays_to_the_new_end_of_a_clip_whose_curve_was_lengthened()
    {
        var curve = Curve.Linear(0f, 0f, 1f, 10f);
        var clip = new AnimationClip("once");
        clip.AddCurve("", AnimatedProperty.PositionX, curve);
        var controller = new AnimatorController("c");
        controller.AddState("Once", clip);
        var go = new GameObject("mover");
        go.AddComponent<Animator>().Controller = controller;
        m_Host.RunFrames(5, 0.1f);
        // Five frames of 0.1 are 0.5 seconds of a clip 1 second long.
        Assert.Equal(0.5f, go.GetComponent<Animator>()!.GetCurrentStateInfo().NormalizedTime, 3);

        // The state keeps its time in seconds, not its fraction. Ten frames make 1 second, which
        // is 0.5 of the new length of 2 and puts X at 5; carrying the old fraction over would give
        // 0.75.
        curve.SetKeys(new Keyframe(0f, 0f), new Keyframe(2f, 10f));
        m_Host.RunFrames(5, 0.1f);

        AnimatorStateInfo info = go.GetComponent<Animator>()!.GetCurrentStateInfo();
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        Assert.Equal(5f, go.Transform.LocalPosition.X, 3);
    }

    /// <summary>A clip player and the steps it should have had since it was last switched on.</summary>
    private sealed class Counter
    {
        public ClipPlayer Player = null!;
        /// <summary>
        /// Counted in steps, not seconds; the test multiplies by the step size.
        /// </summary>
        public int Expected;
    }

    [Fact]
    public void Players_switched_on_and_off_in_any_order_each_step_once_per_frame_while_on()
    {
        var clip = new AnimationClip("spin", loop: true);
        // The 300 frames of 0.01 last 3 seconds at most, far from the clip's end at 1000, so Time
        // never wraps and can be compared directly.
        clip.AddCurve("", AnimatedProperty.PositionX, Curve.Linear(0f, 0f, 1000f, 1000f));
        var counters = new List<Counter>();
        for (int i = 0; i < 30; i++)
        {
            var go = new GameObject("p" + i);
            ClipPlayer player = go.AddComponent<ClipPlayer>();
            player.Clip = clip;
            player.Play();
            counters.Add(new Counter { Player = player });
        }
        // The fixed seed repeats the same order of switching on each run.
        var rng = new Random(7);
        AnimationSystem system = AnimationSystem.Get(m_Host.World);
        for (int frame = 0; frame < 300; frame++)
        {
            for (int k = 0; k < 4; k++)
            {
                // The same player can be drawn twice in a frame, so one that is switched off and
                // on again between two steps is covered as well; it too starts over from 0.
                Counter c = counters[rng.Next(counters.Count)];
                GameObject go = c.Player.GameObject;
                go.SetActive(!go.ActiveSelf);
                // Switched on again: starts over from time 0.
                if (go.ActiveSelf) c.Expected = 0;
            }
            m_Host.Step(0.01f);
            int live = 0;
            foreach (Counter c in counters)
            {
                if (!c.Player.GameObject.ActiveSelf) continue;
                live++;
                c.Expected++;
                Assert.Equal(c.Expected * 0.01f, c.Player.Time, 3);
            }
            // Catches a player that is off but still holds a slot, or one that is listed twice.
            Assert.Equal(live, system.Count);
        }
    }

    [Fact]
    public void A_part_turned_by_other_code_is_posed_again_though_the_pose_holds_still()
    {
        var clip = new AnimationClip("hold", loop: true);
        // Both keys hold the same angle, so each frame's pose equals the one before. A system that
        // skips writing unchanged poses would miss that the arm itself has moved.
        clip.AddRotation("arm", (0f, new Vector3(0f, 30f, 0f)), (1f, new Vector3(0f, 30f, 0f)));
        clip.AddCurve("arm", AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 2f));
        var go = new GameObject("holder");
        Transform arm = new GameObject("arm", go.Transform).Transform;
        ClipPlayer player = go.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Play();
        m_Host.RunFrames(3, 0.1f);
        Assert.Equal(30f, arm.LocalEulerAngles.Y, 2);

        arm.LocalRotation = Quaternion.Identity;
        arm.LocalPosition = Vector3.Zero;
        // A single frame has to bring back both the rotation and the position.
        m_Host.RunFrames(1, 0.1f);

        Assert.Equal(30f, arm.LocalEulerAngles.Y, 2);
        Assert.Equal(2f, arm.LocalPosition.Y);
    }

    /// <summary>
    /// OnEnable runs while the pose is being applied, as the Active curve switches the part on, so
    /// it changes the rotation in the middle of that pose.
    /// </summary>
    private sealed class TurnWhenSwitchedOn : Component
    {
        protected override void OnEnable() => Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
    }

    [Fact]
    public void A_part_turned_by_its_own_code_as_the_pose_switches_it_on_is_turned_back_by_the_next_pose()
    {
        var clip = new AnimationClip("show", loop: true);
        clip.AddCurve("badge", AnimatedProperty.Active, Curve.Constant(0f, 1f, 1f));
        clip.AddCurve("badge", AnimatedProperty.RotationX, Curve.Constant(0f, 1f, 10f));
        clip.AddCurve("badge", AnimatedProperty.RotationY, Curve.Constant(0f, 1f, 20f));
        clip.AddCurve("badge", AnimatedProperty.RotationZ, Curve.Constant(0f, 1f, 30f));
        var root = new GameObject("page");
        var badge = new GameObject("badge", root.Transform);
        badge.AddComponent<TurnWhenSwitchedOn>();
        // Starts switched off, so that it is the clip's Active curve that switches it on.
        badge.SetActive(false);
        ClipPlayer player = root.AddComponent<ClipPlayer>();
        player.Clip = clip;
        player.Play();

        m_Host.RunFrames(3, 0.1f);

        Quaternion keyed = Quat.Euler(10f, 20f, 30f);
        // A quaternion and its negative are the same rotation, hence the absolute value; a result
        // near 1 means the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(keyed, badge.Transform.LocalRotation)) > 0.9999f, $"rotation {badge.Transform.LocalEulerAngles}");
    }

    [Fact]
    public void A_part_switched_on_by_a_pose_and_posed_at_once_by_its_own_player_leaves_the_rest_of_that_pose_as_keyed()
    {
        // The page's clip switches the badge on before it moves the banner; the badge's own player poses the
        // badge the moment it is switched on, in the middle of the page's pose.
        var page = new AnimationClip("page", loop: true);
        page.AddCurve("badge", AnimatedProperty.Active, Curve.Constant(0f, 1f, 1f));
        page.AddCurve("banner", AnimatedProperty.PositionX, Curve.Constant(0f, 1f, 5f));
        page.AddCurve("banner", AnimatedProperty.PositionY, Curve.Linear(0f, 0f, 1f, 10f));
        var spin = new AnimationClip("spin", loop: true);
        // The values are negative and unlike the page's, so a mix-up between the two poses would
        // show in the banner's position.
        spin.AddCurve("", AnimatedProperty.PositionX, Curve.Constant(0f, 1f, -3f));
        spin.AddCurve("", AnimatedProperty.PositionY, Curve.Constant(0f, 1f, -4f));
        spin.AddCurve("", AnimatedProperty.PositionZ, Curve.Constant(0f, 1f, -6f));

        var root = new GameObject("page");
        var badge = new GameObject("badge", root.Transform);
        Transform banner = new GameObject("banner", root.Transform).Transform;
        // Gets no Play call: the test relies on this player starting when its object is switched
        // on.
        badge.AddComponent<ClipPlayer>().Clip = spin;
        badge.SetActive(false);
        ClipPlayer player = root.AddComponent<ClipPlayer>();
        player.Clip = page;
        player.Play();
        m_Host.RunFrames(2, 0.1f);
        // Sets up the nested pose a second time, now that both players have already run. Clearing
        // the banner makes sure that the values checked below were written by this last frame.
        badge.SetActive(false);
        banner.LocalPosition = Vector3.Zero;
        m_Host.RunFrames(1, 0.1f);

        Assert.True(badge.ActiveSelf);
        Assert.Equal(new Vector3(-3f, -4f, -6f), badge.Transform.LocalPosition);
        Assert.Equal(5f, banner.LocalPosition.X);
        // Three frames reach 0.3 seconds, and the curve rises by 10 a second.
        Assert.Equal(3f, banner.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_state_given_another_clip_after_binding_no_longer_plays_the_clip_it_was_bound_with()
    {
        var first = new AnimationClip("first", loop: true);
        first.AddCurve("", AnimatedProperty.PositionX, Curve.Constant(0f, 1f, 1f));
        var controller = new AnimatorController("c");
        AnimatorState state = controller.AddState("S", first);
        var go = new GameObject("mover");
        go.AddComponent<Animator>().Controller = controller;
        m_Host.RunFrames(2, 0.1f);
        Assert.Equal(1f, go.Transform.LocalPosition.X);

        var second = new AnimationClip("second", loop: true);
        second.AddCurve("", AnimatedProperty.PositionX, Curve.Constant(0f, 1f, 7f));
        state.Clip = second;
        go.Transform.LocalPosition = Vector3.Zero;
        m_Host.RunFrames(2, 0.1f);

        // Neither clip moves the object: 1 would mean the old clip still plays, 7 that the new one
        // was taken up without binding again.
        Assert.Equal(0f, go.Transform.LocalPosition.X);
    }

    [Fact]
    public void Players_coming_and_going_every_frame_allocate_nothing_once_warm()
    {
        var clip = new AnimationClip("bob", loop: true);
        clip.AddRotation("part", (0f, Vector3.Zero), (0.5f, new Vector3(10f, 20f, 0f)), (1f, Vector3.Zero));
        var players = new List<ClipPlayer>();
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("p" + i);
            // The clip's curves address a child of this name, so each player has something to
            // pose.
            _ = new GameObject("part", go.Transform);
            ClipPlayer player = go.AddComponent<ClipPlayer>();
            player.Clip = clip;
            player.Play();
            players.Add(player);
        }
        void Run(int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                // As 7 and 50 share no factor, 50 frames reach each player once. 200 frames switch
                // each one four times and leave it as it began, so the measured run repeats
                // exactly what the warm-up did.
                GameObject go = players[(f * 7) % players.Count].GameObject;
                go.SetActive(!go.ActiveSelf);
                m_Host.Step(0.02f);
            }
        }
        Run(200);
        // Counts this thread's allocations only, so other threads cannot disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData("a way out added to the state")]
    [InlineData("a way out added from any state")]
    [InlineData("an exit time given")]
    [InlineData("a parameter set")]
    public void A_state_found_with_no_way_out_is_looked_at_again_once_something_could_open_one(string change)
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorParameterType.Bool, defaultValue: 1f);
        controller.AddParameter("Far", AnimatorParameterType.Float);
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState jump = controller.AddState("Jump");
        // Idle's only way out depends on Far, which nobody has set, so the state stays shut. Go is
        // on from the start, but no transition asks for it until one of the changes below adds
        // one.
        idle.AddTransition(jump).When("Far", AnimatorConditionMode.Greater, 1f);
        var go = new GameObject("jumper");
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        m_Host.RunFrames(3, 0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));

        switch (change)
        {
            case "a way out added to the state": idle.AddTransition(jump).When("Go"); break;
            case "a way out added from any state": controller.AddAnyStateTransition(jump).When("Go"); break;
            case "an exit time given": idle.AddTransition(jump).When("Go").AtExitTime(0.5f); break;
            default: animator.SetFloat("Far", 2f); break;
        }
        // Twelve frames, because in the exit time case the way out opens only after the state has
        // played for a while.
        m_Host.RunFrames(12, 0.1f);

        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"), change);
    }

    [Fact]
    public void A_condition_on_a_parameter_added_to_the_controller_later_starts_to_count()
    {
        var controller = new AnimatorController("c");
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState jump = controller.AddState("Jump");
        // Names a parameter the controller does not have yet. The condition counts as not met and
        // the animator stays in Idle.
        idle.AddTransition(jump).When("Go");
        var go = new GameObject("jumper");
        Animator animator = go.AddComponent<Animator>();
        animator.Controller = controller;
        m_Host.RunFrames(3, 0.1f);
        Assert.True(animator.GetCurrentStateInfo().IsName("Idle"));

        controller.AddParameter("Go", AnimatorParameterType.Bool, defaultValue: 1f);
        // Switching the animator off and on belongs to the case: the test expects the new
        // parameter, with its default of 1, to count after that and promises nothing for an
        // animator left running.
        animator.Enabled = false;
        animator.Enabled = true;
        m_Host.RunFrames(2, 0.1f);

        Assert.True(animator.GetCurrentStateInfo().IsName("Jump"));
    }

    [Fact]
    public void Animators_of_one_controller_pose_their_own_parts_and_a_curve_added_later_reaches_those_bound_after_it()
    {
        var turn = Curve.Linear(0f, 0f, 1f, 90f);
        var clip = new AnimationClip("turn", loop: true).AddCurve("arm", AnimatedProperty.RotationY, turn);
        var controller = new AnimatorController("c");
        controller.AddState("Turn", clip);
        // The rigs share one controller and clip, but each has its own arm and its own Animator.
        GameObject Rig(string name)
        {
            var root = new GameObject(name);
            new GameObject("arm", root.Transform);
            root.AddComponent<Animator>().Controller = controller;
            return root;
        }

        GameObject first = Rig("first"), second = Rig("second");
        m_Host.RunFrames(5, 0.1f);
        second.GetComponent<Animator>()!.Speed = 2f;
        // Comes after the first two rigs have played and before the third exists, so only the
        // third is bound with this curve in the clip.
        clip.AddCurve("arm", AnimatedProperty.PositionX, Curve.Linear(0f, 0f, 1f, 10f));
        GameObject third = Rig("third");
        m_Host.RunFrames(2, 0.1f);

        // The turn is 90 degrees a second. The first rig has played 7 frames, 0.7 seconds, which
        // gives 63. The second played 0.5 seconds and then two frames at double speed, 0.9 in all,
        // which gives 81. The third played 0.2 seconds: 18 degrees, and 2 along X from the added
        // curve, which leaves the first rig at 0.
        Assert.Equal(63f, first.Transform.Find("arm")!.LocalEulerAngles.Y, 2);
        Assert.Equal(81f, second.Transform.Find("arm")!.LocalEulerAngles.Y, 2);
        Assert.Equal(0f, first.Transform.Find("arm")!.LocalPosition.X);
        Assert.Equal(18f, third.Transform.Find("arm")!.LocalEulerAngles.Y, 2);
        Assert.Equal(2f, third.Transform.Find("arm")!.LocalPosition.X, 3);
    }

    [Fact]
    public void A_pose_given_up_half_way_leaves_the_shared_table_to_the_next_pose()
    {
        var clip = new AnimationClip("lift", loop: true).AddCurve("arm", AnimatedProperty.PositionY, Curve.Constant(0f, 1f, 2f));
        var first = new GameObject("first");
        new GameObject("arm", first.Transform);
        var second = new GameObject("second");
        Transform arm = new GameObject("arm", second.Transform).Transform;
        var abandoned = new PoseBinder(first);
        abandoned.AddClip(clip);
        var next = new PoseBinder(second);
        int id = next.AddClip(clip);

        abandoned.BeginPose();
        // Both binders hold just this one clip, so the id after it is out of range. The exception
        // leaves the pose begun but never applied.
        Assert.Throws<ArgumentOutOfRangeException>(() => abandoned.Sample(id + 1, 0f, 1f));
        next.BeginPose();
        // Read before Apply, which gives the table back; afterwards it could no longer be seen
        // that this pose had used it.
        bool shared = next.UsesSharedTable;
        next.Sample(id, 0.5f, 1f);
        next.Apply();

        Assert.True(shared);
        Assert.False(PoseBinder.SharedTableInUse);
        Assert.Equal(2f, arm.LocalPosition.Y);
    }

    [Fact]
    public void A_destroyed_part_is_left_out_while_the_rest_of_the_rig_goes_on_moving()
    {
        var clip = new AnimationClip("wave", loop: true)
            .AddCurve("arm", AnimatedProperty.PositionX, Curve.Linear(0f, 0f, 1f, 10f))
            .AddCurve("leg", AnimatedProperty.PositionX, Curve.Linear(0f, 0f, 1f, 10f));
        var controller = new AnimatorController("c");
        controller.AddState("Wave", clip);
        var root = new GameObject("rig");
        var arm = new GameObject("arm", root.Transform);
        var leg = new GameObject("leg", root.Transform);
        root.AddComponent<Animator>().Controller = controller;
        m_Host.RunFrames(2, 0.1f);

        // The arm stops at the 2 it reached after 0.2 seconds, so it is left out from the very
        // next pose, while the leg goes on to 5 at 0.5 seconds. Its Transform can still be read
        // after it is destroyed.
        arm.Destroy();
        m_Host.RunFrames(3, 0.1f);

        Assert.True(arm.IsDestroyed);
        Assert.Equal(2f, arm.Transform.LocalPosition.X, 3);
        Assert.Equal(5f, leg.Transform.LocalPosition.X, 3);
        // A missing part is passed over quietly and does not fill the log with a warning each
        // frame.
        Assert.Equal(0, m_Host.Log!.Count(LogLevel.Warning));
    }
}
