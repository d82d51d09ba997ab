using System.Numerics;

namespace Holdout.Engine;

/// <summary>A point a trail passed through, and how long ago (seconds).</summary>
public readonly record struct TrailPoint(Vector3 Position, float Age);
