/*
 * Builds a self-running bullet emitter for watching shots in a scene. Build assembles a root with
 * a post, a barrel held by a rigidbody and a separate muzzle point, then hands them to a
 * TestBulletEmitter together with a bullet template and three particle effects. The template lives
 * in the current world's catalog under a fixed name, so World.Current must be set before Build is
 * called, and further rigs in that world share the one template. The effects stay idle until
 * something plays them.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Debug;

/// <summary>
/// A test bullet emitter ready to watch: a spinning barrel on a post, its own small bullet template, and a muzzle
/// flash, smoke puff and ejected shell for every shot. It fires on its own four times a second.
/// </summary>
public static class BulletEmitterRig
{
    /// <summary>
    /// Doubles as the catalog key and the name of each spawned bullet; another template registered
    /// under it first would be picked up by BulletTemplate in place of this one.
    /// </summary>
    public const string BulletTemplateName = "TestBullet";

    private const float BulletRadius = 0.12f;
    private const float BulletMass = 0.02f;
    /// <summary>
    /// Build adds 0.2, the forward offset of the tube's centre, which puts the muzzle at 0.95. The
    /// tube is 1.3 long, so its front end lies at 0.2 + 0.65 = 0.85 and shots start 0.1 beyond it.
    /// </summary>
    private const float MuzzleDistance = 0.75f;

    private static readonly Color Brass = new(0.95f, 0.75f, 0.3f);
    private static readonly Color Gunmetal = new(0.25f, 0.27f, 0.3f);

    public static TestBulletEmitter Build(Vector3 position, float yawDegrees, Transform? parent = null)
    {
        var root = Model.Root("TestBulletEmitter", parent, position);
        root.Transform.Rotation = Quat.Euler(-8f, yawDegrees, 0f);
        Model.Part(root.Transform, "Post", Primitives.Box(0.25f, 1f, 0.25f), new Material(Shader.Lit, Gunmetal), new Vector3(0f, -0.6f, 0f));

        var barrelObject = new GameObject("Barrel", root.Transform);
        // The 90 degree turn about X lays the cylinder along Z, the axis the barrel is left free
        // to spin about.
        Model.Part(barrelObject.Transform, "Tube", Primitives.Cylinder(0.14f, 1.3f, 8), new Material(Shader.Lit, Gunmetal), new Vector3(0f, 0f, 0.2f), new Vector3(90f, 0f, 0f));
        Model.Part(barrelObject.Transform, "Fin", Primitives.Box(0.05f, 0.4f, 0.9f), new Material(Shader.Lit, Brass), new Vector3(0f, 0.12f, 0.2f));
        barrelObject.AddComponent<SphereCollider>().Radius = 0.15f;
        Rigidbody barrel = barrelObject.AddComponent<Rigidbody>();
        // Pinned in place and free to turn only about its length: the shots spin it, its drag runs it down.
        barrel.UseGravity = false;
        // A bullet of radius 0.12 centred on the muzzle reaches back to 0.83, inside the tube's
        // front end at 0.85, so the barrel must not take part in collisions or it could deflect
        // its own shots.
        barrel.DetectCollisions = false;
        barrel.AngularDrag = 1.5f;
        barrel.Constraints = RigidbodyConstraints.FreezePosition | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;

        // The muzzle hangs from the root and not from the barrel, so the spin does not turn it.
        var muzzle = new GameObject("Muzzle", root.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0f, MuzzleDistance + 0.2f);

        return root.AddComponent(new TestBulletEmitter
        {
            bulletTemplate = BulletTemplate(),
            bulletEmitter = muzzle,
            spreed = 0.06f,
            fireSpeed = 0.5f,
            autoEmit = true,
            autoEmitInterval = 0.25f,
            barrel = barrel,
            spinForce = 3f,
            muzzleFlashFX = Effect(root.Transform, "MuzzleFlash", new Color(1f, 0.8f, 0.35f), new FloatRange(0.5f, 0.7f), new FloatRange(0.06f, 0.1f), RenderMode.Additive, ParticleLook.SoftDisc),
            smokeFX = Effect(muzzle.Transform, "Smoke", new Color(0.8f, 0.8f, 0.8f, 0.5f), new FloatRange(0.4f, 0.7f), new FloatRange(0.8f, 1.2f), RenderMode.Transparent, ParticleLook.SoftDisc),
            bulletShellFX = Effect(root.Transform, "Shell", Brass, new FloatRange(0.07f, 0.09f), new FloatRange(0.8f, 1f), RenderMode.Opaque, ParticleLook.Square, gravity: 1f),
        });
    }

    private static Template BulletTemplate()
    {
        TemplateCatalog templates = World.Current!.Templates;
        Template? existing = templates.Get(BulletTemplateName);
        // Reusing the registered template keeps a second Build in the same world from registering
        // the name again.
        if (existing != null) return existing;
        // Mesh and material are created once, outside the factory, and captured by it, so spawned
        // bullets share them instead of allocating their own.
        Mesh mesh = Primitives.Sphere(BulletRadius, 8, 5);
        var material = new Material(Shader.Unlit, Brass);
        return templates.Register(BulletTemplateName, parent =>
        {
            var bullet = new GameObject(BulletTemplateName, parent);
            Model.Attach(bullet, mesh, material);
            // Uses the same radius as the mesh, so what is seen matches what collides; change both
            // through BulletRadius.
            bullet.AddComponent<SphereCollider>().Radius = BulletRadius;
            Rigidbody body = bullet.AddComponent<Rigidbody>();
            body.Mass = BulletMass;
            return bullet;
        });
    }

    /// <summary>
    /// Shared settings for the three effects; gravity defaults to 0, and only the shell passes 1 so
    /// that it drops.
    /// </summary>
    private static ParticleEmitter Effect(Transform parent, string name, Color color, FloatRange size, FloatRange lifetime, RenderMode blend,
        ParticleLook look, float gravity = 0f)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent(new ParticleEmitter
        {
            MaxParticles = 24,
            PlayOnEnable = false,
            StartColor = color,
            StartSize = size,
            StartLifetime = lifetime,
            StartSpeed = new FloatRange(0.5f, 2f),
            GravityModifier = gravity,
            Shape = EmitterShape.Cone,
            ShapeAngle = 25f,
            ShapeRadius = 0.05f,
            BlendMode = blend,
            Look = look,
            ColorOverLifetime = Gradient.FadeOut(Color.White),
        });
    }
}
