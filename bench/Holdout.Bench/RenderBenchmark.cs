using System.Diagnostics;
using System.Numerics;
using Holdout.Desktop;
using Holdout.Engine;
using Raylib_cs;
using EngineColor = Holdout.Engine.Color;
using EngineMesh = Holdout.Engine.Mesh;
using Model = Holdout.Engine.Model;
using Transform = Holdout.Engine.Transform;

namespace Holdout.Bench;

/// <summary>
/// Frame time of the engine's renderer against raylib drawing the same GPU meshes itself, in one run and one
/// window: 300 lit models of three parts each (900 draws) and 500 particles. Each round measures the three
/// loops back to back (the order reversed every other round), so a change in the machine's load hits a round's
/// figures alike; the ratios are taken within each round and reported as min / median over the rounds. Run
/// under Xvfb:
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24" dotnet run -c Release --project bench/Holdout.Bench -- render [frames] [rounds]</c>
/// </summary>
internal static class RenderBenchmark
{
    private const int Models = 300;
    private const int Emitters = 5;
    private const int ParticlesPerEmitter = 100;

    /// <summary>
    /// One entry per round, in milliseconds per frame: like for like, raylib's own loop, and the full look, whole
    /// frames and the submit part alone.
    /// </summary>
    public sealed class Result
    {
        public readonly List<double> Engine = new(), Raylib = new(), FullLook = new();
        public readonly List<double> EngineSubmit = new(), RaylibSubmit = new(), FullLookSubmit = new();
        public double StepMs;
        public long Allocated;
        public string Quality = "";
        public int ShadowBuilds;

        /// <summary>Like for like over raylib, per round.</summary>
        public List<double> EngineRatio => Ratios(Engine, Raylib);

        /// <summary>The full look over raylib, per round.</summary>
        public List<double> FullLookRatio => Ratios(FullLook, Raylib);

