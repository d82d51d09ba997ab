using System.Buffers;
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Collects flat-shaded triangles (each with its own face normal) and bakes them into a <see cref="Mesh"/>.
/// Several parts can be merged into one mesh with their own colours, so a whole prop is a single draw.
/// Give the expected size up front (or <see cref="Reserve"/> it) and the buffers are taken once; the baked
/// mesh gets arrays of exactly its size and needs no index list, its triangles being consecutive vertices.
/// The working buffers come from the shared array pool and go back with <see cref="Release"/>: a stage's
/// landscape needs megabytes of them, which would otherwise be large-object garbage on every bake.
/// </summary>
public sealed class MeshBuilder
{
    private Vector3[] m_Vertices;
    private Vector3[] m_Normals;
    private Color[] m_Colors;
    private Vector2[] m_Uvs;
    private int m_Count;
    /// <summary>Vertices every buffer has room for (pooled buffers may come larger than asked).</summary>
    private int m_Capacity;
    private bool m_HasUvs;

    public MeshBuilder(int triangleCapacity = 0)
    {
        m_Vertices = [];
        m_Normals = [];
        m_Colors = [];
        m_Uvs = [];
        Reserve(triangleCapacity);
    }

    /// <summary>Vertex colour given to the triangles added from now on.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Applied to every point added from now on (parts placed inside a merged mesh).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    public int TriangleCount => m_Count / 3;

    /// <summary>Makes room for <paramref name="triangles"/> more triangles, so adding them allocates nothing.</summary>
    public void Reserve(int triangles)
    {
        int need = m_Count + Math.Max(0, triangles) * 3;
        if (need <= m_Capacity) return;
        int size = Math.Max(need, m_Capacity * 2);
        Grow(ref m_Vertices, size);
        Grow(ref m_Normals, size);
        Grow(ref m_Colors, size);
        Grow(ref m_Uvs, size);
        m_Capacity = Math.Min(Math.Min(m_Vertices.Length, m_Normals.Length), Math.Min(m_Colors.Length, m_Uvs.Length));
    }

    private void Grow<T>(ref T[] buffer, int size)
    {
        T[] bigger = ArrayPool<T>.Shared.Rent(size);
        buffer.AsSpan(0, m_Count).CopyTo(bigger);
        if (buffer.Length > 0) ArrayPool<T>.Shared.Return(buffer);
        buffer = bigger;
    }

    /// <summary>Forgets the triangles and hands the working buffers back to the pool; the builder can still be used.</summary>
    public void Release()
    {
        Clear();
        Return(ref m_Vertices);
        Return(ref m_Normals);
        Return(ref m_Colors);
        Return(ref m_Uvs);
        m_Capacity = 0;
    }

    private static void Return<T>(ref T[] buffer)
    {
        if (buffer.Length > 0) ArrayPool<T>.Shared.Return(buffer);
        buffer = [];
    }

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
        if (m_Count + 3 > m_Capacity) Reserve(Math.Max(16, m_Capacity / 3));
        int i = m_Count;
        m_Vertices[i] = a; m_Vertices[i + 1] = b; m_Vertices[i + 2] = c;
        m_Normals[i] = n; m_Normals[i + 1] = n; m_Normals[i + 2] = n;
        Color color = Color;
        m_Colors[i] = color; m_Colors[i + 1] = color; m_Colors[i + 2] = color;
        m_Uvs[i] = uvA; m_Uvs[i + 1] = uvB; m_Uvs[i + 2] = uvC;
        m_Count = i + 3;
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
        Reserve(mesh.TriangleCount);
        int[]? idx = mesh.IsIndexed ? mesh.Indices : null;
        int count = idx?.Length ?? mesh.VertexCount;
        Vector3[] v = mesh.Vertices;
        Vector2[]? uvs = mesh.Uvs;
        for (int t = 0; t < count; t += 3)
        {
            int i0 = idx != null ? idx[t] : t, i1 = idx != null ? idx[t + 1] : t + 1, i2 = idx != null ? idx[t + 2] : t + 2;
            Color = mesh.Colors[i0] * tint;
            if (uvs == null) AddTriangle(v[i0], v[i1], v[i2]);
            else AddTriangle(v[i0], v[i1], v[i2], uvs[i0], uvs[i1], uvs[i2]);
        }
        Transform = saved;
        Color = savedColor;
        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh, Vector3 position, Vector3 eulerDegrees, Vector3 scale, Color tint) =>
        AddMesh(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(Quat.Euler(eulerDegrees)) * Matrix4x4.CreateTranslation(position), tint);

    /// <summary>A mesh of the triangles added so far, in arrays of its own (the builder can go on or be cleared).</summary>
    public Mesh ToMesh(string name) =>
        Mesh.Unindexed(name, m_Vertices.AsSpan(0, m_Count).ToArray(), m_Normals.AsSpan(0, m_Count).ToArray(), m_Colors.AsSpan(0, m_Count).ToArray(),
            m_HasUvs ? m_Uvs.AsSpan(0, m_Count).ToArray() : null);

    /// <summary>Forgets the triangles but keeps the buffers, for the next mesh.</summary>
    public void Clear()
    {
        m_Count = 0;
        m_HasUvs = false;
        Transform = Matrix4x4.Identity;
        Color = Color.White;
    }
}
