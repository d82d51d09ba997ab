/*
 * Checks raycasts, sphere casts, overlaps and bounds against distances that can be worked out by
 * hand. Most tests place boxes along +z with PhysicsFixture or Row, cast from the origin and
 * compare the name, distance or point of the hit. A sphere cast's distance is that of the sphere's
 * centre, so it is shorter than a ray's by the radius when the surface is met head-on. The host is
 * stepped only where a test is about shapes or objects that change after a step.
 */
using System.Numerics;
using Holdout.Engine;
using PhysicsApi = Holdout.Engine.Physics;

namespace Holdout.Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>Three thin targets in a row along +z on layers 10, 11 and 12; the middle one is a trigger.</summary>
    private static (BoxCollider near, BoxCollider middle, BoxCollider far) Row()
    {
        // The boxes are 0.05 thick, so each face lies 0.025 from the centre: the near one is met
        // at z = 9.975.
        BoxCollider near = PhysicsFixture.Box(new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 0.05f), 10, "near");
        BoxCollider middle = PhysicsFixture.Box(new Vector3(0f, 0f, 20f), new Vector3(2f, 2f, 0.05f), 11, "middle");
        middle.IsTrigger = true;
        BoxCollider far = PhysicsFixture.Box(new Vector3(0f, 0f, 30f), new Vector3(2f, 2f, 0.05f), 12, "far");
        return (near, middle, far);
    }

    [Theory]
    [InlineData("radius")]
    [InlineData("centre")]
    [InlineData("box size")]
    public void A_collider_resized_or_shifted_in_place_is_met_where_it_now_is(string change)
    {
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 0f, 10f), 0.5f);
        ball.UseGravity = false;
        BoxCollider box = PhysicsFixture.Box(new Vector3(10f, 0f, 10f), new Vector3(1f, 1f, 1f));
        // Steps first, so the shapes are already known at their old size when they change.
        m_Host.RunFrames(3, 0.02f);
        // The ray runs along x = 3, between the ball's edge at 0.5 and the box's at 9.5, so it
        // misses both until one of them changes.
        var ray = new Vector3(3f, 0f, 0f);
        Assert.False(PhysicsApi.Raycast(ray, Vec.Forward, 100f));

        // Each change brings one shape across x = 3: the radius reaches out to 4, the centre moves
        // to 3, and the widened box spans 2.5 to 17.5.
        switch (change)
        {
            case "radius": ball.GetComponent<SphereCollider>()!.Radius = 4f; break;
            case "centre": ball.GetComponent<SphereCollider>()!.Center = new Vector3(3f, 0f, 0f); break;
            default: box.Size = new Vector3(15f, 1f, 1f); break;
        }
        m_Host.RunFrames(1, 0.02f);

        Assert.True(PhysicsApi.Raycast(ray, Vec.Forward, out RaycastHit hit, 100f));
        Assert.Equal(change == "box size" ? "box" : "ball", hit.GameObject!.Name);
    }

    [Theory]
    [InlineData(~0, QueryTriggerInteraction.Collide, "near")]
    [InlineData(~(1 << 10), QueryTriggerInteraction.Collide, "middle")]
    [InlineData(~(1 << 10), QueryTriggerInteraction.Ignore, "far")]
    [InlineData(1 << 12, QueryTriggerInteraction.UseGlobal, "far")]
    [InlineData(1 << 9, QueryTriggerInteraction.Collide, null)]
    public void Masks_and_the_trigger_option_decide_what_a_cast_can_hit(int mask, QueryTriggerInteraction triggers, string? expected)
    {
        Row();
        // With layer 10 masked out the trigger in the middle is next in line, and ignoring
        // triggers leaves the far box. Radius 0 asks the same as a ray.
        foreach (float radius in new[] { 0f, 0.15f })
        {
            bool hit = PhysicsApi.SphereCast(new Vector3(0f, 0f, 0f), radius, Vec.Forward, out RaycastHit info, 100f, mask, triggers);
            Assert.Equal(expected != null, hit);
            if (expected != null) Assert.Equal(expected, info.GameObject!.Name);
        }
    }

    [Fact]
    public void The_global_switch_decides_whether_casts_see_triggers()
    {
        Row();
        PhysicsApi.QueriesHitTriggers = false;
        // Starts between the near and the middle box, so the trigger at z = 20 is the first thing
        // ahead and must be passed over.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 15f), Vec.Forward, out RaycastHit hit, 100f));
        Assert.Equal("far", hit.GameObject!.Name);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.15f)]
    public void A_sweep_over_one_step_of_a_500_unit_per_second_shot_hits_a_thin_box(float radius)
    {
        // One fixed step of a 500 u/s projectile is 10 units; the box is 5 cm thick in the middle of it.
        PhysicsFixture.Box(new Vector3(0.1f, 0f, 5f), new Vector3(1f, 1f, 0.05f), 10, "target");

        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, radius, Vec.Forward, out RaycastHit hit, 10f, 1 << 10));
        // For radius 0.15 the centre stops at 5 − 0.025 − 0.15 = 4.825, while the point below lies
        // on the face at 4.975 for either radius.
        Assert.Equal(5f - 0.025f - radius, hit.Distance, 3);
        Assert.Equal(5f - 0.025f, hit.Point.Z, 3);
        Assert.True(Vector3.Distance(hit.Normal, Vec.Back) < 1e-4f);
        // The box has no body, so a hit on it must carry none.
        Assert.Null(hit.Rigidbody);
        Assert.Equal("target", hit.Transform!.Name);
    }

    [Fact]
    public void A_cast_reports_the_closest_of_several_hits_and_stops_at_its_length()
    {
        Row();
        // A length of 9.9 ends just short of the near box's face at 9.975.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, out _, 9.9f));
        // Cast backwards, the far box is the first one met, at its rear face: 40 − 30.025 = 9.975.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 40f), Vec.Back, out RaycastHit hit, 100f));
        Assert.Equal("far", hit.GameObject!.Name);
        Assert.Equal(10f - 0.025f, hit.Distance, 3);
    }

    [Fact]
    public void A_cast_that_starts_inside_a_collider_does_not_report_it()
    {
        PhysicsFixture.Box(Vector3.Zero, new Vector3(2f, 2f, 2f), 0, "around");
        PhysicsFixture.Box(new Vector3(0f, 0f, 5f), Vector3.One, 0, "ahead");

        // The sphere starts wholly inside the first box, which must neither be reported nor block
        // the way to the second.
        Assert.True(PhysicsApi.SphereCast(Vector3.Zero, 0.2f, Vec.Forward, out RaycastHit hit, 20f));
        Assert.Equal("ahead", hit.GameObject!.Name);
    }

    [Theory]
    [InlineData("sphere", 4.5f)]
    [InlineData("capsule", 4.5f)]
    [InlineData("turned box", 4.2929f)]
    public void Casts_meet_each_shape_at_its_surface(string shape, float expectedDistance)
    {
        var go = new GameObject(shape);
        go.Transform.Position = new Vector3(0f, 0f, 5f);
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>(); break;
            // Lies along x, so a cast along z meets its round side at the radius of 0.5, just as
            // with the sphere.
            case "capsule": go.AddComponent<CapsuleCollider>().Direction = 0; break;
            default:
                // Turned by 45 degrees, the unit box points an edge at the ray. Half its diagonal
                // is 0.7071, hence 5 − 0.7071 = 4.2929.
                go.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
                go.AddComponent<BoxCollider>();
                break;
        }

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, out RaycastHit ray, 20f));
        Assert.Equal(expectedDistance, ray.Distance, 3);
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 0f, 0f), 0.25f, Vec.Forward, out RaycastHit sweep, 20f));
        Assert.Equal(expectedDistance - 0.25f, sweep.Distance, 3);
        // Ray and sweep run along the same line into the nearest point of the shape, so both must
        // report the same point.
        Assert.True(Vector3.Distance(sweep.Point, ray.Point) < 1e-3f, $"{sweep.Point} vs {ray.Point}");
    }

    [Fact]
    public void A_sweep_grazing_a_box_edge_touches_its_rounded_corner()
    {
        PhysicsFixture.Box(new Vector3(0f, 0f, 5f), Vector3.One, 0, "box");
        // Passing 0.1 beside the edge at x = 0.5: a ball of radius 0.2 clips the edge, one of 0.05 does not.
        var origin = new Vector3(0.6f, 0f, 0f);
        Assert.False(PhysicsApi.SphereCast(origin, 0.05f, Vec.Forward, out _, 20f));
        Assert.True(PhysicsApi.SphereCast(origin, 0.2f, Vec.Forward, out RaycastHit hit, 20f));
        // The centre passes 0.1 beside the edge, so at first touch it is √(0.04 − 0.01) = 0.1732
        // short of z = 4.5, which gives 4.3268. A box merely grown by the radius would be met at
        // 4.3.
        Assert.Equal(4.5f - MathF.Sqrt(0.2f * 0.2f - 0.1f * 0.1f), hit.Distance, 3);
        Assert.Equal(new Vector3(0.5f, 0f, 4.5f).Z, hit.Point.Z, 3);
    }

    [Fact]
    public void Overlap_sphere_fills_the_callers_buffer_with_colliders_on_the_mask()
    {
        PhysicsFixture.Box(new Vector3(1f, 0f, 0f), Vector3.One, 10, "a");
        PhysicsFixture.Ball(new Vector3(-1.2f, 0f, 0f), 0.5f, 10, "b").UseGravity = false;
        PhysicsFixture.Box(new Vector3(0f, 1f, 0f), Vector3.One, 12, "other layer");
        PhysicsFixture.Box(new Vector3(5f, 0f, 0f), Vector3.One, 10, "far");
        var buffer = new Collider[8];

        // Box "a" begins at x = 0.5 and ball "b" at −0.7, both within the radius. "other layer"
        // overlaps too but is off the mask, and "far" begins at 4.5.
        int n = PhysicsApi.OverlapSphere(Vector3.Zero, 1f, buffer, 1 << 10);

        Assert.Equal(2, n);
        // Compared as sets, since the order in the buffer is no part of the test.
        var names = new HashSet<string> { buffer[0].GameObject.Name, buffer[1].GameObject.Name };
        Assert.Equal(new HashSet<string> { "a", "b" }, names);
        // The box's face is at z = 0.5: the first sphere reaches down to 0.4 and touches it, the
        // second only to 1.5.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(5f, 0f, 0.9f), 0.5f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(5f, 0f, 2f), 0.5f));
    }

    [Fact]
    public void Queries_see_objects_moved_since_the_last_step()
    {
        BoxCollider box = PhysicsFixture.Box(new Vector3(0f, 0f, 5f), Vector3.One, 0, "mover");
        m_Host.Step(0.02f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, out _, 10f));

        // The box has no Rigidbody and is moved through its Transform alone, so the step must pick
        // the new place up by itself.
        box.Transform.Position = new Vector3(50f, 0f, 5f);
        m_Host.Step(0.02f);

        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vec.Forward, out _, 10f));
        Assert.True(PhysicsApi.Raycast(new Vector3(50f, 0f, 0f), Vec.Forward, out _, 10f));
    }

    [Fact]
    public void Bounds_and_closest_point_on_bounds_follow_the_turned_and_scaled_shape()
    {
        var go = new GameObject("crate");
        go.Transform.Position = new Vector3(2f, 0f, 0f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        go.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0.5f, 0f, 0f);

        Bounds b = box.Bounds;

        // Local +x (scaled to 2) turns onto world −z; the centre offset of 0.5 local x becomes −1 in z.
        Assert.True(Vector3.Distance(b.Center, new Vector3(2f, 0f, -1f)) < 1e-4f, $"centre {b.Center}");
        // Scaled, the box is 2 × 1 × 1; the quarter turn about y swaps x and z, which makes it 1 ×
        // 1 × 2 in the world.
        Assert.True(Vector3.Distance(b.Size, new Vector3(1f, 1f, 2f)) < 1e-4f, $"size {b.Size}");
        // The bounds run from (1.5, −0.5, −2) to (2.5, 0.5, 0), and each axis is clamped by
        // itself. The point asked for below lies inside and must come back unchanged.
        Assert.True(Vector3.Distance(box.ClosestPointOnBounds(new Vector3(10f, 10f, 0f)), new Vector3(2.5f, 0.5f, 0f)) < 1e-4f);
        Assert.Equal(new Vector3(2f, 0f, -1f), box.ClosestPointOnBounds(new Vector3(2f, 0f, -1f)));
    }
}
