using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// Runs the fighting of the active stage: builds its waves at the stage's difficulty (with the odd special
/// attack in place of the last wave), starts each wave once enough of the one before has died, counts kills
/// for the progress bar, and hands the stage back to the level once it is resolved.
/// </summary>
public class cWaveManager : Component
{
    public enum eWaveManagerState
    {
        NONE = 0,
        SPAWNING = 1,
    }

    /// <summary>How far before the level end the helicopter counts as arrived.</summary>
    private const float HelicopterEndMargin = 20f;

    /// <summary>
    /// How far inside the screen's left and right edges a pickup lands, as a share of the width: its "+N" label is
    /// wider than the token and must show whole.
    /// </summary>
    public const float PICKUP_SCREEN_MARGIN = 0.18f;
    private const float PickupViewTurnStep = 2f;
    private const int PickupViewTurnSteps = 60;

    public eWaveManagerState m_State = eWaveManagerState.NONE;
    public eLevelType m_LevelType;
    public readonly List<cWave> m_Waves = new();
    public readonly List<cStructure> m_Structures = new();
    public int m_StageIndex;
    public int m_TotalEnemies;
    public int m_TotalEnemiesKilled;
    public float m_ProgressBarStagePercentage;
    public readonly List<cPickup> m_ActivePickups = new();
    public float m_PickupTimer;

    // The special wave draw puts its one candidate into a bag, as every weighted choice of the game does.
    private readonly cShuffleBag<int> m_SpecialWaveBag = new(0);

    protected override void Awake()
    {
        Core.WaveManager = this;
    }

    public void SetStage(cStage stage)
    {
        cLevel level = Core.Level;
        cLevelData levelData = level.m_LevelData;
        cStageData stageData = stage.m_StageData;
        cSaveData save = Core.SaveDataManager.m_SaveData;

        m_LevelType = levelData.m_LevelType;
        m_Waves.Clear();
        m_Structures.Clear();
        m_TotalEnemies = 0;
        m_TotalEnemiesKilled = 0;

        List<cLevelData.sStageDifficulty> difficulties = levelData.m_StageDifficultyLevels;
        cLevelData.sStageDifficulty d = difficulties.Count > 0
            ? difficulties[Math.Min(level.m_StageIndex, difficulties.Count - 1)]
            : new cLevelData.sStageDifficulty(1f, 1f, 1f);

        int waveCount = stageData.Onboarding
            ? stageData.Waves.Count
            : (int)MathF.Ceiling(d.WaveCountMultiplier * Rng.Range(stageData.WaveCount.X, stageData.WaveCount.Y + 1));
        int k = Rng.Range(0, stageData.Waves.Count);
        if (stageData.Waves.Count == 0)
        {
            // Nothing to fight: the stage resolves as soon as spawning starts.
            Log.Warning("Stage data has no waves", stageData.name);
            waveCount = 0;
        }

        for (int i = 0; i < waveCount; i++)
        {
            if (stageData.Onboarding)
            {
                cWaveData wave = stageData.Waves[i];
                AddWave(wave, d);
                if (wave.m_SpecialWaveType != eSpecialWaveType.NONE)
                {
                    save.m_LastSpecialWaveType = (int)wave.m_SpecialWaveType;
                    if (wave.m_SpecialWaveType == eSpecialWaveType.WATCH_TOWER) RegisterWatchTower(stage);
                }
            }
            else if (i == waveCount - 1 && level.m_StageIndex > 0 && stageData.SpecialWaves.Count > 0)
            {
                if (!TryAddSpecialWave(stage, stageData, d, save))
                {
                    save.m_SpecialWaveChance = MathF.Min(save.m_SpecialWaveChance + Core.Settings.m_SpecialWavesChanceIncrease, 1f);
                    AddWave(stageData.Waves[k], d);
                }
            }
            else
            {
                AddWave(stageData.Waves[k], d);
            }
        }

        m_PickupTimer = Rng.Range(levelData.PickupSpawnTime.X, levelData.PickupSpawnTime.Y);
        m_StageIndex = level.m_StageIndex;
        m_ProgressBarStagePercentage = 1f / level.GetTotalStages();
        RefreshProgressBar();
    }

    /// <summary>The special attack after the last one used, if the chance draw succeeds.</summary>
    private bool TryAddSpecialWave(cStage stage, cStageData stageData, cLevelData.sStageDifficulty d, cSaveData save)
    {
        float r = Rng.Value;
        if (save.m_SpecialWaveChance < r) return false;

        List<cStageData.sSpecialWaveSet> sets = stageData.SpecialWaves;
        int found = -1;
        for (int j = 0; j < sets.Count; j++)
        {
            if ((int)sets[j].SpecialWaveType == save.m_LastSpecialWaveType)
            {
                found = j;
                break;
            }
        }
        if (found < 0) return false;

        m_SpecialWaveBag.Clear();
        m_SpecialWaveBag.Add((found + 1) % sets.Count);
        cStageData.sSpecialWaveSet candidate = sets[m_SpecialWaveBag.GetNext()];

        // The special attack waits until the wave before it is entirely spawned and killed.
        if (m_Waves.Count > 0) m_Waves[^1].m_WavePassedThreshold = 1f;
        save.m_SpecialWaveChance = 0f;
        save.m_LastSpecialWaveType = (int)candidate.SpecialWaveType;

        if (candidate.SpecialWaveType == eSpecialWaveType.WATCH_TOWER)
        {
            // The tower attack replaces every ordinary wave of the stage.
            m_Waves.Clear();
            m_TotalEnemies = 0;
            RegisterWatchTower(stage);
        }

        if (candidate.SpecialWavesSets.Count > 0)
        {
            List<cWaveData> waves = candidate.SpecialWavesSets[Rng.Range(0, candidate.SpecialWavesSets.Count)].SpecialWaves;
            for (int w = 0; w < waves.Count; w++) AddWave(waves[w], d);
        }
        return true;
    }

