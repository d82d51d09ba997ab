/*
 * Checks how cTransformAnimation records pose an object when their cTransformAnimationManager is
 * driven by hand-made frames. A test builds a record, passes it to Manager, calls StartAnimation,
 * then steps m_World.Host with fixed frame times and compares the pose. The target stands at X =
 * 10 and the moved object starts at the origin, so X reads as ten times the position curve's
 * value. xUnit makes a new instance for each test, so the world, time manager and target are
 * shared only within one test.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests.Animators;

public sealed class TransformAnimationTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the world exists before m_Target creates its
    /// GameObject; keep this order.
    /// </summary>
    private readonly GameWorld m_World = new();
    private readonly cTimeManager m_Time;
    private readonly Transform m_Target = new GameObject("Target").Transform;

    public TransformAnimationTests()
    {
        m_Time = m_World.StartedTimeManager();
        m_Target.Position = new Vector3(10f, 0f, 0f);
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// The curve is sampled by progress from 0 to 1, not by seconds: with a length of 0.4, a frame
    /// of 0.2 s samples it at 0.5.
    /// </summary>
    private static cScriptableTransformAnimation Motion(float length = 1f, Curve? position = null) =>
        new() { m_Length = length, m_CurvePosition = position ?? Curve.Linear(0f, 0f, 1f, 1f) };

    private cTransformAnimationManager Manager(params cTransformAnimation[] records) =>
        new GameObject("Moved").AddComponent(new cTransformAnimationManager { m_Animations = records });

    /// <summary>
    /// With 0.2 s frames the 0.5 s delay ends in the third frame, at 0.6. The extra 0.1 s is
    /// dropped, so that frame still shows X = 0, and the fourth starts from zero and reaches
    /// progress 0.2, X = 2. Carrying the rest over would give 3.
    /// </summary>
    [Fact]
    public void A_delay_plays_nothing_until_it_runs_out_and_its_overshoot_is_not_carried_over()
    {
        var record = new cTransformAnimation { m_AnimationData = Motion() };
        cTransformAnimationManager manager = Manager(record);
        record.StartAnimation(m_Target, false, 0.5f);
        var xs = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            m_World.Host.Step(0.2f);
            xs.Add(MathF.Round(manager.Transform.Position.X, 3));
        }
        Assert.Equal([0f, 0f, 0f, 2f], xs);
        Assert.Equal(0.2f, record.GetProgress(), 1e-4f);
    }

    /// <summary>
    /// Five frames of 0.1 s reach the key at 0.5, where 1.2 times the distance of 10 gives X = 12,
    /// so values above 1 must not be clamped. The last key brings it back to 10.
    /// </summary>
    [Fact]
    public void A_position_curve_at_one_point_two_overshoots_the_target_by_a_fifth_of_the_distance()
    {
        var curve = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1.2f), new Keyframe(1f, 1f));
        var record = new cTransformAnimation { m_AnimationData = Motion(1f, curve) };
        cTransformAnimationManager manager = Manager(record);
        record.StartAnimation(m_Target);
        m_World.Host.RunFrames(5, 0.1f);
        Assert.Equal(12f, manager.Transform.Position.X, 1e-3f);
        m_World.Host.RunFrames(5, 0.1f);
        Assert.Equal(10f, manager.Transform.Position.X, 1e-3f);
        Assert.False(record.IsActive());
    }

    /// <summary>
    /// The callback runs while the object is still at X = 3, after three of ten frames, and only
    /// then does the final pose put it at 10. The second record leaves position alone, so X = 10
    /// can only come from finishing the first.
    /// </summary>
    [Fact]
    public void Starting_one_record_finishes_the_running_one_calling_its_callback_once_before_its_final_pose()
    {
        var first = new cTransformAnimation { m_AnimationData = Motion() };
        var second = new cTransformAnimation { m_AnimationData = Motion(), m_AnimatePosition = false };
        cTransformAnimationManager manager = Manager(first, second);
        var seenAtCallback = new List<float>();
        first.SetCallback(() => seenAtCallback.Add(manager.Transform.Position.X));
        first.StartAnimation(m_Target);
        m_World.Host.RunFrames(3, 0.1f);

        second.StartAnimation(m_Target);
        Assert.Equal([3f], seenAtCallback.ConvertAll(x => MathF.Round(x, 3)));
        Assert.Equal(10f, manager.Transform.Position.X, 1e-3f);
        Assert.False(first.IsActive());
        Assert.True(second.IsActive());

        // Twelve frames outlast the 1 s motion, so the first record finishes again; the count
        // stays at one because a callback is used up by its first call.
        first.StartAnimation(m_Target);
        m_World.Host.RunFrames(12, 0.1f);
        Assert.Single(seenAtCallback);
    }

    /// <summary>
    /// Halfway through 0.4 s X is 5. The target then moves to 20 and the last frame lands there,
    /// not at 10, so the target's position is read while the motion runs. Removal from
    /// m_UpdateReceivers is checked one frame after the object is switched off.
    /// </summary>
    [Fact]
    public void The_manager_is_dispatched_only_while_a_record_runs_and_a_moving_target_is_followed()
    {
        var record = new cTransformAnimation { m_AnimationData = Motion(0.4f), m_DeactivateOnFinish = true };
        cTransformAnimationManager manager = Manager(record);
        Assert.DoesNotContain(manager, m_Time.m_UpdateReceivers);

        record.StartAnimation(m_Target);
        m_World.Host.Step(0.2f);
        Assert.Contains(manager, m_Time.m_UpdateReceivers);
        Assert.Equal(5f, manager.Transform.Position.X, 1e-3f);

        m_Target.Position = new Vector3(20f, 0f, 0f);
        m_World.Host.Step(0.2f);
        Assert.Equal(20f, manager.Transform.Position.X, 1e-3f);
        Assert.False(manager.GameObject.ActiveSelf);
        m_World.Host.Step(0.2f);
        Assert.DoesNotContain(manager, m_Time.m_UpdateReceivers);
    }

    /// <summary>
    /// At progress 0.5 the Y offset of 4 gives 2 and the additional Z offset of 2 gives 1, while X
    /// stays 0 because m_AnimatePosition is off. The scale curve gives 1.5, and the constant scale
    /// offset adds 1 on X for 2.5. Half of 90 degrees gives 45.
    /// </summary>
    [Fact]
    public void Offsets_scale_and_rotation_channels_apply_only_when_switched_on()
    {
        var data = new cScriptableTransformAnimation
        {
            m_Length = 1f,
            m_PositionOffset = new Vector3(0f, 4f, 0f),
            m_CurvePositionOffset = Curve.Linear(0f, 0f, 1f, 1f),
            m_CurveScale = Curve.Linear(0f, 1f, 1f, 2f),
            m_ScaleOffset = new Vector3(1f, 0f, 0f),
            m_CurveScaleOffset = Curve.Constant(0f, 1f, 1f),
            m_RotationOffset = new Vector3(0f, 90f, 0f),
            m_CurveRotationOffset = Curve.Linear(0f, 0f, 1f, 1f),
        };
        var record = new cTransformAnimation
        {
            m_AnimationData = data,
            m_AnimatePosition = false,
            m_AnimatePositionOffset = true,
            m_AnimateScaleOffset = true,
            m_AnimateRotationOffset = true,
        };
        cTransformAnimationManager manager = Manager(record);
        record.SetAdditionalOffset(new Vector3(0f, 0f, 2f));
        record.StartAnimation(m_Target);
        m_World.Host.RunFrames(5, 0.1f);

        Transform t = manager.Transform;
        Assert.Equal(new Vector3(0f, 2f, 1f), Round(t.Position));
        Assert.Equal(new Vector3(2.5f, 1.5f, 1.5f), Round(t.LocalScale));
        Assert.Equal(45f, t.EulerAngles.Y, 1e-2f);
    }

    /// <summary>
    /// Rounding to three decimals removes the error that summed frame times leave, so whole vectors
    /// can be compared exactly.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
