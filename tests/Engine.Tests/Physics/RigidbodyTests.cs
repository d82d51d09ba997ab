using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData("ball")]
    [InlineData("capsule")]
    [InlineData("crate")]
    public void A_falling_body_comes_to_rest_on_the_ground(string shape)
    {
        PhysicsFixture.Ground();
        Rigidbody body = shape switch
        {
            "ball" => PhysicsFixture.Ball(new Vector3(0f, 5f, 0f)),
            "capsule" => PhysicsFixture.Capsule(new Vector3(0f, 5f, 0f)),
            _ => PhysicsFixture.Crate(new Vector3(0f, 5f, 0f), new Vector3(1f, 1f, 1f)),
        };
        float restHeight = shape == "capsule" ? 1f : 0.5f;

        m_Host.RunSeconds(3f, Step);

        Assert.InRange(body.Position.Y, restHeight - 0.03f, restHeight + 0.02f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }
}
