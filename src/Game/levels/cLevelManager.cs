using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>
/// Knows the sequence of levels: turns the level counter into the level to play, its chapter, zone,
/// template, stage scenes and lighting, and swaps the old level for the new one behind the loading page.
/// </summary>
public class cLevelManager : Component
{
    /// <summary>A chapter of the map.</summary>
    public sealed class sLevelGroup
    {
        /// <summary>Played only on the first pass through the groups.</summary>
        public bool Onboarding;
        public List<sLevel> Levels = new();
    }

    public struct sLevel
    {
        public cLevelData LevelData;
        public string LevelTitle;

        public sLevel(cLevelData levelData, string levelTitle)
        {
            LevelData = levelData;
            LevelTitle = levelTitle;
        }
    }

    public struct sZone
    {
        public eZone Zone;
        public bool Night;

        public sZone(eZone zone, bool night)
        {
            Zone = zone;
            Night = night;
        }
    }

    public struct sLevelTemplate
    {
        /// <summary>Builds a level object carrying a <see cref="cLevel"/>; its name says its zone.</summary>
        public Template Level;

        public sLevelTemplate(Template level) => Level = level;
    }

    public sealed class sStage
    {
        public string SceneName = "";
        public List<eLevelType> m_LevelTypesSupported = new();
    }

    public struct sLightingSettings
    {
        // Ambient
        public float AmbientIntensity;
        public Color BackgroundTint;
        public float BackgroundBlend;
        // Main Light
        public Color MainLightColor;
        public float MainLightIntensity;
    }

    public enum eLoadingState
    {
        NONE = 0,
        SHOW_UI = 1,
        UNLOAD_LEVEL = 2,
        UNLOADING_LEVEL = 3,
        LOAD_LEVEL = 4,
        LOADING_LEVEL = 5,
        HIDE_UI = 6,
    }

    // Test Level
    public bool m_UseTestLevel;
    public cLevelData? m_TestLevelData;
    public sZone m_TestZone;

    // Level Groups
    public List<sLevelGroup> m_LevelGroups = new();

    // Zoning
    public List<sZone> m_ZoneOrder = new();

    // Levels & Stages
    public List<sLevelTemplate> m_Levels = new();
    public List<sStage> m_Stages = new();

    // Lighting
    public sLightingSettings m_DayLighting;
    public sLightingSettings m_NightLighting;
    public List<Material> m_SkyBoxMaterial = new();
    public Light? m_MainLightSource;

    public int m_Level;
    public int m_CurrentZone;
    public eLoadingState m_LoadingState = eLoadingState.NONE;

    // Set once the old level of a swap is destroyed: its memory is collected before the next one is built.
    private bool m_CollectOldLevel;

    // Scratch list of the template and stage choices; kept to avoid a fresh list on every level swap.
    private readonly List<int> m_Candidates = new();

    protected override void Awake()
    {
        Core.LevelManager = this;
        m_Level = Core.SaveDataManager.m_SaveData.m_Level;
    }

    public void TrySpawnLevel()
    {
        m_LoadingState = eLoadingState.SHOW_UI;
        Core.UIManager?.ShowPage(cPage.ePage.LOADING_SCREEN);
    }

    /// <summary>Advances the counter after a win; the caller saves.</summary>
    public void IncrementLevel()
    {
        m_Level += 1;
        Core.SaveDataManager.m_SaveData.m_Level = m_Level;
    }

    public int GetLevelIndex() => m_Level;

    public cLevelData GetLevelData(int levelIndex)
    {
        WalkToLevel(levelIndex, out int group, out int entry, out _);
        sLevel level = m_LevelGroups[group].Levels[entry];
        level.LevelData.m_LevelTitle = level.LevelTitle;
        return level.LevelData;
    }

    public int GetLevelGroupIndex(int levelIndex)
    {
        WalkToLevel(levelIndex, out int group, out _, out _);
        return group;
    }

