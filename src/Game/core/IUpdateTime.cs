namespace Holdout.Game;

/// <summary>Receives the time manager's scaled frame time every frame.</summary>
public interface IUpdateTime
{
    void ProcessUpdate(float timePassed);
}
