using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Player;

/// <summary>
/// The player's soldier: hit points, touch input, a kinematic body on the player layer that enemy fire can hit,
/// the fly-by zone that hears enemy shots passing, and a low-poly model. Its pivot sits at the navigation
/// agent's base offset above the feet.
/// </summary>
public static class PlayerRig
{
    public const int PLAYER_LAYER = 9;
    public const float BASE_OFFSET = 1.4f;

    /// <summary>How close an enemy shot has to pass the soldier's head to be heard going by.</summary>
    public const float FLY_BY_RADIUS = 3f;

    /// <summary>
    /// Everything the aiming ray may stop on: enemies, pickups, parachutes, obstacles, rockets, surfaces, structures.
    /// Not the default layer, where the explosions' trigger volumes live.
    /// </summary>
    public static readonly int AimHitMask =
        (1 << 10) | (1 << 11) | (1 << 12) | (1 << 13) | (1 << 15) | (1 << 18)
        | (1 << 20) | (1 << 21) | (1 << 22) | (1 << 23) | (1 << 24) | (1 << 25);

    static readonly Color Uniform = new(0.33f, 0.38f, 0.24f);
    static readonly Color Vest = new(0.24f, 0.27f, 0.18f);
    static readonly Color Skin = new(0.86f, 0.66f, 0.5f);
    static readonly Color Helmet = new(0.27f, 0.31f, 0.2f);
    static readonly Color Boots = new(0.16f, 0.13f, 0.1f);
    static readonly Color RifleMetal = new(0.17f, 0.18f, 0.19f);
    static readonly Color RifleWood = new(0.42f, 0.27f, 0.15f);

    public static cPlayer Build(Transform? parent = null)
    {
        var go = new GameObject("Player", parent) { Layer = PLAYER_LAYER, Tag = "Player" };
        go.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        go.AddComponent(new CapsuleCollider { Radius = 0.45f, Height = 1.9f, Center = new Vector3(0f, -0.45f, 0f) });
        BuildModel(go.Transform);
        BuildFlyByZone(go.Transform);
        // The player's hit points show on the gameplay screen; its own object stays hidden.
        var hp = new GameObject("HP", go.Transform).AddComponent<cHP>();
        go.AddComponent<cPlayerInput>();
        return go.AddComponent(new cPlayer { m_HP = hp, m_AimHitMask = AimHitMask });
    }

    /// <summary>
    /// The soldier's own rifle, slung across his back with the muzzle over his left shoulder: the one seen whenever he
    /// is filmed from outside (the title, the walk, the results). It keeps inside his outline from behind, so the
    /// running camera sees no more of him than before, and it goes with the rest of his model near his eyes, where
    /// the stage's gun takes its place.
    /// </summary>
    private static void BuildRifle(Transform model, Material metal, Material wood)
    {
        Transform rifle = Model.Root("Rifle", model, new Vector3(0f, 1.12f, -0.22f)).Transform;
        rifle.LocalRotation = Quat.Euler(0f, 0f, 38f);
        // Built along its own y, the muzzle up.
        Model.Part(rifle, "Receiver", Primitives.Box(0.07f, 0.36f, 0.1f), metal, new Vector3(0f, 0.02f, 0f));
        Model.Part(rifle, "Barrel", Primitives.Box(0.035f, 0.26f, 0.035f), metal, new Vector3(0f, 0.33f, -0.01f));
        Model.Part(rifle, "Stock", Primitives.Box(0.06f, 0.24f, 0.11f), wood, new Vector3(0f, -0.28f, 0f));
        Model.Part(rifle, "Magazine", Primitives.Box(0.05f, 0.07f, 0.14f), metal, new Vector3(0f, 0.04f, -0.1f));
        Model.Part(rifle, "Sling", Primitives.Box(0.04f, 0.9f, 0.02f), wood, new Vector3(-0.03f, 0f, 0.07f));
    }

