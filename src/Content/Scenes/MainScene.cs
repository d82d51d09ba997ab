using Holdout.Content.Pages;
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
        new GameObject("Settings", managers.Transform).AddComponent<cSettings>();
        new GameObject("TimeManager", managers.Transform).AddComponent<cTimeManager>();
        new GameObject("GameManager", managers.Transform).AddComponent<cGameManager>();

        var pools = new GameObject("Pools");
        pools.AddComponent(new cObjectDataManager { m_ObjectsList = PoolList.Kinds(templates) });
        PoolList.BuildEnemyPools(pools.Transform, templates);

        // The real camera: the camera manager sits on it and the brain hands it to the live virtual camera.
        var camera = new GameObject("MainCamera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        camera.AddComponent<CameraBrain>();
        camera.AddComponent<cCameraManager>();

        UiRoot.Build();
    }
}
