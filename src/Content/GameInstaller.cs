using Holdout.Content.Effects;
using Holdout.Content.Enemies;
using Holdout.Content.Data;
using Holdout.Content.Helpers;
using Holdout.Content.Levels;
using Holdout.Content.Pickups;
using Holdout.Content.Pools;
using Holdout.Content.Projectiles;
using Holdout.Content.Scenes;
using Holdout.Engine;

namespace Holdout.Content;

/// <summary>How a host wants the game installed.</summary>
public sealed class GameInstallOptions
{
    /// <summary>Answers the local-analytics question up front (a command-line choice); null leaves it to the popup.</summary>
    public bool? AnalyticsConsent { get; init; }
}

/// <summary>
/// The entry point hosts call: puts the game's services, templates and scenes into a world and opens the start
/// scene. The desktop host finds <see cref="Install(World)"/> by name; tests call <see cref="Register"/> and
/// open the scenes they need.
/// </summary>
public static class GameInstaller
{
    public const string StartScene = SplashScreenScene.Name;

    /// <summary>Installs the game the way the host was launched (its launch options service) and opens the start scene.</summary>
    public static void Install(World world)
    {
        LaunchOptions launch = LaunchOptions.Of(world);
        Register(world, new GameInstallOptions { AnalyticsConsent = launch.AnalyticsConsent });
        string scene = !string.IsNullOrEmpty(launch.Scene) && world.Scenes.Has(launch.Scene) ? launch.Scene : StartScene;
        world.Scenes.LoadScene(scene);
    }

    /// <summary>Installs the game and opens its start scene.</summary>
    public static void Start(World world, GameInstallOptions? options = null)
    {
        Register(world, options);
        world.Scenes.LoadScene(StartScene);
    }

    /// <summary>Services, templates and scenes, without opening any scene.</summary>
    public static void Register(World world, GameInstallOptions? options = null)
    {
        world.MakeCurrent();
        InstallServices(world, options ?? new GameInstallOptions());

        // Placeholders first: the content of each subsystem registers its real templates under the same names.
        PoolTemplates.Register(world.Templates);
        EnemyTemplates.Register(world.Templates);
        ProjectileTemplates.Register(world.Templates);
        EffectTemplates.Register(world.Templates);
        PickupTemplates.Register(world.Templates);
        CombatLayers.Apply(PhysicsWorld.For(world));
        LevelContent.Install(world, ContentInfo.DataFolder);

        world.Scenes.Register(SplashScreenScene.Name, SplashScreenScene.Build);
        world.Scenes.Register(BaseSystemsScene.Name, BaseSystemsScene.Build);
        world.Scenes.Register(MainScene.Name, MainScene.Build);
        EnemyShowcaseScene.Register(world);
        HelperShowcaseScene.Register(world);
        PhysicsShowcase.PhysicsShowcaseScene.Register(world);
        Debug.DebugPanelScene.Register(world);
        Pages.SettingsShowcaseScene.Register(world);
    }

    private static void InstallServices(World world, GameInstallOptions options)
    {
        // A host or a test may bring its own doubles; only the missing services are filled in.
        if (world.GetService<IHaptics>() == null) world.SetService<IHaptics>(new DesktopHaptics());
        IAnalytics? analytics = world.GetService<IAnalytics>();
        if (analytics == null)
        {
            analytics = world.Files != null
                ? new JsonLinesAnalytics(world.Files, world.Prefs, world.Clock)
                : new RecordingAnalytics(world.Prefs, world.Clock);
            world.SetService(analytics);
        }
        if (options.AnalyticsConsent.HasValue) analytics.SetConsent(options.AnalyticsConsent.Value);
    }
}
