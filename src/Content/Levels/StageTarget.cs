using System.Numerics;

namespace Holdout.Content.Levels;

/// <summary>
/// A hostile building beside a helicopter's route, there to be shot down on the way: it counts among the level's
/// destroyed targets but never holds up the flight's end.
/// </summary>
public readonly record struct StageTarget(StageTarget.Kind Type, Vector3 Position, float Yaw)
{
    public enum Kind
    {
        WatchTower,
        FuelDepot,
    }
}
