using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Triangles built at run time. Triangles are wound clockwise seen from their front, in the engine's
/// left-handed frame; the desktop renderer converts on upload. Flat-shaded meshes give every triangle its own
/// three vertices so each face keeps one normal; such a mesh needs no index list (see <see cref="Unindexed"/>).
/// </summary>
public sealed class Mesh
{
    private int[]? m_Indices;

    public Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, int[] indices, Vector2[]? uvs = null)
        : this(name, vertices, normals, colors, uvs, indices)
    {
    }

    /// <summary>
    /// A mesh whose triangles are consecutive vertices (0 1 2, 3 4 5, ...), as flat-shaded meshes are: it keeps
    /// no index list, and <see cref="Indices"/> makes one only if somebody asks for it.
    /// </summary>
    public static Mesh Unindexed(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[]? uvs = null)
    {
        if (vertices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': vertex count {vertices.Length} is not a multiple of 3.");
        return new Mesh(name, vertices, normals, colors, uvs, null);
    }

    private Mesh(string name, Vector3[] vertices, Vector3[] normals, Color[] colors, Vector2[]? uvs, int[]? indices)
    {
        if (normals.Length != vertices.Length || colors.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': every vertex needs one normal and one colour.");
        if (uvs != null && uvs.Length != vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {uvs.Length} texture coordinates for {vertices.Length} vertices.");
        Uvs = uvs;
        if (indices != null && indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': index count {indices.Length} is not a multiple of 3.");
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Colors = colors;
        m_Indices = indices;
        IsIndexed = indices != null;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }

    /// <summary>Per-vertex tint, multiplied with the material's colour: lets one mesh carry a model's several paints.</summary>
    public Color[] Colors { get; }

    /// <summary>Three per triangle. For a mesh made <see cref="Unindexed"/> this is made (once) when first asked for.</summary>
    public int[] Indices => m_Indices ??= Sequential(Vertices.Length);

    /// <summary>False when the triangles are simply consecutive vertices: a reader may walk the vertices instead.</summary>
    public bool IsIndexed { get; }

    /// <summary>Texture coordinates, (0, 0) at the bottom-left of an image; null for meshes that are only painted.</summary>
    public Vector2[]? Uvs { get; }

    public int VertexCount => Vertices.Length;
    public int TriangleCount => (IsIndexed ? m_Indices!.Length : Vertices.Length) / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public Vector3 BoundsCenter => (BoundsMin + BoundsMax) * 0.5f;
    public Vector3 BoundsSize => BoundsMax - BoundsMin;

    /// <summary>Bumped by <see cref="MarkChanged"/>; the renderer re-uploads a mesh whose version moved.</summary>
    public int Version { get; private set; }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Version++;
    }

    public override string ToString() => $"{Name} ({TriangleCount} triangles)";

    private static int[] Sequential(int count)
    {
        var indices = new int[count];
        for (int i = 0; i < count; i++) indices[i] = i;
        return indices;
    }

    private void RecalculateBounds()
    {
        if (Vertices.Length == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        Vector3 min = Vertices[0], max = Vertices[0];
        for (int i = 1; i < Vertices.Length; i++)
        {
            min = Vector3.Min(min, Vertices[i]);
            max = Vector3.Max(max, Vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }
}
