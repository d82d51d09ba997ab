using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.Content.Scenes;

/// <summary>
/// Loaded before the main scene and kept for the whole run: the save record must be loaded before any
/// manager of the main scene wakes, because the tuning table, the level progression and the time manager
/// read it when they are created. The widgets' event system lives here too, so taps reach every scene.
/// </summary>
public static class BaseSystemsScene
{
    public const string Name = cSplashScreen.BaseSystemsSceneName;

    public static void Build(Scene scene)
    {
        new GameObject("SaveDataManager").AddComponent<cSaveDataManager>();
        Audio.AudioContent.CreateManager();
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }
}
