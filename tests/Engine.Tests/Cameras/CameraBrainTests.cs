/*
 * Checks how a CameraBrain picks the live virtual camera, blends the real camera towards it and
 * applies follow, orbit and noise. The constructor sets up the real camera and its brain. Tests
 * then add virtual cameras through Placed, step the host and read the result from m_Camera and
 * m_Brain. A test that needs a blend must step once before it activates the second camera, because
 * the first live one is cut to. Steps without a frame time run at 60 a second, so the default 2 s
 * blend takes 120 frames. A few tests evaluate CameraBlend or CameraState directly.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CameraBrain m_Brain;
    private readonly Camera m_Camera;

    public CameraBrainTests()
    {
        // Field initialisers run before this body, so the host and its world already exist when
        // the object is made.
        var go = new GameObject("Main Camera");
        m_Camera = go.AddComponent<Camera>();
        m_Brain = go.AddComponent<CameraBrain>();
        m_Brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 2f);
    }

    public void Dispose() => m_Host.Dispose();

    private static VirtualCamera Placed(string name, Vector3 position, float fov = 60f, int priority = 10, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        VirtualCamera v = go.AddComponent<VirtualCamera>();
        // With no body the virtual camera stays where its transform puts it, so tests can read
        // blend weights straight from the positions.
        v.Body = CameraBody.None;
        v.FieldOfView = fov;
        v.Priority = priority;
        // Set last, with no step run in between, so a camera requested as inactive does not go
        // live until the test activates it.
        go.SetActive(active);
        return v;
    }

    /// <summary>
    /// EaseInOut fits 3t² − 2t³: for 0.25 that is 0.1875 − 0.03125 = 0.15625. Cut has full weight
    /// from the start, and a time past the end is held at 1.
    /// </summary>
    [Theory]
    [InlineData(BlendStyle.Linear, 0.25f, 0.25f)]
    [InlineData(BlendStyle.EaseInOut, 0.25f, 0.15625f)]
    [InlineData(BlendStyle.EaseInOut, 0.5f, 0.5f)]
    [InlineData(BlendStyle.EaseInOut, 0.75f, 0.84375f)]
    [InlineData(BlendStyle.EaseIn, 0.5f, 0.25f)]
    [InlineData(BlendStyle.EaseOut, 0.5f, 0.75f)]
    [InlineData(BlendStyle.Cut, 0.1f, 1f)]
    [InlineData(BlendStyle.Linear, 1.5f, 1f)]
    public void Blend_weights_follow_the_style(BlendStyle style, float t, float weight)
    {
        Assert.Equal(weight, new CameraBlend(style, 1f).Evaluate(t), 5);
    }

    [Theory]
    [InlineData(30, 0.15625f)]   // a quarter of the 2 s blend
    [InlineData(60, 0.5f)]
    [InlineData(90, 0.84375f)]
    [InlineData(120, 1f)]
    public void Switching_cameras_eases_position_and_lens(int frames, float weight)
    {
        Placed("A", Vector3.Zero, fov: 40f);
        VirtualCamera b = Placed("B", new Vector3(10f, 0f, 0f), fov: 80f, active: false);
        m_Host.RunFrames(5);
        Assert.Equal(0f, m_Camera.Transform.Position.X, 4); // the first live camera is cut to

        // Both cameras have priority 10. Activating B makes it the latest enabled, which is what
        // lets it take over from A.
        b.GameObject.SetActive(true);
        // The first of these frames already counts towards the blend. 30 frames are 0.5 of 2 s,
        // the weight is 0.15625, and so x is 1.5625 and the field of view 40 + 6.25 = 46.25.
        m_Host.RunFrames(frames);
        Assert.Equal(10f * weight, m_Camera.Transform.Position.X, 1e-3f);
        Assert.Equal(40f + 40f * weight, m_Camera.FieldOfView, 1e-3f);
        // The blend counts as finished in the very frame that reaches full weight, not one frame
        // later.
        Assert.Equal(frames < 120, m_Brain.IsBlending);
        // The incoming camera is the active one from the start of the blend, even while the view
        // is still mostly A's.
        Assert.Same(b, m_Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void An_outgoing_camera_that_stays_enabled_keeps_moving_during_the_blend()
    {
        VirtualCamera a = Placed("A", Vector3.Zero, priority: 10);
        VirtualCamera b = Placed("B", new Vector3(10f, 0f, 0f), priority: 20, active: false);
        m_Host.Step();
        b.GameObject.SetActive(true);
        m_Host.RunFrames(60);  // halfway, weight 0.5
        // Only the outgoing camera moves. The next frame has a weight of about 0.5125 for B, so A
        // still adds 0.4875 × 4 = 1.95 to the height. A stored copy of A's old place would give 0.
        a.Transform.Position = new Vector3(0f, 4f, 0f);
        m_Host.Step();
        // Still about halfway, now between A's new place and B.
        Assert.InRange(m_Camera.Transform.Position.Y, 1.8f, 2.1f);
    }

    [Theory]
    [InlineData(BlendStyle.Cut, 1f, 10f)]          // the camera's own cut beats the brain's 2 s ease
    [InlineData(BlendStyle.Linear, 1f, 5f)]        // its own 1 s linear blend: halfway after half a second
    public void A_camera_own_blend_overrides_the_default(BlendStyle style, float time, float xAfterHalfSecond)
    {
        Placed("A", Vector3.Zero);
        VirtualCamera b = Placed("B", new Vector3(10f, 0f, 0f), active: false);
        b.BlendIn = new CameraBlend(style, time);
        m_Host.Step();
        b.GameObject.SetActive(true);
        // Half a second tells the blends apart: the cut is at 10 and the 1 s linear blend at 5,
        // while the brain's 2 s ease would be near 1.56.
        m_Host.RunFrames(30);
        Assert.Equal(xAfterHalfSecond, m_Camera.Transform.Position.X, 1e-3f);
    }

    [Fact]
    public void Higher_priority_wins_and_ties_go_to_the_latest_enabled()
    {
        VirtualCamera high = Placed("High", Vector3.Zero, priority: 20);
        VirtualCamera low = Placed("Low", Vector3.One, priority: 10);
        m_Host.Step();
        Assert.Same(high, m_Brain.ActiveVirtualCamera);

        low.Priority = 20;
        // Going off and on at equal priority makes Low the latest enabled, which settles the tie
        // in its favour.
        low.GameObject.SetActive(false);
        low.GameObject.SetActive(true);
        m_Host.Step();
        Assert.Same(low, m_Brain.ActiveVirtualCamera);
    }

    [Fact]
    public void Showing_the_live_camera_again_restarts_its_blend_from_where_the_view_is()
    {
        Placed("A", Vector3.Zero);
        VirtualCamera b = Placed("B", new Vector3(10f, 0f, 0f), active: false);
        m_Host.Step();
        b.GameObject.SetActive(true);
        m_Host.RunFrames(60);
        float halfway = m_Camera.Transform.Position.X;

        // No step runs between the two calls, so the brain does not go through a frame without B,
        // and still the blend has to begin anew.
        b.GameObject.SetActive(false);
        b.GameObject.SetActive(true);
        m_Host.Step();
        Assert.True(m_Brain.IsBlending);
        // The new blend starts at the present view, about x = 5, and eases in slowly: the first of
        // 120 frames adds roughly 0.001. Had the old blend gone on, the view would have moved by
        // about 0.125.
        Assert.InRange(m_Camera.Transform.Position.X - halfway, 0f, 0.01f);
    }

    [Fact]
    public void Follow_body_with_offset_looks_at_its_target()
    {
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0f, 0f, 20f);
        var follow = new GameObject("Follow");
        follow.Transform.Position = new Vector3(1f, 0f, 0f);
        follow.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        VirtualCamera v = Placed("V", Vector3.Zero);
        v.Body = CameraBody.Follow;
        v.Follow = follow.Transform;
        v.LookAt = target.Transform;
        v.FollowOffset = new Vector3(0f, 2f, -3f);

        // In world space the offset is added as it is, whatever the yaw of the followed object:
        // (1, 0, 0) + (0, 2, −3) = (1, 2, −3).
        v.Binding = FollowBinding.WorldSpace;
        m_Host.Step();
        Assert.True(Vector3.Distance(new Vector3(1f, 2f, -3f), m_Camera.Transform.Position) < 1e-4f);
        Vector3 wanted = Vector3.Normalize(target.Transform.Position - m_Camera.Transform.Position);
        Assert.True(Vector3.Dot(wanted, m_Camera.Transform.Forward) > 0.9999f);

        // Locked to the target's yaw of 90°, "behind" (−z) becomes −x.
        v.Binding = FollowBinding.LockToTarget;
        // The turned offset is (−3, 2, 0), which added to (1, 0, 0) gives (−2, 2, 0). The camera
        // gets there in a single step, with no lag.
        m_Host.Step();
        Assert.True(Vector3.Distance(new Vector3(-2f, 2f, 0f), m_Camera.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void An_orbital_body_turns_at_input_times_max_speed()
    {
        var centre = new GameObject("Centre");
        VirtualCamera v = Placed("Orbit", Vector3.Zero);
        v.Body = CameraBody.Orbital;
        v.Binding = FollowBinding.WorldSpace;
        v.Follow = centre.Transform;
        v.FollowOffset = new Vector3(0f, 0f, -10f);
        v.Orbit.HorizontalInputValue = 0.05f; // × 300 °/s = 15 °/s
        m_Host.RunFrames(60);
        Assert.Equal(15f, v.Orbit.Angle, 2);
        float a = 15f * Mathf.Deg2Rad;
        // This is the offset (0, 0, −10) turned about the vertical axis. At 15° it comes to about
        // (−2.59, 0, −9.66).
        Assert.True(Vector3.Distance(new Vector3(-10f * MathF.Sin(a), 0f, -10f * MathF.Cos(a)), m_Camera.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Noise_sways_only_with_a_gain_and_stays_within_its_amplitude()
    {
        VirtualCamera v = Placed("Shaky", Vector3.Zero);
        m_Host.RunFrames(10);
        // Compared without a tolerance: noise with no gain must add nothing at all.
        Assert.Equal(Vector3.Zero, m_Camera.Transform.Position);

        v.Noise.AmplitudeGain = 2f;
        v.Noise.FrequencyGain = 3f;
        float most = 0f;
        // Keeps the largest sway over 2 s, because any one frame may catch the sines near zero.
        // The lower bound then proves that there is movement, the upper one that it stays limited.
        for (int i = 0; i < 120; i++)
        {
            m_Host.Step();
            most = MathF.Max(most, m_Camera.Transform.Position.Length());
        }
        // Three sines weighted 0.6 + 0.3 + 0.15 on two axes of 0.03 m, times the gain of 2.
        Assert.InRange(most, 0.005f, 2f * 0.03f * 1.05f * MathF.Sqrt(2f));
    }

    [Theory]
    [InlineData(210f, 30f, 0f, 5f)]     // from looking back down at the soldier to his own eyes
    [InlineData(-150f, 20f, 10f, -4f)]
    [InlineData(90f, 60f, -90f, 0f)]
    public void A_blend_between_two_level_views_keeps_the_horizon_level(float yawA, float pitchA, float yawB, float pitchB)
    {
        var a = new CameraState(Vector3.Zero, Quat.Euler(pitchA, yawA, 0f), 50f);
        var b = new CameraState(Vector3.One, Quat.Euler(pitchB, yawB, 0f), 46f);
        for (float t = 0f; t <= 1f; t += 0.05f)
        {
            Quaternion r = CameraState.Lerp(a, b, t).Rotation;
            // A level view has a horizontal right vector, so its height shows any roll. A plain
            // slerp between two pitched views with different yaw would tilt it on the way.
            Assert.InRange(Vector3.Transform(Vec.Right, r).Y, -1e-3f, 1e-3f);
        }
        // At both ends the blend must give back the views it was made from. Directions are
        // compared, since a quaternion and its negative mean the same rotation.
        Assert.True(Vector3.Distance(Vector3.Transform(Vec.Forward, CameraState.Lerp(a, b, 0f).Rotation), Vector3.Transform(Vec.Forward, a.Rotation)) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.Transform(Vec.Forward, CameraState.Lerp(a, b, 1f).Rotation), Vector3.Transform(Vec.Forward, b.Rotation)) < 1e-4f);
    }

    [Fact]
    public void A_blend_out_of_a_rolled_view_turns_the_shortest_way()
    {
        var a = new CameraState(Vector3.Zero, Quat.Euler(0f, 0f, 30f), 50f);
        var b = new CameraState(Vector3.Zero, Quat.Euler(0f, 90f, 0f), 50f);
        Quaternion expected = Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, 0.5f));
        // View a is rolled by 30°, so there is no level horizon to keep and the plain slerp is
        // expected. The absolute value accepts either sign of the quaternion.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, CameraState.Lerp(a, b, 0.5f).Rotation)) > 0.9999f);
    }
}