    public int GetChapterNumber(int levelIndex)
    {
        WalkToLevel(levelIndex, out _, out _, out int chapter);
        return chapter;
    }

    public int GetNumberOfLevels(int groupIndex) => m_LevelGroups[groupIndex].Levels.Count;

    public int GetZoneIndex() => GetChapterNumber(m_Level) % m_ZoneOrder.Count;

    public sZone GetZone() => GetZone(GetChapterNumber(m_Level));

    public sZone GetZone(int chapterIndex) => m_ZoneOrder[chapterIndex % m_ZoneOrder.Count];

    /// <summary>
    /// The first pass plays every group in order; after that the non-onboarding groups repeat forever, and
    /// the chapter counter keeps growing so the zones keep cycling. Worked out by arithmetic over one pass and
    /// one repeat, so any level number resolves at once; a negative one reads as the first level.
    /// </summary>
    private void WalkToLevel(int levelIndex, out int group, out int entry, out int chapter)
    {
        long index = Math.Max(levelIndex, 0);
        long firstPass = 0;
        long repeat = 0;
        int repeatingGroups = 0;
        for (int g = 0; g < m_LevelGroups.Count; g++)
        {
            int count = m_LevelGroups[g].Levels.Count;
            firstPass += count;
            if (!m_LevelGroups[g].Onboarding)
            {
                repeat += count;
                repeatingGroups++;
            }
        }

        long chapterBase = 0;
        bool repeating = index >= firstPass && repeat > 0;
        if (repeating)
        {
            long pastFirstPass = index - firstPass;
            chapterBase = m_LevelGroups.Count + pastFirstPass / repeat * repeatingGroups;
            index = pastFirstPass % repeat;
        }
        else if (index >= firstPass)
        {
            // Nothing repeats (data the loader refuses): stay on the last level.
            index = firstPass - 1;
        }

        long levelBase = 0;
        int counted = 0;
        for (int g = 0; g < m_LevelGroups.Count; g++)
        {
            sLevelGroup candidate = m_LevelGroups[g];
            if (repeating && candidate.Onboarding) continue;
            int count = candidate.Levels.Count;
            if (index < levelBase + count)
            {
                group = g;
                entry = (int)(index - levelBase);
                chapter = (int)Math.Min(chapterBase + (repeating ? counted : g), int.MaxValue);
                return;
            }
            levelBase += count;
            counted++;
        }
        group = 0;
        entry = 0;
        chapter = 0;
    }

    private string CurrentZoneName() => m_ZoneOrder[m_CurrentZone].Zone.ToString();

    /// <summary>A template whose name holds the current zone's name, chosen uniformly.</summary>
    public Template GetLevelTemplate()
    {
        string zone = CurrentZoneName();
        m_Candidates.Clear();
        for (int i = 0; i < m_Levels.Count; i++)
        {
            if (m_Levels[i].Level.Name.Contains(zone, StringComparison.OrdinalIgnoreCase)) m_Candidates.Add(i);
        }
        return m_Levels[m_Candidates[Rng.Range(0, m_Candidates.Count)]].Level;
    }

    /// <summary>A stage scene of the current zone that supports the level type; every stage draws again.</summary>
    public string GetStageSceneName(eLevelType levelType)
    {
        string zone = CurrentZoneName();
        m_Candidates.Clear();
        for (int i = 0; i < m_Stages.Count; i++)
        {
            sStage stage = m_Stages[i];
            if (stage.SceneName.Contains(zone, StringComparison.OrdinalIgnoreCase) && stage.m_LevelTypesSupported.Contains(levelType)) m_Candidates.Add(i);
        }
        return m_Stages[m_Candidates[Rng.Range(0, m_Candidates.Count)]].SceneName;
    }

