namespace Holdout.Engine;

/// <summary>Overrides what a layout group reads from a child: its preferred size, its share of spare room, or to skip it.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative means "use the child's current size".</summary>
    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Relative share of the spare room along the group's axis when the group controls child sizes.</summary>
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }

    public bool IgnoreLayout { get; set; }
}
