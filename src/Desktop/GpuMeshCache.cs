using System.Numerics;
using Raylib_cs;
using EngineMesh = Holdout.Engine.Mesh;

namespace Holdout.Desktop;

/// <summary>
/// One GPU copy per engine mesh, uploaded on first draw and again when the mesh's version moves. Triangles
/// are uploaded with their winding reversed: the engine winds clockwise in its left-handed frame, and the
/// z flip into raylib's frame would otherwise turn every face inside out.
/// </summary>
internal sealed unsafe class GpuMeshCache : GpuCache<EngineMesh, Raylib_cs.Mesh>
{
    protected override int VersionOf(EngineMesh mesh) => mesh.Version;
    protected override void Unload(Raylib_cs.Mesh gpu) => Raylib.UnloadMesh(gpu);
    protected override Raylib_cs.Mesh Upload(EngineMesh mesh)
    {
        // An unindexed mesh lists its triangles' corners in order; asking it for indices would build a counting list.
        int[]? idx = mesh.IsIndexed ? mesh.Indices : null;
        int count = idx?.Length ?? mesh.VertexCount;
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
            int a = idx?[t] ?? t, b = idx?[t + 1] ?? t + 1, c = idx?[t + 2] ?? t + 2;
            Put(mesh, a, t, positions, normals, colors, uvs);
            Put(mesh, c, t + 1, positions, normals, colors, uvs);
            Put(mesh, b, t + 2, positions, normals, colors, uvs);
        }
        Raylib.UploadMesh(ref gpu, false);
        FreeCpuCopy(ref gpu);
        return gpu;
    }

    /// <summary>
    /// Once uploaded, raylib's arrays are never read again (drawing uses the driver's buffers, and a changed mesh is
    /// uploaded afresh), yet they would sit in the C heap until the mesh is let go: a second copy of every mesh, and
    /// gaps between the frame's short-lived blocks when meshes come and go. Unloading frees only what is still set.
    /// </summary>
    private static void FreeCpuCopy(ref Raylib_cs.Mesh gpu)
    {
        Raylib.MemFree(gpu.Vertices);
        Raylib.MemFree(gpu.Normals);
        Raylib.MemFree(gpu.Colors);
        Raylib.MemFree(gpu.TexCoords);
        gpu.Vertices = null;
        gpu.Normals = null;
        gpu.Colors = null;
        gpu.TexCoords = null;
    }

    private static void Put(EngineMesh mesh, int source, int target, Span<Vector3> positions, Span<Vector3> normals, Span<Raylib_cs.Color> colors, Span<Vector2> uvs)
    {
        if (!uvs.IsEmpty) uvs[target] = mesh.Uvs![source];
        positions[target] = mesh.Vertices[source];
        normals[target] = mesh.Normals[source];
        colors[target] = RaylibConvert.ToBytes(mesh.Colors[source]);
    }
}
