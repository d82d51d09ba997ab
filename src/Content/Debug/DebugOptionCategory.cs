namespace Holdout.Content.Debug;

/// <summary>A titled group of the debug panel, in the order the options declare them.</summary>
public sealed class DebugOptionCategory(string name)
{
    public string Name { get; } = name;
    public List<DebugOptionAction> Actions { get; } = new();
    public List<DebugOptionProperty> Properties { get; } = new();
}