    /// <summary>A trigger round the head on the fly-by layer: only enemy shots and rockets meet it (see the collision matrix).</summary>
    private static void BuildFlyByZone(Transform root)
    {
        var zone = new GameObject("FlyByZone", root) { Layer = cLayers.FLY_BY_ZONE };
        zone.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        zone.AddComponent(new SphereCollider { Radius = FLY_BY_RADIUS, IsTrigger = true });
    }

    private static void BuildModel(Transform root)
    {
        Transform model = Model.Root("Model", root, new Vector3(0f, -BASE_OFFSET, 0f)).Transform;
        Material uniform = new(Shader.Lit, Uniform, "PlayerUniform");
        Material vest = new(Shader.Lit, Vest, "PlayerVest");
        Material skin = new(Shader.Lit, Skin, "PlayerSkin");
        Material helmet = new(Shader.Lit, Helmet, "PlayerHelmet");
        Material boots = new(Shader.Lit, Boots, "PlayerBoots");
        Transform hipL = Model.Root("HipL", model, new Vector3(-0.13f, 0.85f, 0f)).Transform;
        Transform hipR = Model.Root("HipR", model, new Vector3(0.13f, 0.85f, 0f)).Transform;
        Model.Part(hipL, "LegL", Primitives.Box(0.2f, 0.8f, 0.24f), uniform, new Vector3(0f, -0.4f, 0f));
        Model.Part(hipR, "LegR", Primitives.Box(0.2f, 0.8f, 0.24f), uniform, new Vector3(0f, -0.4f, 0f));
        Model.Part(hipL, "BootL", Primitives.Box(0.22f, 0.14f, 0.34f), boots, new Vector3(0f, -0.78f, 0.04f));
        Model.Part(hipR, "BootR", Primitives.Box(0.22f, 0.14f, 0.34f), boots, new Vector3(0f, -0.78f, 0.04f));
        Model.Part(model, "Torso", Primitives.Box(0.5f, 0.62f, 0.3f), uniform, new Vector3(0f, 1.15f, 0f));
        Model.Part(model, "Vest", Primitives.Box(0.54f, 0.42f, 0.34f), vest, new Vector3(0f, 1.2f, 0f));
        Transform shoulderL = Model.Root("ShoulderL", model, new Vector3(-0.34f, 1.4f, 0f)).Transform;
        Transform shoulderR = Model.Root("ShoulderR", model, new Vector3(0.34f, 1.4f, 0f)).Transform;
        shoulderL.LocalRotation = Quat.Euler(SoldierAnimation.ArmsForward, 0f, 0f);
        shoulderR.LocalRotation = Quat.Euler(SoldierAnimation.ArmsForward, 0f, 0f);
        Model.Part(shoulderL, "ArmL", Primitives.Box(0.16f, 0.55f, 0.18f), uniform, new Vector3(0f, -0.26f, 0f));
        Model.Part(shoulderR, "ArmR", Primitives.Box(0.16f, 0.55f, 0.18f), uniform, new Vector3(0f, -0.26f, 0f));
        Model.Part(shoulderL, "HandL", Primitives.Box(0.12f, 0.12f, 0.12f), skin, new Vector3(0f, -0.58f, 0f));
        Model.Part(shoulderR, "HandR", Primitives.Box(0.12f, 0.12f, 0.12f), skin, new Vector3(0f, -0.58f, 0f));
        BuildRifle(model, new Material(Shader.Lit, RifleMetal, "PlayerRifleMetal"), new Material(Shader.Lit, RifleWood, "PlayerRifleWood"));
        model.GameObject.AddComponent<Animator>().Controller = SoldierAnimation.Controller();
        MeshRenderer head = Model.Part(model, "Head", Primitives.Sphere(0.15f, 10, 6), skin, new Vector3(0f, 1.62f, 0f));
        Model.Part(model, "Helmet", Primitives.Sphere(0.18f, 10, 6), helmet, new Vector3(0f, 1.7f, -0.01f), default, new Vector3(1f, 0.7f, 1.05f));
        model.GameObject.AddComponent(new FirstPersonHide { m_Head = head.Transform });
    }
}
