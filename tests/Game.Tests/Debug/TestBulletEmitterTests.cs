/*
 * Fires bullets from a stand-alone emitter in a headless world and checks where they go, how often
 * they leave, how long they live and what else a shot sets off. The constructor registers a bullet
 * template whose factory notes each spawned bullet in m_Bullets, so the tests inspect the bullets
 * there instead of asking the emitter. Most tests get a running emitter from Emitter(), then call
 * EmitBullet themselves or let frames and scripted input trigger the shots.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests.Debug;

/// <summary>The stand-alone bullet emitter: its bullets, its cadence, slow motion, the barrel and the effects.</summary>
public sealed class TestBulletEmitterTests : IDisposable
{
    private const float Frame30 = 1f / 30f;
    private const float BulletMass = 0.5f;

    /// <summary>
    /// The fixed seed makes the scattered shots the same on every run; the captured log is read by
    /// the test without a template.
    /// </summary>
    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 7, CaptureLog = true });
    private readonly ScriptedInput m_Input = new();
    /// <summary>
    /// Bullets are only added, so the count is the number fired so far, including those already
    /// destroyed.
    /// </summary>
    private readonly List<GameObject> m_Bullets = new();
    private readonly Template m_Template;

    public TestBulletEmitterTests()
    {
        // GameObjects are created without naming a world, so this one has to be current first.
        m_Host.World.MakeCurrent();
        InputState.Of(m_Host.World).Source = m_Input;
        m_Template = m_Host.World.Templates.Register("TestBullet", parent =>
        {
            var bullet = new GameObject("TestBullet", parent);
            bullet.AddComponent<SphereCollider>().Radius = 0.05f;
            Rigidbody body = bullet.AddComponent<Rigidbody>();
            // Without gravity a bullet's velocity keeps the direction and speed the shot gave it.
            body.UseGravity = false;
            body.Mass = BulletMass;
            m_Bullets.Add(bullet);
            return bullet;
        });
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Places the emitter away from the origin and turned on two axes, so a bullet that started at
    /// zero or flew along a world axis would be noticed. The single step lets the emitter start up;
    /// with autoEmit on, that frame may already fire.
    /// </summary>
    private TestBulletEmitter Emitter(float spreed = 0f, bool autoEmit = false, float yaw = 30f)
    {
        var go = new GameObject("Emitter");
        go.Transform.Position = new Vector3(1f, 2f, 3f);
        go.Transform.Rotation = Quat.Euler(-10f, yaw, 0f);
        TestBulletEmitter emitter = go.AddComponent(new TestBulletEmitter { bulletTemplate = m_Template, spreed = spreed, fireSpeed = 20f, autoEmit = autoEmit });
        m_Host.Step();
        return emitter;
    }

    /// <summary>
    /// Rounding can push the dot product of two nearly parallel unit vectors just past 1, where
    /// Acos returns NaN, hence the clamp. Neither vector may be zero, as it could not be
    /// normalized.
    /// </summary>
    private static float DegreesBetween(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * (180f / MathF.PI);

    [Fact]
    public void Without_spread_every_bullet_leaves_the_emitter_along_its_forward_axis_with_the_fire_impulse()
    {
        TestBulletEmitter emitter = Emitter(spreed: 0f);
        Vector3 forward = emitter.Transform.Forward;

        // No frame passes between the shots, so all five bullets are still at the muzzle when
        // their positions are compared.
        for (int i = 0; i < 5; i++) emitter.EmitBullet();

        Assert.Equal(5, m_Bullets.Count);
        foreach (GameObject bullet in m_Bullets)
        {
            Assert.Equal(emitter.Transform.Position, bullet.Transform.Position);
            Assert.True(DegreesBetween(forward, bullet.Transform.Forward) < 0.05f);
            // Impulse over mass: 20 / 0.5.
            Vector3 velocity = bullet.GetComponent<Rigidbody>()!.Velocity;
            Assert.Equal(40f, velocity.Length(), 3);
            Assert.True(DegreesBetween(forward, velocity) < 0.05f);
        }
    }

    [Fact]
    public void A_spread_of_one_scatters_bullets_well_past_forty_five_degrees_but_never_backwards()
    {
        TestBulletEmitter emitter = Emitter(spreed: 1f);
        Vector3 forward = emitter.Transform.Forward;

        float widest = 0f;
        for (int i = 0; i < 300; i++)
        {
            emitter.EmitBullet();
            float deviation = DegreesBetween(forward, m_Bullets[^1].Transform.Forward);
            // The direction is forward plus a unit vector, whose part along forward is at least 1
            // - 1 = 0, so it cannot point backwards.
            Assert.True(deviation < 90f, "deviation " + deviation);
            widest = MathF.Max(widest, deviation);
        }
        // Forward plus a point on the unit sphere: half the sphere lies more than 45 degrees off.
        Assert.True(widest > 60f, "widest " + widest);
    }

    [Fact]
    public void Automatic_fire_every_tenth_of_a_second_at_thirty_frames_sends_at_most_one_bullet_a_frame()
    {
        TestBulletEmitter emitter = Emitter(autoEmit: true);
        // The first frame sets the next shot at most one interval ahead, with a frame's length as
        // margin.
        Assert.InRange(emitter.nextBulletFireTime, 0f, 0.1f + Frame30);

        // The start-up frame may have fired already, so only later bullets are counted.
        int before = m_Bullets.Count;
        var perFrame = new List<int>();
        for (int frame = 0; frame < 90; frame++)
        {
            int count = m_Bullets.Count;
            m_Host.Step(Frame30);
            perFrame.Add(m_Bullets.Count - count);
        }

        // An emitter that made up for lost time would show a 2 in some frame.
        Assert.All(perFrame, n => Assert.InRange(n, 0, 1));
        // Three seconds: a shot every three or four frames, as the interval lands between frames.
        Assert.InRange(m_Bullets.Count - before, 22, 31);
    }

    [Fact]
    public void Bullets_are_destroyed_four_seconds_after_they_leave()
    {
        TestBulletEmitter emitter = Emitter();
        emitter.EmitBullet();
        GameObject bullet = m_Bullets[0];

        // 3.9 seconds and then 0.2 more bracket the four-second life. The reference kept in
        // m_Bullets lets the test ask a destroyed bullet about its state.
        m_Host.RunSeconds(3.9f);
        Assert.True(bullet.IsAlive);
        Assert.Equal(1, emitter.BulletsInFlight);

        m_Host.RunSeconds(0.2f);
        Assert.True(bullet.IsDestroyed);
        Assert.Equal(0, emitter.BulletsInFlight);
    }

    [Fact]
    public void As_main_controller_a_click_fires_and_space_toggles_slow_motion_and_back()
    {
        TestBulletEmitter emitter = Emitter();
        emitter.isMainController = true;

        m_Input.Mouse(270f, 480f, 0, true);
        // The button stays down for two frames, yet one bullet is expected: the press fires,
        // holding does not.
        m_Host.Step();
        m_Host.Step();
        m_Input.Mouse(270f, 480f, 0, false);
        m_Host.Step();
        Assert.Single(m_Bullets);

        float[] scales = new float[2];
        for (int press = 0; press < 2; press++)
        {
            m_Input.Key(KeyCode.Space, true);
            m_Host.Step();
            m_Input.Key(KeyCode.Space, false);
            m_Host.Step();
            // Read after the key is up again, so releasing it must not toggle anything. The first
            // press gives 0.05, the second returns to 1.
            scales[press] = m_Host.World.Time.TimeScale;
        }
        Assert.Equal([0.05f, 1f], scales);
    }

    [Theory]
    [InlineData(270f, 480f, 0f)]
    [InlineData(540f, 480f, 1f)]
    [InlineData(0f, 480f, -1f)]
    public void As_main_controller_it_points_along_the_ray_through_the_mouse(float mouseX, float mouseY, float side)
    {
        // Camera.Main looks for this tag; without it the test would have no ray to compare with.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        TestBulletEmitter emitter = Emitter();
        emitter.isMainController = true;

        m_Input.Mouse(mouseX, mouseY);
        m_Host.Step();

        Vector3 expected = Camera.Main!.ScreenPointToRay(new Vector2(mouseX, mouseY)).Direction;
        Assert.True(DegreesBetween(expected, emitter.Transform.Forward) < 0.05f);
        // The mouse at 270 is the middle of the screen, 540 and 0 its right and left edges.
        // Rounding to three places turns tiny leftovers at the centre into 0, so the sign is 0
        // there and not 1 or -1.
        Assert.Equal(side, MathF.Sign(MathF.Round(emitter.Transform.Forward.X, 3)));
        Assert.True(emitter.Transform.Forward.Z > 0f);
    }

    [Fact]
    public void Each_shot_spins_the_barrel_up_to_its_limit_and_plays_every_effect_once()
    {
        var barrelObject = new GameObject("Barrel");
        barrelObject.AddComponent<SphereCollider>();
        Rigidbody barrel = barrelObject.AddComponent<Rigidbody>();
        barrel.UseGravity = false;
        // With no drag the spin of each shot is kept in full, so the speeds below can be added up.
        barrel.AngularDrag = 0f;
        // The effects do not start by themselves and their particles live ten seconds, so the
        // counts show exactly what the shot released.
        ParticleEmitter Effect(string name) => new GameObject(name).AddComponent(new ParticleEmitter { PlayOnEnable = false, MaxParticles = 16, StartLifetime = new FloatRange(10f, 10f) });
        ParticleEmitter muzzle = Effect("Muzzle"), smoke = Effect("Smoke"), shell = Effect("Shell");

        var go = new GameObject("Emitter");
        go.Transform.Position = new Vector3(0f, 1f, 0f);
        go.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        TestBulletEmitter emitter = go.AddComponent(new TestBulletEmitter
        {
            bulletTemplate = m_Template, barrel = barrel, spinForce = 5f, muzzleFlashFX = muzzle, smokeFX = smoke, bulletShellFX = shell,
        });
        m_Host.Step();
        // The limit is put on the barrel at start-up, before the first shot.
        Assert.Equal(TestBulletEmitter.BARREL_MAX_ANGULAR_VELOCITY, barrel.MaxAngularVelocity);

        emitter.EmitBullet();
        Assert.Equal(5f, barrel.AngularVelocity.Z, 3);
        Assert.Equal([1, 1, 1], new[] { muzzle.ParticleCount, smoke.ParticleCount, shell.ParticleCount });
        Assert.Equal(go.Transform.Position, muzzle.Transform.Position);
        Assert.True(DegreesBetween(go.Transform.Forward, muzzle.Transform.Forward) < 0.05f);

        // Six shots of 5 would add up to 30; the limit stops the barrel at 14.
        for (int i = 0; i < 5; i++) emitter.EmitBullet();
        Assert.Equal(14f, barrel.AngularVelocity.Length(), 3);
    }

    [Fact]
    public void Without_a_template_the_emitter_says_so_once_and_fires_nothing()
    {
        var emitter = new GameObject("Emitter").AddComponent(new TestBulletEmitter { autoEmit = true });
        // Automatic fire comes due many times in this second, but only the first failure may be
        // logged, and no other warning may appear.
        m_Host.RunSeconds(1f);

        Assert.Equal(0, emitter.BulletsInFlight);
        Assert.Equal(1, m_Host.Log!.Count(LogLevel.Warning));
        Assert.True(m_Host.Log.Contains(LogLevel.Warning, "no bullet template"));
    }
}
