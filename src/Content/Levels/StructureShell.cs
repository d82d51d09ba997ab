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

    /// <summary>The building's hit points, their bar floating <paramref name="height"/> over its foot.</summary>
    public cHP AddHitPoints(float height)
    {
        var bar = new GameObject("HP", Root.Transform);
        bar.Transform.LocalPosition = new Vector3(0f, height, 0f);
        bar.Transform.LocalScale = new Vector3(3f, 0.35f, 1f);
        return bar.AddComponent<cHP>();
    }

    /// <summary>
    /// Puts <paramref name="structure"/> on the root, wired to the shell: it takes <paramref name="hp"/>, flashes the
    /// standing model's renderers and, when it falls, swaps the standing look for the ruin.
    /// </summary>
    public cStructure Attach(cStructure structure, cHP hp, int startHP)
    {
        var renderers = new List<MeshRenderer>();
        Model.Renderers(Intact, renderers);
        structure.m_HP = hp;
        structure.m_StartHP = startHP;
        structure.m_DisableOnDestroy = new List<GameObject> { Intact };
        structure.m_EnableOnDestroy = new List<GameObject> { Ruin };
        structure.m_Renderers = renderers.ToArray();
        Root.AddComponent(structure);
        hp.m_Structure = structure;
        return structure;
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
