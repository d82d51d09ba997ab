using System.Numerics;
using Holdout.Content.Data;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Levels;

/// <summary>
/// Installs the levels into a world: obstacle sets, end pieces and level templates, the stage scenes by name,
/// and the level manager of the main scene with the sun and the sky whose tint follows the zone's lighting.
/// </summary>
public static class LevelContent
{
    private static readonly Vector3 SunEuler = new(42f, 55f, 0f);

    private static Task? s_Prebaked;

    /// <summary>
    /// Bakes the stages' landscapes ahead of their first loads; the installation runs it once per process on the
    /// thread pool, so it is done while the splash shows. Baked at their first loads instead, the stages' megabytes of
    /// vertex arrays were the large allocations of play, and sooner or later one load paid for a full collection;
    /// baked up front they are part of the heap the start's one full collection sees. A bake that fails here is
    /// simply tried again at its load.
    /// </summary>
    public static void PrebakeStages(IReadOnlyList<StageLayout> layouts)
    {
        for (int i = 0; i < layouts.Count; i++) StageSceneBuilder.Prebake(layouts[i]);
    }

    /// <summary>The one material of the levels' props: white, painted by vertex colours.</summary>
    public static Material CreatePropMaterial() => new(Shader.Lit, Color.White, "LevelProps");

    /// <summary>
    /// Installs the levels from the data files in <paramref name="folder"/>. Files that cannot be read, or that do not
    /// say what the game needs (a hand edit, a damaged copy), are named in one error line and the game starts with the
    /// data built into it instead.
    /// </summary>
    public static void Install(World world, string folder)
    {
        Register(world);
        try
        {
            GameData installed = GameDataLoader.Load(folder);
            Use(world, installed);
            return;
        }
        catch (DataFileException e)
        {
            Log.Error($"The game's data in {folder} is broken: {e.Message.TrimEnd('.')}. The game starts with the data built into it.");
        }
        Use(world, GameDataLoader.LoadBuiltIn());
    }

    public static void Install(World world, GameData data)
    {
        Register(world);
        Use(world, data);
    }

    private static void Register(World world)
    {
        Material material = CreatePropMaterial();
        TemplateCatalog templates = world.Templates;
        ObstacleSets.Register(templates, material);
        LevelTemplates.Register(templates, material);
        foreach (StageLayout layout in StageCatalog.All)
        {
            StageLayout l = layout;
            world.Scenes.Register(l.SceneName, _ => StageSceneBuilder.Build(l, material, templates));
        }
        s_Prebaked ??= Task.Run(() => PrebakeStages(StageCatalog.All));
    }

    /// <summary>Checks the data against the scenes and templates (throwing before anything is changed), then hands it to the world.</summary>
    private static void Use(World world, GameData data)
    {
        TemplateCatalog templates = world.Templates;
        GameDataLoader.CheckReferences(data, world.Scenes.Has, name => templates.Get(name) != null);
        world.SetService(data);
        foreach (KeyValuePair<cStageData, string> forced in data.ForcedObstacleSets) forced.Key.ObstacleSet = templates.Get(forced.Value);
    }

    /// <summary>The main scene's level manager, filled from the level list, with the scene's sun and sky.</summary>
    public static cLevelManager? BuildLevelManager(World world)
    {
        GameData? data = world.GetService<GameData>();
        if (data == null)
        {
            Log.Error("No level data is installed; the main scene has no levels.");
            return null;
        }
        LevelListData list = data.LevelList;
        cSettings? settings = Core.Settings;
        if (settings != null && data.DifficultyCurve != null) settings.m_DifficultyCurve = data.DifficultyCurve;

        var sunObject = new GameObject("MainLight");
        sunObject.Transform.Rotation = Quat.Euler(SunEuler);
        Light sun = sunObject.AddComponent(new Light { Type = LightType.Directional });
        RenderSettings.Sun = sun;

        var sky = new Material(Shader.Sky, "Sky");
        sky.SetColor(ShaderProperties.SkyTop, new Color(0.32f, 0.55f, 0.86f));
        sky.SetColor(ShaderProperties.SkyHorizon, new Color(0.80f, 0.88f, 0.95f));
        sky.SetColor(ShaderProperties.SkyBottom, new Color(0.62f, 0.60f, 0.56f));
        RenderSettings.Skybox = sky;
        // Thin enough that the far end of a stage, where the enemies appear, still reads.
        RenderSettings.FogDensity = 0.0065f;

        var go = new GameObject("LevelManager");
        cLevelManager manager = go.AddComponent(new cLevelManager
        {
            m_UseTestLevel = list.UseTestLevel,
            m_TestLevelData = list.TestLevelData,
            m_TestZone = list.TestZone,
            m_LevelGroups = list.LevelGroups,
            m_ZoneOrder = list.ZoneOrder,
            m_Stages = list.Stages,
            m_DayLighting = list.DayLighting,
            m_NightLighting = list.NightLighting,
            m_SkyBoxMaterial = new List<Material> { sky },
            m_MainLightSource = sun,
        });
        foreach (string name in list.LevelTemplates)
        {
            Template? template = world.Templates.Get(name);
            if (template == null) Log.Error("The level list names a level template that does not exist: " + name);
            else manager.m_Levels.Add(new cLevelManager.sLevelTemplate(template));
        }
        // The title screen shows the level about to be played, so it is lit before the first swap.
        manager.m_CurrentZone = manager.GetZoneIndex();
        manager.ApplyLightingSetting(manager.GetZone().Night ? list.NightLighting : list.DayLighting);
        return manager;
    }
}
