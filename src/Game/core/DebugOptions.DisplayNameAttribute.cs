namespace Holdout.Game;

public partial class DebugOptions
{
    /// <summary>The name the panel shows instead of the member's own.</summary>
    [AttributeUsage(AttributeTargets.Property | AttributeTargets.Method)]
    public sealed class DisplayNameAttribute(string displayName) : System.ComponentModel.DisplayNameAttribute(displayName);
}
