/*
 * Assembles a soldier as a tree of named pivots with merged low-poly meshes hanging from them.
 * Build works from the hips outwards, because each part attaches to a pivot already stored in
 * SoldierParts, and leaves limbs and weapon to Arm, Leg and BuildGun. Add attaches the meshes and
 * records their renderers, so the returned SoldierParts lists them all. Pivot names and the hip
 * height are shared with SoldierAnimations, whose clips find the joints by path.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Content.Enemies.EnemyKit;

namespace Holdout.Content.Enemies;

/// <summary>What the soldier carries in its hands.</summary>
public enum SoldierGun { Rifle, Smg, RocketTube, Hammer }

/// <summary>The look of one soldier kind: colours, gear and size.</summary>
public sealed record SoldierLook(
    Color Uniform,
    Color UniformDark,
    Color Helmet,
    Color Vest,
    SoldierGun Gun,
    bool Backpack = false,
    bool Visor = false,
    bool BombVest = false,
    bool Beret = false,
    float Bulk = 1f,
    Color? Band = null);

/// <summary>The parts of a built soldier that the template wires into its components.</summary>
public sealed class SoldierParts
{
    /// <summary>
    /// Filled by Add in build order, glowing parts included. Pivots carry no mesh and are not
    /// listed.
    /// </summary>
    public readonly List<MeshRenderer> Renderers = new();
    /// <summary>
    /// The null! values hold only until SoldierRig.Build has run, which sets each of these fields
    /// before it returns. A SoldierParts created elsewhere starts with them null.
    /// </summary>
    public Transform Hips = null!;
    public Transform Torso = null!;
    public Transform Head = null!;
    public Transform Gun = null!;
    public Transform Muzzle = null!;
}

/// <summary>
/// Builds the low-poly soldier shared by every infantry kind: hips, torso, head, two arms, two legs with
/// shins, and the gun, each a rigid part on its own pivot so <see cref="SoldierAnimations"/> can pose it.
/// The soldier faces +z with its feet at the origin and stands about 1.85 tall (times its bulk sideways).
/// </summary>
public static class SoldierRig
{
    /// <summary>
    /// The holder's origin becomes the ground point between the feet, and the pivots below it carry
    /// the names that the animation paths expect.
    /// </summary>
    public static SoldierParts Build(Transform meshHolder, SoldierLook look)
    {
        var parts = new SoldierParts();
        // Bulk scales widths and depths but no heights, so the joints stay at the same level and
        // the same clips fit a thin or a broad soldier.
        float w = look.Bulk;

        // Takes the height from the animations because their clips overwrite it with absolute
        // values; a different number here would make the body jump when a clip starts.
        parts.Hips = Pivot(meshHolder, "Hips", new Vector3(0f, SoldierAnimations.HipHeight, 0f));
        Add(parts, parts.Hips, "Pelvis", Vector3.Zero, Merge("Pelvis",
            Box(new Vector3(0f, 0f, 0f), new Vector3(0.42f * w, 0.24f, 0.26f * w), look.UniformDark),
            Box(new Vector3(0f, 0.1f, 0f), new Vector3(0.44f * w, 0.06f, 0.28f * w), Boots)));

        parts.Torso = Pivot(parts.Hips, "Torso", new Vector3(0f, 0.1f, 0f));
        var torso = new List<Piece>
        {
            Box(new Vector3(0f, 0.3f, 0f), new Vector3(0.5f * w, 0.58f, 0.3f * w), look.Uniform),
            Box(new Vector3(0f, 0.34f, 0.01f), new Vector3(0.55f * w, 0.36f, 0.35f * w), look.Vest),
            Box(new Vector3(0f, 0.56f, 0f), new Vector3(0.16f, 0.1f, 0.16f), Skin),
        };
        // At bulk 1 the pack spans z -0.35 to -0.15, so its front meets the back of the torso.
        if (look.Backpack) torso.Add(Box(new Vector3(0f, 0.34f, -0.25f * w), new Vector3(0.4f * w, 0.44f, 0.2f), look.UniformDark));
        if (look.BombVest)
        {
            // A belt of charges on chest and back: the runner that explodes is the one in orange.
            for (int i = -1; i <= 1; i++)
            {
                // The charges sit at x -0.15, 0 and 0.15 at any bulk; only their distance from the
                // body's centre grows with it.
                torso.Add(Cylinder(new Vector3(0.15f * i, 0.3f, 0.2f * w), new Vector3(0.11f, 0.26f, 0.11f), Danger));
                torso.Add(Cylinder(new Vector3(0.15f * i, 0.32f, -0.2f * w), new Vector3(0.12f, 0.3f, 0.12f), Danger));
            }
            torso.Add(Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.56f * w, 0.05f, 0.4f * w), HazardYellow));
        }
        Add(parts, parts.Torso, "Chest", Vector3.Zero, Merge("Chest", torso.ToArray()));
        // A part has a single material, so the glowing lamp cannot be merged into the chest mesh.
        // The same holds for the helmet band and the visor.
        if (look.BombVest) Add(parts, parts.Torso, "BombLight", new Vector3(0f, 0.44f, 0.24f * w), Merge("BombLight", Sphere(Vector3.Zero, new Vector3(0.09f), Danger)), Glow);

        parts.Head = Pivot(parts.Torso, "Head", new Vector3(0f, 0.62f, 0f));
        var head = new List<Piece>
        {
            Sphere(new Vector3(0f, 0.15f, 0f), new Vector3(0.27f, 0.3f, 0.27f), Skin),
            // Eyes and a jaw line, so it is plain at a glance which way a soldier faces.
            Box(new Vector3(-0.06f, 0.17f, 0.125f), new Vector3(0.05f, 0.04f, 0.03f), Boots),
            Box(new Vector3(0.06f, 0.17f, 0.125f), new Vector3(0.05f, 0.04f, 0.03f), Boots),
            Box(new Vector3(0f, 0.07f, 0.11f), new Vector3(0.14f, 0.03f, 0.04f), new Color(0.55f, 0.36f, 0.26f)),
        };
        // Beret and helmet exclude each other, and a beret also suppresses the glowing band, which
        // is sized for the helmet.
        if (look.Beret)
        {
            head.Add(Cylinder(new Vector3(-0.02f, 0.3f, 0f), new Vector3(0.32f, 0.07f, 0.32f), look.Helmet, new Vector3(0f, 0f, 12f)));
        }
        else
        {
            head.Add(Sphere(new Vector3(0f, 0.25f, -0.01f), new Vector3(0.35f, 0.24f, 0.36f), look.Helmet));
            // The brim is 0.37 by 0.38, so the 0.39 by 0.4 band stands out by 0.01 on each side
            // instead of sharing its surface.
            head.Add(Box(new Vector3(0f, 0.2f, 0f), new Vector3(0.37f, 0.04f, 0.38f), look.Helmet));
        }
        Add(parts, parts.Head, "Face", Vector3.Zero, Merge("Head", head.ToArray()));
        // A glowing band round the helmet: the one bright mark that tells an enemy from the ground at any distance,
        // on sand and snow, by day and by night.
        if (look.Band is Color band && !look.Beret)
            Add(parts, parts.Head, "Band", new Vector3(0f, 0.22f, 0f), Merge("HelmetBand", Box(Vector3.Zero, new Vector3(0.39f, 0.06f, 0.4f), band)), Glow);
        // The visor lies at eye height and reaches slightly further forward than the eyes, so it
        // covers them.
        if (look.Visor) Add(parts, parts.Head, "Visor", new Vector3(0f, 0.17f, 0.13f), Merge("Visor", Box(Vector3.Zero, new Vector3(0.24f, 0.07f, 0.05f), Visor)), Glow);

        // The name passed in becomes the pivot's name and so part of the animation path. Shoulders
        // scale with bulk to stay just outside the vest.
        Arm(parts, look, "ArmL", new Vector3(-0.33f * w, 0.52f, 0f));
        Arm(parts, look, "ArmR", new Vector3(0.33f * w, 0.52f, 0f));
        Leg(parts, look, "L", new Vector3(-0.12f * w, -0.08f, 0f));
        Leg(parts, look, "R", new Vector3(0.12f * w, -0.08f, 0f));

        BuildGun(parts, look.Gun);
        return parts;
    }

    /// <summary>
    /// The arm is modelled hanging straight down from the shoulder, with the hand 0.65 below it;
    /// the arm angles in SoldierAnimations are measured from this pose.
    /// </summary>
    private static void Arm(SoldierParts parts, SoldierLook look, string name, Vector3 shoulder)
    {
        float w = look.Bulk;
        Transform pivot = Pivot(parts.Torso, name, shoulder);
        Add(parts, pivot, name + "Mesh", Vector3.Zero, Merge(name,
            Sphere(new Vector3(0f, -0.02f, 0f), new Vector3(0.2f * w, 0.18f, 0.2f * w), look.Vest),
            Box(new Vector3(0f, -0.18f, 0f), new Vector3(0.15f * w, 0.34f, 0.15f * w), look.Uniform),
            Box(new Vector3(0f, -0.47f, 0f), new Vector3(0.13f * w, 0.28f, 0.13f * w), look.UniformDark),
            Box(new Vector3(0f, -0.65f, 0f), new Vector3(0.12f, 0.12f, 0.12f), Skin)));
    }

    private static void Leg(SoldierParts parts, SoldierLook look, string side, Vector3 hip)
    {
        float w = look.Bulk;
        Transform thigh = Pivot(parts.Hips, "Leg" + side, hip);
        Add(parts, thigh, "Thigh" + side, Vector3.Zero, Merge("Thigh",
            Box(new Vector3(0f, -0.22f, 0f), new Vector3(0.19f * w, 0.46f, 0.21f * w), look.Uniform)));
        // The thigh box ends 0.45 below the hip joint, exactly where the shin pivot sits, so the
        // knee bends without opening a gap. The shin hangs from the thigh and follows its swing.
        Transform shin = Pivot(thigh, "Shin" + side, new Vector3(0f, -0.45f, 0f));
        Add(parts, shin, "ShinMesh" + side, Vector3.Zero, Merge("Shin",
            Box(new Vector3(0f, -0.18f, 0f), new Vector3(0.17f * w, 0.38f, 0.19f * w), look.UniformDark),
            Box(new Vector3(0f, -0.39f, 0.05f), new Vector3(0.19f * w, 0.12f, 0.31f), Boots)));
    }

    /// <summary>
    /// The gun hangs from the torso, not from a hand, so it keeps its aim while the arms move. Each
    /// branch must set both Gun and Muzzle, as nothing else does.
    /// </summary>
    private static void BuildGun(SoldierParts parts, SoldierGun gun)
    {
        switch (gun)
        {
            case SoldierGun.RocketTube:
                // Resting on the right shoulder, pointing ahead.
                parts.Gun = Pivot(parts.Torso, "Gun", new Vector3(0.2f, 0.62f, 0.05f));
                // Cylinders stand along y, so 90 about x lays them along z. The tube runs from
                // -0.5 to 0.7, and the muzzle at 0.8 lies just ahead of the front ring.
                Add(parts, parts.Gun, "Tube", Vector3.Zero, Merge("RocketTube",
                    Cylinder(new Vector3(0f, 0f, 0.1f), new Vector3(0.17f, 1.2f, 0.17f), Olive, new Vector3(90f, 0f, 0f)),
                    Cylinder(new Vector3(0f, 0f, 0.72f), new Vector3(0.24f, 0.12f, 0.24f), GunMetal, new Vector3(90f, 0f, 0f)),
                    Cylinder(new Vector3(0f, 0f, -0.5f), new Vector3(0.22f, 0.1f, 0.22f), GunMetal, new Vector3(90f, 0f, 0f)),
                    Box(new Vector3(0f, -0.14f, 0.15f), new Vector3(0.06f, 0.16f, 0.08f), GunMetal)));
                parts.Muzzle = Pivot(parts.Gun, "Muzzle", new Vector3(0f, 0f, 0.8f));
                break;
            case SoldierGun.Hammer:
                parts.Gun = Pivot(parts.Torso, "Gun", new Vector3(0.05f, 0.25f, 0.42f));
                Add(parts, parts.Gun, "Hammer", Vector3.Zero, Merge("Hammer",
                    Cylinder(new Vector3(0f, 0.1f, 0f), new Vector3(0.07f, 1.1f, 0.07f), Boots, new Vector3(20f, 0f, 0f)),
                    Box(new Vector3(0f, 0.62f, 0.19f), new Vector3(0.5f, 0.26f, 0.26f), Steel, new Vector3(20f, 0f, 0f))));
                // A hammer fires nothing, but the muzzle is still set, here close to the centre of
                // the hammer head, so that the field is not left null.
                parts.Muzzle = Pivot(parts.Gun, "Muzzle", new Vector3(0f, 0.6f, 0.2f));
                break;
            // Covers Rifle and Smg; a new SoldierGun value without its own case would also get the
            // rifle shape.
            default:
            {
                bool smg = gun == SoldierGun.Smg;
                float length = smg ? 0.5f : 0.8f;
                parts.Gun = Pivot(parts.Torso, "Gun", new Vector3(0.1f, 0.3f, 0.32f));
                Add(parts, parts.Gun, "Rifle", Vector3.Zero, Merge("Gun",
                    Box(new Vector3(0f, 0f, length * 0.3f), new Vector3(0.08f, 0.12f, length), GunMetal),
                    Box(new Vector3(0f, -0.1f, smg ? 0.12f : 0.2f), new Vector3(0.06f, 0.16f, 0.08f), GunMetal),
                    Box(new Vector3(0f, -0.02f, -length * 0.3f), new Vector3(0.07f, 0.14f, 0.22f), Boots)));
                // The body box is centred at 0.3 of its length, so its front end lies at 0.8 of
                // it: 0.64 for the rifle and 0.4 for the shorter gun. The muzzle follows when the
                // length changes.
                parts.Muzzle = Pivot(parts.Gun, "Muzzle", new Vector3(0f, 0.02f, length * 0.8f));
                break;
            }
        }
    }

    /// <summary>
    /// Meshes should be attached through here and not by calling Part directly, or their renderer
    /// would be missing from the list.
    /// </summary>
    private static void Add(SoldierParts parts, Transform parent, string name, Vector3 position, Mesh mesh, Material? material = null) =>
        parts.Renderers.Add(Part(parent, name, position, mesh, material));
}
