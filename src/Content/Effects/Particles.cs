using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Effects;

/// <summary>
/// The particle recipes the effects are made of. Sizes are chosen for the player's distance: an explosion
/// 40 m away must still fill a good part of the screen, a bullet impact must still show as a spark.
/// </summary>
public static class Particles
{
    public static readonly Color Fire = new(1f, 0.62f, 0.18f);
    public static readonly Color FireCore = new(1f, 0.92f, 0.55f);
    public static readonly Color Smoke = new(0.22f, 0.21f, 0.2f, 0.85f);
    public static readonly Color Spark = new(1f, 0.85f, 0.35f);
    public static readonly Color Dirt = new(0.42f, 0.3f, 0.2f, 0.9f);
    public static readonly Color Grass = new(0.3f, 0.55f, 0.16f);
    public static readonly Color Rock = new(0.45f, 0.44f, 0.42f, 0.95f);
    public static readonly Color Blood = new(0.8f, 0.05f, 0.05f);
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);

    private static readonly Curve s_Grow = Curve.Linear(0f, 0.6f, 1f, 1.4f);
    private static readonly Curve s_Swell = new(new Keyframe(0f, 0.4f, 0f, 3f), new Keyframe(0.3f, 1f), new Keyframe(1f, 1.6f));
    private static readonly Curve s_Shrink = Curve.Linear(0f, 1f, 1f, 0.1f);

    /// <summary>An emitter on <paramref name="go"/> that fires one burst when switched on.</summary>
    public static ParticleEmitter Burst(GameObject go, int count, Color color, FloatRange size, FloatRange speed, FloatRange life,
        ParticleLook look = ParticleLook.SoftDisc, RenderMode blend = RenderMode.Additive, float gravity = 0f, float drag = 0f,
        EmitterShape shape = EmitterShape.Sphere, float radius = 0.1f)
    {
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        e.MaxParticles = count;
        e.PlayOnEnable = true;
        e.Looping = false;
        e.Duration = 0.1f;
        e.BurstCount = count;
        e.StartColor = color;
        e.StartSize = size;
        e.StartSpeed = speed;
        e.StartLifetime = life;
        e.Look = look;
        e.BlendMode = blend;
        e.GravityModifier = gravity;
        e.Drag = drag;
        e.Shape = shape;
        e.ShapeRadius = radius;
        e.ColorOverLifetime = Gradient.FadeOut(Color.White);
        e.SizeOverLifetime = s_Grow;
        return e;
    }

    public static GameObject Child(GameObject parent, string name, Vector3 position = default)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Fireball, smoke and flying embers: the explosion of everything that blows up, at scale 1.</summary>
    public static void Explosion(GameObject root, float fireSize, int embers)
    {
        ParticleEmitter flash = Burst(root, 1, FireCore, new FloatRange(fireSize * 2.2f, fireSize * 2.6f), 0f, new FloatRange(0.12f, 0.16f));
        flash.SizeOverLifetime = s_Swell;
        ParticleEmitter fire = Burst(Child(root, "Fire"), 12, Fire, new FloatRange(fireSize * 0.8f, fireSize * 1.4f), new FloatRange(1.2f, 3.2f),
            new FloatRange(0.35f, 0.7f), drag: 3f, radius: fireSize * 0.3f);
        fire.SizeOverLifetime = s_Swell;
        fire.ColorOverLifetime = Gradient.Fade(Color.White, new Color(0.7f, 0.2f, 0.05f, 0f));
        ParticleEmitter smoke = Burst(Child(root, "Smoke"), 10, Smoke, new FloatRange(fireSize * 1f, fireSize * 1.8f), new FloatRange(0.8f, 2f),
            new FloatRange(1.2f, 2.2f), blend: RenderMode.Transparent, gravity: -0.08f, drag: 1.5f, shape: EmitterShape.Hemisphere, radius: fireSize * 0.4f);
        smoke.SizeOverLifetime = s_Swell;
        ParticleEmitter sparks = Burst(Child(root, "Embers"), embers, new Color(1f, 0.55f, 0.15f), new FloatRange(0.1f, 0.18f), new FloatRange(2.5f, 5.5f),
            new FloatRange(0.5f, 1f), ParticleLook.Streak, gravity: 0.8f, drag: 0.6f, shape: EmitterShape.Hemisphere, radius: 0.1f);
        sparks.StreakLength = 0.02f;
        sparks.ColorOverLifetime = Gradient.Fade(Color.White, new Color(0.8f, 0.2f, 0f, 0f));
    }

    /// <summary>A puff and flying bits where a bullet strikes a surface, at scale 1.</summary>
    public static void Impact(GameObject root, Color dust, Color bits, bool sparks)
    {
        ParticleEmitter puff = Burst(root, 4, dust, new FloatRange(0.25f, 0.45f), new FloatRange(0.3f, 0.9f), new FloatRange(0.3f, 0.55f),
            blend: RenderMode.Transparent, drag: 3f, shape: EmitterShape.Hemisphere);
        puff.SizeOverLifetime = s_Swell;
        GameObject bitsObject = Child(root, "Bits");
        // Cones open along +z; the bits fly along the effect's up, which an aligned impact turns onto the normal.
        bitsObject.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        Burst(bitsObject, 6, bits, new FloatRange(0.05f, 0.09f), new FloatRange(1.5f, 3.5f), new FloatRange(0.3f, 0.6f),
            sparks ? ParticleLook.Streak : ParticleLook.Square, sparks ? RenderMode.Additive : RenderMode.Opaque, gravity: 1f,
            shape: EmitterShape.Cone, radius: 0.02f).ShapeAngle = 35f;
    }

    /// <summary>A steady column of smoke with fire at its foot: the wreck of a tank or drone.</summary>
    public static ParticleEmitter Burning(GameObject go, float size)
    {
        ParticleEmitter smoke = go.AddComponent<ParticleEmitter>();
        smoke.MaxParticles = 40;
        smoke.PlayOnEnable = true;
        smoke.Looping = true;
        smoke.RateOverTime = 10f;
        smoke.StartColor = Smoke;
        smoke.StartSize = new FloatRange(size * 0.8f, size * 1.3f);
        smoke.StartSpeed = new FloatRange(1.5f, 2.5f);
        smoke.StartLifetime = new FloatRange(1.4f, 2.2f);
        smoke.BlendMode = RenderMode.Transparent;
        smoke.Shape = EmitterShape.Cone;
        smoke.ShapeAngle = 12f;
        smoke.ShapeRadius = size * 0.3f;
        smoke.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        smoke.SizeOverLifetime = s_Swell;
        smoke.ColorOverLifetime = Gradient.FadeOut(Color.White);

        ParticleEmitter fire = Child(go, "Flames").AddComponent<ParticleEmitter>();
        fire.MaxParticles = 20;
        fire.PlayOnEnable = true;
        fire.Looping = true;
        fire.RateOverTime = 14f;
        fire.StartColor = Fire;
        fire.StartSize = new FloatRange(size * 0.5f, size * 0.8f);
        fire.StartSpeed = new FloatRange(0.8f, 1.6f);
        fire.StartLifetime = new FloatRange(0.3f, 0.5f);
        fire.BlendMode = RenderMode.Additive;
        fire.Shape = EmitterShape.Cone;
        fire.ShapeAngle = 20f;
        fire.ShapeRadius = size * 0.3f;
        fire.SizeOverLifetime = s_Shrink;
        fire.ColorOverLifetime = Gradient.Fade(Color.White, new Color(0.8f, 0.2f, 0f, 0f));
        return smoke;
    }

    /// <summary>
    /// Spent cases thrown out of a gun's port on each shot. Each is drawn lengthwise along its flight and shaded as
    /// a brass tube: a bright band along it, darker flanks, a rim at the base and the dark mouth at the front. Drawn
    /// as flat squares of one colour they showed as paper chips where they passed close before the lens.
    /// </summary>
    public static ParticleEmitter Casings(GameObject go, Color brass)
    {
        ParticleEmitter e = go.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.MaxParticles = 40;
        e.StartLifetime = new FloatRange(0.5f, 0.7f);
        e.StartSpeed = new FloatRange(2f, 3f);
        e.StartSize = new FloatRange(0.07f, 0.09f);
        // The texture's mid-tone carries the brass; its band rises above it towards white.
        e.StartColor = new Color(MathF.Min(1f, brass.R * 1.25f), MathF.Min(1f, brass.G * 1.25f), MathF.Min(1f, brass.B * 1.25f));
        e.GravityModifier = 1f;
        e.Shape = EmitterShape.Cone;
        e.ShapeAngle = 15f;
        e.Look = ParticleLook.Streak;
        // Drawn at their own length whatever their speed: a case is not a spark.
        e.StreakLength = 0f;
        e.Texture = CasingTexture;
        e.BlendMode = RenderMode.Transparent;
        return e;
    }

    /// <summary>One spent case seen from its side: u runs from the base (0) to the mouth (1), v across the tube.</summary>
    public static readonly Texture2D CasingTexture = BuildCasingTexture(32, 12);

    private static Texture2D BuildCasingTexture(int width, int height)
    {
        var texture = new Texture2D("Casing", width, height);
        for (int y = 0; y < height; y++)
        {
            // Across the tube, -1..1; the light comes from one side, so the band sits off the middle.
            float t = ((y + 0.5f) / height - 0.5f) * 2f;
            float round = MathF.Sqrt(MathF.Max(0f, 1f - t * t));
            float band = MathF.Exp(-((t - 0.35f) * (t - 0.35f)) / (0.2f * 0.2f));
            for (int x = 0; x < width; x++)
            {
                float u = (x + 0.5f) / width;
                float shade = 0.35f + 0.45f * round + 0.45f * band;
                if (u < 0.1f) shade *= 0.85f;                      // the base's rim
                else if (u < 0.16f) shade *= 0.55f;                // the groove above it
                if (u > 0.9f) shade = 0.18f + 0.12f * round;       // the open mouth
                // Rounded corners: the ends are discs seen edge on, narrower than the tube.
                float end = MathF.Min(u, 1f - u) * width / (height * 0.5f);
                bool cut = end < 1f && t * t + (1f - end) * (1f - end) > 1f;
                float s = MathF.Min(1f, shade);
                texture.SetPixel(x, y, new Color(s, s, s, cut ? 0f : 1f));
            }
        }
        texture.Apply();
        return texture;
    }
}
