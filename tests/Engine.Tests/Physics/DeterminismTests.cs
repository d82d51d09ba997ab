/*
 * Checks that the physics is repeatable: RunPile builds a scene in its own host, steps it 300
 * times and returns the final positions, and the test compares two such runs without any
 * tolerance.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>A little pile: crates and balls dropped turned onto each other, one kinematic sweeper.</summary>
    private static List<Vector3> RunPile()
    {
        using var host = new HeadlessHost();
        PhysicsFixture.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 12; i++)
        {
            var p = new Vector3((i % 3) * 0.6f, 1f + i * 0.8f, (i / 3) * 0.3f);
            Rigidbody b = i % 2 == 0 ? PhysicsFixture.Crate(p, Vector3.One) : PhysicsFixture.Ball(p, 0.4f);
            b.Rotation = Quat.Euler(i * 17f, i * 29f, i * 7f);
            bodies.Add(b);
        }
        Rigidbody sweeper = PhysicsFixture.Crate(new Vector3(-6f, 0.5f, 0f), new Vector3(1f, 1f, 4f));
        sweeper.IsKinematic = true;
        for (int step = 0; step < 300; step++)
        {
            // The last target is x = −6 + 299 × 0.03 = 2.97. The pile starts between x = 0 and
            // 1.2, so a body found beyond 3 must have been moved.
            sweeper.MovePosition(new Vector3(-6f + step * 0.03f, 0.5f, 0f));
            host.Step(0.02f);
        }
        var poses = new List<Vector3>();
        foreach (Rigidbody b in bodies) poses.Add(b.Position);
        return poses;
    }

    [Fact]
    public void The_same_scene_stepped_the_same_way_ends_in_exactly_the_same_place()
    {
        List<Vector3> first = RunPile();
        List<Vector3> second = RunPile();

        Assert.Equal(first, second);
        // The pile really moved: the sweeper pushed it along.
        Assert.Contains(first, p => p.X > 3f);
    }
}
