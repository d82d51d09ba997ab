/*
 * Wraps a 32-bit int in which bit n stands for layer n, so masks pass freely to the int parameters
 * of the physics queries. Instances are immutable: With and Without return new masks.
 */
namespace Holdout.Engine;

/// <summary>A set of physics layers (0..31) as a bit mask; converts to and from int.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LayerCount = 32;

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(~0);
    public static LayerMask Nothing => new(0);

    /// <summary>The mask holding exactly the given layers. Out-of-range numbers are a bug in the caller.</summary>
    public static LayerMask Of(params ReadOnlySpan<int> layers)
    {
        int value = 0;
        foreach (int layer in layers)
        {
            // The cast turns negative numbers into huge ones, so one comparison covers both ends
            // of the range.
            if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layers), layer, "Physics layers are 0..31.");
            value |= 1 << layer;
        }
        return new LayerMask(value);
    }

    /// <summary>
    /// The range check matters because an int shift uses only the low five bits: layer 32 would
    /// otherwise read bit 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < LayerCount && (Value & (1 << layer)) != 0;
    /// <summary>
    /// Expects 0..31, unchecked; 33 would set bit 1.
    /// </summary>
    public LayerMask With(int layer) => new(Value | (1 << layer));
    public LayerMask Without(int layer) => new(Value & ~(1 << layer));

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
