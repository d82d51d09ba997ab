using Holdout.Content.Pools;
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
/// The entry point hosts call: puts the game's services, templates and scenes into a world. The desktop host
/// and the headless tests then load <see cref="StartScene"/>.
/// </summary>
public static class GameInstaller
{
    public const string StartScene = SplashScreenScene.Name;

    public static void Install(World world, GameInstallOptions? options = null)
    {
        world.MakeCurrent();
        InstallServices(world, options ?? new GameInstallOptions());

        // Placeholders first: the content of each subsystem registers its real templates under the same names.
        PoolTemplates.Register(world.Templates);

        world.Scenes.Register(SplashScreenScene.Name, SplashScreenScene.Build);
        world.Scenes.Register(BaseSystemsScene.Name, BaseSystemsScene.Build);
        world.Scenes.Register(MainScene.Name, MainScene.Build);
    }

    /// <summary>Installs the game and opens its start scene.</summary>
    public static void Start(World world, GameInstallOptions? options = null)
    {
        Install(world, options);
        world.Scenes.LoadScene(StartScene);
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
