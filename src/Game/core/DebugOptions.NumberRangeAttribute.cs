namespace Holdout.Game;

public partial class DebugOptions
{
    /// <summary>The inclusive range a number field keeps its value in.</summary>
    [AttributeUsage(AttributeTargets.Property)]
    public sealed class NumberRangeAttribute(double min, double max) : Attribute
    {
        public double Min { get; } = min;
        public double Max { get; } = max;
    }
}
