using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Builds models from parts: each part is a child object with its own renderer, so parts can move
/// (turrets, rotors, limbs) and flash on their own.
/// </summary>
public static class Model
{
    /// <summary>An empty object to hang parts on.</summary>
    public static GameObject Root(string name, Transform? parent = null, Vector3 position = default)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>Adds a part under <paramref name="parent"/>: a child object at a local position, rotation (degrees) and scale.</summary>
    public static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material material,
        Vector3 position, Vector3 eulerDegrees = default, Vector3? scale = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Quat.Euler(eulerDegrees);
        go.Transform.LocalScale = scale ?? Vector3.One;
        return go.AddComponent(new MeshRenderer(mesh, material));
    }

    /// <summary>Puts a renderer on an existing object.</summary>
    public static MeshRenderer Attach(GameObject target, Mesh mesh, Material material) =>
        target.AddComponent(new MeshRenderer(mesh, material));

    /// <summary>Collects every renderer of a model (inactive parts too) into <paramref name="results"/>.</summary>
    public static void Renderers(GameObject root, List<MeshRenderer> results) => root.GetComponentsInChildren(results, true);
}
