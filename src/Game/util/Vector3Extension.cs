using System.Numerics;

namespace Holdout.Game;

/// <summary>Flattening onto the ground plane, for directions and distances that ignore height.</summary>
public static class Vector3Extension
{
    public static Vector3 Flattened(this Vector3 v) => new(v.X, 0f, v.Z);

    public static Vector3 Flattened(this Vector3 v, float y) => new(v.X, y, v.Z);
}
