using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests.Screens;

/// <summary>Where a model's drawn parts land on the screen, from the corners of their meshes' boxes.</summary>
internal static class DrawnBounds
{
    /// <summary>
    /// The viewport box (0..1, y up) of the corners in front of the lens of <paramref name="model"/>'s drawn parts, and
    /// how many corners lie behind it; false when no corner is in front.
    /// </summary>
    public static bool InViewport(Camera camera, GameObject model, out Vector2 min, out Vector2 max, out int behind)
    {
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        behind = 0;
        foreach (MeshRenderer r in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh == null || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                Vector3 c = new((i & 1) == 0 ? r.Mesh.BoundsMin.X : r.Mesh.BoundsMax.X, (i & 2) == 0 ? r.Mesh.BoundsMin.Y : r.Mesh.BoundsMax.Y,
                    (i & 4) == 0 ? r.Mesh.BoundsMin.Z : r.Mesh.BoundsMax.Z);
                Vector3 v = camera.WorldToViewportPoint(Vector3.Transform(c, world));
                if (v.Z < camera.NearClipPlane)
                {
                    behind++;
                    continue;
                }
                min = Vector2.Min(min, new Vector2(v.X, v.Y));
                max = Vector2.Max(max, new Vector2(v.X, v.Y));
            }
        }
        return min.X <= max.X;
    }
}
