/*
 * Checks what the physics engine reports when bodies land, leave, overlap or are told to ignore
 * each other. Each test builds a small scene with PhysicsFixture, puts a ContactRecorder on the
 * sides of interest, advances m_Host by fixed steps and then compares the recorded counts. The
 * trigger tests share two helpers: ZoneAndWalker builds the scene and WalkInto drives the walker
 * to the middle of the zone. Recorders go on before the first step unless a test is about joining
 * late, because an enter that has already been sent is not repeated.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class ContactTests : IDisposable
{
    private const float Step = 0.02f;
    private const int ZoneLayer = 19;
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case steps a host of its
    /// own and Dispose ends it afterwards.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Landing_at_speed_reports_the_normal_the_relative_velocity_and_the_mass_to_both_sides()
    {
        BoxCollider ground = PhysicsFixture.Ground();
        ContactRecorder groundSide = ground.GameObject.AddComponent<ContactRecorder>();
        // With radius 0.5 the underside starts at y = 0.3 and sinks 10 × 0.02 = 0.2 per step, so
        // the ball meets the ground on the second of the five steps.
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 0.8f, 0f));
        ball.Mass = 3f;
        // Gravity would add to the speed before the landing, and the relative velocity would no
        // longer be 10.
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, -10f, 0f);
        ContactRecorder ballSide = ball.GameObject.AddComponent<ContactRecorder>();

        m_Host.RunFrames(5, Step);

        Assert.Equal(1, ballSide.CollisionEnters);
        Assert.True(Vector3.Distance(ballSide.FirstNormal, Vector3.UnitY) < 1e-3f, $"normal {ballSide.FirstNormal}");
        // Relative velocity is the other side's velocity minus one's own: 0 − (−10) = 10 for the
        // ball, and −10 − 0 = −10 for the ground below. The normal flips in the same way, so their
        // dot product is positive on both sides.
        Assert.Equal(10f, ballSide.FirstRelativeVelocity.Y, 2);
        Assert.True(ballSide.FirstOtherIsStatic);
        Assert.Equal(0f, ballSide.FirstPoint.Y, 1);
        // The landing rule of the paratroopers: normal · relative velocity × own mass.
        Assert.Equal(30f, Vector3.Dot(ballSide.FirstNormal, ballSide.FirstRelativeVelocity) * ball.Mass, 1);

        Assert.Equal(1, groundSide.CollisionEnters);
        Assert.True(Vector3.Distance(groundSide.FirstNormal, -Vector3.UnitY) < 1e-3f);
        Assert.Equal(-10f, groundSide.FirstRelativeVelocity.Y, 2);
        Assert.Equal(3f, groundSide.FirstOtherMass);
        // At rest the centre sits one radius above the slab's top, near 0.5; the range leaves more
        // room for sinking in than for hovering.
        Assert.InRange(ball.Position.Y, 0.45f, 0.51f);
    }

    [Fact]
    public void Leaving_the_ground_sends_one_collision_exit()
    {
        PhysicsFixture.Ground();
        // Centre height equals the radius, so the ball starts out just touching and the contact
        // begins without a fall.
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 0.5f, 0f));
        ContactRecorder rec = ball.GameObject.AddComponent<ContactRecorder>();
        m_Host.RunFrames(10, Step);
        Assert.Equal(1, rec.CollisionEnters);
        Assert.True(rec.CollisionStays > 5);

        // At 8 units per second the ball rises up to 1.6 units in the ten steps, less what gravity
        // takes. It cannot land again inside that window, which would muddle the counts.
        ball.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        m_Host.RunFrames(10, Step);

        Assert.Equal(1, rec.CollisionExits);
    }

    /// <summary>Wants to hear when it lands and when it leaves, and nothing in between.</summary>
    private sealed class Lander : Component, ICollisionHandler
    {
        /// <summary>
        /// No stay method is written here, and the queue count in the next test rests on that: with
        /// one, each further step of contact would queue a callback as well.
        /// </summary>
        public int Enters, Exits;

        public void OnCollisionEnter(Collision collision) => Enters++;
        public void OnCollisionExit(Collision collision) => Exits++;
    }

    [Fact]
    public void Callbacks_nobody_implements_are_not_queued_and_a_handler_added_mid_contact_hears_the_rest()
    {
        PhysicsFixture.Ground();
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 0.5f, 0f));
        Lander lander = ball.GameObject.AddComponent<Lander>();
        var profile = new PhysicsStepProfile();
        // The profile has to be attached before the first step, or the single enter would go
        // uncounted.
        ball.PhysicsWorld!.Profile = profile;
        m_Host.RunFrames(10, Step);
        Assert.Equal(1, lander.Enters);
        // The enter alone: neither the lander nor the ground has a body for the stays.
        Assert.Equal(1, profile.CallbacksQueued);
        // The contact is still tracked although its stays are not queued; that is what lets a
        // later handler, and the exit, be served.
        Assert.Equal(1, ball.PhysicsWorld.ActivePairCount);

        // The recorder joins after the enter has gone out, so it hears one stay for each of the
        // five steps and no enter.
        ContactRecorder late = ball.GameObject.AddComponent<ContactRecorder>();
        m_Host.RunFrames(5, Step);
        Assert.Equal(5, late.CollisionStays);
        Assert.Equal(0, late.CollisionEnters);

        ball.AddForce(new Vector3(0f, 8f, 0f), ForceMode.VelocityChange);
        m_Host.RunFrames(10, Step);
        Assert.Equal(1, lander.Exits);
        Assert.Equal(1, late.CollisionExits);
    }

    [Fact]
    public void A_collider_on_a_child_reports_to_its_own_object_and_to_the_body_s_object()
    {
        PhysicsFixture.Ground();
        var body = new GameObject("enemy");
        body.Transform.Position = new Vector3(0f, 2f, 0f);
        Rigidbody rb = body.AddComponent<Rigidbody>();
        // The collider sits on the child alone. The root has only the Rigidbody, so a callback on
        // the root must have been passed up through the attached body.
        var part = new GameObject("hitbox", body.Transform);
        part.AddComponent<SphereCollider>();
        ContactRecorder onBody = body.AddComponent<ContactRecorder>();
        ContactRecorder onPart = part.AddComponent<ContactRecorder>();

        // One second is ample for the fall from y = 2 to the resting height of about 0.5, the
        // radius of a default sphere.
        m_Host.RunSeconds(1f, Step);

        Assert.Equal(1, onBody.CollisionEnters);
        Assert.Equal(1, onPart.CollisionEnters);
        Assert.Same(rb, part.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.InRange(rb.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// Builds a trigger zone filling z = 4 to 6 and a walker at z = 0 facing it, with gravity off
    /// so that it needs no floor. Both recorders are on before any step runs, so neither side can
    /// miss the enter.
    /// </summary>
    private (ContactRecorder zone, Rigidbody walker, ContactRecorder walkerSide) ZoneAndWalker(bool kinematic)
    {
        BoxCollider zone = PhysicsFixture.Box(new Vector3(0f, 1f, 5f), new Vector3(6f, 2f, 2f), ZoneLayer, "zone");
        zone.IsTrigger = true;
        Rigidbody walker = PhysicsFixture.Capsule(new Vector3(0f, 1f, 0f), layer: 10);
        walker.UseGravity = false;
        walker.IsKinematic = kinematic;
        return (zone.GameObject.AddComponent<ContactRecorder>(), walker, walker.GameObject.AddComponent<ContactRecorder>());
    }

    /// <summary>
    /// Drives the walker to z = 5, the middle of the zone, and leaves it standing there. Both ways
    /// of moving cover 0.2 units per step (10 × 0.02 for the velocity), so about 25 steps are
    /// needed; the cap of 30 ends the loop if the walker never arrives.
    /// </summary>
    private void WalkInto(Rigidbody walker)
    {
        for (int i = 0; i < 30; i++)
        {
            // The velocity is set anew before each step, so whatever the last step did to it
            // cannot slow the walk.
            if (walker.IsKinematic) walker.MovePosition(walker.Position + new Vector3(0f, 0f, 0.2f));
            else walker.Velocity = new Vector3(0f, 0f, 10f);
            m_Host.Step(Step);
            if (walker.Position.Z >= 5f) break;
        }
        walker.Velocity = Vector3.Zero;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Walking_into_a_trigger_zone_and_through_it_sends_one_enter_and_one_exit_to_both(bool kinematic)
    {
        var (zone, walker, walkerSide) = ZoneAndWalker(kinematic);
        WalkInto(walker);
        Assert.Equal(1, zone.TriggerEnters);
        Assert.Equal(1, walkerSide.TriggerEnters);
        Assert.Equal(ZoneLayer, walkerSide.LastOther!.GameObject.Layer);
        m_Host.RunFrames(3, Step);
        // At least three, not exactly three: the steps between the first touch and the zone's
        // middle have sent stays already.
        Assert.True(zone.TriggerStays >= 3);

        // The walker is placed 14 units past the zone's far face instead of walking out, so the
        // exit has to come from the overlap being gone at the next step.
        walker.Position = new Vector3(0f, 1f, 20f);
        m_Host.RunFrames(2, Step);

        Assert.Equal(1, zone.TriggerExits);
        Assert.Equal(1, walkerSide.TriggerExits);
        // A trigger overlap must not be counted as a collision too.
        Assert.Equal(0, zone.CollisionEnters);
    }

    [Theory]
    [InlineData("walker off")]
    [InlineData("walker collider disabled")]
    [InlineData("walker destroyed")]
    [InlineData("zone off")]
    public void Switching_either_side_off_inside_a_trigger_sends_the_exits(string how)
    {
        var (zone, walker, walkerSide) = ZoneAndWalker(kinematic: false);
        WalkInto(walker);
        // Precondition for all four cases: the overlap is open before one side is switched off.
        Assert.Equal(1, zone.TriggerInside);

        switch (how)
        {
            case "walker off": walker.GameObject.SetActive(false); break;
            case "walker collider disabled": walker.GetComponent<CapsuleCollider>()!.Enabled = false; break;
            case "walker destroyed": walker.GameObject.Destroy(); break;
            // Handles "zone off", but also any string without a case of its own, so a new
            // InlineData row needs a new case here or it will quietly repeat this one.
            default: zone.GameObject.SetActive(false); break;
        }
        m_Host.RunFrames(3, Step);

        Assert.Equal(0, zone.TriggerInside);
        Assert.Equal(1, zone.TriggerExits);
        // A destroyed object's components hear nothing more; a switched-off one still gets its exit.
        Assert.Equal(how == "walker destroyed" ? 1 : 0, walkerSide.TriggerInside);
    }

    [Fact]
    public void Switching_off_a_body_whose_collider_is_on_a_child_sends_the_exit_to_the_body_s_object_too()
    {
        BoxCollider zone = PhysicsFixture.Box(new Vector3(0f, 1f, 5f), new Vector3(6f, 2f, 2f), ZoneLayer, "zone");
        zone.IsTrigger = true;
        var enemy = new GameObject("enemy") { Layer = 10 };
        enemy.Transform.Position = new Vector3(0f, 1f, 0f);
        Rigidbody body = enemy.AddComponent<Rigidbody>();
        body.UseGravity = false;
        // ZoneAndWalker is no use here, as its walker has collider and body on one object. This
        // one splits them to test the route from the child's collider to the root's handler.
        new GameObject("hitbox", enemy.Transform).AddComponent<CapsuleCollider>();
        ContactRecorder onBody = enemy.AddComponent<ContactRecorder>();
        WalkInto(body);
        Assert.Equal(1, onBody.TriggerEnters);

        // Switching off the root takes the child's collider out with it, and the recorder that
        // must hear the exit is itself on the object being switched off.
        enemy.SetActive(false);
        m_Host.RunFrames(2, Step);

        Assert.Equal(1, onBody.TriggerExits);
    }

    [Fact]
    public void Switching_off_and_on_again_inside_a_zone_keeps_enters_and_exits_paired()
    {
        var (zone, walker, _) = ZoneAndWalker(kinematic: false);
        WalkInto(walker);

        // Each round adds one exit and one enter to the enter from walking in: 1 + 3 = 4 enters
        // against 3 exits, which leaves one open. The step after each switch gives it a chance to
        // be reported before the next one.
        for (int i = 0; i < 3; i++)
        {
            walker.GameObject.SetActive(false);
            m_Host.Step(Step);
            walker.GameObject.SetActive(true);
            m_Host.Step(Step);
        }

        Assert.Equal(4, zone.TriggerEnters);
        Assert.Equal(3, zone.TriggerExits);
        Assert.Equal(1, zone.TriggerInside);
    }

    /// <summary>Switches the other object off from inside its own enter callback.</summary>
    private sealed class SwitchOffOnEnter : Component, ITriggerHandler
    {
        /// <summary>
        /// Changes the scene while callbacks are being delivered, so the pair loses one side in the
        /// middle of its own enter.
        /// </summary>
        public void OnTriggerEnter(Collider other) => other.GameObject.SetActive(false);
    }

    [Fact]
    public void A_handler_switching_the_other_side_off_during_its_enter_still_gets_a_matching_exit()
    {
        var (zone, walker, walkerSide) = ZoneAndWalker(kinematic: false);
        zone.GameObject.AddComponent<SwitchOffOnEnter>();
        WalkInto(walker);
        m_Host.RunFrames(2, Step);

        Assert.False(walker.GameObject.ActiveSelf);
        Assert.Equal(1, zone.TriggerEnters);
        Assert.Equal(1, zone.TriggerExits);
        // Says only that the walker's enters and exits balance; it would hold as well if the
        // walker had heard neither.
        Assert.Equal(0, walkerSide.TriggerInside);
    }

    [Fact]
    public void A_fast_shot_crossing_a_small_zone_between_two_steps_still_enters_and_leaves_it()
    {
        // A fly-by zone two units across; the shot covers ten units per step and is never inside at a step.
        var zoneObject = new GameObject("fly-by") { Layer = 26 };
        // The zone covers z = 4 to 6, while the shot stands at −0.2, 9.8, 19.8 and so on at the
        // ends of its steps. Only a test along the path between two steps can find the crossing.
        zoneObject.Transform.Position = new Vector3(0f, 0f, 5f);
        SphereCollider zone = zoneObject.AddComponent<SphereCollider>();
        zone.Radius = 1f;
        zone.IsTrigger = true;
        ContactRecorder zoneSide = zoneObject.AddComponent<ContactRecorder>();
        Rigidbody shot = PhysicsFixture.Ball(new Vector3(0f, 0f, -0.2f), 0.15f, name: "shot");
        shot.GetComponent<SphereCollider>()!.IsTrigger = true;
        shot.UseGravity = false;
        shot.Velocity = new Vector3(0f, 0f, 500f);

        m_Host.RunFrames(4, Step);

        Assert.Equal(1, zoneSide.TriggerEnters);
        Assert.Equal(1, zoneSide.TriggerExits);
        Assert.Equal("shot", zoneSide.LastOther!.GameObject.Name);
    }

    [Fact]
    public void Two_static_colliders_never_report_to_each_other()
    {
        // Both boxes are centred on the origin and overlap fully, so it is the lack of a Rigidbody
        // on either side that keeps them silent.
        BoxCollider zone = PhysicsFixture.Box(Vector3.Zero, new Vector3(4f, 4f, 4f), ZoneLayer, "zone");
        zone.IsTrigger = true;
        ContactRecorder rec = zone.GameObject.AddComponent<ContactRecorder>();
        PhysicsFixture.Box(Vector3.Zero, Vector3.One, name: "static");

        m_Host.RunFrames(5, Step);

        Assert.Equal(0, rec.TriggerEnters);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through_and_report_nothing()
    {
        // Taking the physics world first lets the layer rule be in place before any collider
        // exists. The static call below asks with the layers swapped, so the rule must hold in
        // both orders.
        PhysicsWorld physics = PhysicsWorld.Install(m_Host.World);
        physics.IgnoreLayerCollision(10, PhysicsFixture.GroundLayer);
        Assert.True(Holdout.Engine.Physics.GetIgnoreLayerCollision(PhysicsFixture.GroundLayer, 10));
        Assert.False(physics.GetLayerCollisionMask(10).Contains(PhysicsFixture.GroundLayer));
        PhysicsFixture.Ground();
        Rigidbody ghost = PhysicsFixture.Ball(new Vector3(0f, 1f, 0f), layer: 10);
        // The control: the same ball on a layer that was not ignored must still be held up. It
        // stands 3 units aside so the two balls never touch.
        Rigidbody solid = PhysicsFixture.Ball(new Vector3(3f, 1f, 0f), layer: 9);
        ContactRecorder rec = ghost.GameObject.AddComponent<ContactRecorder>();

        m_Host.RunSeconds(1f, Step);

        // The slab reaches from y = 0 down to −1, so a centre below −1 has gone right through it.
        Assert.True(ghost.Position.Y < -1f);
        Assert.True(solid.Position.Y > 0.4f);
        Assert.Equal(0, rec.CollisionEnters);
    }

    [Fact]
    public void Two_colliders_told_to_ignore_each_other_pass_through_even_after_switching_off_and_on()
    {
        BoxCollider ground = PhysicsFixture.Ground();
        Rigidbody ghost = PhysicsFixture.Ball(new Vector3(0f, 1f, 0f));
        Collider ball = ghost.GetComponent<SphereCollider>()!;
        // The exemption is for this pair only, so the second ball must still land on the same
        // ground. It is set before the off and on below, which it has to survive.
        Holdout.Engine.Physics.IgnoreCollision(ball, ground);
        ghost.GameObject.SetActive(false);
        ghost.GameObject.SetActive(true);
        Rigidbody other = PhysicsFixture.Ball(new Vector3(3f, 1f, 0f));

        m_Host.RunSeconds(1f, Step);

        Assert.True(Holdout.Engine.Physics.GetIgnoreCollision(ground, ball));
        Assert.True(ghost.Position.Y < -1f);
        Assert.True(other.Position.Y > 0.4f);
    }

    [Theory]
    [InlineData(0.15f, 500f)]
    [InlineData(0.5f, 500f)]
    [InlineData(0.05f, 800f)]
    public void A_fast_ball_does_not_pass_through_a_thin_wall(float radius, float speed)
    {
        // The wall fills z = 4.975 to 5.025. In one step the ball covers 10 units at speed 500 and
        // 16 at 800, so from z = −3 it would be at 7 or 13 without ever overlapping the wall at a
        // step.
        BoxCollider wall = PhysicsFixture.Box(new Vector3(0f, 0f, 5f), new Vector3(4f, 4f, 0.05f), name: "thin wall");
        ContactRecorder wallSide = wall.GameObject.AddComponent<ContactRecorder>();
        Rigidbody ball = PhysicsFixture.Ball(new Vector3(0f, 0f, -3f), radius);
        ball.UseGravity = false;
        ball.Velocity = new Vector3(0f, 0f, speed);

        m_Host.RunFrames(5, Step);

        // A ball touching the near face has its centre at 4.975 − radius, so the limit allows
        // 0.045 of sinking in: for radius 0.5, contact is at 4.475 and the limit 4.52. Bouncing
        // back passes too.
        Assert.True(ball.Position.Z < 5f - radius + 0.02f, $"ball at {ball.Position}");
        Assert.Equal(1, wallSide.CollisionEnters);
    }
}
