using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Enemies;

/// <summary>
/// Shared building blocks of the enemy models: the colour palette, the materials and a helper that merges
/// primitives into one vertex-coloured mesh per moving part. Every kind owns a strong colour that reads
/// against both the white of the snow and the tan of the sand; nothing uses white, tan or pale grey as its
/// main colour.
/// </summary>
public static class EnemyKit
{
    // Infantry
    public static readonly Color Olive = Color.FromBytes(78, 96, 44);
    public static readonly Color OliveDark = Color.FromBytes(52, 64, 30);
    public static readonly Color Rifleman = Color.FromBytes(44, 74, 40);
    public static readonly Color RiflemanDark = Color.FromBytes(26, 44, 24);
    public static readonly Color Maroon = Color.FromBytes(128, 30, 34);
    public static readonly Color MaroonDark = Color.FromBytes(78, 20, 24);
    public static readonly Color Orange = Color.FromBytes(240, 110, 20);
    public static readonly Color HazardYellow = Color.FromBytes(250, 200, 30);
    public static readonly Color Navy = Color.FromBytes(34, 52, 110);
    public static readonly Color NavyDark = Color.FromBytes(22, 32, 70);
    public static readonly Color Teal = Color.FromBytes(22, 120, 128);
    public static readonly Color TealDark = Color.FromBytes(14, 74, 80);
    public static readonly Color Purple = Color.FromBytes(104, 40, 140);
    public static readonly Color PurpleDark = Color.FromBytes(60, 24, 84);

    // Shared details
    public static readonly Color Skin = Color.FromBytes(196, 140, 100);
    public static readonly Color Boots = Color.FromBytes(34, 28, 24);
    public static readonly Color GunMetal = Color.FromBytes(40, 42, 46);
    public static readonly Color Steel = Color.FromBytes(96, 100, 108);
    public static readonly Color Visor = Color.FromBytes(40, 220, 255);
    public static readonly Color Danger = Color.FromBytes(230, 30, 30);

    // Vehicles
    public static readonly Color TankGreen = Color.FromBytes(70, 84, 50);
    public static readonly Color TankDark = Color.FromBytes(38, 44, 30);
    public static readonly Color Tracks = Color.FromBytes(30, 30, 32);
    public static readonly Color PlaneGrey = Color.FromBytes(70, 80, 96);
    public static readonly Color PlaneDark = Color.FromBytes(40, 46, 58);
    public static readonly Color Roundel = Color.FromBytes(210, 30, 40);
    public static readonly Color DroneBody = Color.FromBytes(30, 32, 38);
    public static readonly Color DroneAccent = Color.FromBytes(230, 60, 30);
    public static readonly Color ChuteRed = Color.FromBytes(210, 44, 40);
    public static readonly Color ChuteCream = Color.FromBytes(236, 214, 160);

    /// <summary>White base: the parts' own vertex colours show through unchanged.</summary>
    public static readonly Material Body = new(Shader.Lit, Color.White, "EnemyBody");

    /// <summary>Burnt look every part takes on at death.</summary>
    public static readonly Material Charred = new(Shader.Lit, new Color(0.22f, 0.2f, 0.19f), "EnemyCharred");

    /// <summary>Glowing details (visors, drone eyes, bomb lights) that catch the eye at distance.</summary>
    public static readonly Material Glow = CreateGlow();

    /// <summary>The chute is seen from below, so both faces are drawn.</summary>
    public static readonly Material Canopy = new(Shader.Lit, Color.White, "Canopy") { DoubleSided = true };

    public static readonly Mesh Cube = Primitives.Box(1f, 1f, 1f);
    public static readonly Mesh Ball = Primitives.Sphere(0.5f, 8, 5);
    public static readonly Mesh Tube = Primitives.Cylinder(0.5f, 1f, 8);
    public static readonly Mesh Cone = Primitives.Cone(0.5f, 1f, 8);

    /// <summary>Unlit, so the part shows its own colour at full strength whatever the light.</summary>
    private static Material CreateGlow() => new(Shader.Unlit, Color.White, "EnemyGlow");

    /// <summary>One primitive of a merged part: mesh, placement (degrees), size and colour.</summary>
    public readonly record struct Piece(Mesh Mesh, Vector3 Position, Vector3 Size, Color Color, Vector3 Euler = default);

    public static Piece Box(Vector3 position, Vector3 size, Color color, Vector3 euler = default) => new(Cube, position, size, color, euler);
    public static Piece Sphere(Vector3 position, Vector3 size, Color color, Vector3 euler = default) => new(Ball, position, size, color, euler);
    public static Piece Cylinder(Vector3 position, Vector3 size, Color color, Vector3 euler = default) => new(Tube, position, size, color, euler);
    public static Piece ConeAt(Vector3 position, Vector3 size, Color color, Vector3 euler = default) => new(Cone, position, size, color, euler);

    /// <summary>
    /// The merged mesh of these pieces. Every copy of a template asks for the same pieces, so the mesh is
    /// built once and shared: a pool of thirty soldiers holds one set of meshes, not thirty.
    /// </summary>
    public static Mesh Merge(string name, params Piece[] pieces)
    {
        var key = new MeshKey(name, pieces);
        if (s_Meshes.TryGetValue(key, out Mesh? mesh)) return mesh;
        var builder = new MeshBuilder();
        foreach (Piece piece in pieces) builder.AddMesh(piece.Mesh, piece.Position, piece.Euler, piece.Size, piece.Color);
        mesh = builder.ToMesh(name);
        s_Meshes[key] = mesh;
        return mesh;
    }

    private static readonly Dictionary<MeshKey, Mesh> s_Meshes = new();

    private readonly struct MeshKey(string name, Piece[] pieces) : IEquatable<MeshKey>
    {
        private readonly string m_Name = name;
        private readonly Piece[] m_Pieces = pieces;

        public bool Equals(MeshKey other) => m_Name == other.m_Name && m_Pieces.AsSpan().SequenceEqual(other.m_Pieces);
        public override bool Equals(object? obj) => obj is MeshKey other && Equals(other);

        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(m_Name);
            foreach (Piece piece in m_Pieces) hash.Add(piece);
            return hash.ToHashCode();
        }
    }

    /// <summary>A moving part: a child pivot at <paramref name="position"/> carrying a merged mesh.</summary>
    public static MeshRenderer Part(Transform parent, string name, Vector3 position, Mesh mesh, Material? material = null) =>
        Model.Part(parent, name, mesh, material ?? Body, position);

    /// <summary>An empty pivot to hang parts on (hips, shoulders, turret ring).</summary>
    public static Transform Pivot(Transform parent, string name, Vector3 position)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        return go.Transform;
    }
}
