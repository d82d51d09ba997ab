using System.Numerics;
using Raylib_cs;
using EngineMesh = Holdout.Engine.Mesh;

namespace Holdout.Desktop;

/// <summary>
/// One GPU copy per engine mesh, uploaded on first draw and again when the mesh's version moves. Triangles
/// are uploaded with their winding reversed: the engine winds clockwise in its left-handed frame, and the
/// z flip into raylib's frame would otherwise turn every face inside out.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private readonly Dictionary<EngineMesh, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);

    /// <summary>A GPU copy nobody drew for this many frames is let go (and uploaded again if it comes back).</summary>
    private const int IdleFrames = 600;

    private readonly List<EngineMesh> m_Idle = new();
    private int m_Frame;

    private sealed class Entry
    {
        public int LastUsed;
        public Raylib_cs.Mesh Gpu;
        public int Version;
    }

    public int Count => m_Entries.Count;

    public Raylib_cs.Mesh Get(EngineMesh mesh)
    {
        if (m_Entries.TryGetValue(mesh, out Entry? entry))
        {
            entry.LastUsed = m_Frame;
            if (entry.Version == mesh.Version) return entry.Gpu;
            Raylib.UnloadMesh(entry.Gpu);
            entry.Gpu = Upload(mesh);
            entry.Version = mesh.Version;
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(mesh), Version = mesh.Version, LastUsed = m_Frame };
        m_Entries[mesh] = entry;
        return entry.Gpu;
    }

    /// <summary>Call once per frame: every so often, frees the copies of meshes that are no longer drawn.</summary>
    public void EndFrame()
    {
        m_Frame++;
        if (m_Frame % IdleFrames != 0) return;
        foreach (KeyValuePair<EngineMesh, Entry> kv in m_Entries)
        {
            if (m_Frame - kv.Value.LastUsed > IdleFrames) m_Idle.Add(kv.Key);
        }
        foreach (EngineMesh key in m_Idle)
        {
            Raylib.UnloadMesh(m_Entries[key].Gpu);
            m_Entries.Remove(key);
        }
        m_Idle.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in m_Entries.Values) Raylib.UnloadMesh(e.Gpu);
        m_Entries.Clear();
    }

    private static Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        int[] idx = mesh.Indices;
        int count = idx.Length;
        var gpu = new Raylib_cs.Mesh(count, count / 3);
        gpu.AllocVertices();
        gpu.AllocNormals();
        gpu.AllocColors();
        if (mesh.Uvs != null) gpu.AllocTexCoords();
        Span<Vector3> positions = gpu.VerticesAs<Vector3>();
        Span<Vector3> normals = gpu.NormalsAs<Vector3>();
        Span<Raylib_cs.Color> colors = gpu.ColorsAs<Raylib_cs.Color>();
        Span<Vector2> uvs = mesh.Uvs != null ? gpu.TexCoordsAs<Vector2>() : default;
        for (int t = 0; t < count; t += 3)
        {
            Put(mesh, idx[t], t, positions, normals, colors, uvs);
            Put(mesh, idx[t + 2], t + 1, positions, normals, colors, uvs);
            Put(mesh, idx[t + 1], t + 2, positions, normals, colors, uvs);
        }
        Raylib.UploadMesh(ref gpu, false);
        return gpu;
    }

    private static void Put(EngineMesh mesh, int source, int target, Span<Vector3> positions, Span<Vector3> normals, Span<Raylib_cs.Color> colors, Span<Vector2> uvs)
    {
        if (!uvs.IsEmpty) uvs[target] = mesh.Uvs![source];
        positions[target] = mesh.Vertices[source];
        normals[target] = mesh.Normals[source];
        colors[target] = RaylibConvert.ToBytes(mesh.Colors[source]);
    }
}
