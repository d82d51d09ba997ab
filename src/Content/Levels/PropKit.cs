using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Levels;

/// <summary>
/// Collects the static props of a stage into one flat-shaded mesh with vertex paint, so a whole landscape
/// is a single draw. Parts are unit primitives placed, turned and scaled into the builder. Props that stop shots
/// also record a box on the layer of what they are made of, built apart from the mesh as plain colliders. Every
/// part also leaves its <see cref="PropShape"/>, the room it takes up, for the cameras to keep clear of.
/// </summary>
public sealed class PropKit
{
    private static readonly Mesh s_Box = Primitives.Box(1f, 1f, 1f);
    private static readonly Mesh s_Cylinder = Primitives.Cylinder(0.5f, 1f, 7);
    private static readonly Mesh s_Cone = Primitives.Cone(0.5f, 1f, 7);
    private static readonly Mesh s_Pyramid = Primitives.Cone(0.5f, 1f, 4);
    private static readonly Mesh s_Rock = Primitives.Sphere(0.5f, 6, 4);
    private static readonly Mesh s_Ball = Primitives.Sphere(0.5f, 8, 5);

    private readonly MeshBuilder m_Builder;
    private readonly List<SolidBox> m_Solids = new();
    private readonly List<PropShape> m_Shapes = new();

    internal readonly record struct SolidBox(int Layer, Vector3 Center, Vector3 Size, float Yaw);

    /// <param name="seed">The kit's random stream.</param>
    /// <param name="triangleCapacity">About how many triangles the kit will hold, so its buffers are sized once.</param>
    public PropKit(int seed, int triangleCapacity = 256)
    {
        Random = new RandomSource(seed);
        m_Builder = new MeshBuilder(triangleCapacity);
    }

    /// <summary>The kit's own stream, so a stage looks the same on every load.</summary>
    public RandomSource Random { get; }

    public int TriangleCount => m_Builder.TriangleCount;

    /// <summary>A box that stops shots with the impact of <paramref name="layer"/> (metal, wire, grass, hard prop).</summary>
    public void Solid(int layer, Vector3 center, Vector3 size, float yaw = 0f) => m_Solids.Add(new SolidBox(layer, center, size, yaw));

    public void Box(Vector3 center, Vector3 size, Color color, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Part(s_Box, center, new Vector3(pitch, yaw, roll), size, color, round: false);

    /// <summary>Upright cylinder standing on <paramref name="bottom"/>.</summary>
    public void Cylinder(Vector3 bottom, float radius, float height, Color color, float pitch = 0f, float yaw = 0f, float roll = 0f) =>
        Standing(s_Cylinder, bottom, new Vector3(pitch, yaw, roll), new Vector3(radius * 2f, height, radius * 2f), color);

    public void Cone(Vector3 bottom, float radius, float height, Color color, float yaw = 0f) =>
        Standing(s_Cone, bottom, new Vector3(0f, yaw, 0f), new Vector3(radius * 2f, height, radius * 2f), color);

    /// <summary>A four-sided roof or tent standing on <paramref name="bottom"/>.</summary>
    public void Pyramid(Vector3 bottom, Vector3 size, Color color, float yaw = 45f) =>
        Standing(s_Pyramid, bottom, new Vector3(0f, yaw, 0f), size, color);

    public void Rock(Vector3 center, Vector3 size, Color color, float yaw)
    {
        float pitch = Random.Range(-12f, 12f), roll = Random.Range(-12f, 12f);
        Part(s_Rock, center, new Vector3(pitch, yaw, roll), size, color, round: true);
    }

    public void Ball(Vector3 center, Vector3 size, Color color, float yaw = 0f) =>
        Part(s_Ball, center, new Vector3(0f, yaw, 0f), size, color, round: true);

    /// <summary>A unit part centred on <paramref name="center"/>, turned and scaled.</summary>
    private void Part(Mesh mesh, Vector3 center, Vector3 euler, Vector3 size, Color color, bool round)
    {
        Quaternion rotation = Quat.Euler(euler);
        m_Builder.AddMesh(mesh, Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(center), color);
        m_Shapes.Add(new PropShape(center, rotation, size * 0.5f, round));
    }

    /// <summary>A unit part whose foot, not its centre, stands on <paramref name="bottom"/>.</summary>
    private void Standing(Mesh mesh, Vector3 bottom, Vector3 euler, Vector3 size, Color color)
    {
        Vector3 center = bottom + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, 0f), Quat.Euler(euler));
        Part(mesh, center, euler, size, color, round: false);
    }

    /// <summary>Raw quad, for ground strips.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        m_Builder.Color = color;
        m_Builder.AddQuad(a, b, c, d);
        m_Builder.Color = Engine.Color.White;
    }

    /// <summary>Bakes the collected parts under <paramref name="parent"/> as one renderer.</summary>
    public MeshRenderer Bake(Transform parent, string name, Material material) => Place(parent, name, material, ToMesh(name));

    /// <summary>The collected parts as one mesh, for <see cref="BakedMeshes"/> to keep; the kit's mesh is empty afterwards.</summary>
    public Mesh ToMesh(string name)
    {
        Mesh mesh = m_Builder.ToMesh(name);
        m_Builder.Release();
        return mesh;
    }

    /// <summary>The mesh, the solids and the shapes together, for <see cref="BakedMeshes"/> to keep and place on every load.</summary>
    public BakedProps Finish(string name) => new(ToMesh(name), m_Solids.ToArray(), new PropShapes(m_Shapes.ToArray()));

    /// <summary>A renderer of an already baked mesh under <paramref name="parent"/>, as <see cref="Bake"/> makes one.</summary>
    public static MeshRenderer Place(Transform parent, string name, Material material, Mesh mesh)
    {
        var go = new GameObject(name, parent);
        return go.AddComponent(new MeshRenderer(mesh, material));
    }

    /// <summary>The recorded solids as static box colliders under one holder (no renderer: the baked mesh shows them).</summary>
    public GameObject BuildSolids(Transform parent, string name) => BuildSolids(parent, name, m_Solids);

    internal static GameObject BuildSolids(Transform parent, string name, IReadOnlyList<SolidBox> solids)
    {
        var holder = new GameObject(name, parent);
        for (int i = 0; i < solids.Count; i++)
        {
            SolidBox s = solids[i];
            var go = new GameObject("Solid", holder.Transform) { Layer = s.Layer };
            go.Transform.LocalPosition = s.Center;
            go.Transform.LocalRotation = Quat.Euler(0f, s.Yaw, 0f);
            go.AddComponent(new BoxCollider { Size = s.Size });
        }
        return holder;
    }

    public Color Vary(Color c, float amount)
    {
        float f = 1f + Random.Range(-amount, amount);
        return new Color(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);
    }
}
