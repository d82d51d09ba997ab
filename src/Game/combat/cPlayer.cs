using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the calls the level and stages already make.</summary>
public class cPlayer : Component
{
    protected override void Awake() => Core.Player = this;

    /// <summary>The level has loaded all its stages.</summary>
    public void LevelLoaded()
    {
    }

    /// <summary>The stage becomes the fighting position.</summary>
    public void SetStage(cStage stage)
    {
    }
}
