namespace Holdout.Game;

/// <summary>
/// How the autoplay bot plays, handed to it as a world service before the game starts (the desktop's
/// --autoplay, the bench's sessions, tests). Without one the bot plays its steady way.
/// </summary>
public sealed class cAutoplayOptions
{
    public cAutoplayBot.ePlayStyle m_Style = cAutoplayBot.ePlayStyle.STEADY;

    /// <summary>Seed of the bot's own choices (reaction times, aim, taps); the same seed plays the same way.</summary>
    public int m_Seed = 7;
}
