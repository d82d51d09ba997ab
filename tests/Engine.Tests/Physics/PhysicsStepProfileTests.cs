/*
 * Checks the counters that a PhysicsStepProfile gathers once it is attached to a PhysicsWorld, and
 * uses them to show that steadily moving bodies are seldom refiled in the broad phase.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class PhysicsStepProfileTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void A_profile_counts_steps_contacts_and_queries_until_cleared()
    {
        PhysicsFixture.Ground();
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 0.5f, 0f));
        // These steps run before the profile is attached, so the first contact and its set-up stay
        // out of the counts and the allocation figure can be zero.
        m_Host.RunFrames(3, 0.02f);
        var profile = new PhysicsStepProfile();
        PhysicsWorld physics = ball.PhysicsWorld!;
        physics.Profile = profile;

        m_Host.RunFrames(4, 0.02f);
        Assert.True(physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out _));

        Assert.Equal(4, profile.Steps);
        Assert.Equal(4, profile.Manifolds);
        // The ball's box meets the ground's and its own each step.
        Assert.Equal(8, profile.PairsVisited);
        Assert.Equal(1, profile.Queries);
        Assert.Equal(0, profile.AllocatedBytes);
        Assert.True(profile.Milliseconds(PhysicsStepProfile.Phase.Pairs) > 0);
        profile.Clear();
        Assert.Equal(0, profile.Steps);
        Assert.Equal(0, profile.Milliseconds(PhysicsStepProfile.Phase.Pairs));
    }

    [Theory]
    [InlineData(5f)]
    [InlineData(40f)]
    public void A_body_moving_steadily_keeps_its_broad_phase_box_for_several_steps(float speed)
    {
        Rigidbody ball = PhysicsFixture.Ball(Vector3.Zero);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, speed);
        m_Host.RunFrames(2, 0.02f);
        var profile = new PhysicsStepProfile();
        ball.PhysicsWorld!.Profile = profile;

        m_Host.RunFrames(80, 0.02f);

        Assert.Equal(80, profile.Steps);
        // The integer division gives 80 / 6 = 13, so a box must last about six steps on average.
        // The lower bound of 1 shows that it is still renewed.
        Assert.InRange(profile.ProxiesMoved, 1, 80 / 6);
    }
}
