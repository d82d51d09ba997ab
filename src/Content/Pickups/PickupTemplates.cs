using System.Numerics;
using Holdout.Content.Effects;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Content.Effects.Particles;
using static Holdout.Content.Enemies.EnemyKit;

namespace Holdout.Content.Pickups;

/// <summary>
/// The fire-rate pickup and its collection burst. The pickup is a golden token standing on edge with a
/// double chevron (faster!) on both faces, a "+N" label floating over it and a round target on the pickup
/// layer that the shots strike. Its root sits on the ground; the token hovers a little above it.
/// </summary>
public static class PickupTemplates
{
    public const float TokenHeight = 1.1f;
    public const float TargetRadius = 0.85f;

    public static readonly Color TokenGold = Color.FromBytes(250, 196, 40);
    public static readonly Color TokenRim = Color.FromBytes(190, 120, 20);
    public static readonly Color Chevron = Color.FromBytes(255, 250, 230);
    public static readonly Color LabelColor = Color.FromBytes(255, 226, 90);

    public static void Register(TemplateCatalog templates)
    {
        templates.Register(PoolTemplates.NameOf(eObjectType.PICKUP_FIRERATE), BuildFireRate);
        templates.Register(PoolTemplates.NameOf(eObjectType.PICKUP_COLLECTION_FX), BuildCollectionFX);
    }

    private static GameObject BuildFireRate(Transform? parent)
    {
        var root = new GameObject(PoolTemplates.NameOf(eObjectType.PICKUP_FIRERATE), parent) { Layer = cLayers.PICKUP };
        root.SetActive(false);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        SphereCollider target = root.AddComponent<SphereCollider>();
        target.Radius = TargetRadius;
        target.Center = new Vector3(0f, TokenHeight, 0f);

        // The token spins about its own vertical axis, so the mesh is centred on it.
        var meshHolder = new GameObject("MeshHolder", root.Transform);
        meshHolder.Transform.LocalPosition = new Vector3(0f, TokenHeight, 0f);
        Part(meshHolder.Transform, "Token", Vector3.Zero, Merge("PickupToken",
            Cylinder(Vector3.Zero, new Vector3(1.2f, 0.22f, 1.2f), TokenRim, new Vector3(90f, 0f, 0f)),
            Cylinder(Vector3.Zero, new Vector3(1f, 0.26f, 1f), TokenGold, new Vector3(90f, 0f, 0f))));
        Part(meshHolder.Transform, "Chevrons", Vector3.Zero, Merge("PickupChevrons",
            ChevronArm(-0.11f, 0.2f, 40f), ChevronArm(0.11f, 0.2f, -40f),
            ChevronArm(-0.11f, -0.1f, 40f), ChevronArm(0.11f, -0.1f, -40f)), Glow);

        var label = new GameObject("ValueText", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, TokenHeight + 1.1f, 0f);
        label.Transform.LocalScale = new Vector3(0.01f);
        Canvas canvas = label.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(200f, 90f);
        Label text = label.AddComponent(new Label { FontSize = 72f, Bold = true, Color = LabelColor, OutlineWidth = 4f, RaycastTarget = false });
        text.Text = "+10";

        var fx = new GameObject("CollectFX", root.Transform);
        fx.Transform.LocalPosition = new Vector3(0f, TokenHeight, 0f);
        ParticleEmitter sparkle = Burst(fx, 14, Gold, new FloatRange(0.15f, 0.3f), new FloatRange(3f, 6f), new FloatRange(0.25f, 0.45f),
            ParticleLook.Square, drag: 3f);
        sparkle.PlayOnEnable = false;

        root.AddComponent(new cPickup
        {
            m_PickupType = eObjectType.PICKUP_FIRERATE,
            m_MeshHolder = meshHolder,
            m_ValueText = text,
            m_Rigidbody = body,
            m_Collider = target,
            m_CollectFX = fx,
        });
        root.SetActive(true);
        return root;
    }

    /// <summary>One arm of an upward chevron (the left arm rises to the right), through both faces of the token.</summary>
    private static Piece ChevronArm(float x, float y, float roll) =>
        Box(new Vector3(x, y, 0f), new Vector3(0.34f, 0.08f, 0.3f), Chevron, new Vector3(0f, 0f, roll));

    /// <summary>A fountain of gold and a bright flash where the collected token was; returns to its pool when done.</summary>
    private static GameObject BuildCollectionFX(Transform? parent)
    {
        string name = PoolTemplates.NameOf(eObjectType.PICKUP_COLLECTION_FX);
        var root = new GameObject(name, parent);
        root.SetActive(false);
        root.AddComponent<EffectScaler>();
        Burst(root, 1, new Color(1f, 0.95f, 0.7f), new FloatRange(2.2f, 2.6f), 0f, new FloatRange(0.18f, 0.22f));
        GameObject rain = Child(root, "Rain");
        rain.Transform.LocalRotation = Quat.Euler(-90f, 0f, 0f);
        ParticleEmitter drops = Burst(rain, 24, Gold, new FloatRange(0.2f, 0.35f), new FloatRange(5f, 9f), new FloatRange(0.7f, 1f),
            ParticleLook.Square, RenderMode.Opaque, gravity: 1.2f, shape: EmitterShape.Cone, radius: 0.3f);
        drops.ShapeAngle = 35f;
        root.AddComponent(new cAutoDestructParticleSystem { m_PooledType = eObjectType.PICKUP_COLLECTION_FX, m_ParticleSystem = root.GetComponent<ParticleEmitter>() });
        root.SetActive(true);
        return root;
    }
}
