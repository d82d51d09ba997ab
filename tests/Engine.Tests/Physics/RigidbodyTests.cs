/*
 * Runs rigid bodies in a headless host at a fixed step and checks where they end up, how fast they
 * move and what they touch. A test places bodies through PhysicsFixture, sets properties or adds
 * forces, usually advances m_Host, and then reads the body back. xUnit builds the class anew for
 * each case, so each has its own host, disposed afterwards. Several expected numbers are worked
 * out from Step and change with it.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private const float Step = 0.02f;
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// The rest height is that of the body's centre: half the edge for a unit crate, and for a
    /// capsule 1 when standing but only its 0.5 radius when lying. A crate balanced on an edge
    /// would have its centre near 0.71 and fail, so the tilted one must settle on a face.
    /// </summary>
    [Theory]
    [InlineData("ball", 0.5f)]
    [InlineData("capsule", 1f)]
    [InlineData("crate", 0.5f)]
    [InlineData("tilted crate", 0.5f)]
    [InlineData("lying capsule", 0.5f)]
    public void A_falling_body_comes_to_rest_on_the_ground(string shape, float restHeight)
    {
        PhysicsFixture.Ground();
        var start = new Vector3(0f, 5f, 0f);
        Rigidbody body = shape switch
        {
            "ball" => PhysicsFixture.Ball(start),
            "capsule" => PhysicsFixture.Capsule(start),
            "lying capsule" => PhysicsFixture.Capsule(start),
            _ => PhysicsFixture.Crate(start, Vector3.One),
        };
        if (shape == "tilted crate") body.Rotation = Quat.Euler(20f, 30f, 35f);
        if (shape == "lying capsule") body.Rotation = Quat.Euler(0f, 0f, 80f);

        m_Host.RunSeconds(4f, Step);

        Assert.InRange(body.Position.Y, restHeight - 0.03f, restHeight + 0.02f);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
    }

    /// <summary>
    /// With a push of 10, mass 2 and a step of 0.02: Force gives 10 / 2 * 0.02 = 0.1, Acceleration
    /// leaves out the mass for 0.2, Impulse leaves out the step for 5, and VelocityChange leaves
    /// out both for 10. A mass of 1 would hide the difference between the modes.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Force_modes_change_the_velocity_by_mass_and_step(ForceMode mode, float expectedSpeed)
    {
        Rigidbody body = PhysicsFixture.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 2f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        m_Host.Step(Step);

        Assert.Equal(expectedSpeed, body.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_body_is_not_moved_by_forces_or_gravity_but_follows_MovePosition()
    {
        Rigidbody body = PhysicsFixture.Crate(new Vector3(0f, 3f, 0f), Vector3.One);
        body.IsKinematic = true;
        Quaternion rotation = body.Rotation;

        // Fifty rounds let even a small leak of force or gravity add up, and the comparisons after
        // the loop are exact.
        for (int i = 0; i < 50; i++)
        {
            body.AddForce(new Vector3(0f, 100f, 0f), ForceMode.Impulse);
            body.AddTorque(new Vector3(5f, 5f, 5f), ForceMode.VelocityChange);
            m_Host.Step(Step);
        }
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Position);
        Assert.Equal(rotation, body.Rotation);

        body.MovePosition(new Vector3(1f, 3f, 0f));
        m_Host.Step(Step);
        Assert.Equal(new Vector3(1f, 3f, 0f), body.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kinematic_body_without_colliders_moved_about_meets_things_where_it_is_once_its_collider_is_on(bool byMovePosition)
    {
        // A wreck's part: a kinematic body whose collider waits switched off while its model moves it about.
        var zone = PhysicsFixture.Box(new Vector3(10f, 1f, 0f), new Vector3(2f, 2f, 2f), 0, "zone");
        zone.IsTrigger = true;
        ContactRecorder seen = zone.GameObject.AddComponent<ContactRecorder>();
        BoxCollider part = PhysicsFixture.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), 0, "part");
        part.Enabled = false;
        Rigidbody body = part.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        // Ends at x = 10, the centre of the zone, which spans 9 to 11, so the part is already
        // inside when its collider comes on.
        for (int i = 1; i <= 10; i++)
        {
            if (byMovePosition) body.MovePosition(new Vector3(i, 1f, 0f));
            else part.Transform.Position = new Vector3(i, 1f, 0f);
            m_Host.Step(Step);
        }
        Assert.Equal(new Vector3(10f, 1f, 0f), body.Position);
        Assert.Equal(0, seen.TriggerEnters);

        // Nothing moves from here on, so the one enter must come from enabling alone. A collider
        // pose left over from the origin would miss the zone and give 0.
        part.Enabled = true;
        m_Host.Step(Step);
        Assert.Equal(1, seen.TriggerEnters);
        Assert.Same(part, seen.LastOther);
    }

    [Fact]
    public void Whether_a_body_has_a_solid_collider_follows_its_colliders_turning_trigger_coming_and_going()
    {
        // A body of triggers only (a shot) skips the sweep for fast motion; the answer must never be stale.
        Rigidbody body = PhysicsFixture.Ball(Vector3.Zero, 0.2f);
        SphereCollider sphere = body.GameObject.GetComponent<SphereCollider>()!;
        var child = new GameObject("part", body.Transform);
        BoxCollider box = child.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        Assert.True(body.HasSolidCollider);

        // No step runs before the next checks, so the answer must be right as soon as a trigger
        // flag, Enabled or the active state changes. With the sphere a trigger, the child's box
        // alone decides.
        sphere.IsTrigger = true;
        Assert.False(body.HasSolidCollider);
        box.IsTrigger = false;
        Assert.True(body.HasSolidCollider);
        box.Enabled = false;
        Assert.False(body.HasSolidCollider);
        box.Enabled = true;
        Assert.True(body.HasSolidCollider);
        child.SetActive(false);
        Assert.False(body.HasSolidCollider);
        sphere.IsTrigger = false;
        m_Host.Step(Step);
        Assert.True(body.HasSolidCollider);
    }

    [Fact]
    public void A_kinematic_platform_pushes_a_dynamic_body_without_being_pushed_back()
    {
        PhysicsFixture.Ground();
        Rigidbody crate = PhysicsFixture.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        Rigidbody pusher = PhysicsFixture.Crate(new Vector3(-1.5f, 0.5f, 0f), Vector3.One);
        pusher.IsKinematic = true;

        for (int i = 1; i <= 50; i++)
        {
            // Moves 0.02 a step, 1 unit in all. The facing sides start at -1 and -0.5, so they
            // meet after about 25 steps. The pusher's side ends at 0, where a crate pushed without
            // overlap has its centre at 0.5; the check for 0.45 leaves room for a little overlap.
            pusher.MovePosition(new Vector3(-1.5f + i * 0.02f, 0.5f, 0f));
            m_Host.Step(Step);
        }

        Assert.Equal(-0.5f, pusher.Position.X, 3);
        Assert.True(crate.Position.X > 0.45f, $"crate at {crate.Position}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePosition)]
    public void Frozen_position_axes_do_not_move(RigidbodyConstraints constraints)
    {
        Rigidbody body = PhysicsFixture.Ball(new Vector3(1f, 2f, 3f));
        body.Constraints = constraints;

        // Pushes on all three axes, because the checks below work both ways: a frozen axis must
        // keep its exact start value and a free one must have left it.
        body.AddForce(new Vector3(4f, 4f, 4f), ForceMode.VelocityChange);
        m_Host.RunSeconds(0.5f, Step);

        Vector3 p = body.Position;
        Assert.Equal((constraints & RigidbodyConstraints.FreezePositionX) != 0, p.X == 1f);
        Assert.Equal((constraints & RigidbodyConstraints.FreezePositionY) != 0, p.Y == 2f);
        Assert.Equal((constraints & RigidbodyConstraints.FreezePositionZ) != 0, p.Z == 3f);
    }

    [Fact]
    public void Freezing_rotation_about_x_and_z_leaves_only_the_turn_about_the_vertical()
    {
        Rigidbody body = PhysicsFixture.Crate(Vector3.Zero, Vector3.One);
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;

        // The turns about x and z are the stronger ones, so a leak would show as tilt. The 2 rad/s
        // about y would make about 57 degrees in half a second without drag, well over the 10
        // asked for.
        body.AddTorque(new Vector3(3f, 2f, 3f), ForceMode.VelocityChange);
        m_Host.RunSeconds(0.5f, Step);

        Assert.True(Vector3.Distance(body.Transform.Up, Vector3.UnitY) < 1e-4f, $"tilted to {body.Transform.Up}");
        Assert.True(Quat.Angle(body.Rotation, Quaternion.Identity) > 10f, "did not turn about y");
    }

    [Fact]
    public void A_body_with_all_rotation_frozen_does_not_tip_when_pushed_off_centre()
    {
        PhysicsFixture.Ground();
        Rigidbody body = PhysicsFixture.Capsule(new Vector3(0f, 1f, 0f));
        body.Constraints = RigidbodyConstraints.FreezeRotation;

        // Acts 0.8 above the centre, which would tip a free capsule. The rotation must stay
        // exactly identity while the push still carries the body along x.
        body.AddForceAtPosition(new Vector3(50f, 0f, 0f), new Vector3(0f, 1.8f, 0f), ForceMode.Impulse);
        m_Host.RunSeconds(1f, Step);

        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.True(body.Position.X > 1f);
    }

    [Theory]
    [InlineData(Rigidbody.DefaultMaxAngularVelocity)]
    [InlineData(14f)]
    public void Spin_is_limited_to_the_maximum_angular_velocity(float limit)
    {
        Rigidbody body = PhysicsFixture.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.MaxAngularVelocity = limit;
        body.AngularDrag = 0f;

        // Asks for far more than either limit, so the spin must come out as the limit itself, with
        // no drag to pull it lower.
        body.AddTorque(new Vector3(0f, 0f, 1000f), ForceMode.VelocityChange);
        m_Host.Step(Step);

        Assert.Equal(limit, body.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void A_relative_torque_turns_about_the_body_s_own_axes()
    {
        Rigidbody body = PhysicsFixture.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.AngularDrag = 0f;
        body.Rotation = Quat.Euler(0f, 90f, 0f);

        // After a quarter turn about y the body's own z axis points along world x, so (0, 0, 1)
        // must come out as (1, 0, 0). No step runs, so the change has to show in AngularVelocity
        // at once.
        body.AddRelativeTorque(new Vector3(0f, 0f, 1f), ForceMode.VelocityChange);

        Assert.True(Vector3.Distance(body.AngularVelocity, Vector3.UnitX) < 1e-5f, $"spin {body.AngularVelocity}");
    }

    [Fact]
    public void Drag_divides_the_velocity_every_step()
    {
        Rigidbody body = PhysicsFixture.Ball(Vector3.Zero);
        body.UseGravity = false;
        body.Drag = 5f;
        body.Velocity = new Vector3(10f, 0f, 0f);

        m_Host.Step(Step);

        // A division, not a subtraction: 10 / 1.1 = 9.0909, where 10 * (1 - 0.1) would give 9.
        Assert.Equal(10f / (1f + 5f * Step), body.Velocity.X, 4);
    }

    [Fact]
    public void A_stacked_box_rests_on_the_one_below()
    {
        PhysicsFixture.Ground();
        PhysicsFixture.Crate(new Vector3(0f, 0.5f, 0f), Vector3.One);
        // Falls half a unit onto the lower crate's top at y = 1. The 0.2 offset keeps its centre
        // over that crate, so it must come to rest near 1.5.
        Rigidbody top = PhysicsFixture.Crate(new Vector3(0.2f, 2f, 0f), Vector3.One);

        m_Host.RunSeconds(3f, Step);

        Assert.InRange(top.Position.Y, 1.45f, 1.52f);
        Assert.True(top.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void A_body_driven_into_a_wall_stops_at_it_and_slides_along_it()
    {
        PhysicsFixture.Ground();
        BoxCollider wall = PhysicsFixture.Box(new Vector3(0f, 1f, 3f), new Vector3(10f, 2f, 0.5f), name: "wall");
        wall.Friction = 0f;
        Rigidbody walker = PhysicsFixture.Capsule(new Vector3(0f, 1f, 0f));
        walker.Constraints = RigidbodyConstraints.FreezeRotation;
        CapsuleCollider capsule = walker.GetComponent<CapsuleCollider>()!;
        capsule.Friction = 0f;

        // Each round drives the walker into the wall again, so the contact has to cancel that part
        // every step. Along x, 100 steps at 1 unit a second make 2 units, of which the check asks
        // for 1.5.
        for (int i = 0; i < 100; i++)
        {
            // Like the enemies: the velocity is written every step, the body keeps its own fall speed.
            walker.Velocity = new Vector3(1f, walker.Velocity.Y, 4f);
            m_Host.Step(Step);
        }

        // The wall's near face is at z = 2.75; the capsule's radius is 0.5.
        Assert.InRange(walker.Position.Z, 2.2f, 2.26f);
        Assert.True(walker.Position.X > 1.5f, $"did not slide: {walker.Position}");
    }

    [Fact]
    public void A_velocity_that_is_not_a_number_stops_the_body_with_a_warning_instead_of_losing_it()
    {
        PhysicsFixture.Ground();
        Rigidbody body = PhysicsFixture.Ball(new Vector3(0f, 0.5f, 0f));
        m_Host.RunFrames(5, Step);

        // Only x is bad, yet the whole velocity must come back as zero, and a NaN height would
        // fail the position check.
        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        m_Host.RunFrames(5, Step);

        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.True(m_Host.Log!.Contains(LogLevel.Warning, "not a number"));
    }

    [Fact]
    public void A_walker_crosses_the_seam_between_two_ground_pieces_without_catching_on_it()
    {
        // Two stage floors laid end to end, as a level chains its stages.
        PhysicsFixture.Box(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), PhysicsFixture.GroundLayer, "stage 1");
        // The floors span z -5 to 5 and 5 to 15, so they meet at z = 5. From z = 2 at 5 units a
        // second the walker gets there after about 30 steps, long after the ten left out below for
        // settling.
        PhysicsFixture.Box(new Vector3(0f, -0.5f, 10f), new Vector3(10f, 1f, 10f), PhysicsFixture.GroundLayer, "stage 2");
        Rigidbody walker = PhysicsFixture.Capsule(new Vector3(0f, 1f, 2f));
        walker.Constraints = RigidbodyConstraints.FreezeRotation;
        float lowest = float.PositiveInfinity, slowest = float.PositiveInfinity;

        for (int i = 0; i < 100; i++)
        {
            walker.Velocity = new Vector3(0f, walker.Velocity.Y, 5f);
            m_Host.Step(Step);
            if (i < 10) continue;
            lowest = MathF.Min(lowest, walker.Position.Y);
            // Read after the step, this is what the contacts left of the 5 written before it, so a
            // catch on the seam shows even though the next round restores the speed.
            slowest = MathF.Min(slowest, walker.Velocity.Z);
        }

        Assert.True(walker.Position.Z > 10f);
        Assert.True(lowest > 0.97f, $"sank to {lowest}");
        Assert.True(slowest > 4.5f, $"slowed to {slowest}");
    }
}
