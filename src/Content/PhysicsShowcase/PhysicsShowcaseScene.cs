/*
 * Lays out a small test scene in code and leaves the motion to PhysicsShowcaseDirector. Register
 * files the builder under Name; Build then places the static blocks, creates the director and
 * gives it the bodies that the helper methods return. The trigger lamp stands apart from this and
 * reacts only to colliders entering and leaving its zone. Positions here and the director's
 * constants describe the same layout, so moving the glass wall, pusher or platforms means changing
 * both.
 */
using System.Numerics;
using Holdout.Content.Demo;
using Holdout.Engine;

namespace Holdout.Content.PhysicsShowcase;

/// <summary>
/// The physics and navigation alone in the real renderer (<c>--scene Physics</c>): crates and balls keep
/// dropping onto a floor and settle, a kinematic pusher sweeps them along, a ball fired at 500 units per
/// second stops at a thin glass wall instead of passing it, a lamp lights while anything stands in its trigger
/// zone, and a walker crosses from one platform to another over a link and back.
/// </summary>
public static class PhysicsShowcaseScene
{
    public const string Name = "Physics";

    private static readonly Color Sand = new(0.8f, 0.68f, 0.48f);
    private static readonly Color Stone = new(0.55f, 0.52f, 0.5f);
    private static readonly Color Glass = new(0.6f, 0.8f, 0.9f);
    private static readonly Color CrateBrown = new(0.62f, 0.42f, 0.22f);
    private static readonly Color BallRed = new(0.85f, 0.25f, 0.2f);
    private static readonly Color Shot = new(1f, 0.85f, 0.3f);
    private static readonly Color Walker = new(0.25f, 0.45f, 0.85f);
    /// <summary>
    /// Equals the Dark colour in the TriggerLamp component, so the lamp looks the same before the
    /// first enter as after the last exit.
    /// </summary>
    private static readonly Color LampOff = new(0.2f, 0.2f, 0.2f);

