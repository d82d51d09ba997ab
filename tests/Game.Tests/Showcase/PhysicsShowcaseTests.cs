/*
 * Runs the physics showcase for fifteen simulated seconds and judges it by the furthest positions
 * seen, not by where things end up. One loop follows both the shot, which must be held by the
 * glass, and the walker, which must cross the link and return.
 */
using System.Numerics;
using Holdout.Content.PhysicsShowcase;
using Holdout.Engine;

namespace Holdout.Game.Tests.Showcase;

public sealed class PhysicsShowcaseTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void In_the_showcase_shots_stop_at_the_glass_and_the_walker_goes_over_the_link_and_back()
    {
        PhysicsShowcaseScene.Register(m_Host.World);
        m_Host.World.Scenes.LoadScene(PhysicsShowcaseScene.Name);
        Transform shot = m_Host.World.FindObjectOfType<PhysicsShowcaseDirector>()!.Shot.Transform;
        NavAgent walker = m_Host.World.FindObjectOfType<NavAgent>()!;
        // Starting at the infinities lets the first sample win. If the walker never gets past z =
        // 9, walkerBackZ stays infinite and the last check fails.
        float shotMaxZ = float.NegativeInfinity, walkerMaxZ = float.NegativeInfinity, walkerBackZ = float.PositiveInfinity;

        for (int frame = 0; frame < 900; frame++)
        {
            m_Host.Step(1f / 60f);
            // Tracks the shot's centre: touching the glass puts it at -0.025 - 0.15 = -0.175,
            // inside the range accepted below.
            shotMaxZ = MathF.Max(shotMaxZ, shot.Position.Z);
            float z = walker.Transform.Position.Z;
            walkerMaxZ = MathF.Max(walkerMaxZ, z);
            // Counts only after the far side was reached, so the walker's starting position cannot
            // pass for its return.
            if (walkerMaxZ > 9f) walkerBackZ = MathF.Min(walkerBackZ, z);
        }

        // The glass is 5 cm thick at z = 0; the shot's radius is 0.15.
        Assert.InRange(shotMaxZ, -0.5f, -0.16f);
        Assert.True(walkerMaxZ > 9f, $"walker got to z = {walkerMaxZ}");
        Assert.True(walkerBackZ < 0f, $"walker came back to z = {walkerBackZ}");
    }
}
