namespace Holdout.Desktop;

/// <summary>What the window's opening needs from the preferences, read before any set-up on another core may change them.</summary>
internal readonly record struct WindowRequest(bool Automatic, RenderQuality? Before, string DetectedFor)
{
    public static WindowRequest From(HostOptions options, Holdout.Engine.Preferences prefs) => new(
        RenderQualityLevels.IsAutomatic(options.QualityGiven, options.Quality, prefs),
        RenderQualityLevels.Before(options.QualityGiven, options.Quality, prefs),
        prefs.GetString(RenderQualityLevels.DetectedRendererKey));
}

/// <summary>
/// A window opened and cleared, its drawing quality settled and its shaders compiled, waiting for a host to take it
/// over: the window comes up while the game is still being built.
/// </summary>
internal sealed record OpenedWindow(RenderQuality Quality, bool Automatic, string? GlRenderer, bool ChosenAnew, TimeSpan Shown, SceneRenderer Renderer);
