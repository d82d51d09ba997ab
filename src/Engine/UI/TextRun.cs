namespace Holdout.Engine;

public enum TextRunKind
{
    /// <summary>Characters <see cref="TextRun.Start"/>..+<see cref="TextRun.Length"/> of the label's text.</summary>
    Text,
    /// <summary>An inline icon one line high.</summary>
    Sprite,
    /// <summary>A line break.</summary>
    LineBreak,
}

/// <summary>
/// A piece of parsed rich text with one style. Text runs point into the source string instead of copying it,
/// so re-parsing a label allocates nothing once its run list has grown.
/// </summary>
public readonly record struct TextRun(
    TextRunKind Kind,
    int Start,
    int Length,
    bool HasColor,
    Color Color,
    bool Bold,
    float SizeScale,
    string? SpriteName);
