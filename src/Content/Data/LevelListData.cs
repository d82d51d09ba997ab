using Holdout.Game;

namespace Holdout.Content.Data;

/// <summary>The level manager's authored values as read from the level list file, before templates are bound.</summary>
public sealed class LevelListData
{
    public bool UseTestLevel;
    public cLevelData? TestLevelData;
    public cLevelManager.sZone TestZone;
    public List<cLevelManager.sLevelGroup> LevelGroups = new();
    public List<cLevelManager.sZone> ZoneOrder = new();
    /// <summary>Names of the level templates; each name says its zone.</summary>
    public List<string> LevelTemplates = new();
    public List<cLevelManager.sStage> Stages = new();
    public cLevelManager.sLightingSettings DayLighting;
    public cLevelManager.sLightingSettings NightLighting;

    // Where each name sits in the file, so a check made once the scenes exist can still point at it.
    internal List<DataNode> ZoneNodes = new();
    internal List<DataNode> TemplateNodes = new();
    internal List<DataNode> SceneNameNodes = new();
}
