using Holdout.Content.Demo;
using Holdout.Content.Player;
using Holdout.Engine;

namespace Holdout.Desktop;

public static class Program
{
    /// <summary>The local time a scripted, seeded run believes it is.</summary>
    public static readonly DateTime ScriptedRunStart = ReplaySession.ClockStart;

    /// <summary>Writes every sound as WAV into <paramref name="folder"/>; a folder that cannot be made or written is reported in plain words.</summary>
    public static int RenderSounds(string folder, TextWriter output, TextWriter errors)
    {
        try
        {
            foreach (string line in Holdout.Content.Audio.WavWriter.RenderAll(folder)) output.WriteLine(line);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"holdout: could not write the sounds to '{folder}': {e.Message}");
            return 1;
        }
    }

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
        if (options.Version)
        {
            Console.WriteLine(VersionLine());
            return 0;
        }
        if (options.WriteIconPath != null) return GameIcon.WritePng(options.WriteIconPath) ? 0 : 1;

        Log.AddSink(new ConsoleLogSink());
        // A replay brings its own seed.
        string? seedLine = options.ReplayPath == null ? options.DrawSeedUnlessGiven(Random.Shared) : null;
        // The log's first line pays for setting the console up (milliseconds): a played start leaves it to the core
        // that builds the game while the window opens; any other run writes it at once.
        bool played = options.RenderSoundsDir == null && options.RecordPath == null && options.ReplayPath == null;
        if (!played) LogStart(seedLine);
        if (options.RenderSoundsDir != null) return RenderSounds(options.RenderSoundsDir, Console.Out, Console.Error);
        // A recorded or replayed run starts from a fresh save with the recording's seed and a clock standing still.
        using RecordedRun? recorded = RecordedRun.TryPrepare(options, out string? recordError);
        if (recordError != null)
        {
            Console.Error.WriteLine($"holdout: {recordError}");
            return 2;
        }
        if (recorded?.Recording != null && options.Headless) return recorded.RunHeadless();

        var files = new FileStore(recorded?.Folder ?? DataFolder.Resolve(options.DataDir));
        // A second copy playing from the same save would overwrite what this one earns.
        using InstanceLock? running = InstanceLock.TryTake(files.Folder, out string? lockProblem);
        if (running == null)
        {
            Console.Error.WriteLine($"holdout: {lockProblem}");
            return 1;
        }
        // A scripted run with a seed must repeat exactly, and some draws are seeded by the time of day: such a
        // run gets a clock that stands still at a fixed instant.
        IClock? clock = options.Frames > 0 && options.SeedGiven ? new ManualClock(ScriptedRunStart) : null;
        WorldOptions worldOptions = recorded?.WorldOptions() ?? new WorldOptions { Seed = options.Seed, Files = files, Prefs = new Preferences(files), Clock = clock };
        if (recorded?.Recording is { FirstScreenWidth: >= 64, FirstScreenHeight: >= 64 } shown && !options.WindowGiven)
        {
            options.Width = shown.FirstScreenWidth;
            options.Height = shown.FirstScreenHeight;
        }

        // The window opens on this thread as soon as the preferences say how; the game is built on another core
        // meanwhile, and reads and writes the preferences until it is done, so what the window needs is read first.
        var request = WindowRequest.From(options, worldOptions.Prefs!);
        Task<GameSetUp> building = Task.Factory.StartNew(() =>
        {
            if (played) LogStart(seedLine);
            return GameSetUp.Build(options, files, worldOptions, recorded);
        }, TaskCreationOptions.LongRunning);
        OpenedWindow window = DesktopHost.OpenWindow(options, request);
        GameSetUp game = building.GetAwaiter().GetResult();
        using World world = game.World;
        using DesktopHost host = game.Host;
        using UiPainter painter = game.Painter;
        world.MakeCurrent();
        host.Adopt(window);
        if (game.Error != null)
        {
            Console.Error.WriteLine($"holdout: {game.Error}");
            return game.ExitCode;
        }
        if (!game.Installed) DemoScene.Install(world, widgets: options.Scene != DemoScene.RendererOnlyName, marker: options.SmokeMarker);
        else if (options.Scene != null)
        {
            if (!world.Scenes.Has(options.Scene))
            {
                Console.Error.WriteLine($"holdout: there is no scene called '{options.Scene}'.");
                return 2;
            }
            world.Scenes.LoadScene(options.Scene);
        }
        int exitCode = host.Run();
        return recorded != null ? recorded.Finish(world, options.RecordPath, exitCode) : exitCode;
    }

    /// <summary>The log's first lines: the version, and the seed when one was drawn.</summary>
    private static void LogStart(string? seedLine)
    {
        Log.Info(VersionLine());
        if (seedLine != null) Log.Info(seedLine);
    }

    /// <summary>"holdout 0.2.0 (build 7)": the version every screen shows, with the build number.</summary>
    public static string VersionLine()
    {
        string build = Holdout.Content.TextResources.Read(Holdout.Content.TextResources.BuildNumber)?.Trim() ?? "0";
        return $"holdout {Holdout.Game.cGameVersion.Text} (build {build})";
    }
}
