namespace Holdout.Engine;

/// <summary>A pair of whole numbers: integer ranges (min, max) and grid sizes in authored data.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static Vector2Int Zero => default;
    public override string ToString() => $"({X}, {Y})";
}