    private void RegisterWatchTower(cStage stage)
    {
        cStructure? tower = stage.EnableWatchTower();
        if (tower != null) m_Structures.Add(tower);
    }

    public void AddWave(cWaveData waveData, cLevelData.sStageDifficulty stageDifficulty)
    {
        var wave = new cWave(waveData, stageDifficulty);
        m_Waves.Add(wave);
        m_TotalEnemies += wave.m_TargetTotalSpawnCount;
    }

    public void TryStartSpawning()
    {
        m_State = eWaveManagerState.SPAWNING;
        if (m_Waves.Count > 0) m_Waves[0].TryStartSpawning();
        else if (m_Structures.Count == 0) CheckLevelResolution(false);
    }

    protected override void Update()
    {
        cGameManager? game = Core.GameManager;
        if (game == null || game.m_State != cGameManager.eState.GAMEPLAY || m_State != eWaveManagerState.SPAWNING) return;
        for (int i = 0; i < m_Waves.Count; i++)
        {
            if (m_Waves[i].m_IsSpawning) m_Waves[i].UpdateWave();
        }
        m_PickupTimer -= Time.DeltaTime;
    }

    public void EnemyDied(cEnemy enemy)
    {
        for (int i = 0; i < m_Waves.Count; i++)
        {
            cWave wave = m_Waves[i];
            if (wave.m_IsComplete) continue;
            if (wave.TryRemoveEnemy(enemy))
            {
                CountedEnemyDied(i, enemy);
                return;
            }
            if (wave.TryRemoveAdditionalEnemy(enemy))
            {
                // Extras neither count as kills nor start waves nor drop pickups.
                RefreshProgressBar();
                CheckLevelResolution(false);
                return;
            }
        }
    }

    /// <summary>
    /// A counted enemy its wave had nowhere to place (no spawn point in its group): spawned and gone at once,
    /// it dies as any counted enemy does, so the kill counts and the next wave starts. It drops no pickup.
    /// </summary>
    public void UnplacedEnemyDied(cWave wave)
    {
        int index = m_Waves.IndexOf(wave);
        if (index >= 0) CountedEnemyDied(index, null);
    }

    private void CountedEnemyDied(int waveIndex, cEnemy? enemy)
    {
        m_TotalEnemiesKilled += 1;
        if (m_Waves[waveIndex].PassedWaveThreshold() && waveIndex + 1 < m_Waves.Count && !m_Waves[waveIndex + 1].m_IsSpawning)
        {
            m_Waves[waveIndex + 1].TryStartSpawning();
        }
        RefreshProgressBar();
        CheckLevelResolution(false);
        if (enemy != null && m_PickupTimer <= 0f && m_State == eWaveManagerState.SPAWNING) SpawnPickup(enemy);
    }

    public void CheckLevelResolution(bool force)
    {
        if (!force)
        {
            // Once the level is lost a shot still in flight may kill the last enemy: that must not win it.
            if (Core.GameManager is { } game && game.m_State != cGameManager.eState.GAMEPLAY) return;
            for (int i = 0; i < m_Waves.Count; i++)
            {
                if (!m_Waves[i].m_IsComplete) return;
            }
            for (int i = 0; i < m_Structures.Count; i++)
            {
                if (HPShare(m_Structures[i]) > 0f) return;
            }
            if (m_LevelType == eLevelType.HELICOPTER && !HelicopterArrived()) return;
        }
        m_State = eWaveManagerState.NONE;
        DespawnAllPickups();
        Core.Level?.StageComplete();
    }

    private static bool HelicopterArrived()
    {
        cPlayer? player = Core.Player;
        return player != null && player.Transform.Position.Z >= LevelEndZ() - HelicopterEndMargin;
    }

    private static float LevelEndZ()
    {
        cStageEnd? end = Core.Level?.m_StageEnd;
        return end != null ? end.m_AttachPoint.Position.Z : 0f;
    }

    public void StructureHit()
    {
        RefreshProgressBar();
        for (int i = 0; i < m_Structures.Count; i++)
        {
            if (HPShare(m_Structures[i]) > 0f) return;
        }
        for (int i = 0; i < m_Waves.Count; i++)
        {
            if (m_Waves[i].m_IsUnlimited) m_Waves[i].DisableUnlimitedWaves();
        }
        CheckLevelResolution(false);
    }

