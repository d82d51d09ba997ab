using Holdout.Content.Cameras;
using Holdout.Content.Debug;
using Holdout.Content.Levels;
using Holdout.Content.Economy;
using Holdout.Content.Pages;
using Holdout.Content.Pickups;
using Holdout.Content.Player;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Scenes;

/// <summary>
/// The game proper: the managers registered in the registry, the pools, the cameras and every page. Order
/// matters where one manager reads another when it wakes: the page manager and the game manager exist
/// before any page.
/// </summary>
public static class MainScene
{
    public const string Name = cSplashScreen.MainSceneName;

    public static void Build(Scene scene)
    {
        TemplateCatalog templates = World.Current!.Templates;

        var managers = new GameObject("Managers");
        new GameObject("Settings", managers.Transform).AddComponent(PickupTuning.Apply(EconomyTuning.Authored()));
        new GameObject("TimeManager", managers.Transform).AddComponent<cTimeManager>();
        var tapToPlay = new GameObject("TapToPlay", managers.Transform).AddComponent<cTapToPlay>();
        new GameObject("GameManager", managers.Transform).AddComponent(new cGameManager { m_TapToPlay = tapToPlay });
        new GameObject("InputManager", managers.Transform).AddComponent<cInputManager>();

        LevelContent.BuildLevelManager(World.Current!);
        new GameObject("WaveManager", managers.Transform).AddComponent<cWaveManager>();

        var pools = new GameObject("Pools");
        pools.AddComponent(new cObjectDataManager { m_ObjectsList = PoolList.Kinds(templates) });
        PoolList.BuildEnemyPools(pools.Transform, templates);

        // The real camera carries the camera manager and the brain; the virtual cameras film the player.
        cPlayer player = PlayerRig.Build();
        CameraRig.Build(null, player.Transform);
        if (LaunchOptions.Of(World.Current!).Autoplay) new GameObject("Autoplay").AddComponent<cAutoplayBot>();

        UiRoot.Build();
        DebugPanelBuilder.Build(DebugOptions.Current);
    }
}