    public static void Register(World world) => world.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        Environment();
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0.5f, 13f, -9f);
        cameraObject.Transform.LookAt(new Vector3(0.5f, 0f, 4f));
        cameraObject.AddComponent<Camera>().FieldOfView = 60f;

        Block("Floor", new Vector3(0f, -0.5f, 4f), new Vector3(30f, 1f, 30f), Sand);
        // Centred on the ball's line of flight (x -3.5, y 1) and only 0.05 thick. At 500 units per
        // second a 0.02 s step covers 10 units, so checking end positions alone would miss it.
        Block("Glass wall", new Vector3(-3.5f, 1f, 0f), new Vector3(2f, 2f, 0.05f), Glass);

        // The director reads Pusher, Shot and Walker without null checks, so they must be assigned
        // before its first update.
        var director = new GameObject("PhysicsShowcaseDirector").AddComponent<PhysicsShowcaseDirector>();
        director.Bodies = DropBodies();
        director.Pusher = Pusher();
        director.Shot = FastBall();
        director.Walker = WalkerOnPlatforms();
        TriggerLamp(new Vector3(0f, 0f, 1f));
        Debug.BulletEmitterRig.Build(new Vector3(4f, 1.2f, -3.5f), -60f);
    }

    /// <summary>
    /// Array order is drop order, so crates and balls alternate. With 14 bodies and a drop every
    /// 0.6 s, each is reused after about 8.4 s.
    /// </summary>
    private static Rigidbody[] DropBodies()
    {
        var bodies = new Rigidbody[14];
        Mesh crate = Primitives.Box(1f, 1f, 1f), ball = Primitives.Sphere(0.45f, 12, 8);
        for (int i = 0; i < bodies.Length; i++)
        {
            bool isCrate = i % 2 == 0;
            var go = new GameObject(isCrate ? "Crate" : "Ball");
            // Parks the bodies out of sight under the floor, 2 units apart in height: the first at
            // y -20, the last at y -46. Being kinematic holds them there until the director drops
            // them.
            go.Transform.Position = new Vector3(-2f + (i % 4), -20f - 2f * i, 6f);
            Model.Attach(go, isCrate ? crate : ball, new Material(Shader.Lit, isCrate ? CrateBrown : BallRed));
            if (isCrate) go.AddComponent<BoxCollider>();
            else go.AddComponent<SphereCollider>().Radius = 0.45f;
            Rigidbody body = go.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            bodies[i] = body;
        }
        return bodies;
    }

    /// <summary>
    /// Starts where the director's cosine path begins, x -4.5, so the first move makes no jump; the
    /// path reaches x 0.5. Its 5-unit length spans z 4 to 9, the same range the drops fall in.
    /// </summary>
    private static Rigidbody Pusher()
    {
        GameObject go = Block("Pusher", new Vector3(-4.5f, 0.5f, 6.5f), new Vector3(0.6f, 1f, 5f), Stone).GameObject;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        return body;
    }

    private static Rigidbody FastBall()
    {
        var go = new GameObject("Fast ball");
        go.Transform.Position = new Vector3(-3.5f, 1f, -8f);
        Model.Attach(go, Primitives.Sphere(0.15f, 8, 6), new Material(Shader.Unlit, Shot));
        go.AddComponent<SphereCollider>().Radius = 0.15f;
        Rigidbody body = go.AddComponent<Rigidbody>();
        // Without gravity the shot keeps to y 1 all the way to the wall.
        body.UseGravity = false;
        body.IsKinematic = true;
        return body;
    }

    private static NavAgent WalkerOnPlatforms()
    {
        for (int i = 0; i < 2; i++)
        {
            BoxCollider platform = Block(i == 0 ? "Platform near" : "Platform far", new Vector3(4.5f, 0.25f, i == 0 ? 0f : 8f), new Vector3(2.5f, 0.5f, 4f), Stone);
            var walkable = platform.GameObject.AddComponent<NavSurface>();
            // Given in the unit box's own space, which Block has scaled: 1 by 1 becomes 2.5 by 4,
            // and 0.5 up becomes 0.25, putting the surface on the platform's top at y 0.5.
            walkable.Size = Vector2.One;
            walkable.Center = new Vector3(0f, 0.5f, 0f);
        }
        var linkObject = new GameObject("Link");
        linkObject.Transform.Position = new Vector3(4.5f, 0.5f, 4f);
        NavLink link = linkObject.AddComponent<NavLink>();
        link.StartPoint = new Vector3(0f, 0f, -1.8f);
        link.EndPoint = new Vector3(0f, 0f, 1.8f);
        // Only the link joins the two surfaces for navigation; the plank has no NavSurface. Its
        // top is level with the platforms at y 0.5.
        Block("Plank", new Vector3(4.5f, 0.45f, 4f), new Vector3(0.5f, 0.1f, 4.2f), CrateBrown);

        var walker = new GameObject("Walker");
        walker.Transform.Position = new Vector3(4.5f, 1.3f, -1f);
        Model.Part(walker.Transform, "Body", Primitives.Capsule(0.35f, 1.6f), new Material(Shader.Lit, Walker), Vector3.Zero);
        Model.Part(walker.Transform, "Nose", Primitives.Box(0.2f, 0.2f, 0.4f), new Material(Shader.Lit, Stone), new Vector3(0f, 0.4f, 0.35f));
        NavAgent agent = walker.AddComponent<NavAgent>();
        // Half the 1.6 capsule height, so the feet touch the surface; the start height of 1.3 is
        // 0.5 plus this.
        agent.BaseOffset = 0.8f;
        agent.Speed = 3f;
        agent.Acceleration = 8f;
        agent.AngularSpeed = 360f;
        return agent;
    }

    private static void TriggerLamp(Vector3 position)
    {
        Block("Lamp pad", position + new Vector3(0f, 0.02f, 0f), new Vector3(3f, 0.04f, 3f), Stone);
        // At 1.6 from the centre, the post stands just outside the zone, which reaches 1.5 each
        // way.
        Block("Lamp post", position + new Vector3(1.6f, 1f, 1.6f), new Vector3(0.1f, 2f, 0.1f), Stone);
        var lampObject = new GameObject("Lamp");
        lampObject.Transform.Position = position + new Vector3(1.6f, 2.2f, 1.6f);
        MeshRenderer lamp = Model.Attach(lampObject, Primitives.Sphere(0.3f, 10, 6), new Material(Shader.Unlit, LampOff));
        var zone = new GameObject("Lamp zone");
        zone.Transform.Position = position + new Vector3(0f, 1.5f, 0f);
        BoxCollider trigger = zone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3f, 3f, 3f);
        trigger.IsTrigger = true;
        zone.AddComponent(new TriggerLamp { Lamp = lamp.Material! });
    }

    /// <summary>A box you can see and bump into.</summary>
    private static BoxCollider Block(string name, Vector3 position, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        // Size goes into the scale of a unit cube, so anything else added in local units is
        // stretched with it.
        go.Transform.LocalScale = size;
        Model.Attach(go, Primitives.Box(1f, 1f, 1f), new Material(Shader.Lit, color));
        return go.AddComponent<BoxCollider>();
    }

    private static void Environment() => ShowcaseDaylight.Apply(haze: false);
}
