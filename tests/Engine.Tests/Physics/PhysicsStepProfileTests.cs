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
        Assert.True(profile.Milliseconds(PhysicsStepProfile.Phase.Pairs) > 0);
        profile.Clear();
        Assert.Equal(0, profile.Steps);
        Assert.Equal(0, profile.Milliseconds(PhysicsStepProfile.Phase.Pairs));
    }
}
