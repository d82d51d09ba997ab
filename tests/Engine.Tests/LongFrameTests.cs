using Holdout.Engine;

namespace Holdout.Engine.Tests;

/// <summary>
/// A slow machine hands the world long frames. Up to the longest frame the world accepts, the physics steps
/// keep pace with the frame clock, so what moves by physics and what counts down by frames stay together.
/// </summary>
public sealed class LongFrameTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    private sealed class Clocks : Component
    {
        public int FixedSteps;
        public double FrameSeconds;
        protected internal override void FixedUpdate() => FixedSteps++;
        protected internal override void Update() => FrameSeconds += Time.DeltaTime;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.05f)]
    [InlineData(0.1f)]
    [InlineData(0.25f)]   // the longest frame the window hands over
    [InlineData(1f / 3f)] // cut to the longest frame by the host
    [InlineData(5f)]
    public void The_physics_steps_keep_pace_with_the_frames(float frameTime)
    {
        var clocks = new GameObject("clocks").AddComponent<Clocks>();
        m_Host.RunFrames(24, frameTime);
        double physicsSeconds = clocks.FixedSteps * m_Host.World.Time.FixedDeltaTime;
        Assert.InRange(clocks.FrameSeconds - physicsSeconds, 0.0, m_Host.World.Time.FixedDeltaTime + 1e-4);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.4f, 0.25f)]
    [InlineData(5f, 0.25f)]
    [InlineData(-1f, 0f)]
    public void The_headless_host_cuts_a_long_frame_as_the_window_does(float frameTime, float stepped)
    {
        var clocks = new GameObject("clocks").AddComponent<Clocks>();
        m_Host.Step(frameTime);
        Assert.Equal(stepped, clocks.FrameSeconds, 5);
        Assert.Equal(stepped, m_Host.World.Time.Time, 5);
    }

    [Fact]
    public void A_stall_longer_than_the_longest_frame_steps_the_physics_for_the_longest_frame_only()
    {
        var clocks = new GameObject("clocks").AddComponent<Clocks>();
        m_Host.Step(0.02f);
        int before = clocks.FixedSteps;
        m_Host.World.Step(5f); // the world itself, past the hosts' cut
        int steps = clocks.FixedSteps - before;
        float longest = m_Host.World.Time.MaximumDeltaTime;
        Assert.InRange(steps * m_Host.World.Time.FixedDeltaTime, longest - 0.02f, longest + 1e-4f);
        // Nothing of the stall is owed afterwards: the next ordinary frame runs one step.
        m_Host.Step(0.02f);
        Assert.Equal(before + steps + 1, clocks.FixedSteps);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(5f)]
    public void A_frame_past_the_hosts_cut_gets_the_same_physics_straight_into_the_world_as_through_a_host(float frameTime)
    {
        var hosted = new GameObject("clocks").AddComponent<Clocks>();
        m_Host.Step(frameTime);
        using var direct = new HeadlessHost();
        direct.World.MakeCurrent();
        var unhosted = new GameObject("clocks").AddComponent<Clocks>();
        direct.World.Step(frameTime);
        Assert.Equal(hosted.FixedSteps, unhosted.FixedSteps);
        Assert.Equal(HeadlessHost.LongestFrame, m_Host.World.Time.MaximumDeltaTime);
    }
}
