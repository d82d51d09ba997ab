using Holdout.Engine;
using System.Numerics;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Authored description of one level: its type, how many stages it chains and which stage contents it
/// draws from, the difficulty multipliers per stage position, pickup timing and obstacle sparseness.
/// </summary>
public sealed class cLevelData
{
    /// <summary>One record per stage position; the last record serves every later stage.</summary>
    public struct sStageDifficulty
    {
        public float WaveCountMultiplier;
        public float SpawnCountMultiplier;
        public float SpawnRateMultiplier;

        public sStageDifficulty(float waveCount, float spawnCount, float spawnRate)
        {
            WaveCountMultiplier = waveCount;
            SpawnCountMultiplier = spawnCount;
            SpawnRateMultiplier = spawnRate;
        }
    }

    public string name = "LevelData";

    // Level Type
    public eLevelType m_LevelType = eLevelType.NORMAL;

    // Stages
    /// <summary>Plays its stage list in order, all of it.</summary>
    public bool Onboarding;
    public Vector2Int StageCount = new(1, 2);
    public List<cStageData> Stages = new();

    // Stage Progression Difficulty
    public List<sStageDifficulty> m_StageDifficultyLevels = new();

    // Pickups
    /// <summary>Seconds between pickups, (min, max).</summary>
    public Vector2 PickupSpawnTime;

    // Obstacles
    /// <summary>Chance that a stage without a forced set gets no obstacles at all.</summary>
    public float EmptyObstacleChance = 0.25f;

    /// <summary>Copied from the level list when the level is looked up; shown as the mission objective.</summary>
    public string m_LevelTitle = "";

    public override string ToString() => name;
}
