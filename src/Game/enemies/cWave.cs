using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// One running wave: how many enemies each entry sends, the spawn points of its group, the per-entry
/// cooldowns, the living enemies (counted ones and extras) and whether the wave is complete.
/// </summary>
public sealed class cWave
{
    public sealed class cWaveEnemy
    {
        public eEnemyType m_EnemyType;
        public int m_CurrentSpawnCount;
        /// <summary>For an unlimited entry it rises with every spawn.</summary>
        public int m_TargetSpawnCount;
        public bool m_Unlimited;
        /// <summary>Range of seconds between spawn moments.</summary>
        public Vector2 m_SpawnCooldown;
        public float m_Cooldown;
        public Vector2Int m_CountPerSpawn;

        public void ResetCooldown() => m_Cooldown = Rng.Range(m_SpawnCooldown.X, m_SpawnCooldown.Y);
    }

    public bool m_IsSpawning;
    public bool m_IsComplete;
    public bool m_IsUnlimited;
    public cWaveData m_WaveData;
    public List<cWaveEnemy> m_WaveEnemies = new();
    public int m_CurrentTotalSpawnCount;
    public int m_TargetTotalSpawnCount;
    public cShuffleBag<cEnemySpawnPoint> m_EnemySpawnPointBag = new(0);
    public List<cEnemy> m_Enemies = new();
    public List<cEnemy> m_AdditionalEnemies = new();
    public float m_WavePassedThreshold;

    /// <summary>Room for the extras (unlimited entries, tower crews) alive at once before the list has to grow.</summary>
    private const int AdditionalEnemiesCapacity = 32;

    public cWave(cWaveData data, cLevelData.sStageDifficulty difficulty)
    {
        m_WaveData = data;
        float difficultyMultiplier = Core.Settings.GetDifficultyMultiplier();
        for (int i = 0; i < data.WaveEnemies.Count; i++)
        {
            cWaveData.sWaveEnemy e = data.WaveEnemies[i];
            var enemy = new cWaveEnemy { m_EnemyType = e.EnemyType, m_Unlimited = e.Unlimited };
            if (e.Unlimited)
            {
                m_IsUnlimited = true;
                enemy.m_TargetSpawnCount = 0;
            }
            else
            {
                int n = Rng.Range(e.SpawnCount.X, e.SpawnCount.Y + 1);
                int t = (int)MathF.Ceiling(difficulty.SpawnCountMultiplier * n * difficultyMultiplier);
                int cap = e.GetMaxSpawnCount();
                if (cap > 0) t = Math.Min(t, cap);
                enemy.m_TargetSpawnCount = t;
                m_TargetTotalSpawnCount += t;
            }

            float rx = difficulty.SpawnRateMultiplier * e.SpawnRate.X;
            float ry = difficulty.SpawnRateMultiplier * e.SpawnRate.Y;
            if (e.MaxSpawnRate != 0f)
            {
                rx = MathF.Min(rx, e.MaxSpawnRate);
                ry = MathF.Min(ry, e.MaxSpawnRate);
            }
            enemy.m_SpawnCooldown = new Vector2(1f / rx, 1f / ry);
            enemy.m_Cooldown = Rng.Range(e.InitialSpawnDelay.X, e.InitialSpawnDelay.Y);
            enemy.m_CountPerSpawn = e.CountPerSpawn;
            enemy.m_CurrentSpawnCount = 0;
            m_WaveEnemies.Add(enemy);
        }

        // Sized while the level loads, so the spawns that fill them never grow them mid-play.
        m_Enemies.Capacity = m_TargetTotalSpawnCount;
        m_AdditionalEnemies.Capacity = AdditionalEnemiesCapacity;

        cStage.sSpawnPointGroup group = Core.Level.m_CurrentStage.GetSpawnPointGroup(data);
        if (group.EnemySpawnPoints != null)
        {
            for (int i = 0; i < group.EnemySpawnPoints.Length; i++)
            {
                cEnemySpawnPoint point = group.EnemySpawnPoints[i];
                m_EnemySpawnPointBag.Add(point, point.m_Weighting);
            }
        }
        if (m_EnemySpawnPointBag.GetNumberOfElements() == 0) Log.Error("Spawn Point Group has empty list");

        m_WavePassedThreshold = data.GetWavePassedThreshold();
    }

    public void TryStartSpawning()
    {
        if (m_IsSpawning || m_CurrentTotalSpawnCount > 0) return;
        m_IsSpawning = true;
        if (m_WaveData.m_SpecialWaveType != eSpecialWaveType.NONE) Core.GameplayScreen?.ShowSpecialWaveWarning(m_WaveData.m_SpecialWaveType);
    }

