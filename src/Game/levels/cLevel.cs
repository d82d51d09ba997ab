using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// A level built at run time: loads its stage scenes one after another, chains them end to end and caps
/// the chain with an end piece; during play it hands the stages on one by one and keeps the level's
/// statistics; when the next level comes it unloads its stage scenes in chain order and destroys itself.
/// </summary>
public class cLevel : Component
{
    public enum eLoadingState
    {
        NONE = 0,
        TRY_LOAD_STAGE = 1,
        LOADING_STAGE = 2,
        TRY_UNLOAD_STAGE = 3,
        UNLOADING_STAGE = 4,
        COMPLETE = 5,
    }

    public const string MainSceneName = "MainScene";

    public cLevelData m_LevelData = null!;
    public eLoadingState m_LoadingState = eLoadingState.NONE;
    public AsyncOperation? m_Loading;
    public int m_TotalStages;
    public Vector3 m_StageSpawnPosition = Vector3.Zero;
    public List<cStage> m_Stages = new();
    public int m_StageIndex;
    public cStage m_CurrentStage = null!;
    public cStageEnd? m_StageEnd;
    public Template? m_StageEnd_Normal;
    public Template? m_StageEnd_Large;
    public int m_Headshots;
    public Dictionary<eEnemyType, int> m_EnemiesKilled = new();
    public int m_StructuresDestroyed;
    public cPlayerHelicopter? m_PlayerHelicopter;

    protected override void Awake()
    {
        Core.Level = this;
    }

    public void Spawn(cLevelData data)
    {
        m_LevelData = data;
        m_TotalStages = data.Onboarding ? data.Stages.Count : Rng.Range(data.StageCount.X, data.StageCount.Y + 1);
        m_LoadingState = eLoadingState.TRY_LOAD_STAGE;
    }

    public void Despawn()
    {
        m_LoadingState = eLoadingState.TRY_UNLOAD_STAGE;
    }

    public void LevelStart()
    {
        ClearStats();
        m_CurrentStage = m_Stages[m_StageIndex];
        m_CurrentStage.ActivateStage();
    }

    protected override void Update()
    {
        switch (m_LoadingState)
        {
            case eLoadingState.TRY_LOAD_STAGE:
                TryLoadStage();
                break;
            case eLoadingState.TRY_UNLOAD_STAGE:
                if (m_Stages.Count == 0)
                {
                    GameObject.Destroy();
                    return;
                }
                // A stage's root object carries its scene's name, so the scene is addressed through it.
                m_Loading = GameObject.World.Scenes.UnloadSceneAsync(m_Stages[0].GameObject.Name);
                m_LoadingState = eLoadingState.UNLOADING_STAGE;
                break;
            case eLoadingState.UNLOADING_STAGE:
                if (m_Loading != null && m_Loading.IsDone)
                {
                    m_Loading = null;
                    m_Stages.RemoveAt(0);
                    m_LoadingState = eLoadingState.TRY_UNLOAD_STAGE;
                }
                break;
        }
    }

    private void TryLoadStage()
    {
        if (m_Loading != null && m_Loading.IsDone) m_Loading = null;

        if (m_Stages.Count >= m_TotalStages)
        {
            Template? endTemplate = m_LevelData.m_LevelType == eLevelType.NORMAL ? m_StageEnd_Normal : m_StageEnd_Large;
            if (endTemplate != null)
            {
                GameObject end = endTemplate.Instantiate(Transform);
                m_StageEnd = end.GetComponent<cStageEnd>();
                Vector3 attach = m_StageEnd != null ? m_StageEnd.m_AttachPoint.LocalPosition : Vector3.Zero;
                end.Transform.Position = m_StageSpawnPosition - attach;
            }
            m_LoadingState = eLoadingState.COMPLETE;
            for (int i = 0; i < m_Stages.Count; i++) m_Stages[i].RefreshNavLinks();
            Core.Player?.LevelLoaded();
            return;
        }

        SceneManager scenes = GameObject.World.Scenes;
        m_Loading = scenes.LoadSceneAsync(Core.LevelManager.GetStageSceneName(m_LevelData.m_LevelType));
        // Objects created from now on must not land in the stage scene, or the unload would take them.
        Scene? main = scenes.GetSceneByName(MainSceneName);
        if (main != null) scenes.SetActiveScene(main);
        m_LoadingState = eLoadingState.LOADING_STAGE;
    }

