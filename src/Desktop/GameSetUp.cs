using Holdout.Content.Demo;
using Holdout.Content.Player;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Everything that builds the game before its first frame, made on another core while the main thread opens the
/// window: the caches read (or made), the world, the host, the sound device, the game's installation and the loading
/// of its first scenes. Touches no window; the main thread takes the world and the host over once this is done.
/// </summary>
internal sealed class GameSetUp
{
    private GameSetUp(World world, DesktopHost host, UiPainter painter)
    {
        World = world;
        Host = host;
        Painter = painter;
    }

    public World World { get; }
    public DesktopHost Host { get; }
    public UiPainter Painter { get; }

    /// <summary>The game's scenes are in; false when the demo is to be shown instead.</summary>
    public bool Installed { get; private set; }

    /// <summary>Why the start cannot go on, in plain words, or null when it can; <see cref="ExitCode"/> goes with it.</summary>
    public string? Error { get; private set; }
    public int ExitCode { get; private set; }

    public static GameSetUp Build(HostOptions options, FileStore files, WorldOptions worldOptions, RecordedRun? recorded)
    {
        // The process's start time, which the window's first frame is timed against, is read from the system once
        // (milliseconds): here, instead of on the main thread between the window's first frame and the game's.
        FrameLog.SinceStart();
        // Sounds and sprites are read from their caches (or made) on further cores.
        Task sounds = Holdout.Content.Audio.AudioContent.Bank.Preload(Path.Combine(files.Folder, "cache", Holdout.Content.Audio.SynthCache.FileName));
        UiPainterFont.Start();
        UiPainterSprites.Prepare(Path.Combine(files.Folder, "cache", UiPainterSprites.CacheFileName));
        Holdout.Game.SaveData.cSaveDataModule.WarmUp<Holdout.Game.SaveData.cSaveData>();

        var world = new World(worldOptions);
        world.SetService(recorded?.Recording != null ? ReplaySession.LaunchFor(recorded.Recording) : new LaunchOptions
        {
            Autoplay = options.Autoplay,
            Scene = options.Scene,
            Seed = options.Seed,
            Frames = options.Frames,
            // The bot cannot speak for the player: an unattended run records nothing unless told to.
            AnalyticsConsent = options.AnalyticsConsent ?? (options.Autoplay ? false : null),
        });
        // On the desktop the bot plays as a player does: heads, tokens, and the upgrade cards between levels.
        if (options.Autoplay) world.SetService(new Holdout.Game.cAutoplayOptions { m_Style = options.AutoplayAsPlayer ? Holdout.Game.cAutoplayBot.ePlayStyle.PLAYER : Holdout.Game.cAutoplayBot.ePlayStyle.STEADY, m_Seed = options.Seed });
        var host = new DesktopHost(options, world) { StopAfterFrames = recorded?.Recording?.FrameCount };
        var setUp = new GameSetUp(world, host, new UiPainter());
        if (recorded != null && !recorded.Attach(world, options.RecordPath, out string? attachError)) return setUp.Fail(attachError ?? "the run cannot be recorded.", 2);

        // The sound device is opened before the game installs, so its sources find the backend; the painter
        // draws the canvases after the 3D pass.
        AudioRaylibBackend? audio = AudioRaylibBackend.Install(world);
        if (audio != null) host.Modules.Add(audio);
        host.Painters.Add(setUp.Painter);
        if (options.Demo || options.Scene == DemoScene.Name || options.Scene == DemoScene.RendererOnlyName) return setUp;

        // A scene asked for by name, or a recorded run, starts from the installation alone. The base systems make
        // the audio manager, which waits for sounds still being synthesised (a first start, no cache): then the
        // loading is left to drawn frames, so the splash shows first.
        try
        {
            setUp.Installed = GameEntry.TryInstall(world);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException is Holdout.Content.Data.DataFileException data)
        {
            // A broken data file stops the start: the message names the file, the place in it and what belongs there.
            return setUp.Fail($"the game's data is broken: {data.Message}", 3);
        }
        if (setUp.Installed && options.Scene == null && recorded == null) host.StepWhileLoading(() => sounds.IsCompleted);
        return setUp;
    }

    private GameSetUp Fail(string error, int exitCode)
    {
        Error = error;
        ExitCode = exitCode;
        return this;
    }
}
