using Holdout.Engine;

namespace Holdout.Desktop;

public static class Program
{
    /// <summary>The local time a scripted, seeded run believes it is.</summary>
    public static readonly DateTime ScriptedRunStart = new(2026, 1, 1, 12, 0, 0);

    public static int Main(string[] args)
    {
        HostOptions? options = HostOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine($"holdout: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        Log.AddSink(new ConsoleLogSink());
        if (options.RenderSoundsDir != null)
        {
            foreach (string line in Holdout.Content.Audio.WavWriter.RenderAll(options.RenderSoundsDir)) Console.WriteLine(line);
            return 0;
        }
        var files = new FileStore(DataFolder.Resolve(options.DataDir));
        // Sounds and sprites are read from their caches (or made) on other cores while the window opens.
        Holdout.Content.Audio.AudioContent.Bank.Preload(Path.Combine(files.Folder, "cache", Holdout.Content.Audio.SynthCache.FileName));
        UiPainterFont.Start();
        UiPainterSprites.Prepare(Path.Combine(files.Folder, "cache", UiPainterSprites.CacheFileName));
        // A scripted run with a seed must repeat exactly, and some draws are seeded by the time of day: such a
        // run gets a clock that stands still at a fixed instant.
        IClock? clock = options.Frames > 0 && options.SeedGiven ? new ManualClock(ScriptedRunStart) : null;
        using var world = new World(new WorldOptions { Seed = options.Seed, Files = files, Prefs = new Preferences(files), Clock = clock });
        world.SetService(new LaunchOptions
        {
            Autoplay = options.Autoplay,
            Scene = options.Scene,
            Seed = options.Seed,
            Frames = options.Frames,
            // The bot cannot speak for the player: an unattended run records nothing unless told to.
            AnalyticsConsent = options.AnalyticsConsent ?? (options.Autoplay ? false : null),
        });

        using var host = new DesktopHost(options, world);
        // The sound device is opened before the game installs, so its sources find the backend; the painter
        // draws the canvases after the 3D pass.
        AudioRaylibBackend? audio = AudioRaylibBackend.Install(world);
        if (audio != null) host.Modules.Add(audio);
        using var painter = new UiPainter();
        host.Painters.Add(painter);
        world.SetService<IPointerFeed>(new UiPainterTypedInput(world));
        host.Open();

        bool rendererOnly = options.Scene == DemoScene.RendererOnlyName;
        bool demo = options.Demo || options.Scene == DemoScene.Name || rendererOnly;
        bool installed;
        try
        {
            installed = !demo && GameEntry.TryInstall(world);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is Holdout.Content.Data.DataFileException data)
        {
            // A broken data file stops the start: the message names the file, the place in it and what belongs there.
            Console.Error.WriteLine($"holdout: the game's data is broken: {data.Message}");
            return 3;
        }
        if (!installed) DemoScene.Install(world, widgets: !rendererOnly);
        else if (options.Scene != null)
        {
            if (!world.Scenes.Has(options.Scene))
            {
                Console.Error.WriteLine($"holdout: there is no scene called '{options.Scene}'.");
                return 2;
            }
            world.Scenes.LoadScene(options.Scene);
        }
        return host.Run();
    }
}
