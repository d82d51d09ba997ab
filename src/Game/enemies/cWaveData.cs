using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Authored design of one wave: its enemy entries, the share of the wave that must die before the next
/// may start, and whether it is a special attack.
/// </summary>
public sealed class cWaveData
{
    public struct sWaveEnemy
    {
        public eEnemyType EnemyType;
        /// <summary>Base number of enemies, drawn between x and y inclusive.</summary>
        public Vector2Int SpawnCount;
        /// <summary>Not read: the cap comes from <see cref="m_MaxSpawnCount"/>.</summary>
        public int MaxSpawnCount;
        /// <summary>Cap over the difficulty level; a rounded value of 0 or less means no cap.</summary>
        public Curve? m_MaxSpawnCount;
        /// <summary>Keeps sending extras until the wave's unlimited spawning is switched off.</summary>
        public bool Unlimited;
        /// <summary>Seconds before the first spawn, drawn between x and y.</summary>
        public Vector2 InitialSpawnDelay;
        /// <summary>Spawn moments per second, (min, max).</summary>
        public Vector2 SpawnRate;
        /// <summary>Cap on the scaled rate; 0 means no cap.</summary>
        public float MaxSpawnRate;
        /// <summary>Enemies per spawn moment, drawn between x and y inclusive; fewer than one counts as one.</summary>
        public Vector2Int CountPerSpawn;

        /// <summary>The cap at the player's effective difficulty, rounded half to even.</summary>
        public readonly int GetMaxSpawnCount()
        {
            if (m_MaxSpawnCount == null) return 0;
            return (int)MathF.Round(m_MaxSpawnCount.Evaluate(Core.SaveDataManager.m_SaveData.GetDifficultyLevel()), MidpointRounding.ToEven);
        }
    }

    public string name = "WaveData";

    public List<sWaveEnemy> WaveEnemies = new();
    /// <summary>x: lower bound of the pass threshold; y is not read.</summary>
    public Vector2 WavePassedThreshold;
    /// <summary>Upper bound of the pass threshold over the difficulty level.</summary>
    public Curve? m_WavePassedMaxLimitCurve;
    public eSpecialWaveType m_SpecialWaveType = eSpecialWaveType.NONE;

    /// <summary>A random share between the authored lower bound and the curve's bound at the current difficulty.</summary>
    public float GetWavePassedThreshold()
    {
        if (m_WavePassedMaxLimitCurve == null)
        {
            Log.Error("Missing curve (got replaced with default curve...) -> " + name);
            m_WavePassedMaxLimitCurve = Curve.Constant(0f, 10f, 0.95f);
        }
        return Rng.Range(WavePassedThreshold.X, m_WavePassedMaxLimitCurve.Evaluate(Core.SaveDataManager.m_SaveData.GetDifficultyLevel()));
    }

    public override string ToString() => name;
}
