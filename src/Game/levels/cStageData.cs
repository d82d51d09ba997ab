using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>Authored content of one stage: its waves, special attacks and obstacle choice.</summary>
public sealed class cStageData
{
    /// <summary>The special attacks of one kind a stage may replace its last wave with.</summary>
    public sealed class sSpecialWaveSet
    {
        public eSpecialWaveType SpecialWaveType;
        public List<sSpecialWaves> SpecialWavesSets = new();
    }

    /// <summary>Waves that together make one special attack.</summary>
    public sealed class sSpecialWaves
    {
        public List<cWaveData> SpecialWaves = new();
    }

    public string name = "StageData";

    // Waves
    /// <summary>Plays its waves in order, all of them, with no special wave.</summary>
    public bool Onboarding;
    public Vector2Int WaveCount = new(1, 2);
    public List<cWaveData> Waves = new();

    // Special Waves
    public List<sSpecialWaveSet> SpecialWaves = new();

    // Obstacle Set
    public bool ForceObstacleSet;
    public Template? ObstacleSet;

    public override string ToString() => name;
}