    public void RefreshProgressBar()
    {
        cGameplayScreen? screen = Core.GameplayScreen;
        if (screen == null) return;
        screen.SetProgressBar(GetProgress());
    }

    /// <summary>The share of the level done: distance flown on helicopter levels, else stages and kills.</summary>
    public float GetProgress()
    {
        if (m_LevelType == eLevelType.HELICOPTER)
        {
            float e = LevelEndZ() - HelicopterEndMargin;
            if (e == 0f) return 0f;
            cPlayer? player = Core.Player;
            float z = player != null ? player.Transform.Position.Z : 0f;
            return Mathf.Clamp01(z / e);
        }
        float p = m_ProgressBarStagePercentage * m_StageIndex;
        if (m_Structures.Count > 0)
        {
            p += (1f - HPShare(m_Structures[^1])) * m_ProgressBarStagePercentage;
        }
        else if (m_TotalEnemies > 0)
        {
            // A stage that counts no enemies adds nothing rather than dividing by zero.
            p += m_ProgressBarStagePercentage * m_TotalEnemiesKilled / m_TotalEnemies;
        }
        return p;
    }

    private static float HPShare(cStructure structure) => structure.m_HP != null ? structure.m_HP.GetHPPercentage() : 0f;

    public cEnemy? SpawnAdditionalEnemy(eEnemyType newEnemyType)
    {
        for (int i = 0; i < m_Waves.Count; i++)
        {
            cWave wave = m_Waves[i];
            if (wave.m_IsComplete) continue;
            cEnemy? enemy = cPoolingManager.GetEnemyPool(newEnemyType)?.Pop()?.GetComponent<cEnemy>();
            if (enemy == null)
            {
                Log.Error("No pooled enemy of type " + newEnemyType);
                return null;
            }
            wave.AddAdditionalEnemy(enemy);
            return enemy;
        }
        Log.Error("Could not find incomplete wave");
        return null;
    }

    /// <summary>Drops a fire-rate pickup beside the player, roughly towards the enemy that died.</summary>
    private void SpawnPickup(cEnemy enemy)
    {
        cSettings settings = Core.Settings;
        GameObject? pooled = Core.ObjectDataManager?.m_Pool.Pop(eObjectType.PICKUP_FIRERATE);
        cPickup? pickup = pooled?.GetComponent<cPickup>();
        if (pickup == null) return;

        bool sniper = m_LevelType == eLevelType.SNIPER;
        float angle = Rng.Range(settings.m_PickupAngleOffset.X, settings.m_PickupAngleOffset.Y) * Core.RandomSign();
        if (sniper) angle *= 0.25f;

        Vector3 player = Core.Player.Transform.Position;
        player.Y = 0f;
        Vector3 toEnemy = enemy.Transform.Position;
        toEnemy.Y = 0f;
        Vector3 direction = (toEnemy - player).Normalized();
        float distance = Rng.Range(settings.m_PickupDistance.X, settings.m_PickupDistance.Y);
        if (sniper) distance *= 3f;

        Vector3 offset = Vector3.Transform(direction * distance, Quat.AngleAxis(angle, Vec.Up));
        pickup.Spawn(KeepPickupInView(player + offset));
        m_ActivePickups.Add(pickup);
        cLevelData levelData = Core.Level.m_LevelData;
        m_PickupTimer = Rng.Range(levelData.PickupSpawnTime.X, levelData.PickupSpawnTime.Y);
    }

    /// <summary>
    /// A pickup drawn towards an enemy at the side of the view lands past the screen's edge, or with its label cut by
    /// it: it is turned about the camera, a couple of degrees at a time, until it lies within the side margins. One
    /// behind the camera, or with no camera, stays where it was drawn.
    /// </summary>
    private static Vector3 KeepPickupInView(Vector3 at)
    {
        cCameraManager? cameras = Core.CameraManager;
        if (cameras == null) return at;
        Camera camera = cameras.GetCamera();
        Vector3 eye = camera.Transform.Position;
        eye.Y = at.Y;
        Quaternion right = Quat.AngleAxis(PickupViewTurnStep, Vec.Up);
        Quaternion left = Quat.AngleAxis(-PickupViewTurnStep, Vec.Up);
        for (int i = 0; i < PickupViewTurnSteps; i++)
        {
            Vector3 v = camera.WorldToViewportPoint(at);
            if (v.Z <= 0f) return at;
            if (v.X < PICKUP_SCREEN_MARGIN) at = eye + Vector3.Transform(at - eye, right);
            else if (v.X > 1f - PICKUP_SCREEN_MARGIN) at = eye + Vector3.Transform(at - eye, left);
            else return at;
        }
        return at;
    }

    public void PickupDespawned(cPickup pickup) => m_ActivePickups.Remove(pickup);

    public void DespawnAllPickups()
    {
        for (int i = m_ActivePickups.Count - 1; i >= 0; i--)
        {
            if (i < m_ActivePickups.Count) m_ActivePickups[i].Despawn();
        }
    }

    public void LevelFailed() => DespawnAllPickups();
}
