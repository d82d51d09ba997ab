using System.Numerics;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>What sets one stage scene apart: its zone, the level types it serves, its shape and its dressing.</summary>
public sealed class StageLayout
{
    public required string SceneName { get; init; }
    public required eZone Zone { get; init; }
    public required eLevelType[] Types { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Distance from the start attach point to the end one, along +z.</summary>
    public float Length { get; init; } = 130f;
    /// <summary>Where the player stands, from the start of the stage.</summary>
    public float PlayerZ { get; init; } = 14f;
    /// <summary>Height of the firing position above the ground (a ridge or rooftop on sniper stages).</summary>
    public float PlayerHeight { get; init; }
    /// <summary>Half the width of the open ground between the side walls.</summary>
    public float HalfWidth { get; init; } = 24f;
    /// <summary>Distance ahead of the player at which enemies appear.</summary>
    public float SpawnDistance { get; init; } = 72f;
    /// <summary>Distance ahead of the player at which enemies stop to attack; farther when the gun could not reach them there.</summary>
    public float AttackDistance { get; init; } = 10f;
    public bool HasObstacles { get; init; } = true;
    /// <summary>
    /// Beyond the outermost spawn areas: enemies walk straight from spawn to target and steer around nothing, so a
    /// tower in their sweep would hold them behind it for good.
    /// </summary>
    public Vector3 TowerPosition { get; init; } = new(-23.5f, 0f, 62f);

    /// <summary>Hostile buildings along a helicopter's route, for the gunner to bring down on the way.</summary>
    public StageTarget[] Targets { get; init; } = Array.Empty<StageTarget>();

    /// <summary>Scene-specific props, drawn after the common ground and walls.</summary>
    public required Action<PropKit, ZoneLook, StageLayout> Dress { get; init; }

    public bool IsSniper => Types.Length == 1 && Types[0] == eLevelType.SNIPER;
    public bool IsHelicopter => Types.Length == 1 && Types[0] == eLevelType.HELICOPTER;
}
