/*
 * Registers two named scenes and builds a small battlefield in code, from meshes and materials to
 * lights, particles and cameras. Install hands Build to the scene list as a callback. Build sets
 * the render environment, calls the helpers for props and then for effects, and passes the results
 * to a DemoDirector, which animates them frame by frame. The parts are tied together by object
 * names: "Muzzle", "Turret" and "Hit point bar" are looked up as strings, so a rename has to be
 * made on both sides.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Demo;

/// <summary>
/// The renderer's show piece (<c>--demo</c>): a desert firing position with a soldier, crates, a tank, a watch
/// tower, smoke, explosions and tracers, filmed by two virtual cameras that take turns. It stands in for the
/// game until the game's own scenes are installed.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>The same scene without the widget page over it: the renderer alone.</summary>
    public const string RendererOnlyName = "Renderer";

    /// <summary>
    /// Bright magenta, unlit: the window smoke check asks for it (<c>--smoke-marker</c>) and looks for it on the
    /// right half of the last frame. Nobody else sees it.
    /// </summary>
    public static readonly Color MarkerColor = new(1f, 0f, 1f);

    /// <summary>Where the marker stands: to the right (+x) of the shooting camera, in its view.</summary>
    public static readonly Vector3 MarkerPosition = new(2.2f, 1.6f, 6f);

    private static readonly Color Sand = new(0.8f, 0.66f, 0.45f);
    private static readonly Color SandDark = new(0.74f, 0.57f, 0.38f);
    private static readonly Color Wood = new(0.62f, 0.44f, 0.26f);
    private static readonly Color WoodDark = new(0.4f, 0.27f, 0.15f);
    private static readonly Color Olive = new(0.4f, 0.46f, 0.26f);
    private static readonly Color OliveDark = new(0.27f, 0.31f, 0.18f);
    private static readonly Color Skin = new(0.93f, 0.72f, 0.56f);
    private static readonly Color Steel = new(0.22f, 0.23f, 0.25f);
    private static readonly Color EnemyRed = new(0.66f, 0.24f, 0.2f);
    private static readonly Color Track = new(0.16f, 0.15f, 0.14f);
    private static readonly Color Sandbag = new(0.66f, 0.58f, 0.42f);

    /// <summary>
    /// Both scenes are registered whatever widgets says; the flag only picks which one loads now,
    /// and the other can still be loaded by name. The marker flag is captured by both callbacks, so
    /// it holds for either scene.
    /// </summary>
    public static void Install(World world, bool widgets = true, bool marker = false)
    {
        world.Scenes.Register(Name, scene => Build(scene, widgets: true, marker));
        world.Scenes.Register(RendererOnlyName, scene => Build(scene, widgets: false, marker));
        world.Scenes.LoadScene(widgets ? Name : RendererOnlyName);
    }

    /// <summary>
    /// Runs as the callback of either scene. The order matters: soldier, tank and wreck come before
    /// the effects parented to them, and the director comes after everything it refers to.
    /// </summary>
    private static void Build(Scene scene, bool widgets, bool marker)
    {
        // Each call makes a new material, so parts share one only where the caller keeps the
        // result in a variable, as BuildCrates does.
        Material lit(Color c) => new(Shader.Lit, c);

        // Lighting: a warm sun from behind the player's right shoulder, a blue sky, sandy haze in the distance.
        var sky = new Material(Shader.Sky, "Desert sky");
        sky.SetColor(ShaderProperties.SkyTop, new Color(0.28f, 0.5f, 0.82f));
        sky.SetColor(ShaderProperties.SkyHorizon, new Color(0.86f, 0.84f, 0.78f));
        sky.SetColor(ShaderProperties.SkyBottom, new Color(0.8f, 0.72f, 0.58f));
        sky.SetColor(ShaderProperties.Overlay, new Color(1f, 0.6f, 0.3f));
        sky.SetFloat(ShaderProperties.OverlayBlend, 0.08f);
        RenderEnvironment env = RenderRegistry.Current.Environment;
        env.Skybox = sky;
        env.FogColor = new Color(0.86f, 0.82f, 0.74f);
        env.FogMode = FogMode.ExponentialSquared;
        // With the usual exp(−(density × distance)²), about 74% of an object's own colour is left
        // at 50 units, 30% at 100 and 9% at 140, roughly the range of the farthest dunes.
        env.FogDensity = 0.011f;
        env.AmbientSkyColor = new Color(0.5f, 0.58f, 0.72f);
        env.AmbientGroundColor = new Color(0.42f, 0.34f, 0.25f);
        env.AmbientIntensity = 0.75f;

        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = Quat.Euler(48f, -35f, 0f);
        Light sun = sunObject.AddComponent<Light>();
        sun.Color = new Color(1f, 0.94f, 0.82f);
        sun.Intensity = 1f;
        env.Sun = sun;

        // Ground with a few low dunes and rocks so the fog has something to eat.
        Model.Part(new GameObject("Terrain").Transform, "Ground", Terrain(220f, 44), lit(Color.White), Vector3.Zero);
        // One fixed-seed source feeds the dunes and then the rocks, so the layout repeats from run
        // to run. An extra draw, or two draws swapped, changes what follows it, rocks included.
        var rng = new RandomSource(7);
        Mesh dune = Primitives.Sphere(1f, 9, 5);
        Mesh rock = Primitives.Sphere(1f, 5, 3);
        var dunes = new GameObject("Dunes");
        for (int i = 0; i < 26; i++)
        {
            float s = rng.Range(5f, 12f);
            var p = new Vector3(rng.Range(-90f, 90f), -s * 0.12f, rng.Range(45f, 140f));
            // The sphere is squashed to 0.4 s in height and sunk by 0.12 s, so 0.28 s shows above
            // zero: a dune with s = 10 rises 2.8 units and reaches 16 to either side along its own
            // x axis.
            Model.Part(dunes.Transform, "Dune", dune, lit(SandDark), p, new Vector3(0f, rng.Range(0f, 360f), 0f), new Vector3(s * 1.6f, s * 0.4f, s));
        }
        for (int i = 0; i < 30; i++)
        {
            var p = new Vector3(rng.Range(-25f, 25f), 0.1f, rng.Range(5f, 45f));
            float s = rng.Range(0.3f, 0.9f);
            Model.Part(dunes.Transform, "Rock", rock, lit(new Color(0.55f, 0.5f, 0.45f)), p, new Vector3(rng.Range(0f, 40f), rng.Range(0f, 360f), 0f), new Vector3(s, s * 0.7f, s));
        }

        BuildFiringPosition(lit);
        Transform soldier = BuildSoldier(new Vector3(0f, 0f, 0f));
        BuildCrates(lit);
        Transform tank = BuildTank(new Vector3(-3.5f, 0f, 17f), lit);
        BuildTower(new Vector3(7.5f, 0f, 27f), lit);
        BuildSign(new Vector3(-2.3f, 0f, 6.5f));
        Transform wreck = BuildWreck(new Vector3(5f, 0f, 12f), lit);

        // The marker the smoke check looks for: unlit magenta, at +x in the shooting camera's view.
        if (marker)
        {
            Model.Part(new GameObject("Check marker").Transform, "Marker", Primitives.Box(0.5f, 0.5f, 0.5f),
                new Material(Shader.Unlit, MarkerColor, "Marker"), MarkerPosition);
        }

        // Effects.
        ParticleEmitter smoke = Smoke(wreck);
        // The blast and the sparks are children of the tank, 2.6 and 2.4 units along its nose.
        // With the tank at (−3.5, 0, 17) and turned by 160°, the blast is near (−2.6, 0.8, 14.6),
        // on the side that faces the soldier.
        ParticleEmitter blast = Explosion(tank);
        ParticleEmitter sparks = Sparks(tank);
        ParticleEmitter muzzle = MuzzleFlash(soldier);
        Light flash = MuzzleLight(soldier);
        Transform tracer = Tracer();

        // Cameras: the real one with its brain, a wide establishing shot and the over-the-shoulder shooting view.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClipPlane = 400f;
        CameraBrain brain = cameraObject.AddComponent<CameraBrain>();
        // A swap blends for 2 seconds and the director swaps at about 1 s, 7 s, 13 s and so on,
        // which leaves some 4 seconds of steady view. A blend longer than that 6-second interval
        // would still be running at the next swap.
        brain.DefaultBlend = new CameraBlend(BlendStyle.EaseInOut, 2f);

        var focus = new GameObject("Battlefield focus");
        focus.Transform.Position = new Vector3(0f, 1f, 11f);

        var wideObject = new GameObject("Wide camera");
        VirtualCamera wide = wideObject.AddComponent<VirtualCamera>();
        wide.Body = CameraBody.Orbital;
        wide.Follow = focus.Transform;
        wide.LookAt = focus.Transform;
        wide.Binding = FollowBinding.WorldSpace;
        wide.FollowOffset = new Vector3(0f, 9f, -17f);
        wide.Orbit.HorizontalInputValue = 0.02f;
        wide.FieldOfView = 50f;
        // Keep this no higher than the shooting camera's priority: the director swaps views by
        // switching that camera on and off, and with a higher value here the wide shot would keep
        // the view.
        wide.Priority = 10;

        var aimTarget = new GameObject("Aim target");
        aimTarget.Transform.Position = new Vector3(0f, 0.6f, 30f);
        var shootingObject = new GameObject("Shooting camera");
        VirtualCamera shooting = shootingObject.AddComponent<VirtualCamera>();
        shooting.Body = CameraBody.Follow;
        shooting.Follow = soldier;
        shooting.LookAt = aimTarget.Transform;
        shooting.Binding = FollowBinding.WorldSpace;
        // World-space binding adds this to the soldier's position without turning it, which puts
        // the camera at (0.8, 2.5, −4.2), as he stands at the origin. Its line of sight to the aim
        // target crosses z = 6 near x = 0.56, so the marker at x = 2.2 falls right of centre.
        shooting.FollowOffset = new Vector3(0.8f, 2.5f, -4.2f);
        shooting.FieldOfView = 60f;
        shooting.Priority = 10;
        shooting.Noise.AmplitudeGain = 0.4f;
        shooting.Noise.FrequencyGain = 0.6f;
        shootingObject.SetActive(false);

        // The director's Start reads Tank and TankHp, and its Update uses the emitters, the light
        // and the tracer without null checks, so the fields below have to be filled before its
        // first frame.
        var director = new GameObject("Demo director").AddComponent<DemoDirector>();
        director.Wide = wideObject;
        director.Shooting = shootingObject;
        director.ShootingCamera = shooting;
        director.Tank = tank;
        // The name has to match the part made in BuildTank. After a rename Find would have nothing
        // to return, and the ! operators only silence the compiler's null warning.
        director.TankHp = tank.Find("Hit point bar")!.GameObject.GetComponent<MeshRenderer>()!;
        director.Blast = blast;
        director.Sparks = sparks;
        director.Muzzle = muzzle;
        director.MuzzleLight = flash;
        director.Tracer = tracer;
        director.Soldier = soldier;
        // The director's Start looks for a Canvas in the world and keeps its object for the H key;
        // when it finds none, the key does nothing.
        if (widgets) WidgetDemoPage.Build();
        _ = smoke;
        _ = scene;
    }

    /// <summary>
    /// Sand that rolls a little away from the firing position, each facet a slightly different shade, so the
    /// ground reads as faceted terrain rather than a flat sheet. Flat where the soldier stands.
    /// </summary>
    private static Mesh Terrain(float size, int cells)
    {
        float step = size / cells, half = size * 0.5f;
        // Depends on x and z alone, so cells that share a corner get the same height and the
        // surface has no cracks. Props stand at fixed heights and do not ask this function, so a
        // change to the relief moves the ground against them.
        float Height(float x, float z)
        {
            float fromNest = MathF.Sqrt(x * x + (z - 4f) * (z - 4f));
            // Zero within 8 units of (0, 4) and full from 28 on: 18 units out gives (18 − 8) / 20
            // = 0.5. The soldier at the origin is 4 units away, so the height under him is 0.
            float rise = Mathf.Clamp01((fromNest - 8f) / 20f);
            return rise * (0.5f * MathF.Sin(x * 0.21f) * MathF.Cos(z * 0.17f) + 0.35f * MathF.Sin(x * 0.07f + z * 0.11f) + 0.2f);
        }
        var b = new MeshBuilder();
        var shade = new RandomSource(3);
        for (int i = 0; i < cells; i++)
        {
            for (int j = 0; j < cells; j++)
            {
                float x0 = -half + i * step, z0 = -half + j * step, x1 = x0 + step, z1 = z0 + step;
                var p00 = new Vector3(x0, Height(x0, z0), z0);
                var p10 = new Vector3(x1, Height(x1, z0), z0);
                var p01 = new Vector3(x0, Height(x0, z1), z1);
                var p11 = new Vector3(x1, Height(x1, z1), z1);
                b.Color = Color.Lerp(Sand, SandDark, shade.Range(0f, 0.35f));
                b.AddTriangle(p00, p01, p11);
                b.Color = Color.Lerp(Sand, SandDark, shade.Range(0f, 0.35f));
                b.AddTriangle(p00, p11, p10);
            }
        }
        return b.ToMesh("Terrain");
    }

    private static void BuildFiringPosition(Func<Color, Material> lit)
    {
        var root = new GameObject("Sandbags");
        Mesh bag = Primitives.Capsule(0.28f, 1.1f, 8, 4);
        Material bagMat = lit(Sandbag);
        for (int row = 0; row < 2; row++)
        {
            for (int i = -3; i <= 3; i++)
            {
                float a = i * 13f * Mathf.Deg2Rad;
                // Neighbours sit 13° apart, about 0.5 units along the arc. The upper row moves
                // 0.35 outwards in x, so its bags are not straight above the lower ones, but
                // Sign(0) is 0 and the middle bag stays in line.
                var p = new Vector3(MathF.Sin(a) * 2.2f + (row == 1 ? 0.35f : 0f) * MathF.Sign(i), 0.18f + row * 0.32f, MathF.Cos(a) * 2.2f - 0.8f);
                Model.Part(root.Transform, "Bag", bag, bagMat, p, new Vector3(0f, 90f + i * 13f, 90f), new Vector3(0.62f, 1f, 0.9f));
            }
        }
    }

    /// <summary>A soldier from blocks: boots, legs, a vest over the torso, arms round a rifle, a head under a helmet.</summary>
    private static Transform BuildSoldier(Vector3 position)
    {
        Material uniform = new(Shader.Lit, Olive), dark = new(Shader.Lit, OliveDark), skin = new(Shader.Lit, Skin), steel = new(Shader.Lit, Steel);
        Transform root = Model.Root("Soldier", null, position).Transform;
        Mesh box = Primitives.Box();
        Model.Part(root, "Boot L", box, steel, new Vector3(-0.17f, 0.09f, 0.05f), default, new Vector3(0.2f, 0.18f, 0.34f));
        Model.Part(root, "Boot R", box, steel, new Vector3(0.17f, 0.09f, 0.05f), default, new Vector3(0.2f, 0.18f, 0.34f));
        Model.Part(root, "Leg L", box, dark, new Vector3(-0.17f, 0.55f, 0f), new Vector3(-6f, 0f, 0f), new Vector3(0.22f, 0.78f, 0.26f));
        Model.Part(root, "Leg R", box, dark, new Vector3(0.17f, 0.55f, 0f), new Vector3(8f, 0f, 0f), new Vector3(0.22f, 0.78f, 0.26f));
        Model.Part(root, "Torso", box, uniform, new Vector3(0f, 1.22f, 0f), default, new Vector3(0.56f, 0.62f, 0.32f));
        Model.Part(root, "Vest", box, dark, new Vector3(0f, 1.26f, 0f), default, new Vector3(0.6f, 0.44f, 0.36f));
        Model.Part(root, "Head", Primitives.Sphere(0.16f, 8, 5), skin, new Vector3(0f, 1.72f, 0f));
        Model.Part(root, "Helmet", Primitives.Sphere(0.2f, 9, 5), uniform, new Vector3(0f, 1.8f, -0.01f), default, new Vector3(1f, 0.7f, 1.05f));
        Model.Part(root, "Arm L", box, uniform, new Vector3(-0.3f, 1.28f, 0.22f), new Vector3(-70f, 20f, 0f), new Vector3(0.15f, 0.5f, 0.15f));
        Model.Part(root, "Arm R", box, uniform, new Vector3(0.3f, 1.28f, 0.16f), new Vector3(-80f, -15f, 0f), new Vector3(0.15f, 0.46f, 0.15f));
        Transform gun = Model.Root("Rifle", root, new Vector3(0.08f, 1.38f, 0.42f)).Transform;
        Model.Part(gun, "Body", box, steel, Vector3.Zero, default, new Vector3(0.1f, 0.14f, 0.6f));
        Model.Part(gun, "Barrel", Primitives.Cylinder(0.025f, 0.5f, 6), steel, new Vector3(0f, 0.02f, 0.5f), new Vector3(90f, 0f, 0f));
        Model.Part(gun, "Stock", box, new Material(Shader.Lit, WoodDark), new Vector3(0f, -0.02f, -0.38f), default, new Vector3(0.08f, 0.16f, 0.22f));
        // An empty point that MuzzleFlash and MuzzleLight find by name; tracers start from it too.
        // With the soldier at the origin it is at (0.08, 1.4, 1.2), just past the end of the
        // barrel.
        var muzzle = new GameObject("Muzzle", gun);
        muzzle.Transform.LocalPosition = new Vector3(0f, 0.02f, 0.78f);
        return root;
    }

    /// <summary>Crates as one merged mesh each: planks and a darker frame in a single draw.</summary>
    private static void BuildCrates(Func<Color, Material> lit)
    {
        var b = new MeshBuilder();
        b.Color = Wood;
        Primitives.AddBox(b, Vector3.Zero, new Vector3(0.96f, 0.96f, 0.96f));
        b.Color = WoodDark;
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: 0 is (−, −), 1 is (+, −), 2 is (−, +) and 3
            // is (+, +).
            float x = (i & 1) == 0 ? -0.47f : 0.47f, z = (i & 2) == 0 ? -0.47f : 0.47f;
            Primitives.AddBox(b, new Vector3(x, 0f, z), new Vector3(0.1f, 1.02f, 0.1f));
            Primitives.AddBox(b, new Vector3(x, 0.47f, 0f), new Vector3(0.1f, 0.1f, 1.02f));
            // Here z is used as height and x as depth, so the four passes give the four edges that
            // run along x.
            Primitives.AddBox(b, new Vector3(0f, z, x), new Vector3(1.02f, 0.1f, 0.1f));
        }
        Mesh crate = b.ToMesh("Crate");
        Material white = lit(Color.White);
        var root = new GameObject("Crates");
        (Vector3 p, float yaw, float s)[] placed =
        [
            (new Vector3(-2.8f, 0.5f, 2.2f), 10f, 1f), (new Vector3(-3.7f, 0.45f, 3.1f), 35f, 0.9f), (new Vector3(-3.1f, 1.4f, 2.5f), 55f, 0.85f),
            (new Vector3(-7f, 0.6f, 10f), 20f, 1.2f), (new Vector3(1.5f, 0.6f, 8f), 40f, 1.2f),
            (new Vector3(0.5f, 0.6f, 19f), 5f, 1.2f), (new Vector3(10f, 0.6f, 18f), 70f, 1.2f), (new Vector3(-9f, 0.6f, 22f), 12f, 1.2f),
        ];
        // The mesh is centred on its origin, so a crate on the ground has y at half its scale (1.2
        // gives 0.6); the third one, at 1.4, rests on the first two.
        foreach ((Vector3 p, float yaw, float s) in placed)
        {
            Model.Part(root.Transform, "Crate", crate, white, p, new Vector3(0f, yaw, 0f), new Vector3(s, s, s));
        }
    }

    /// <summary>A tank from parts: hull, tracks with wheels, a turret that turns, a barrel, and its hit-point bar.</summary>
    private static Transform BuildTank(Vector3 position, Func<Color, Material> lit)
    {
        Material body = lit(EnemyRed), track = lit(Track), dark = lit(new Color(0.45f, 0.16f, 0.14f));
        Transform root = Model.Root("Tank", null, position).Transform;
        root.Rotation = Quat.Euler(0f, 160f, 0f);
        Mesh box = Primitives.Box();
        Model.Part(root, "Hull", box, body, new Vector3(0f, 0.85f, 0f), default, new Vector3(2.6f, 0.8f, 4.2f));
        Model.Part(root, "Glacis", box, dark, new Vector3(0f, 0.95f, 2.1f), new Vector3(-35f, 0f, 0f), new Vector3(2.5f, 0.5f, 0.6f));
        Model.Part(root, "Track L", box, track, new Vector3(-1.45f, 0.5f, 0f), default, new Vector3(0.6f, 0.9f, 4.4f));
        Model.Part(root, "Track R", box, track, new Vector3(1.45f, 0.5f, 0f), default, new Vector3(0.6f, 0.9f, 4.4f));
        Mesh wheel = Primitives.Cylinder(0.32f, 0.64f, 8);
        for (int i = 0; i < 5; i++)
        {
            float z = -1.6f + i * 0.8f;
            Model.Part(root, "Wheel", wheel, lit(Steel), new Vector3(-1.46f, 0.42f, z), new Vector3(0f, 0f, 90f));
            Model.Part(root, "Wheel", wheel, lit(Steel), new Vector3(1.46f, 0.42f, z), new Vector3(0f, 0f, 90f));
        }
        // The director finds this root by name and sets its local rotation each frame, up to 25°
        // either way, so what hangs under it swings along and a rotation set here would be lost.
        Transform turret = Model.Root("Turret", root, new Vector3(0f, 1.5f, -0.2f)).Transform;
        Model.Part(turret, "Dome", Primitives.Cylinder(1.05f, 0.6f, 8), body, Vector3.Zero, default, new Vector3(1f, 1f, 1.15f));
        Model.Part(turret, "Hatch", Primitives.Cylinder(0.35f, 0.2f, 8), dark, new Vector3(-0.3f, 0.38f, -0.3f));
        Model.Part(turret, "Barrel", Primitives.Cylinder(0.11f, 2.8f, 8), lit(Steel), new Vector3(0f, 0.05f, 2.2f), new Vector3(90f, 0f, 0f));
        Model.Part(turret, "Muzzle brake", Primitives.Cylinder(0.17f, 0.35f, 8), lit(Steel), new Vector3(0f, 0.05f, 3.6f), new Vector3(90f, 0f, 0f));

        // The bar spans x from −2 to 2, the fill range the game's hit points use by default.
        var bar = new Material(Shader.HpBar, new Color(0.35f, 0.9f, 0.3f), "HP bar");
        bar.SetColor(ShaderProperties.BackColor, new Color(0.15f, 0.1f, 0.1f));
        bar.DoubleSided = true;
        // The part is scaled to half its width, so 2 units show while the mesh itself still spans
        // −2 to 2. It hangs on the tank and not on the turret; the director leaves it out of the
        // hit flash and turns it to the camera.
        MeshRenderer hp = Model.Part(root, "Hit point bar", Primitives.Box(4f, 0.35f, 0.05f), bar, new Vector3(0f, 3.2f, 0f), default, new Vector3(0.5f, 1f, 1f));
        // Holds until the director's first update, which maps hit points from 0 to 1 onto −2 to 2:
        // full gives 2, and 0.83 after one hit gives 1.32.
        hp.Material!.SetFloat(ShaderProperties.Fill, 1f);
        return root;
    }

    private static void BuildTower(Vector3 position, Func<Color, Material> lit)
    {
        Material wood = lit(Wood), dark = lit(WoodDark), roof = lit(EnemyRed);
        Transform root = Model.Root("Watch tower", null, position).Transform;
        Mesh leg = Primitives.Frustum(0.16f, 0.12f, 6f, 6);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1.3f : 1.3f, z = (i & 2) == 0 ? -1.3f : 1.3f;
            // The tilt takes its sign from the corner, 1.3 × 2.5 = 3.25° on each axis, so the four
            // legs lean symmetrically. Centred at y = 3 and 6 long, they reach from the ground
            // into the platform.
            Model.Part(root, "Leg", leg, dark, new Vector3(x, 3f, z), new Vector3(z * 2.5f, 0f, -x * 2.5f));
        }
        Model.Part(root, "Brace", Primitives.Box(2.8f, 0.15f, 0.15f), dark, new Vector3(0f, 2.5f, -1.3f), new Vector3(0f, 0f, 35f));
        Model.Part(root, "Platform", Primitives.Box(3.4f, 0.3f, 3.4f), wood, new Vector3(0f, 6.1f, 0f));
        Model.Part(root, "Rail", Primitives.Box(3.4f, 0.7f, 0.12f), wood, new Vector3(0f, 6.6f, -1.65f));
        Model.Part(root, "Roof", Primitives.Cone(2.6f, 1.6f, 4), roof, new Vector3(0f, 8.6f, 0f), new Vector3(0f, 45f, 0f));
        Model.Part(root, "Post", Primitives.Box(0.14f, 1.8f, 0.14f), dark, new Vector3(-1.5f, 7.1f, -1.5f));
        Model.Part(root, "Post", Primitives.Box(0.14f, 1.8f, 0.14f), dark, new Vector3(1.5f, 7.1f, 1.5f));
    }

    /// <summary>A warning board on a post, painted with a generated texture (yellow and black stripes, a red border).</summary>
    private static void BuildSign(Vector3 position)
    {
        var paint = new Texture2D("Warning stripes", 64, 32);
        for (int y = 0; y < paint.Height; y++)
        {
            for (int x = 0; x < paint.Width; x++)
            {
                bool border = x < 3 || y < 3 || x >= paint.Width - 3 || y >= paint.Height - 3;
                // Whole-number division groups x + y into diagonal bands, 8 pixels wide along a
                // row: 0 to 7 gives 0 (yellow), 8 to 15 gives 1 (black), and 16 starts yellow
                // again.
                bool stripe = ((x + y) / 8) % 2 == 0;
                paint.SetPixel(x, y, border ? new Color(0.7f, 0.12f, 0.1f) : stripe ? new Color(0.95f, 0.78f, 0.1f) : new Color(0.1f, 0.1f, 0.1f));
            }
        }
        paint.Apply();
        Transform root = Model.Root("Sign", null, position).Transform;
        root.Rotation = Quat.Euler(0f, 15f, 0f);
        // Set back by 0.08 with half a thickness of 0.06, the post clears the board's plane by
        // 0.02 and does not cut through the painted face.
        Model.Part(root, "Post", Primitives.Box(0.12f, 1.6f, 0.12f), new Material(Shader.Lit, new Color(0.4f, 0.27f, 0.15f)), new Vector3(0f, 0.8f, 0.08f));
        var board = new Material(Shader.Lit, Color.White, "Sign board") { MainTexture = paint, DoubleSided = true };
        Model.Part(root, "Board", Primitives.Quad(1.4f, 0.7f), board, new Vector3(0f, 1.45f, 0f));
    }

    private static Transform BuildWreck(Vector3 position, Func<Color, Material> lit)
    {
        Transform root = Model.Root("Wreck", null, position).Transform;
        Material burnt = lit(new Color(0.2f, 0.18f, 0.17f));
        Model.Part(root, "Hull", Primitives.Box(2.2f, 0.8f, 3.4f), burnt, new Vector3(0f, 0.4f, 0f), new Vector3(6f, 30f, 8f));
        Model.Part(root, "Cab", Primitives.Box(1.6f, 0.8f, 1.2f), burnt, new Vector3(0.2f, 1.1f, 0.8f), new Vector3(4f, 34f, 8f));
        var glow = new Material(Shader.Unlit, new Color(1f, 0.45f, 0.1f), "Embers");
        Model.Part(root, "Embers", Primitives.Sphere(0.45f, 6, 4), glow, new Vector3(0f, 0.9f, 0f), default, new Vector3(1.4f, 0.5f, 1.4f));
        return root;
    }

    private static ParticleEmitter Smoke(Transform wreck)
    {
        var go = new GameObject("Smoke", wreck);
        go.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        // The cone opens along its own forward axis; −90° about x points that straight up.
        go.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        e.Looping = true;
        e.RateOverTime = 14f;
        // 14 a second, living at most 4.5 seconds, makes about 63 alive at once, so the cap of 120
        // is not reached.
        e.MaxParticles = 120;
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 12f;
        e.ShapeRadius = 0.4f;
        e.StartSpeed = new FloatRange(1.5f, 2.5f);
        e.StartLifetime = new FloatRange(3f, 4.5f);
        e.StartSize = new FloatRange(0.9f, 1.4f);
        e.GravityModifier = -0.03f;
        e.Drag = 0.2f;
        e.AngularVelocity = new FloatRange(-40f, 40f);
        e.StartColor = new Color(0.22f, 0.2f, 0.2f, 0.8f);
        e.SizeOverLifetime = Curve.Linear(0f, 0.6f, 1f, 3.2f);
        // Alpha starts at 0 and is full by 8% of the life, so puffs do not pop in, and it is back
        // at 0 when they die. Values above 1 lighten the dark start colour with age.
        e.ColorOverLifetime = new Gradient(new GradientKey(0f, new Color(1.4f, 0.8f, 0.5f, 0f)), new GradientKey(0.08f, Color.White),
            new GradientKey(0.6f, new Color(1.6f, 1.6f, 1.6f, 0.5f)), new GradientKey(1f, new Color(2f, 2f, 2f, 0f)));
        e.Play();
        return e;
    }

    private static ParticleEmitter Explosion(Transform tank)
    {
        var go = new GameObject("Explosion", tank);
        go.Transform.LocalPosition = new Vector3(0f, 0.8f, 2.6f);
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        // Nothing shows until the director calls Emit(40). Bursts come about 2.2 seconds apart and
        // a particle lives at most 1.1, so one burst is gone before the next and stays under the
        // cap of 90.
        e.PlayOnEnable = false;
        e.MaxParticles = 90;
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 0.6f;
        e.StartSpeed = new FloatRange(2f, 6f);
        e.StartLifetime = new FloatRange(0.5f, 1.1f);
        e.StartSize = new FloatRange(0.8f, 1.6f);
        e.Drag = 2.5f;
        e.GravityModifier = -0.1f;
        e.BlendMode = RenderMode.Additive;
        e.StartColor = new Color(1f, 0.62f, 0.2f);
        e.SizeOverLifetime = Curve.Linear(0f, 0.5f, 1f, 1.6f);
        e.ColorOverLifetime = new Gradient(new GradientKey(0f, new Color(1f, 1f, 0.8f)), new GradientKey(0.4f, new Color(1f, 0.5f, 0.2f, 0.8f)), new GradientKey(1f, new Color(0.3f, 0.1f, 0.05f, 0f)));
        return e;
    }

    private static ParticleEmitter Sparks(Transform tank)
    {
        var go = new GameObject("Sparks", tank);
        go.Transform.LocalPosition = new Vector3(0f, 1.2f, 2.4f);
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.MaxParticles = 80;
        e.Shape = EmitterShape.Hemisphere;
        e.ShapeRadius = 0.2f;
        e.StartSpeed = new FloatRange(5f, 12f);
        e.StartLifetime = new FloatRange(0.4f, 0.9f);
        e.StartSize = new FloatRange(0.06f, 0.1f);
        e.GravityModifier = 1.2f;
        e.Look = ParticleLook.Streak;
        e.StreakLength = 0.04f;
        e.BlendMode = RenderMode.Additive;
        e.StartColor = new Color(1f, 0.85f, 0.45f);
        e.ColorOverLifetime = Gradient.FadeOut(Color.White);
        return e;
    }

    private static ParticleEmitter MuzzleFlash(Transform soldier)
    {
        // The muzzle sits under the rifle, so this relies on Find looking deeper than direct
        // children. A rename in BuildSoldier would break the lookup here and in MuzzleLight.
        Transform muzzle = soldier.Find("Muzzle")!;
        ParticleEmitter e = muzzle.GameObject.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.MaxParticles = 16;
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 10f;
        e.ShapeRadius = 0.01f;
        e.StartSpeed = new FloatRange(1f, 2f);
        e.StartLifetime = new FloatRange(0.05f, 0.08f);
        e.StartSize = new FloatRange(0.35f, 0.5f);
        e.BlendMode = RenderMode.Additive;
        e.StartColor = new Color(1f, 0.8f, 0.4f);
        return e;
    }

    private static Light MuzzleLight(Transform soldier)
    {
        var go = new GameObject("Muzzle light", soldier.Find("Muzzle")!);
        Light light = go.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.7f, 0.35f);
        light.Range = 4f;
        // Dark at rest: each shot sets 2 and the director takes off 30 a second, so the flash is
        // out after about 0.07 seconds, before the next shot at 0.11.
        light.Intensity = 0f;
        return light;
    }

    /// <summary>
    /// One object serves every shot: the director clears its trail and moves it back to the muzzle,
    /// as otherwise a line could be drawn back from where the last shot ended.
    /// </summary>
    private static Transform Tracer()
    {
        var go = new GameObject("Tracer");
        Model.Part(go.Transform, "Slug", Primitives.Box(0.05f, 0.05f, 0.4f), new Material(Shader.Unlit, new Color(1f, 0.9f, 0.5f)), Vector3.Zero);
        TrailRenderer trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.15f;
        trail.StartWidth = 0.08f;
        trail.EndWidth = 0f;
        trail.StartColor = new Color(1f, 0.85f, 0.45f, 0.9f);
        trail.EndColor = new Color(1f, 0.5f, 0.2f, 0f);
        trail.MinVertexDistance = 0.3f;
        return go.Transform;
    }
}
