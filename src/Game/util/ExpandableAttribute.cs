namespace Holdout.Game;

/// <summary>For the authoring tools: show the referenced data asset inline. No effect at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ExpandableAttribute : Attribute
{
}
