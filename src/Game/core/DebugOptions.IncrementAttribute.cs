namespace Holdout.Game;

public partial class DebugOptions
{
    /// <summary>How far one press of a number field's − or + button moves it.</summary>
    [AttributeUsage(AttributeTargets.Property)]
    public sealed class IncrementAttribute(double increment) : Attribute
    {
        public double Increment { get; } = increment;
    }
}
