using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Data;

/// <summary>Every data asset of the game, read and cross-checked at start.</summary>
public sealed class GameData
{
    public Dictionary<string, Curve> Curves { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, cWaveData> Waves { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, cStageData> Stages { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, cLevelData> Levels { get; } = new(StringComparer.Ordinal);

    /// <summary>Obstacle set template names forced by stage data, bound to templates at install.</summary>
    public Dictionary<cStageData, string> ForcedObstacleSets { get; } = new();

    internal Dictionary<cStageData, DataNode> ObstacleSetNodes { get; } = new();

    public LevelListData LevelList { get; set; } = new();

    /// <summary>The difficulty multiplier over the difficulty level, when the data names one.</summary>
    public Curve? DifficultyCurve { get; set; }
}
