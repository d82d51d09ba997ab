namespace Holdout.Engine;

/// <summary>
/// What a run needs besides its input to play out the same way again: the seed of the random numbers, the
/// instant the game's clock stands at, the length of every frame, and how the game was launched.
/// </summary>
public readonly record struct ReplaySetup(int Seed, DateTime ClockStart, float FrameTime, bool? AnalyticsConsent = null, string? Scene = null);