        private static List<double> Ratios(List<double> ours, List<double> theirs)
        {
            var r = new List<double>(ours.Count);
            for (int i = 0; i < ours.Count; i++) r.Add(ours[i] / theirs[i]);
            return r;
        }
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) && f > 0 ? f : 120;
        int rounds = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 9;
        Result r = Measure(frames, rounds);
        Console.WriteLine($"Renderer benchmark: {Models} models ({Models * 3} draws), {Emitters * ParticlesPerEmitter} particles, 540x960, {rounds} rounds of {frames} frames each, quality {r.Quality}");
        Console.WriteLine("  milliseconds per frame, min / median over the rounds; ratios taken within each round");
        Console.WriteLine($"  raylib direct      frame {Stats.MinMedian(r.Raylib, "F3")}   submit {Stats.MinMedian(r.RaylibSubmit, "F3")}");
        Console.WriteLine($"  engine renderer    frame {Stats.MinMedian(r.Engine, "F3")}   submit {Stats.MinMedian(r.EngineSubmit, "F3")}   / raylib {Stats.MinMedian(r.EngineRatio)}");
        Console.WriteLine($"  engine, full look  frame {Stats.MinMedian(r.FullLook, "F3")}   submit {Stats.MinMedian(r.FullLookSubmit, "F3")}   / raylib {Stats.MinMedian(r.FullLookRatio)}");
        Console.WriteLine($"  (full look: sky dome and sun shadows on top of the like-for-like scene; still-caster map drawn {r.ShadowBuilds} times)");
        Console.WriteLine($"  world step (particles, cameras) {r.StepMs:F3} ms per frame");
        Console.WriteLine($"  managed allocation while drawing: {r.Allocated} bytes over {frames} frames");
        return 0;
    }

    /// <summary>Opens its own window, measures, closes it.</summary>
    public static Result Measure(int frames, int rounds)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Holdout renderer benchmark");
        Raylib.SetTargetFPS(0);

        using var world = new World(new WorldOptions { Seed = 3 });
        Camera camera = BuildScene(world);
        world.Step(1f / 60f); // enables everything and poses the camera

        // The level the game would choose on this machine.
        RenderQuality level = RenderQualityLevels.FromRenderer(GlInfo.Renderer());
        var renderer = new SceneRenderer(QualitySettings.For(level));
        var direct = new DirectDraw(world);
        var result = new Result { Quality = RenderQualityLevels.Name(level) };

        RenderEnvironment env = RenderRegistry.Of(world).Environment;
        Holdout.Engine.Material? sky = env.Skybox;
        void LikeForLike()
        {
            // The baseline has no sky dome and no shadow pass, so neither does the engine here.
            env.Shadows = false;
            env.Skybox = null;
            Measure(frames, () => renderer.Draw(world), result.Engine, result.EngineSubmit, out long bytes);
            result.Allocated = Math.Max(result.Allocated, bytes);
        }
        void Baseline() => Measure(frames, () => direct.Draw(camera), result.Raylib, result.RaylibSubmit, out _);
        void FullLook()
        {
            env.Shadows = true;
            env.Skybox = sky;
            Measure(frames, () => renderer.Draw(world), result.FullLook, result.FullLookSubmit, out long bytes);
            result.Allocated = Math.Max(result.Allocated, bytes);
        }
        for (int round = 0; round < rounds; round++)
        {
            // The baseline sits in the middle; the others swap places, so a steady drift in load favours neither.
            if (round % 2 == 0) LikeForLike(); else FullLook();
            Baseline();
            if (round % 2 == 0) FullLook(); else LikeForLike();
        }

        result.StepMs = TimeSteps(world, frames);
        result.ShadowBuilds = renderer.ShadowBuilds;
        renderer.Dispose();
        direct.Dispose();
        Raylib.CloseWindow();
        return result;
    }

    /// <summary>
    /// Raylib drawing the benchmark's scene, <paramref name="frames"/> frames in a window of its own, for
    /// comparing against a frame drawn elsewhere: milliseconds per frame.
    /// </summary>
    public static double MeasureBaseline(int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Holdout renderer baseline");
        Raylib.SetTargetFPS(0);
        using var world = new World(new WorldOptions { Seed = 3 });
        Camera camera = BuildScene(world);
        world.Step(1f / 60f);
        var direct = new DirectDraw(world);
        var times = new List<double>();
        Measure(frames, () => direct.Draw(camera), times, new List<double>(), out _);
        direct.Dispose();
        Raylib.CloseWindow();
        return times[0];
    }

    /// <summary>Times whole frames (submit plus swap) and the submit part alone, per frame, in milliseconds.</summary>
    private static void Measure(int frames, Action draw, List<double> frameTimes, List<double> submitTimes, out long allocatedBytes)
    {
        for (int i = 0; i < 20; i++) Frame(draw); // warm caches and the driver
        var frameWatch = new Stopwatch();
        var submitWatch = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        frameWatch.Start();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            submitWatch.Start();
            draw();
            Rlgl.DrawRenderBatchActive();
            submitWatch.Stop();
            Raylib.EndDrawing();
        }
        frameWatch.Stop();
        allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        frameTimes.Add(frameWatch.Elapsed.TotalMilliseconds / frames);
        submitTimes.Add(submitWatch.Elapsed.TotalMilliseconds / frames);
    }

    private static void Frame(Action draw)
    {
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
    }

    private static double TimeSteps(World world, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) world.Step(1f / 60f);
        return watch.Elapsed.TotalMilliseconds / frames;
    }

    /// <summary>A field of 300 soldiers-ish (body, head, gun), five smoke emitters and a camera looking over them.</summary>
    private static Camera BuildScene(World world)
    {
        world.MakeCurrent();
        RenderEnvironment env = RenderRegistry.Of(world).Environment;
        var sky = new Holdout.Engine.Material(Holdout.Engine.Shader.Sky);
        sky.SetColor(ShaderProperties.SkyTop, new EngineColor(0.3f, 0.5f, 0.8f));
        env.Skybox = sky;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>();

        EngineMesh body = Primitives.Box(0.6f, 1.2f, 0.4f), head = Primitives.Sphere(0.22f, 8, 5), gun = Primitives.Cylinder(0.05f, 0.8f, 6);
        var rng = new RandomSource(11);
        for (int i = 0; i < Models; i++)
        {
            var colour = new EngineColor(rng.Range(0.3f, 0.9f), rng.Range(0.3f, 0.9f), rng.Range(0.3f, 0.9f));
            var mat = new Holdout.Engine.Material(Holdout.Engine.Shader.Lit, colour);
            Transform root = Model.Root("Model", null, new Vector3((i % 20 - 9.5f) * 1.6f, 0f, 4f + (i / 20) * 2f)).Transform;
            root.Rotation = Quat.Euler(0f, rng.Range(0f, 360f), 0f);
            Model.Part(root, "Body", body, mat, new Vector3(0f, 0.6f, 0f));
            Model.Part(root, "Head", head, mat, new Vector3(0f, 1.45f, 0f));
            Model.Part(root, "Gun", gun, mat, new Vector3(0.3f, 1f, 0.3f), new Vector3(90f, 0f, 0f));
        }
        for (int i = 0; i < Emitters; i++)
        {
            ParticleEmitter e = new GameObject("Smoke").AddComponent<ParticleEmitter>();
            e.Transform.Position = new Vector3(-12f + i * 6f, 2f, 15f);
            e.PlayOnEnable = false;
            e.StartLifetime = 1e6f;
            e.StartSpeed = new FloatRange(0f, 0.2f);
            e.ShapeRadius = 2f;
            e.StartSize = new FloatRange(0.5f, 1.2f);
            e.StartColor = new EngineColor(0.3f, 0.3f, 0.3f, 0.6f);
            e.Emit(ParticlesPerEmitter);
        }
        var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 9f, -10f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));
        return cameraObject.AddComponent<Camera>();
    }

    /// <summary>
    /// The baseline: the same GPU meshes, the same lit program and the same particle quads, drawn from arrays
    /// prepared once — raylib's own loop with no scene graph, registry or property lookups in between.
    /// </summary>
    private sealed class DirectDraw : IDisposable
    {
        private readonly Raylib_cs.Mesh[] m_Meshes;
        private readonly Matrix4x4[] m_Matrices;
        private readonly Vector4[] m_Colors;
        private readonly Vector3[] m_Particles;
        private readonly float[] m_Sizes;
        private readonly ShaderProgram m_Lit = new(ShaderSources.MeshVertex, ShaderSources.LitFragment);
        private readonly Raylib_cs.Texture2D m_Soft;
        private readonly GpuMeshCache m_Cache = new();

        public DirectDraw(World world)
        {
            RenderRegistry registry = RenderRegistry.Of(world);
            ReadOnlySpan<MeshRenderer> renderers = registry.Renderers;
            m_Meshes = new Raylib_cs.Mesh[renderers.Length];
            m_Matrices = new Matrix4x4[renderers.Length];
            m_Colors = new Vector4[renderers.Length];
            for (int i = 0; i < renderers.Length; i++)
            {
                m_Meshes[i] = m_Cache.Get(renderers[i].Mesh!);
                m_Matrices[i] = RaylibConvert.ToRaylib(renderers[i].Transform.LocalToWorld);
                m_Colors[i] = RaylibConvert.Rgba(renderers[i].SharedMaterial!.Color);
            }
            var points = new List<Vector3>();
            var sizes = new List<float>();
            foreach (ParticleEmitter e in registry.Emitters)
            {
                foreach (Particle p in e.Particles)
                {
                    points.Add(RaylibConvert.ToRaylib(p.Position));
                    sizes.Add(p.Size);
                }
            }
            m_Particles = points.ToArray();
            m_Sizes = sizes.ToArray();
            Raylib_cs.Image soft = Raylib.GenImageGradientRadial(64, 64, 0f, Raylib_cs.Color.White, new Raylib_cs.Color(255, 255, 255, 0));
            m_Soft = Raylib.LoadTextureFromImage(soft);
            Raylib.UnloadImage(soft);
        }

        public void Draw(Camera camera)
        {
            Vector3 eye = RaylibConvert.ToRaylib(camera.Transform.Position);
            Vector3 forward = RaylibConvert.ToRaylib(camera.Transform.Forward);
            Vector3 up = RaylibConvert.ToRaylib(camera.Transform.Up);
            var view = new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
            Raylib.ClearBackground(new Raylib_cs.Color(190, 200, 210, 255));
            Raylib.BeginMode3D(view);
            m_Lit.Set(m_Lit.SunDirection, Vector3.Normalize(new Vector3(0.4f, -0.8f, -0.45f)));
            m_Lit.Set(m_Lit.SunColor, Vector3.One);
            m_Lit.Set(m_Lit.AmbientSky, new Vector3(0.5f, 0.55f, 0.65f));
            m_Lit.Set(m_Lit.AmbientGround, new Vector3(0.3f, 0.27f, 0.25f));
            m_Lit.Set(m_Lit.ViewPosition, eye);
            for (int i = 0; i < m_Meshes.Length; i++)
            {
                m_Lit.Set(m_Lit.BaseColor, m_Colors[i]);
                Raylib.DrawMesh(m_Meshes[i], m_Lit.Material, m_Matrices[i]);
            }
            Rlgl.DisableDepthMask();
            for (int i = 0; i < m_Particles.Length; i++)
            {
                Raylib.DrawBillboard(view, m_Soft, m_Particles[i], m_Sizes[i], new Raylib_cs.Color(77, 77, 77, 153));
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Raylib.EndMode3D();
        }

        public void Dispose()
        {
            m_Cache.Dispose();
            m_Lit.Dispose();
            Raylib.UnloadTexture(m_Soft);
        }
    }
}
