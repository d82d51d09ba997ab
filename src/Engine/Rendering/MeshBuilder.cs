using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Collects flat-shaded triangles (each with its own face normal) and bakes them into a <see cref="Mesh"/>.
/// Several parts can be merged into one mesh with their own colours, so a whole prop is a single draw.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> m_Vertices = new();
    private readonly List<Vector3> m_Normals = new();
    private readonly List<Color> m_Colors = new();
    private readonly List<Vector2> m_Uvs = new();
    private bool m_HasUvs;

    /// <summary>Vertex colour given to the triangles added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Applied to every point added from now on (parts placed inside a merged mesh).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int TriangleCount => m_Vertices.Count / 3;

    /// <summary>Adds a triangle wound clockwise as seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c) => AddTriangle(a, b, c, Vector2.Zero, Vector2.Zero, Vector2.Zero, false);

    /// <summary>Adds a textured triangle wound clockwise as seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC) => AddTriangle(a, b, c, uvA, uvB, uvC, true);

    private MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, bool textured)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        Vector3 n = Vector3.Cross(b - a, c - a);
        float length = n.Length();
        if (length < 1e-12f) return this; // degenerate: nothing to see, and it would have no normal
        n /= length;
        m_Vertices.Add(a); m_Vertices.Add(b); m_Vertices.Add(c);
        m_Normals.Add(n); m_Normals.Add(n); m_Normals.Add(n);
        m_Colors.Add(Color); m_Colors.Add(Color); m_Colors.Add(Color);
        m_Uvs.Add(uvA); m_Uvs.Add(uvB); m_Uvs.Add(uvC);
        m_HasUvs |= textured;
        return this;
    }

    /// <summary>Adds a quad a-b-c-d wound clockwise as seen from its front.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        AddTriangle(a, b, c);
        return AddTriangle(a, c, d);
    }

    /// <summary>Appends another mesh placed by <paramref name="transform"/>, tinted by its own colours times <paramref name="tint"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        Matrix4x4 saved = Transform;
        Color savedColor = Color;
        Transform = transform * saved;
        int[] idx = mesh.Indices;
        Vector2[]? uvs = mesh.Uvs;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Color = mesh.Colors[idx[i]] * tint;
            if (uvs == null) AddTriangle(mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 1]], mesh.Vertices[idx[i + 2]]);
            else AddTriangle(mesh.Vertices[idx[i]], mesh.Vertices[idx[i + 1]], mesh.Vertices[idx[i + 2]], uvs[idx[i]], uvs[idx[i + 1]], uvs[idx[i + 2]]);
        }
        Transform = saved;
        Color = savedColor;
        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color tint) =>
        AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position), tint);

    public Mesh ToMesh(string name)
    {
        var indices = new int[m_Vertices.Count];
        for (int i = 0; i < indices.Length; i++) indices[i] = i;
        return new Mesh(name, m_Vertices.ToArray(), m_Normals.ToArray(), m_Colors.ToArray(), indices, m_HasUvs ? m_Uvs.ToArray() : null);
    }

    public void Clear()
    {
        m_Vertices.Clear();
        m_Normals.Clear();
        m_Colors.Clear();
        m_Uvs.Clear();
        m_HasUvs = false;
        Transform = Matrix4x4.Identity;
        Color = Color.White;
    }
}