    public void SpawnLevel()
    {
        m_CurrentZone = GetZoneIndex();
        Template template = GetLevelTemplate();
        GameObject levelObject = template.Instantiate(Transform);
        levelObject.Transform.SetParent(null);
        cLevel level = levelObject.GetComponent<cLevel>()!;
        level.Spawn(GetLevelData(m_Level));

        bool night = m_UseTestLevel && m_TestLevelData != null ? m_TestZone.Night : m_ZoneOrder[m_CurrentZone].Night;
        ApplyLightingSetting(night ? m_NightLighting : m_DayLighting);
    }

    public void ApplyLightingSetting(sLightingSettings lightingSetting)
    {
        RenderSettings.AmbientIntensity = lightingSetting.AmbientIntensity;
        RenderSettings.FogColor = lightingSetting.BackgroundTint;
        for (int i = 0; i < m_SkyBoxMaterial.Count; i++)
        {
            m_SkyBoxMaterial[i].SetColor("_Overlay", lightingSetting.BackgroundTint);
            m_SkyBoxMaterial[i].SetFloat("_OverlayBlend", lightingSetting.BackgroundBlend);
        }
        if (m_MainLightSource != null)
        {
            m_MainLightSource.Color = lightingSetting.MainLightColor;
            m_MainLightSource.Intensity = lightingSetting.MainLightIntensity;
        }
    }

    protected override void Update()
    {
        switch (m_LoadingState)
        {
            case eLoadingState.SHOW_UI:
                if (!PagesMoving()) m_LoadingState = Core.Level != null ? eLoadingState.UNLOAD_LEVEL : eLoadingState.LOAD_LEVEL;
                break;
            case eLoadingState.UNLOAD_LEVEL:
                Core.Level.Despawn();
                m_LoadingState = eLoadingState.UNLOADING_LEVEL;
                break;
            case eLoadingState.UNLOADING_LEVEL:
                {
                    cLevel? level = Core.Level;
                    if (level == null)
                    {
                        m_LoadingState = eLoadingState.LOAD_LEVEL;
                        m_CollectOldLevel = true;
                    }
                    else if (level.GetLoadingState() == cLevel.eLoadingState.COMPLETE) FinishLoading(level);
                    break;
                }
            case eLoadingState.LOAD_LEVEL:
                if (m_CollectOldLevel) CollectOldLevel();
                SpawnLevel();
                m_LoadingState = eLoadingState.LOADING_LEVEL;
                break;
            case eLoadingState.LOADING_LEVEL:
                {
                    cLevel? level = Core.Level;
                    if (level != null && level.GetLoadingState() == cLevel.eLoadingState.COMPLETE) FinishLoading(level);
                    break;
                }
            case eLoadingState.HIDE_UI:
                if (!PagesMoving()) m_LoadingState = eLoadingState.NONE;
                break;
        }
    }

    /// <summary>
    /// The old level is gone and the new one not yet built, behind the loading page: the moment to collect what the
    /// old level was. The youngest generation only, at once: a level lives a few minutes and made nearly all its
    /// objects after the last swap's collection, so they die young here instead of piling up until a collection in
    /// the middle of the next fight; the little that survives (the pools grown in the fight) moves up a generation.
    /// Collecting the next generation too promoted that little into the oldest one at every swap, and by the third
    /// level's load the runtime raised the collection to a full one.
    /// </summary>
    private void CollectOldLevel()
    {
        m_CollectOldLevel = false;
        HeapCollections.CollectYoungest();
    }

    private static bool PagesMoving() => Core.UIManager is { } ui && ui.IsTransitioning();

    private void FinishLoading(cLevel level)
    {
        m_LoadingState = eLoadingState.HIDE_UI;
        Core.UIManager?.HidePage(cPage.ePage.LOADING_SCREEN);
        Core.CameraManager?.ShowCamera(level.m_LevelData.m_LevelType == eLevelType.HELICOPTER ? cCameraManager.eCameraType.TITLE_HELICOPTER : cCameraManager.eCameraType.TITLE);
        Core.GameManager.SetState(Core.SaveDataManager.m_SaveData.m_Level != 0 ? cGameManager.eState.GAMEPLAY : cGameManager.eState.FIRST_LEVEL_START);
    }
}
