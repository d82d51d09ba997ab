/*
 * Measures that physics and navigation allocate no managed memory on the stepping thread once a
 * busy scene has settled. Pacers cross a trigger zone, a gunner sweeps spheres through their lanes
 * and a walker keeps getting new destinations, while bodies are switched off and on. A warm-up run
 * comes before the measured ones, and counters kept by the components prove afterwards that the
 * work really took place.
 */
using System.Numerics;
using Holdout.Engine;
using PhysicsApi = Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public sealed class AllocationTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>Walks its body back and forth across the field like an enemy: velocity written every step.</summary>
    private sealed class Pacer : Component, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// Must be assigned right after AddComponent, because the first physics step already reads
        /// it.
        /// </summary>
        public Rigidbody Body = null!;
        public float Direction = 1f;
        public int Contacts;

        protected internal override void FixedUpdate()
        {
            // Between the two limits the direction is kept, so the body turns only at the ends.
            if (Body.Position.Z > 8f) Direction = -1f;
            else if (Body.Position.Z < -8f) Direction = 1f;
            // The vertical speed is passed through, so gravity and ground contact still act on the
            // body.
            Body.Velocity = new Vector3(0f, Body.Velocity.Y, 6f * Direction);
        }

        public void OnCollisionStay(Collision collision) => Contacts += collision.ContactCount;
        public void OnTriggerEnter(Collider other) => Contacts++;
    }

    /// <summary>Sweeps a few shots per step across the field, as projectiles do.</summary>
    private sealed class Gunner : Component
    {
        public int Hits;

        protected internal override void FixedUpdate()
        {
            for (int i = 0; i < 20; i++)
            {
                var origin = new Vector3(-10f + i, 1f, -20f);
                // The mask admits layer 10 alone, and ignoring triggers keeps the zone from
                // counting as a hit.
                if (PhysicsApi.SphereCast(origin, 0.15f, Vec.Forward, out RaycastHit hit, 40f, 1 << 10, QueryTriggerInteraction.Ignore)) Hits++;
            }
        }
    }

    [Fact]
    public void Steady_state_physics_and_navigation_steps_allocate_nothing()
    {
        PhysicsFixture.Ground();
        BoxCollider zone = PhysicsFixture.Box(new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 1f), 19, "zone");
        zone.IsTrigger = true;
        var pacers = new List<Pacer>();
        for (int i = 0; i < 20; i++)
        {
            Rigidbody body = PhysicsFixture.Capsule(new Vector3(-10f + i, 1f, i % 2 == 0 ? -4f : 4f), 0.4f, 1.8f, 10);
            body.Constraints = RigidbodyConstraints.FreezeRotation;
            Pacer pacer = body.GameObject.AddComponent<Pacer>();
            pacer.Body = body;
            pacers.Add(pacer);
        }
        Gunner gunner = new GameObject("gunner").AddComponent<Gunner>();

        var floor = new GameObject("walkable");
        floor.AddComponent<NavSurface>().Size = new Vector2(40f, 40f);
        var walker = new GameObject("walker");
        walker.Transform.Position = new Vector3(0f, 1f, -15f);
        NavAgent agent = walker.AddComponent<NavAgent>();
        agent.BaseOffset = 1f;
        agent.Speed = 12f;
        agent.Acceleration = 30f;
        int trips = 0;

        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                // Pool-like churn: one body goes back to its pool and another comes out, every few steps.
                if (i % 10 == 0)
                {
                    // In 300 steps this toggles 30 times: pacers 0 to 19 once, then 0 to 9 again.
                    Pacer p = pacers[(i / 10) % pacers.Count];
                    p.GameObject.SetActive(!p.GameObject.ActiveSelf);
                }
                // Arguments are evaluated left to right, so z sees the count already raised. The
                // first three goals are (15, 0), (-15, 15) and (15, -15) in x and z.
                if (agent.RemainingDistance == 0f) agent.SetDestination(new Vector3((trips++ % 2 == 0) ? 15f : -15f, 0f, 15f * ((trips % 3) - 1)));
                m_Host.Step(Step);
            }
        }

        // Lets buffers grow and code get compiled before anything is measured.
        Run(400);
        long least = long.MaxValue;
        // Stops at the first clean trial. A one-off allocation spoils a single trial, while one
        // that recurs shows up in all three.
        for (int trial = 0; trial < 3 && least > 0; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Run(300);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, least);
        // Without these checks an idle scene would pass with zero bytes too.
        Assert.True(gunner.Hits > 0);
        Assert.True(pacers[0].Contacts > 0);
        Assert.True(trips > 3);
    }
}
