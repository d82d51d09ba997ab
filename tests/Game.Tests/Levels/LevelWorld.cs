/*
 * Builds the smallest world in which level and wave code can run, plus short factories for the
 * data it consumes. The constructor empties Core's registry, starts a headless host and then adds
 * the managers and enemy pools, so a LevelWorld has to exist before the factories that create
 * GameObjects are used. Tests usually build upwards: Entry into Wave or Special, those into
 * StageData and LevelData, and the result into Level together with stages from Stage or StageFor.
 * Ranges are given equal ends, which leaves nothing to chance in the counts and rates.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// A headless world with the managers the levels and waves talk to: save record, tuning table, game state,
/// wave manager and one enemy pool per kind. Stages and levels are built by hand in a few lines.
/// </summary>
internal sealed class LevelWorld : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly cSaveDataManager Save;
    public readonly cSettings Settings;
    public readonly cGameManager Game;
    public readonly cWaveManager Waves;
    public readonly cPoolingManager Pools;

    public LevelWorld(int seed = 1)
    {
        // Core is static and outlives a single test, so entries from an earlier world are dropped
        // before new managers appear.
        Core.ClearRegistry();
        Host = new HeadlessHost(new WorldOptions { Seed = seed, CaptureLog = true });
        var managers = new GameObject("Managers");
        Save = managers.AddComponent<cSaveDataManager>();
        Settings = managers.AddComponent<cSettings>();
        Game = managers.AddComponent<cGameManager>();
        Waves = managers.AddComponent<cWaveManager>();
        // The component is passed in ready-made, so its pool fields are filled before it is
        // attached.
        Pools = new GameObject("Pools").AddComponent(new cPoolingManager
        {
            EnemyBasic = Pool(eEnemyType.BASIC),
            EnemyBig = Pool(eEnemyType.BIG),
            EnemyFast = Pool(eEnemyType.FAST),
            EnemyTank = Pool(eEnemyType.TANK),
            EnemyPlane = Pool(eEnemyType.PLANE),
            EnemyParatrooper = Pool(eEnemyType.PARATROOPER),
            EnemyShooter = Pool(eEnemyType.SHOOTER),
            EnemyShooterDrone = Pool(eEnemyType.SHOOTER_DRONE),
            EnemyRocketLauncher = Pool(eEnemyType.ROCKET_LAUNCHER),
        });
        // Written straight to the field instead of through SetState, so the world is in play
        // without running a state change.
        Game.m_State = cGameManager.eState.GAMEPLAY;
    }

    /// <summary>
    /// Read through Save on each call, so it follows m_SaveData if a test replaces the record.
    /// </summary>
    public cSaveData Record => Save.m_SaveData;

    private static cObjectPool Pool(eEnemyType type)
    {
        var holder = new GameObject(type + "_Pool");
        // The holder stays inactive until the pool is attached with its size and template, and is
        // switched on only then.
        holder.SetActive(false);
        var template = new Template("Enemy_" + type, parent =>
        {
            var go = new GameObject("Enemy_" + type, parent);
            // The kind is set before the enemy is attached, so it is already known when the
            // component joins its object.
            go.AddComponent(new cEnemy { m_EnemyType = type });
            return go;
        });
        // With an initial size of 0, no enemies are asked for up front; the template's delegate
        // builds one whenever it is called.
        cObjectPool pool = holder.AddComponent(new cObjectPool { m_InitialPoolSize = 0, m_PooledObjectTemplate = template });
        holder.SetActive(true);
        return pool;
    }

    /// <summary>A stage with one spawn point per group, each accepting the listed kinds.</summary>
    public static cStage Stage(params (int Weighting, eEnemyType[] Types)[] groups)
    {
        var root = new GameObject("Stage");
        cStage stage = root.AddComponent<cStage>();
        stage.m_StartAttach = new GameObject("Start", root.Transform).Transform;
        stage.m_EndAttach = new GameObject("End", root.Transform).Transform;
        stage.m_EndAttach.LocalPosition = new Vector3(0f, 0f, 50f);
        stage.m_CameraTargetAnchor_Y = new GameObject("AnchorY", root.Transform).Transform;
        stage.m_SpawnPointGroups = new cStage.sSpawnPointGroup[groups.Length];
        for (int g = 0; g < groups.Length; g++)
        {
            cEnemySpawnPoint point = new GameObject("Spawn" + g, root.Transform).AddComponent(new cEnemySpawnPoint { m_EnemiesTypes = groups[g].Types });
            // Points stand 10 apart across the stage and 10 beyond the end anchor at z 50; group
            // 2, for example, spawns at (20, 0, 60).
            point.Transform.LocalPosition = new Vector3(g * 10f, 0f, 60f);
            stage.m_SpawnPointGroups[g] = new cStage.sSpawnPointGroup { GroupWeighting = groups[g].Weighting, EnemySpawnPoints = new[] { point } };
        }
        return stage;
    }

    public static cStage StageFor(params eEnemyType[] types) => Stage((1, types));

    /// <summary>A level already past loading, playing the given stages.</summary>
    public cLevel Level(cLevelData data, params cStage[] stages)
    {
        cLevel level = new GameObject("Level").AddComponent<cLevel>();
        level.m_LevelData = data;
        level.m_Stages.AddRange(stages);
        // Needs at least one stage: an empty list fails here with an index error.
        level.m_CurrentStage = stages[0];
        level.m_LoadingState = cLevel.eLoadingState.COMPLETE;
        // Stage data that is already set is kept. The other stages all share the level's first
        // entry, not the entry at their own index, or get an empty cStageData when the level has
        // none.
        for (int i = 0; i < stages.Length; i++) stages[i].m_StageData ??= data.Stages.Count > 0 ? data.Stages[0] : new cStageData();
        return level;
    }

    public static cLevelData LevelData(params cStageData[] stages)
    {
        // The count stays at one stage however many are passed in; a test that wants more must
        // widen StageCount itself.
        var data = new cLevelData { StageCount = new Vector2Int(1, 1) };
        data.Stages.AddRange(stages);
        data.m_StageDifficultyLevels.Add(new cLevelData.sStageDifficulty(1f, 1f, 1f));
        return data;
    }

    public static cStageData StageData(params cWaveData[] waves)
    {
        // As with StageCount, several waves may be listed while WaveCount still asks for one.
        var data = new cStageData { WaveCount = new Vector2Int(1, 1) };
        data.Waves.AddRange(waves);
        return data;
    }

    /// <summary>
    /// Entry(eEnemyType.BASIC, 3) gives a SpawnCount of (3, 3), a SpawnRate of (10, 10) and a
    /// CountPerSpawn of (1, 1).
    /// </summary>
    public static cWaveData.sWaveEnemy Entry(eEnemyType type, int count, float rate = 10f, int perSpawn = 1) => new()
    {
        EnemyType = type,
        SpawnCount = new Vector2Int(count, count),
        SpawnRate = new Vector2(rate, rate),
        CountPerSpawn = new Vector2Int(perSpawn, perSpawn),
    };

    public static cWaveData Wave(string name, float threshold, params cWaveData.sWaveEnemy[] entries)
    {
        // The same threshold fills both the range and the flat limit curve, so the two cannot
        // disagree.
        var wave = new cWaveData { name = name, WavePassedThreshold = new Vector2(threshold, threshold), m_WavePassedMaxLimitCurve = Curve.Constant(0f, 10f, threshold) };
        wave.WaveEnemies.AddRange(entries);
        return wave;
    }

    public static cWaveData Special(string name, eSpecialWaveType type, params cWaveData.sWaveEnemy[] entries)
    {
        // The threshold is fixed at 1 here; change it on the returned wave if a test needs
        // another.
        cWaveData wave = Wave(name, 1f, entries);
        wave.m_SpecialWaveType = type;
        return wave;
    }

    public void Dispose()
    {
        // The host goes first, while Core's registry is still filled; clearing the registry
        // afterwards keeps the next test from reaching this world's objects.
        Host.Dispose();
        Core.ClearRegistry();
    }
}
