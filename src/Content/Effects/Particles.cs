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
}
