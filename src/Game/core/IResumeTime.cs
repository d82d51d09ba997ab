namespace Holdout.Game;

/// <summary>Told how much wall-clock time passed while the game was away.</summary>
public interface IResumeTime
{
    void ResumeGame(TimeSpan timePassed);
}
