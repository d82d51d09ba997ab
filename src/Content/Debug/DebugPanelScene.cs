using Holdout.Content.Scenes;
using Holdout.Engine;

namespace Holdout.Content.Debug;

/// <summary>
/// The whole game, started the usual way, with the debug panel opened as soon as it exists
/// (<c>--scene Debug</c>): handy for a scripted screenshot, where nobody can press F1.
/// </summary>
public static class DebugPanelScene
{
    public const string Name = "Debug";

    public static void Register(World world) => world.Scenes.Register(Name, _ => Build());

    private static void Build()
    {
        var opener = new GameObject("DebugPanelOpener");
        opener.DontDestroyOnLoad();
        opener.AddComponent<DebugPanelOpener>();
    }
}
