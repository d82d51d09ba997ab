namespace Holdout.Engine;

/// <summary>
/// How the host started the game (command-line flags the game may care about). The desktop host puts one in
/// the world as a service; headless runs get the defaults.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>The bot plays instead of the mouse.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Scene to open alone instead of the normal start, or null.</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; } = 1;

    /// <summary>A scripted run of this many frames at exactly 1/60 s each, or 0 for a normal session.</summary>
    public int Frames { get; init; }

    /// <summary>The player's answer to the local play statistics question, given up front; null asks in the game.</summary>
    public bool? AnalyticsConsent { get; init; }

    public static LaunchOptions Of(World world) => world.GetService<LaunchOptions>() ?? s_Default;

    private static readonly LaunchOptions s_Default = new();
}
