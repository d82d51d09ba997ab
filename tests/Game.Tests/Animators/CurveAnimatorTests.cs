/*
 * Steps the curve-driven animators frame by frame and checks looping, delays, restarts, clamping
 * and what they leave behind when they finish. Mover builds a position animator going from x = 0
 * to 10, so x is ten times the curve value, and Run records x before the first step and after each
 * one. The other tests set up scale, colour and group-alpha animators directly. Components get
 * their fields before AddComponent receives them, so they are already configured when they join an
 * object.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests.Animators;

public sealed class CurveAnimatorTests : IDisposable
{
    private const float Frame = 0.1f;

    private readonly GameWorld m_World = new();

    /// <summary>
    /// Runs ahead of every test body, so the animators are created after this call.
    /// </summary>
    public CurveAnimatorTests() => m_World.StartedTimeManager();

    public void Dispose() => m_World.Dispose();

    /// <summary>
    /// Over one unit of curve time the value rises from 0 to end. An end above 1 lets a test tell
    /// overshooting from clamping.
    /// </summary>
    private static Curve Line(float end = 1f) => Curve.Linear(0f, 0f, 1f, end);

    private cTransformAutoPosition Mover(float duration, bool loop = false, bool hold = false, float delay = 0f, Curve? curve = null) =>
        new GameObject("Mover").AddComponent(new cTransformAutoPosition
        {
            m_MinPosition = Vector3.Zero,
            m_MaxPosition = new Vector3(10f, 0f, 0f),
            m_Animation = curve ?? Line(),
            m_Duration = duration,
            m_Loop = loop,
            m_UseOnEnable = hold,
            m_Delay = delay,
        });

    /// <summary>
    /// Returns frames + 1 values, the first taken before any step. Rounding to three decimals lets
    /// the lists be compared exactly despite float error in the accumulated time.
    /// </summary>
    private List<float> Run(Component animated, int frames)
    {
        var xs = new List<float> { MathF.Round(animated.Transform.LocalPosition.X, 3) };
        for (int i = 0; i < frames; i++)
        {
            m_World.Host.Step(Frame);
            xs.Add(MathF.Round(animated.Transform.LocalPosition.X, 3));
        }
        return xs;
    }

    [Fact]
    public void A_looping_animator_wraps_every_duration_and_shows_the_whole_curve_each_time()
    {
        cTransformAutoPosition mover = Mover(0.5f, loop: true);
        // With 0.1 s frames and a 0.5 s cycle each frame adds 2. The end value 10 is shown before
        // the wrap and the next frame is already at 2, so the start value 0 does not come back.
        Assert.Equal([0f, 2f, 4f, 6f, 8f, 10f, 2f, 4f, 6f, 8f, 10f, 2f], Run(mover, 11));
        Assert.True(mover.Enabled);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_single_run_holds_its_last_value_and_stays_on_only_with_use_on_enable(bool hold, bool enabledAfter)
    {
        cTransformAutoPosition mover = Mover(0.3f, hold: hold);
        // The run ends on the third frame, and the two extra frames prove the value holds. The
        // final state is the same with and without m_UseOnEnable; the difference is whether the
        // component stays enabled.
        Assert.Equal([0f, 3.333f, 6.667f, 10f, 10f, 10f], Run(mover, 5));
        Assert.Equal(enabledAfter, mover.Enabled);
    }

    [Fact]
    public void Restart_switches_a_finished_animator_on_and_restarts_a_running_one_with_its_delay()
    {
        cTransformAutoPosition mover = Mover(0.2f, delay: 0.2f);
        Run(mover, 6);
        Assert.False(mover.Enabled);

        Assert.Equal(0.2f, mover.RestartAnimation());
        Assert.True(mover.Enabled);
        // The leading 0 is read right after the restart, two more zeros are the 0.2 s delay, and 5
        // is halfway through the 0.2 s run.
        Assert.Equal([0f, 0f, 0f, 5f], Run(mover, 3));

        // Called in mid-run at x = 5: the position must jump back to 0 and the whole delay must be
        // waited out again.
        Assert.Equal(0.2f, mover.RestartAnimation());
        Assert.Equal([0f, 0f, 0f, 5f, 10f], Run(mover, 4));
    }

    [Fact]
    public void A_position_or_scale_curve_above_one_goes_beyond_the_maximum()
    {
        cTransformAutoPosition mover = Mover(0.2f, hold: true, curve: Line(1.5f));
        var scaler = new GameObject("Scaler").AddComponent(new cTransformAutoScale
        {
            m_MinScale = Vector3.One,
            m_MaxScale = new Vector3(2f, 2f, 2f),
            m_Animation = Line(1.5f),
            m_Duration = 0.2f,
            m_UseOnEnable = true,
        });
        m_World.Host.RunFrames(3, Frame);
        // The curve ends at 1.5, so the position goes to 0 + 10 * 1.5 and the scale below to 1 +
        // (2 - 1) * 1.5. Clamping the blend to 1 would give 10 and 2.
        Assert.Equal(15f, mover.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal(2.5f, scaler.Transform.LocalScale.X, 1e-3f);
    }

    [Fact]
    public void A_colour_curve_above_one_is_held_at_the_end_colour_which_also_stays_when_switched_off()
    {
        var go = new GameObject("Tinted");
        go.AddComponent<RectTransform>();
        Image image = go.AddComponent<Image>();
        Label text = go.AddComponent<Label>();
        var tint = go.AddComponent(new cUIAutoColor
        {
            m_Image = image,
            m_Text = text,
            m_StartColor = Color.Black,
            m_EndColor = Color.Red,
            m_Animation = Line(2f),
            m_Duration = 1f,
        });
        Assert.Equal(Color.Black, image.Color);
        m_World.Host.RunFrames(3, Frame);
        // At 0.3 s the curve reads 0.6, an ordinary blend. Three frames later it would be 1.2,
        // which colours must cap at the end colour.
        Assert.Equal(0.6f, image.Color.R, 1e-3f);
        m_World.Host.RunFrames(3, Frame);
        Assert.Equal(Color.Red, image.Color);
        Assert.Equal(Color.Red, text.Color);

        tint.RestartAnimation();
        Assert.Equal(Color.Black, image.Color);
        // Switching off right after a restart, while the image is still black, must jump to the
        // end colour and not freeze the current one.
        tint.Enabled = false;
        Assert.Equal(Color.Red, image.Color);
    }

    [Fact]
    public void A_group_fade_starts_at_the_curve_start_even_while_delayed_and_can_switch_its_object_off()
    {
        var go = new GameObject("Fading");
        go.AddComponent<RectTransform>();
        CanvasGroup group = go.AddComponent(new CanvasGroup { Alpha = 0.3f });
        // The object is inactive while the fader is added, so the fade starts with SetActive
        // below. Alpha must then jump from 0.3 to the curve's first value of 1 without waiting for
        // the delay.
        go.SetActive(false);
        go.AddComponent(new cUIAutoCanvasGroup
        {
            m_CanvasGroup = group,
            m_Animation = new Curve(new Keyframe(0f, 1f, -1f, -1f), new Keyframe(1f, 0f, -1f, -1f)),
            m_Duration = 0.2f,
            m_Delay = 0.3f,
            m_DisableObjectOnFinish = true,
        });
        go.SetActive(true);
        Assert.Equal(1f, group.Alpha);
        m_World.Host.RunFrames(4, Frame);
        Assert.Equal(1f, group.Alpha, 1e-3f);
        Assert.True(go.ActiveSelf);
        m_World.Host.RunFrames(3, Frame);
        Assert.Equal(0f, group.Alpha, 1e-3f);
        Assert.False(go.ActiveSelf);
    }

    [Fact]
    public void A_scale_animator_switches_its_synced_position_animator_on_and_off_with_it()
    {
        cTransformAutoPosition mover = Mover(1f, loop: true);
        // Starts disabled so that the next check shows the scaler turned it on. Because the mover
        // loops, its own run would not end, and being off at the end must come from the scaler
        // finishing.
        mover.Enabled = false;
        var scaler = new GameObject("Scaler").AddComponent(new cTransformAutoScale { m_SyncedAutoPosition = mover, m_Duration = 0.2f });
        Assert.True(mover.Enabled);
        m_World.Host.RunFrames(4, Frame);
        Assert.False(scaler.Enabled);
        Assert.False(mover.Enabled);
    }
}
