namespace Holdout.Desktop;

/// <summary>How much the renderer spends on a frame. Low fits a software renderer inside 1/60 s.</summary>
public enum RenderQuality
{
    Low,
    Medium,
    High,
}
