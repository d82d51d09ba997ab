namespace Holdout.Engine;

/// <summary>
/// What a run needs besides its input to play out the same way again: the seed of the random numbers, the
/// instant the game's clock stands at, the length of every frame, and how the game was launched. The game's
/// version is kept to explain a replay that ends differently: a newer game may play the same input otherwise.
/// </summary>
public readonly record struct ReplaySetup(int Seed, DateTime ClockStart, float FrameTime, bool? AnalyticsConsent = null, string? Scene = null,
    string? GameVersion = null);
