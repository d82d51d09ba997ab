using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Desktop.Tests;

/// <summary>
/// The game is built on another thread while the window opens, and handed over to the thread that runs the window:
/// its first scenes loaded, or a plain reason why the start cannot go on.
/// </summary>
[Collection(nameof(TheGame))]
public sealed class GameSetUpTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-set-up-" + Guid.NewGuid().ToString("N"));

    public GameSetUpTests()
    {
        Directory.CreateDirectory(m_Folder);
        // The sounds, sprites and fonts are made once per process: made here, without a cache, nothing writes into
        // the test's folder, the loading steps do not wait on a synthesis still running, and nothing is left running
        // beside the tests that measure the process's memory.
        Holdout.Content.Audio.AudioContent.Bank.Preload(null).Wait();
        UiPainterSprites.Prepare(null).Wait();
        UiPainterFont.Start().Wait();
    }

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    private static GameSetUp BuildElsewhere(HostOptions options, FileStore files, WorldOptions worldOptions, RecordedRun? recorded) =>
        Task.Factory.StartNew(() => GameSetUp.Build(options, files, worldOptions, recorded), TaskCreationOptions.LongRunning).Result;

    [Fact]
    public void The_game_built_on_another_thread_steps_on_the_window_thread_from_its_first_scenes()
    {
        HostOptions options = HostOptions.Parse(["--analytics", "deny", "--data-dir", m_Folder], out _)!;
        var files = new FileStore(m_Folder);
        GameSetUp game = BuildElsewhere(options, files, new WorldOptions { Seed = 3, Files = files, Prefs = new Preferences(files) }, null);
        using World world = game.World;
        using DesktopHost host = game.Host;
        using UiPainter painter = game.Painter;

        Assert.Null(game.Error);
        Assert.True(game.Installed);
        // The splash asked for the base systems, then the main scene, and found it: three frames, nothing drawn.
        Assert.Equal(3, host.FrameCount);
        Assert.Equal("MainScene", world.Scenes.ActiveScene.Name);
        Assert.Equal(cSplashScreen.eLoadingState.START_GAME, world.FindObjectOfType<cSplashScreen>()!.m_State);
        Assert.Contains(painter, host.Painters);

        world.MakeCurrent();
        world.Step(1f / 60f);
        Assert.Equal(4, world.Time.FrameCount);
        Assert.Same(world, World.Current);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_stops_the_start_in_plain_words_before_the_game_installs()
    {
        string record = Path.Combine(m_Folder, "run.holdoutreplay");
        Directory.CreateDirectory(record + ".part"); // the recorder's own file cannot be made
        HostOptions options = HostOptions.Parse(["--record", record, "--data-dir", Path.Combine(m_Folder, "data")], out _)!;
        using RecordedRun recorded = RecordedRun.TryPrepare(options, out string? prepareError)!;
        Assert.Null(prepareError);
        var files = new FileStore(recorded.Folder);
        GameSetUp game = BuildElsewhere(options, files, recorded.WorldOptions(), recorded);
        using World world = game.World;
        using DesktopHost host = game.Host;
        using UiPainter painter = game.Painter;

        Assert.Equal(2, game.ExitCode);
        Assert.StartsWith($"cannot write the recording '{record}'", game.Error);
        Assert.False(game.Installed);
        Assert.Equal(0, host.FrameCount);
    }
}
