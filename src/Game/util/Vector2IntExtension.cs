using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Whole-number ranges authored as (min, max) pairs.</summary>
public static class Vector2IntExtension
{
    /// <summary>Uniform from x to y, both ends included (the engine's integer draw excludes its top).</summary>
    public static int RandomValue(this Vector2Int v) => Rng.Range(v.X, v.Y + 1);
}
