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
        Log.Info(VersionLine());
        // A replay brings its own seed.
        string? seedLine = options.ReplayPath == null ? options.DrawSeedUnlessGiven(Random.Shared) : null;
        if (seedLine != null) Log.Info(seedLine);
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
        // Sounds and sprites are read from their caches (or made) on other cores while the window opens.
        Task sounds = Holdout.Content.Audio.AudioContent.Bank.Preload(Path.Combine(files.Folder, "cache", Holdout.Content.Audio.SynthCache.FileName));
        UiPainterFont.Start();
        UiPainterSprites.Prepare(Path.Combine(files.Folder, "cache", UiPainterSprites.CacheFileName));
        Holdout.Game.SaveData.cSaveDataModule.WarmUp<Holdout.Game.SaveData.cSaveData>();
        // A scripted run with a seed must repeat exactly, and some draws are seeded by the time of day: such a
        // run gets a clock that stands still at a fixed instant.
        IClock? clock = options.Frames > 0 && options.SeedGiven ? new ManualClock(ScriptedRunStart) : null;
        using var world = new World(recorded?.WorldOptions() ?? new WorldOptions { Seed = options.Seed, Files = files, Prefs = new Preferences(files), Clock = clock });
        world.SetService(recorded?.Recording != null ? ReplaySession.LaunchFor(recorded.Recording) : new LaunchOptions
        {
            Autoplay = options.Autoplay,
            Scene = options.Scene,
            Seed = options.Seed,
            Frames = options.Frames,
            // The bot cannot speak for the player: an unattended run records nothing unless told to.
            AnalyticsConsent = options.AnalyticsConsent ?? (options.Autoplay ? false : null),
        });

        if (recorded?.Recording is { FirstScreenWidth: >= 64, FirstScreenHeight: >= 64 } shown && !options.WindowGiven)
        {
            options.Width = shown.FirstScreenWidth;
            options.Height = shown.FirstScreenHeight;
        }
        using var host = new DesktopHost(options, world) { StopAfterFrames = recorded?.Recording?.FrameCount };
        if (recorded != null && !recorded.Attach(world, options.RecordPath, out string? attachError))
        {
            Console.Error.WriteLine($"holdout: {attachError}");
            return 2;
        }
        // The sound device is opened before the game installs, so its sources find the backend; the painter
        // draws the canvases after the 3D pass.
        AudioRaylibBackend? audio = AudioRaylibBackend.Install(world);
        if (audio != null) host.Modules.Add(audio);
        using var painter = new UiPainter();
        host.Painters.Add(painter);
        bool rendererOnly = options.Scene == DemoScene.RendererOnlyName;
        bool demo = options.Demo || options.Scene == DemoScene.Name || rendererOnly;
        bool installed = false;
        string? brokenData = null;
        // The game installs and steps through the loading of its first scenes on another core while the window
        // opens; a scene asked for by name, or a recorded run, starts from the installation alone. The base systems
        // make the audio manager, which waits for sounds still being synthesised (a first start, no cache): then the
        // loading is left to drawn frames, so the splash shows first.
        host.Open(demo ? null : () =>
        {
            try
            {
                installed = GameEntry.TryInstall(world);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException is Holdout.Content.Data.DataFileException data)
            {
                brokenData = data.Message;
                return;
            }
            if (installed && options.Scene == null && recorded == null) host.StepWhileLoading(() => sounds.IsCompleted);
        });
        if (brokenData != null)
        {
            // A broken data file stops the start: the message names the file, the place in it and what belongs there.
            Console.Error.WriteLine($"holdout: the game's data is broken: {brokenData}");
            return 3;
        }
        if (!installed) DemoScene.Install(world, widgets: !rendererOnly, marker: options.SmokeMarker);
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

    /// <summary>"holdout 0.2.0 (build 7)": the version every screen shows, with the build number.</summary>
    public static string VersionLine()
    {
        string build = Holdout.Content.TextResources.Read(Holdout.Content.TextResources.BuildNumber)?.Trim() ?? "0";
        return $"holdout {Holdout.Game.cGameVersion.Text} (build {build})";
    }
}
