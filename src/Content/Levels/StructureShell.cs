using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Levels;

/// <summary>
/// What every building the player can shoot down is made of: a root kept off until its stage shows it, the standing
/// model with the body that takes the hits, and the ruin that replaces both when it falls. Each look carries its own
/// body, so the fall swaps what stops shots along with what is seen: the standing building takes the hits, the ruin
/// only chips like the crates.
/// </summary>
internal readonly record struct StructureShell(GameObject Root, GameObject Intact, GameObject Ruin)
{
    /// <summary>A look of the building: its baked model, kept per zone under its name, and the box of its body.</summary>
    public readonly record struct Look(string Name, Func<BakedProps> Bake, Vector3 BodyCenter, Vector3 BodySize);

    public static StructureShell Build(Transform parent, string name, Vector3 position, float yaw, ZoneLook z, Material material, Look standing, Look fallen)
    {
        var root = new GameObject(name, parent);
        root.Transform.LocalPosition = position;
        root.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
        root.SetActive(false);

        GameObject intact = Part(root.Transform, "Intact", cLayers.STRUCTURE, z, material, standing);
        GameObject ruin = Part(root.Transform, "Ruin", cLayers.SURFACE_HARD_PROP, z, material, fallen);
        ruin.SetActive(false);
        return new StructureShell(root, intact, ruin);
    }

    private static GameObject Part(Transform root, string name, int layer, ZoneLook z, Material material, Look look)
    {
        var part = new GameObject(name, root) { Layer = layer };
        BakedProps baked = BakedMeshes.GetOrBake(z, look.Name, look.Bake);
        baked.Place(part.Transform, look.Name, material).GameObject.AddComponent(new PropBulk(baked.Shapes));
        part.AddComponent(new BoxCollider { Center = look.BodyCenter, Size = look.BodySize });
        return part;
    }
}