    /// <summary>Called by each stage when its scene has loaded: places it at the end of the chain.</summary>
    public void StageLoaded(cStage stage)
    {
        // A stage already in the chain must not be placed twice.
        if (m_Stages.Contains(stage)) return;
        Vector3 position = m_StageSpawnPosition - stage.m_StartAttach.LocalPosition;
        int loaded = m_Stages.Count;
        cStageData data = m_LevelData.Onboarding
            ? m_LevelData.Stages[loaded]
            : m_LevelData.Stages[Rng.Range(0, m_LevelData.Stages.Count)];
        stage.Spawn(position, data, loaded);
        m_Stages.Add(stage);
        m_StageSpawnPosition = stage.m_EndAttach.Position;
        m_LoadingState = eLoadingState.TRY_LOAD_STAGE;
    }

    /// <summary>The wave manager resolved the current stage: move on, or win the level.</summary>
    public void StageComplete()
    {
        if (m_LevelData.m_LevelType == eLevelType.HELICOPTER || m_StageIndex >= m_Stages.Count - 1)
        {
            Core.GameManager.SetState(cGameManager.eState.LEVEL_COMPLETE);
            return;
        }
        m_CurrentStage.m_HelpersManager?.Deactivate();
        m_StageIndex += 1;
        m_CurrentStage = m_Stages[m_StageIndex];
        m_CurrentStage.ActivateStage();
        Core.CameraManager?.ShowCamera(cCameraManager.eCameraType.RUNNING);
    }

    public void ClearStats()
    {
        m_StructuresDestroyed = 0;
        m_Headshots = 0;
        m_EnemiesKilled.Clear();
        for (int i = 0; i < (int)eEnemyType.COUNT; i++) m_EnemiesKilled[(eEnemyType)i] = 0;
    }

    public void RegisterHeadshot() => m_Headshots += 1;

    public void RegisterEnemyKill(eEnemyType enemy)
    {
        m_EnemiesKilled.TryGetValue(enemy, out int count);
        m_EnemiesKilled[enemy] = count + 1;
    }

    public void RegisterStructureDestroyed() => m_StructuresDestroyed += 1;

    public int GetKillCount()
    {
        int total = 0;
        for (int i = 0; i < (int)eEnemyType.COUNT; i++)
        {
            if (m_EnemiesKilled.TryGetValue((eEnemyType)i, out int count)) total += count;
        }
        return total;
    }

    public int GetHeadshotCount() => m_Headshots;
    public int GetStructuresDestroyed() => m_StructuresDestroyed;
    public int GetTotalStages() => m_Stages.Count;
    public int GetStageIndex() => m_StageIndex;
    public float GetLoadingProgress() => m_Loading?.Progress ?? 0f;

    /// <summary>
    /// The share of the whole level that is loaded, 0..1: every stage scene counts one part, with the scene load in
    /// progress counting its own progress, and capping the chain with its end piece counts the last part. The
    /// loading page shows this rather than the one scene in progress, whose bar would start again at every stage.
    /// 0 while the level is being taken down.
    /// </summary>
    public float GetLevelLoadingProgress()
    {
        switch (m_LoadingState)
        {
            case eLoadingState.COMPLETE:
                return 1f;
            case eLoadingState.TRY_LOAD_STAGE:
            case eLoadingState.LOADING_STAGE:
                float current = m_Loading != null && !m_Loading.IsUnload ? m_Loading.Progress : 0f;
                float loaded = MathF.Min(m_Stages.Count + current, m_TotalStages);
                return Mathf.Clamp01(loaded / (m_TotalStages + 1f));
            default:
                return 0f;
        }
    }
    public eLoadingState GetLoadingState() => m_LoadingState;
}
