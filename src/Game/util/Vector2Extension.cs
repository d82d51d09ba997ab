using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Ranges authored as (min, max) pairs: timers, rates, distances, offsets.</summary>
public static class Vector2Extension
{
    /// <summary>Uniform between x and y, both ends included.</summary>
    public static float RandomValue(this Vector2 v) => Rng.Range(v.X, v.Y);
}
