using Holdout.Content.Scenes;
using Holdout.Engine;

namespace Holdout.Content.Debug;

/// <summary>Boots the game from its start scene, opens the debug panel once the main scene has built it, and goes.</summary>
public sealed class DebugPanelOpener : Component
{
    protected override void Start() => GameObject.World.Scenes.LoadScene(SplashScreenScene.Name);

    protected override void Update()
    {
        DebugPanel? panel = GameObject.World.GetService<DebugPanel>();
        if (panel == null || !panel.IsAlive) return;
        panel.SetOpen(true);
        GameObject.Destroy();
    }
}