    public void UpdateWave()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < m_WaveEnemies.Count; i++)
        {
            cWaveEnemy entry = m_WaveEnemies[i];
            if (!entry.m_Unlimited && (entry.m_CurrentSpawnCount >= entry.m_TargetSpawnCount || CountedTotalReached())) continue;

            entry.m_Cooldown -= dt;
            if (entry.m_Cooldown > 0f) continue;

            int c = Rng.Range(entry.m_CountPerSpawn.X, entry.m_CountPerSpawn.Y + 1);
            int repeats = Math.Max(c, 1);
            for (int k = 0; k < repeats; k++)
            {
                cEnemySpawnPoint? point = GetEnemySpawnPoint(entry.m_EnemyType);
                cEnemy? enemy = SpawnEnemy(entry, point);
                if (enemy == null)
                {
                    if (!entry.m_Unlimited)
                    {
                        // Counted all the same, so the wave and the stage can still finish.
                        if (CountUnplacedEnemy(entry)) return;
                        if (CountedTotalReached()) break;
                    }
                    continue;
                }

                if (!entry.m_Unlimited)
                {
                    m_Enemies.Add(enemy);
                    entry.m_CurrentSpawnCount++;
                    m_CurrentTotalSpawnCount++;
                    if (CountedTotalReached())
                    {
                        if (!m_IsUnlimited)
                        {
                            m_IsSpawning = false;
                            entry.ResetCooldown();
                            return;
                        }
                        // Beside an unlimited entry the wave keeps spawning, but a burst never takes the
                        // counted enemies past the wave's total: the wave only completes on the exact count.
                        break;
                    }
                }
                else
                {
                    m_AdditionalEnemies.Add(enemy);
                    entry.m_CurrentSpawnCount++;
                    entry.m_TargetSpawnCount++;
                }
            }
            entry.ResetCooldown();
        }
    }

    private bool CountedTotalReached() => m_CurrentTotalSpawnCount >= m_TargetTotalSpawnCount;

    /// <summary>
    /// Takes an enemy from its pool and starts it from the point. A type that no point of the group accepts
    /// still spawns, from any point of the group; none when the group has no points at all or the pool has no
    /// copy to give.
    /// </summary>
    private cEnemy? SpawnEnemy(cWaveEnemy entry, cEnemySpawnPoint? point)
    {
        if (point == null && m_EnemySpawnPointBag.GetNumberOfElements() > 0)
        {
            Log.Warning("No spawn point accepts enemy type " + EnemyTypeName(entry.m_EnemyType) + ", using another point", m_WaveData.name);
            point = m_EnemySpawnPointBag.GetNext();
        }
        if (point == null) return null;
        cEnemy? enemy = cPoolingManager.GetEnemyPool(entry.m_EnemyType)?.Pop()?.GetComponent<cEnemy>();
        if (enemy == null)
        {
            Log.Error("No pooled enemy of type " + EnemyTypeName(entry.m_EnemyType), m_WaveData.name);
            return null;
        }
        float height = enemy.m_SpawnHeight;
        float sx = point.GetSpawnX();
        float sy = point.GetSpawnY() + height;
        float sz = point.GetSpawnZ();
        float tx = point.GetTargetX();
        float ty = point.GetTargetY() + height;
        float tz = point.GetTargetZ();
        enemy.Spawn(new Vector3(sx, sy, sz), new Vector3(tx, ty, tz));
        return enemy;
    }

    /// <summary>
    /// A counted enemy that could not be placed is spawned and gone at once. Its death goes through the wave
    /// manager like any other, so the kill is counted and the next wave starts on the threshold. True when
    /// this ended the wave's update (the stage may have moved on).
    /// </summary>
    private bool CountUnplacedEnemy(cWaveEnemy entry)
    {
        entry.m_CurrentSpawnCount++;
        m_CurrentTotalSpawnCount++;
        bool lastOne = !m_IsUnlimited && CountedTotalReached();
        if (lastOne)
        {
            m_IsSpawning = false;
            entry.ResetCooldown();
        }
        CheckComplete();
        Core.WaveManager?.UnplacedEnemyDied(this);
        return lastOne || m_IsComplete;
    }

    private static string EnemyTypeName(eEnemyType type) => s_EnemyTypeNames[(int)type];

    private static readonly string[] s_EnemyTypeNames = Enum.GetNames<eEnemyType>();

    /// <summary>Two cycles of the bag always reach every stored point.</summary>
    public cEnemySpawnPoint? GetEnemySpawnPoint(eEnemyType enemyType)
    {
        int draws = 2 * m_EnemySpawnPointBag.GetNumberOfElements();
        for (int i = 0; i < draws; i++)
        {
            cEnemySpawnPoint point = m_EnemySpawnPointBag.GetNext();
            if (point.CanEnemySpawn(enemyType)) return point;
        }
        return null;
    }

    public void AddAdditionalEnemy(cEnemy enemy) => m_AdditionalEnemies.Add(enemy);

    public bool TryRemoveEnemy(cEnemy enemy)
    {
        if (!m_Enemies.Remove(enemy)) return false;
        CheckComplete();
        return true;
    }

    public bool TryRemoveAdditionalEnemy(cEnemy enemy)
    {
        if (!m_AdditionalEnemies.Remove(enemy)) return false;
        CheckComplete();
        return true;
    }

    public bool PassedWaveThreshold() =>
        m_WavePassedThreshold <= (m_CurrentTotalSpawnCount - m_Enemies.Count) / (float)m_TargetTotalSpawnCount;

    public void DisableUnlimitedWaves()
    {
        m_IsUnlimited = false;
        for (int i = 0; i < m_WaveEnemies.Count; i++) m_WaveEnemies[i].m_Unlimited = false;
        // Nothing counted left to send: the wave is done spawning, as a wave without unlimited entries would be.
        if (CountedTotalReached()) m_IsSpawning = false;
        CheckComplete();
    }

    private void CheckComplete()
    {
        if (m_CurrentTotalSpawnCount == m_TargetTotalSpawnCount && m_Enemies.Count == 0 && m_AdditionalEnemies.Count == 0 && !m_IsUnlimited) m_IsComplete = true;
    }

    public string GetDebugInfo(int number)
    {
        int killed = m_CurrentTotalSpawnCount - m_Enemies.Count;
        float percent = killed / (float)m_TargetTotalSpawnCount * 100f;
        return number + ".  " + m_WaveData.name + "  Spawning: " + (m_IsSpawning ? "True" : "False") + "  Complete %: " + percent
            + "  Total Enemies: " + m_TargetTotalSpawnCount + "  Spawned: " + m_CurrentTotalSpawnCount + "  Killed: " + killed + "  Threshold: " + m_WavePassedThreshold;
    }
}
