/*
 * Checks that collision pairs, casts and overlaps respect layers, above all after a layer or the
 * layer matrix has changed. The pair tests place a ball inside a trigger zone with BallInZone,
 * step the host and read the zone's recorder. The query tests mostly call the static physics
 * functions with a layer mask, often with no step in between. Two longer tests at the end mix
 * switching, layer moves and queries: one checks each answer against a plain search, the other
 * checks that no memory is allocated.
 */
using System.Numerics;
using Holdout.Engine;
using PhysicsApi = Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

/// <summary>
/// The broad phase files colliders by layer; these hold that pairs, casts and overlaps still see exactly what
/// the layer matrix and the masks say, also when the matrix or an object's layer changes during play.
/// </summary>
public sealed class LayeredBroadPhaseTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>A still zone on <paramref name="zoneLayer"/> and a ball on <paramref name="ballLayer"/> resting inside it.</summary>
    private static (ContactRecorder zone, Rigidbody ball) BallInZone(int zoneLayer, int ballLayer)
    {
        // The zone spans y = 0 to 2 and the ball floats at its centre without gravity, so the
        // overlap lasts until a test changes a layer or the matrix.
        BoxCollider zone = PhysicsFixture.Box(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), zoneLayer, "zone");
        zone.IsTrigger = true;
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 1f, 0f), 0.3f, ballLayer);
        ball.UseGravity = false;
        return (zone.GameObject.AddComponent<ContactRecorder>(), ball);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(8, 26)]
    [InlineData(26, 8)]
    [InlineData(31, 3)]
    public void Pairs_across_layers_are_found_from_either_side(int zoneLayer, int ballLayer)
    {
        // The rows 8, 26 and 26, 8 swap the roles of zone and ball, so a search that looked from
        // one layer only would fail one of them. Layer 31 is the top bit of a mask.
        var (zone, _) = BallInZone(zoneLayer, ballLayer);
        m_Host.RunFrames(2, Step);
        Assert.Equal(1, zone.TriggerEnters);
    }

    [Fact]
    public void A_solid_pair_across_layers_still_pushes()
    {
        PhysicsFixture.Ground(layer: 11);
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 2f, 0f), 0.5f, layer: 10);
        // A hundred steps are two seconds, enough to fall 1.5 units and settle with the centre one
        // radius above the ground.
        m_Host.RunFrames(100, Step);
        Assert.InRange(ball.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void A_layer_pair_ignored_and_allowed_again_during_play_ends_and_restarts_the_contact()
    {
        var (zone, _) = BallInZone(8, 26);
        m_Host.RunFrames(2, Step);
        Assert.Equal(1, zone.TriggerInside);

        // Ignored as (26, 8) and allowed again as (8, 26): the order of the layers must not
        // matter. The third argument, false, lifts the rule.
        PhysicsApi.IgnoreLayerCollision(26, 8);
        m_Host.RunFrames(2, Step);
        Assert.Equal(0, zone.TriggerInside);
        Assert.Equal(1, zone.TriggerExits);

        PhysicsApi.IgnoreLayerCollision(8, 26, false);
        m_Host.RunFrames(2, Step);
        Assert.Equal(1, zone.TriggerInside);
        // Neither object has moved, so the second enter comes from the matrix change alone.
        Assert.Equal(2, zone.TriggerEnters);
    }

    [Fact]
    public void An_object_moved_to_another_layer_meets_what_its_new_layer_meets()
    {
        PhysicsApi.IgnoreLayerCollision(5, 19);
        var (zone, ball) = BallInZone(19, 5);
        m_Host.RunFrames(2, Step);
        Assert.Equal(0, zone.TriggerEnters);

        // Only the layer changes, not the position. The new pair has to be found although nothing
        // moved, and the move back to layer 5 has to end it again.
        ball.GameObject.Layer = 6;
        m_Host.RunFrames(2, Step);
        Assert.Equal(1, zone.TriggerInside);

        ball.GameObject.Layer = 5;
        m_Host.RunFrames(2, Step);
        Assert.Equal(0, zone.TriggerInside);
    }

    [Fact]
    public void Casts_and_overlaps_see_an_object_on_its_new_layer_at_once()
    {
        BoxCollider target = PhysicsFixture.Box(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.5f), 12, "target");
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, 50f, 1 << 12));

        // This test never steps the host, so the queries themselves must see the new layer
        // straight away, and the old layer must no longer find the box.
        target.GameObject.Layer = 14;

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, 50f, 1 << 12));
        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.2f, Vec.Forward, out RaycastHit hit, 50f, 1 << 14));
        Assert.Same(target, hit.Collider);
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 10f), 0.5f, 1 << 14));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 10f), 0.5f, 1 << 12));
    }

    [Fact]
    public void A_collider_switched_off_moved_to_another_layer_and_on_again_is_seen_on_the_new_layer()
    {
        BoxCollider target = PhysicsFixture.Box(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.5f), 12, "target");
        // The layer changes while the collider is off, so switching it on must file it under the
        // layer it has then and not the one it was switched off on.
        target.Enabled = false;
        target.GameObject.Layer = 14;
        target.Enabled = true;

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, 50f, 1 << 12));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, 50f, 1 << 14));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(0f, 0f, 10f), 0.5f, 1 << 14));
    }

    [Fact]
    public void Shots_on_a_layer_that_meets_nothing_here_are_still_found_where_they_are_now()
    {
        // Layer 8 meets only layer 26, and nothing is on 26 yet: the step leaves layer 8 alone.
        for (int layer = 0; layer < LayerMask.LayerCount; layer++) PhysicsApi.IgnoreLayerCollision(8, layer, layer != 26);
        Rigidbody shot = PhysicsFixture.Ball(new Vector3(0f, 0f, 0f), 0.2f, layer: 8, "shot");
        shot.GameObject.GetComponent<SphereCollider>()!.IsTrigger = true;
        shot.UseGravity = false;
        shot.Velocity = new Vector3(0f, 0f, 50f);
        m_Host.RunFrames(10, Step);
        float z = shot.Position.Z;
        // Ten steps of 50 × 0.02 = 1 unit each bring the shot to z = 10.
        Assert.InRange(z, 9.9f, 10.1f);

        // Casts straight down at the shot's present place, while the check below looks at its
        // starting point. Together they show that the shot is found where it is and not where it
        // was first filed.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 5f, z), Vec.Down, out RaycastHit hit, 10f, 1 << 8));
        Assert.Same(shot.GameObject, hit.GameObject);
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 1f, 1 << 8));

        // A zone on 26 ahead of it: from the next step on the shot's layer meets it, and the shot flies in.
        BoxCollider zone = PhysicsFixture.Box(new Vector3(0f, 0f, z + 4f), new Vector3(4f, 4f, 1f), 26, "zone");
        zone.IsTrigger = true;
        ContactRecorder seen = zone.GameObject.AddComponent<ContactRecorder>();
        // The zone's near face is at z + 3.5. Flying one unit per step with radius 0.2, the shot
        // reaches it on the fourth step and is past the far face at z + 4.5 after the fifth.
        m_Host.RunFrames(5, Step);
        Assert.Equal(1, seen.TriggerEnters);
        Assert.True(PhysicsApi.CheckSphere(shot.Position, 0.5f, 1 << 8));
    }

    [Theory]
    [InlineData(1 << 3, "layer3 near")]
    [InlineData(1 << 7, "layer7 near")]
    [InlineData(1 << 3 | 1 << 7, "layer7 near")]
    [InlineData(1 << 3 | 1 << 30, "layer30 nearest")]
    [InlineData(1 << 4, null)]
    public void A_cast_against_a_mask_finds_the_nearest_collider_of_those_layers_only(int mask, string? expected)
    {
        // Each layer holds a near and a far target; layer 30's near one is the nearest of all.
        PhysicsFixture.Box(new Vector3(0f, 0f, 12f), new Vector3(2f, 2f, 0.2f), 3, "layer3 near");
        // The far boxes must never be the answer; they catch a search that stops at the first box
        // it meets in a layer. With layers 3 and 7 in the mask, the box at 8 has to beat the one
        // at 12.
        PhysicsFixture.Box(new Vector3(0f, 0f, 40f), new Vector3(2f, 2f, 0.2f), 3, "layer3 far");
        PhysicsFixture.Box(new Vector3(0f, 0f, 8f), new Vector3(2f, 2f, 0.2f), 7, "layer7 near");
        PhysicsFixture.Box(new Vector3(0f, 0f, 30f), new Vector3(2f, 2f, 0.2f), 7, "layer7 far");
        PhysicsFixture.Box(new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 0.2f), 30, "layer30 nearest");
        // Radius 0 makes the sphere cast a plain ray, so each mask is tried both as a ray and as a
        // sweep.
        foreach (float radius in new[] { 0f, 0.25f })
        {
            bool hit = PhysicsApi.SphereCast(Vector3.Zero, radius, Vec.Forward, out RaycastHit info, 100f, mask);
            Assert.Equal(expected != null, hit);
            if (expected != null) Assert.Equal(expected, info.GameObject!.Name);
        }
    }

    [Fact]
    public void An_overlap_gathers_colliders_of_several_layers_up_to_the_buffer()
    {
        // The unit boxes are centred at x = 0.1 to 0.5, so all five overlap the sphere around the
        // origin, one on each layer.
        for (int layer = 1; layer <= 5; layer++) PhysicsFixture.Box(new Vector3(layer * 0.1f, 0f, 0f), Vector3.One, layer, "box" + layer);
        var all = new Collider[8];
        Assert.Equal(5, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, all));
        Assert.Equal(3, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, all, 1 << 1 | 1 << 3 | 1 << 5));
        var two = new Collider[2];
        // A full buffer is no error: the call returns the 2 it could store, although five
        // colliders overlap.
        Assert.Equal(2, PhysicsApi.OverlapSphere(Vector3.Zero, 1f, two));
        Assert.NotSame(two[0], two[1]);
    }

    [Fact]
    public void Colliders_switched_off_and_on_in_any_order_on_many_layers_keep_casts_right()
    {
        var boxes = new List<BoxCollider>();
        for (int i = 0; i < 40; i++) boxes.Add(PhysicsFixture.Box(new Vector3(0f, 0f, 2f + i), new Vector3(2f, 2f, 0.2f), i % 7, "b" + i));
        // The fixed seed repeats the same order of switches on each run, so a failure can be
        // reproduced.
        var rng = new Random(3);
        for (int round = 0; round < 200; round++)
        {
            BoxCollider b = boxes[rng.Next(boxes.Count)];
            b.GameObject.SetActive(!b.GameObject.ActiveSelf);
            // Every fifth round also changes the layer, after the switch above, so a box may
            // change layer while it is off.
            if (round % 5 == 0) b.GameObject.Layer = rng.Next(7);
            m_Host.Step(Step);
            for (int layer = 0; layer < 7; layer++)
            {
                // Works out the expected answer by looking at every box. Comparing centres is
                // enough, since the boxes share one thickness, stand a unit apart and all lie on
                // the ray.
                BoxCollider? nearest = null;
                foreach (BoxCollider c in boxes)
                {
                    if (c.GameObject.ActiveSelf && c.GameObject.Layer == layer && (nearest == null || c.Transform.Position.Z < nearest.Transform.Position.Z)) nearest = c;
                }
                bool hit = PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, out RaycastHit info, 100f, 1 << layer);
                Assert.Equal(nearest != null, hit);
                if (nearest != null) Assert.Same(nearest, info.Collider);
            }
        }
    }

    [Fact]
    public void Steps_casts_and_layer_moves_across_many_layers_allocate_nothing_once_warm()
    {
        PhysicsFixture.Ground();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            Rigidbody body = PhysicsFixture.Ball(new Vector3(-10f + i * 0.5f, 0.5f, i % 5), 0.4f, layer: 1 + i % 6);
            body.Velocity = new Vector3(0f, 0f, 3f);
            bodies.Add(body);
        }
        BoxCollider zone = PhysicsFixture.Box(new Vector3(0f, 1f, 2f), new Vector3(30f, 2f, 2f), 19, "zone");
        zone.IsTrigger = true;
        var results = new Collider[8];
        int hits = 0;
        // One round of mixed work per step, run twice below: first to warm up, so that buffers can
        // grow to their full size, then to be measured.
        void Run(int steps)
        {
            for (int i = 0; i < steps; i++)
            {
                Rigidbody moved = bodies[i % bodies.Count];
                // Steps the layer by two and wraps within 1 to 6: 1, 3, 5, 1 for one body and 2,
                // 4, 6, 2 for another.
                moved.GameObject.Layer = 1 + (moved.GameObject.Layer + 1) % 6;
                // Every seventh step turns one body off or on, so the measured run also covers
                // colliders leaving and returning.
                if (i % 7 == 0) bodies[(i / 7) % bodies.Count].GameObject.SetActive(!bodies[(i / 7) % bodies.Count].GameObject.ActiveSelf);
                if (PhysicsApi.SphereCast(new Vector3(0f, 0.5f, -5f), 0.2f, Vec.Forward, out RaycastHit _, 30f, 1 << 2 | 1 << 4 | 1 << 11)) hits++;
                hits += PhysicsApi.OverlapSphere(Vector3.Zero, 3f, results, ~(1 << 11));
                m_Host.Step(Step);
            }
        }
        Run(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Run(300);
        // The counter covers the calling thread only, and the bound is exact: a single small
        // allocation in 300 steps fails the test.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty success, where the queries allocate nothing because they find
        // nothing.
        Assert.True(hits > 0);
    }
}
