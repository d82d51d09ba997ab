namespace Holdout.Engine;

/// <summary>Measures text in the font the painter draws with (canvas units at the given size).</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}
