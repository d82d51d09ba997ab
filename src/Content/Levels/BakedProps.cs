using Holdout.Engine;

namespace Holdout.Content.Levels;

/// <summary>
/// What a finished <see cref="PropKit"/> leaves: its one mesh, the boxes of its solid props and the room its parts
/// take up. Kept by <see cref="BakedMeshes"/>, it places the same renderer and colliders on every load of its stage.
/// </summary>
public sealed class BakedProps
{
    private readonly PropKit.SolidBox[] m_Solids;

    internal BakedProps(Mesh mesh, PropKit.SolidBox[] solids, PropShapes shapes)
    {
        Mesh = mesh;
        m_Solids = solids;
        Shapes = shapes;
    }

    public Mesh Mesh { get; }

    public PropShapes Shapes { get; }

    public int SolidCount => m_Solids.Length;

    /// <summary>The mesh as one renderer under <paramref name="parent"/>.</summary>
    public MeshRenderer Place(Transform parent, string name, Material material) => PropKit.Place(parent, name, material, Mesh);

    /// <summary>The solids as static box colliders under one holder, as <see cref="PropKit.BuildSolids(Transform, string)"/> makes them.</summary>
    public GameObject BuildSolids(Transform parent, string name) => PropKit.BuildSolids(parent, name, m_Solids);
}
