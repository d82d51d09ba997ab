using System.Numerics;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Content.Effects.Particles;

namespace Holdout.Content.Effects;

/// <summary>
/// The pooled one-shot effects: explosions of every size, bullet impacts per surface, the headshot burst
/// and the coin burst of a kill. Each is authored at scale 1 (the caller scales it), bursts when switched on
/// and returns itself to its pool once its last particle has died.
/// </summary>
public static class EffectTemplates
{
    public static void Register(TemplateCatalog templates)
    {
        Add(templates, eObjectType.BOMB_EXPLOSION, root => Explosion(root, 1f, 14));
        Add(templates, eObjectType.TANK_EXPLOSION, root => Explosion(root, 1f, 18));
        Add(templates, eObjectType.DRONE_EXPLOSION, root =>
        {
            Explosion(root, 0.9f, 16);
            // Drones burst with electric blue sparks among the fire.
            Burst(Child(root, "Arcs"), 10, new Color(0.4f, 0.8f, 1f), new FloatRange(0.08f, 0.14f), new FloatRange(6f, 10f),
                new FloatRange(0.25f, 0.5f), ParticleLook.Streak, gravity: 0.6f);
        });
        Add(templates, eObjectType.ROCKET_EXPLOSION, root => Explosion(root, 0.8f, 12));
        Add(templates, eObjectType.STRUCTURE_EXPLOSION_01, root => Explosion(root, 1f, 24));
        Add(templates, eObjectType.HELPER_ROCKET_HIT, root => Explosion(root, 0.9f, 8));

        Add(templates, eObjectType.IMPACT_GRASS_FX, root => Impact(root, new Color(0.35f, 0.45f, 0.2f, 0.8f), Grass, sparks: false));
        Add(templates, eObjectType.IMPACT_GROUND_FX, root => Impact(root, Dirt, Dirt, sparks: false));
        Add(templates, eObjectType.IMPACT_ROCK_FX, root => Impact(root, Rock, Rock, sparks: false));
        Add(templates, eObjectType.IMPACT_METAL_FX, root => Impact(root, new Color(0.3f, 0.3f, 0.32f, 0.6f), Spark, sparks: true));
        Add(templates, eObjectType.IMPACT_WIRE_FX, root => Impact(root, new Color(0.3f, 0.3f, 0.32f, 0.4f), Spark, sparks: true));
        Add(templates, eObjectType.IMPACT_TANK_FX, root =>
        {
            Impact(root, new Color(0.25f, 0.25f, 0.25f, 0.8f), Spark, sparks: true);
            Burst(Child(root, "Flash"), 1, FireCore, new FloatRange(0.5f, 0.7f), 0f, new FloatRange(0.06f, 0.08f));
        });

        Add(templates, eObjectType.HEADSHOT_FX, root =>
        {
            Burst(root, 1, new Color(1f, 0.95f, 0.8f), new FloatRange(1.6f, 1.8f), 0f, new FloatRange(0.15f, 0.18f));
            Burst(Child(root, "Ring"), 14, new Color(1f, 0.2f, 0.15f), new FloatRange(0.25f, 0.4f), new FloatRange(4f, 6f),
                new FloatRange(0.35f, 0.5f), ParticleLook.Disc, drag: 4f);
            Burst(Child(root, "Stars"), 6, Gold, new FloatRange(0.3f, 0.45f), new FloatRange(1.5f, 3f), new FloatRange(0.5f, 0.7f),
                ParticleLook.Square, gravity: -0.2f);
        });

        Add(templates, eObjectType.COIN_FX, root =>
        {
            Burst(root, 8, new Color(1f, 0.95f, 0.6f), new FloatRange(0.15f, 0.25f), new FloatRange(1f, 2.5f), new FloatRange(0.3f, 0.5f));
            // Coins hop up out of the kill and tumble back down; the cone opens along +z, so it is turned up.
            GameObject coinsObject = Child(root, "Coins");
            coinsObject.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
            ParticleEmitter coins = Burst(coinsObject, 12, Gold, new FloatRange(0.3f, 0.42f), new FloatRange(4f, 7f), new FloatRange(0.8f, 1.1f),
                ParticleLook.Disc, RenderMode.Opaque, gravity: 1.4f, shape: EmitterShape.Cone, radius: 0.2f);
            coins.ShapeAngle = 30f;
            coins.AngularVelocity = new FloatRange(-360f, 360f);
            coins.SizeOverLifetime = Curve.Constant(0f, 1f, 1f);
            coins.ColorOverLifetime = null;
        });
    }

    /// <summary>An effect root: the scaler first, then the recipe, then the component that returns it to its pool.</summary>
    private static void Add(TemplateCatalog templates, eObjectType type, Action<GameObject> recipe)
    {
        string name = PoolTemplates.NameOf(type);
        templates.Register(name, parent =>
        {
            var root = new GameObject(name, parent);
            root.SetActive(false);
            root.AddComponent<EffectScaler>();
            recipe(root);
            root.AddComponent(new cAutoDestructParticleSystem { m_PooledType = type, m_ParticleSystem = root.GetComponent<ParticleEmitter>() });
            root.SetActive(true);
            return root;
        });
    }
}
