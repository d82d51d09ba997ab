using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the calls the stage and level already make.</summary>
public class cHelpersManager : Component
{
    public void Activate()
    {
    }

    public void Deactivate()
    {
    }

    // The calls every enemy makes when it spawns and when it dies.
    public void RegisterEnemy(cEnemy enemy)
    {
    }

    public void RemoveEnemy(cEnemy enemy)
    {
    }
}
