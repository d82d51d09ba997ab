namespace Holdout.Game;

public partial class DebugOptions
{
    /// <summary>Order inside a category: lower priorities are listed first, ties in declaration order.</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
    public sealed class SortAttribute(int priority) : Attribute
    {
        public int Priority { get; } = priority;
    }
}
