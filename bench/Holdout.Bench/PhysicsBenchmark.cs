using System.Numerics;
using BenchmarkDotNet.Attributes;
using Holdout.Engine;

namespace Holdout.Bench;

/// <summary>
/// One fixed step of a busy stage: 300 capsule bodies walking on the ground (velocity written every step,
/// as the enemies do, so none of them rests), with and without 1,000 sphere casts of projectiles per step.
/// The step without casts is the baseline, so the casts' own cost is the difference. Spread: each body
/// paces its own lane. Crowded: all of them press into a wall in a heap, touching one another.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int BODIES = 300;
    private const int CASTS = 1000;
    private const float STEP = 0.02f;

    private HeadlessHost m_Host = null!;
    private Shooter m_Shooter = null!;

    private sealed class Walker : Component
    {
        public Rigidbody Body = null!;
        public float Home;
        public bool Crowd;
        public float Direction = 1f;

        protected override void FixedUpdate()
        {
            float z = Body.Position.Z;
            if (!Crowd && z > Home + 3f) Direction = -1f;
            else if (!Crowd && z < Home - 3f) Direction = 1f;
            Body.Velocity = new Vector3(0f, Body.Velocity.Y, 4f * Direction);
        }
    }

    [Params(false, true)]
    public bool Crowded { get; set; }

    /// <summary>Sweeps a 10-unit stretch per shot (500 units per second), fanned across the field.</summary>
    private sealed class Shooter : Component
    {
        public int Casts;
        public int Hits;

        protected override void FixedUpdate()
        {
            for (int i = 0; i < Casts; i++)
            {
                var origin = new Vector3(-30f + (i % 60), 1f, -45f + (i / 60) * 5f);
                if (Physics.SphereCast(origin, 0.15f, Vec.Forward, out RaycastHit _, 10f, 1 << 10 | 1 << 11, QueryTriggerInteraction.Ignore)) Hits++;
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(new WorldOptions());
        var ground = new GameObject("ground") { Layer = 11 };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        for (int i = 0; i < BODIES; i++)
        {
            var go = new GameObject("enemy") { Layer = 10 };
            go.Transform.Position = new Vector3(-30f + (i % 30) * 2f, 1f, -40f + (i / 30) * 8f);
            CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Height = 1.8f;
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
            Walker walker = go.AddComponent<Walker>();
            walker.Body = body;
            walker.Home = go.Transform.Position.Z;
            walker.Crowd = Crowded;
        }
        var wall = new GameObject("wall") { Layer = 15 };
        wall.Transform.Position = new Vector3(0f, 1f, 50f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(200f, 2f, 1f);
        m_Shooter = new GameObject("shooter").AddComponent<Shooter>();
        // Settle the bodies on the ground (and the crowd against the wall) before measuring.
        for (int i = 0; i < (Crowded ? 2000 : 100); i++) m_Host.Step(STEP);
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Dispose();

    [Benchmark(Baseline = true)]
    public void Step300Bodies()
    {
        m_Shooter.Casts = 0;
        m_Host.Step(STEP);
    }

    [Benchmark]
    public void Step300BodiesWith1000SphereCasts()
    {
        m_Shooter.Casts = CASTS;
        m_Host.Step(STEP);
    }
}
