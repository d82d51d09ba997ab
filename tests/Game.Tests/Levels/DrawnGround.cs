using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// The ground as it is drawn rather than as it collides (a sniper's rock or a deck carries no collider): how high a
/// stage's triangles stand over a point, and how far below a pair of feet the highest of them lies. The bench's
/// session checks its helpers' feet with the same code.
/// </summary>
internal static class DrawnGround
{
    /// <summary>What a helper may stand on: every drawn part of the stage but the helpers themselves and their posts.</summary>
    public static List<MeshRenderer> SurfacesUnderHelpers(GameObject stage)
    {
        var surfaces = new List<MeshRenderer>();
        stage.GetComponentsInChildren(surfaces);
        surfaces.RemoveAll(r => r.Mesh == null || r.GameObject.Name == "Post" || r.GetComponentInParent<cHelper>(true) != null);
        return surfaces;
    }

    /// <summary>
    /// How far under <paramref name="feet"/> the highest drawn surface lies (from half a metre above the feet to ten
    /// below), with the name of the object drawing it; null when nothing is drawn there.
    /// </summary>
    public static float? DropToSurface(List<MeshRenderer> surfaces, Vector3 feet, out string under)
    {
        float? best = null;
        under = "";
        foreach (MeshRenderer r in surfaces)
        {
            Matrix4x4 world = r.Transform.LocalToWorld;
            Vector3[] v = r.Mesh!.Vertices;
            int[] index = r.Mesh.Indices;
            for (int t = 0; t + 2 < index.Length; t += 3)
            {
                Vector3 a = Vector3.Transform(v[index[t]], world), b = Vector3.Transform(v[index[t + 1]], world), c = Vector3.Transform(v[index[t + 2]], world);
                if (HeightAt(a, b, c, feet.X, feet.Z) is not float y || y > feet.Y + 0.5f || y < feet.Y - 10f) continue;
                if (best == null || y > best)
                {
                    best = y;
                    under = r.GameObject.Name;
                }
            }
        }
        return feet.Y - best;
    }

    /// <summary>The height of the triangle over the point (x, z) of the ground plan, or null when the point lies outside it.</summary>
    public static float? HeightAt(Vector3 a, Vector3 b, Vector3 c, float x, float z)
    {
        float area = (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return null; // a wall seen edge-on from above: its neighbours cover it
        // The point's weights on the three corners.
        float wa = ((b.X - x) * (c.Z - z) - (b.Z - z) * (c.X - x)) / area;
        float wb = ((c.X - x) * (a.Z - z) - (c.Z - z) * (a.X - x)) / area;
        float wc = 1f - wa - wb;
        if (wa < 0f || wb < 0f || wc < 0f) return null;
        return wa * a.Y + wb * b.Y + wc * c.Y;
    }
}
