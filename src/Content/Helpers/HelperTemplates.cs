using System.Numerics;
using Holdout.Content.Effects;
using Holdout.Content.Enemies;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;
using static Holdout.Content.Enemies.EnemyKit;

namespace Holdout.Content.Helpers;

/// <summary>
/// The three helper soldiers of a stage, one on each helper post: the rifleman, the anti-air gunner with a
/// rocket tube, and the grenadier. They wear sand uniforms with sky-blue helmets, so no one takes them for
/// the enemy. Each starts hidden, a few steps behind and beside its post, and walks in when it is first shown.
/// </summary>
public static class HelperTemplates
{
    public const string RiflePost = "HelperPost_Rifle";
    public const string AntiAirPost = "HelperPost_AntiAir";
    public const string ExplosivePost = "HelperPost_Explosive";

    /// <summary>Where a helper starts its walk in, from its post: behind the firing line and further out.</summary>
    public static readonly Vector3 IntroOffset = new(2.5f, 0f, -5.5f);

    /// <summary>A post's child of this name says where its helper starts the walk in instead.</summary>
    public const string IntroFrom = "IntroFrom";

    public static readonly Color Sand = Color.FromBytes(186, 160, 110);
    public static readonly Color SandDark = Color.FromBytes(124, 104, 70);
    public static readonly Color SkyBlue = Color.FromBytes(70, 150, 230);
    public static readonly Color SkyBlueDark = Color.FromBytes(40, 96, 170);

    /// <summary>Helpers for the posts found under the manager's object, wired into the manager.</summary>
    public static void Populate(cHelpersManager manager)
    {
        Transform root = manager.Transform;
        manager.m_HelperRifle = AtPost(manager, root.Find(RiflePost), eIncrementalUpgrade.HELPER_RIFLE);
        manager.m_HelperAntiAir = AtPost(manager, root.Find(AntiAirPost), eIncrementalUpgrade.HELPER_ANTI_AIR);
        manager.m_HelperExplosive = AtPost(manager, root.Find(ExplosivePost), eIncrementalUpgrade.HELPER_EXPLOSIVE);
    }

    private static GameObject? AtPost(cHelpersManager manager, Transform? post, eIncrementalUpgrade type)
    {
        if (post == null)
        {
            Log.Warning("No helper post for " + type + " on this stage; that helper stays away.", manager);
            return null;
        }
        Vector3 at = post.LocalPosition;
        var intro = new GameObject("HelperIntro_" + type, manager.Transform);
        Transform? from = post.Find(IntroFrom);
        intro.Transform.LocalPosition = from != null ? at + from.LocalPosition : at + new Vector3(at.X < 0f ? -IntroOffset.X : IntroOffset.X, IntroOffset.Y, IntroOffset.Z);
        return Build(type, manager.Transform, at, intro.Transform, manager).GameObject;
    }

    /// <summary>
    /// One helper of the kind, hidden, at <paramref name="localPosition"/> under <paramref name="parent"/>. Its
    /// animator sits on the helper's own object, so the throw's release event reaches <see cref="cHelper.ThrowGrenade"/>.
    /// </summary>
    public static cHelper Build(eIncrementalUpgrade type, Transform parent, Vector3 localPosition, Transform? introStart, cHelpersManager? manager)
    {
        var root = new GameObject("Helper_" + type, parent);
        root.SetActive(false);
        root.Transform.LocalPosition = localPosition;

        SoldierParts parts = SoldierRig.Build(root.Transform, Look(type));
        Transform leftHand = Pivot(root.Transform.Find("Hips/Torso/ArmL") ?? parts.Torso, "LeftHand", new Vector3(0f, -0.68f, 0.05f));
        if (type == eIncrementalUpgrade.HELPER_EXPLOSIVE) GrenadeBelt(parts.Torso);
        FriendlyMarker(parts.Head);

        Animator animator = root.AddComponent<Animator>();
        animator.Controller = type == eIncrementalUpgrade.HELPER_ANTI_AIR ? HelperAnimations.Tube : HelperAnimations.Rifle;

        cHelper helper = root.AddComponent(new cHelper
        {
            m_Type = type,
            m_HelpersManager = manager,
            m_Animator = animator,
            m_LeftHand = leftHand,
            m_IntroStartPoint = introStart,
        });
        if (type != eIncrementalUpgrade.HELPER_EXPLOSIVE)
        {
            cWeapon weapon = parts.Gun.GameObject.AddComponent<cWeapon>();
            // The rifleman's shots are the fast player-side slugs (they strike enemies); the gunner's rockets
            // steer after the target of the helper that fired them.
            weapon.m_BulletType = type == eIncrementalUpgrade.HELPER_ANTI_AIR ? eObjectType.HELPER_ROCKET : eObjectType.PLAYER_TRACER_BULLET;
            weapon.m_BulletSpawn = parts.Muzzle;
            weapon.m_Helper = helper;
            weapon.m_MuzzleFlash = type == eIncrementalUpgrade.HELPER_ANTI_AIR ? MuzzleFlashes.Rocket(parts.Muzzle) : MuzzleFlashes.Rifle(parts.Muzzle);
            helper.m_Weapon = weapon;
        }
        return helper;
    }

    private static SoldierLook Look(eIncrementalUpgrade type) => type switch
    {
        eIncrementalUpgrade.HELPER_ANTI_AIR => new SoldierLook(Sand, SandDark, SkyBlue, SkyBlueDark, SoldierGun.RocketTube, Backpack: true),
        eIncrementalUpgrade.HELPER_EXPLOSIVE => new SoldierLook(Sand, SandDark, SkyBlue, SandDark, SoldierGun.Smg, Bulk: 1.1f),
        _ => new SoldierLook(Sand, SandDark, SkyBlue, SandDark, SoldierGun.Rifle, Backpack: true),
    };

    /// <summary>Three grenades on a strap across the chest, so the grenadier reads as one at a glance.</summary>
    private static void GrenadeBelt(Transform torso)
    {
        Part(torso, "GrenadeBelt", Vector3.Zero, Merge("GrenadeBelt",
            Box(new Vector3(0f, 0.34f, 0.19f), new Vector3(0.08f, 0.6f, 0.04f), Boots, new Vector3(0f, 0f, 35f)),
            Sphere(new Vector3(-0.12f, 0.22f, 0.22f), new Vector3(0.12f, 0.14f, 0.12f), OliveDark),
            Sphere(new Vector3(0f, 0.34f, 0.22f), new Vector3(0.12f, 0.14f, 0.12f), OliveDark),
            Sphere(new Vector3(0.12f, 0.46f, 0.22f), new Vector3(0.12f, 0.14f, 0.12f), OliveDark)));
    }

    /// <summary>A small glowing chevron over the helmet: friend, seen from across the field.</summary>
    private static void FriendlyMarker(Transform head)
    {
        Part(head, "FriendlyMarker", new Vector3(0f, 0.62f, 0f), Merge("FriendlyMarker",
            Box(new Vector3(-0.07f, 0f, 0f), new Vector3(0.18f, 0.05f, 0.05f), SkyBlue, new Vector3(0f, 0f, -35f)),
            Box(new Vector3(0.07f, 0f, 0f), new Vector3(0.18f, 0.05f, 0.05f), SkyBlue, new Vector3(0f, 0f, 35f))), Glow);
    }
}
