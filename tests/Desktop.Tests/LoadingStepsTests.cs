/*
 * Tests DesktopHost.StepWhileLoading, which steps the world until no scene operation is pending,
 * the --frames limit is reached or the caller's condition says stop. Tests that need the splash
 * install the game into m_World before they build the host, because the splash is what asks for
 * the scenes. Core's registry outlives a single world, so Dispose clears it for the next test.
 */
using Holdout.Content;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Desktop.Tests;

/// <summary>The game's first scenes load in steps taken before the window shows anything, counted as the run's frames.</summary>
[Collection(nameof(TheGame))]
public sealed class LoadingStepsTests : IDisposable
{
    private readonly World m_World = new(new WorldOptions { Seed = 3, CaptureLog = true });

    public void Dispose()
    {
        m_World.Dispose();
        Core.ClearRegistry();
    }

    private DesktopHost Host(params string[] args) => new(HostOptions.Parse(args, out _)!, m_World);

    private sealed class CountingInput : IInputSource
    {
        /// <summary>
        /// Counts the polls and leaves the snapshot as it is, so 0 after loading shows that the
        /// source was not asked.
        /// </summary>
        public int Polls;
        public void Poll(InputSnapshot snapshot) => Polls++;
    }

    [Fact]
    public void The_boot_steps_until_the_main_scene_is_in_and_the_game_waits_to_start()
    {
        GameInstaller.Start(m_World, new GameInstallOptions { AnalyticsConsent = false });
        using DesktopHost host = Host("--frames", "100");
        var input = new CountingInput();
        InputState.Of(m_World).Source = input;

        host.StepWhileLoading();

        // The splash asks for the base systems, then the main scene, then finds it: three frames, nothing drawn.
        Assert.Equal(3, host.FrameCount);
        Assert.Equal(3, m_World.Time.FrameCount);
        Assert.NotNull(m_World.Scenes.GetSceneByName(cSplashScreen.MainSceneName));
        Assert.Equal(0, m_World.Scenes.PendingOperations);
        Assert.Equal(cGameManager.eState.LOADING, Core.GameManager!.m_State);
        // Nothing is read from the devices before the window is up, and they are handed back after.
        Assert.Equal(0, input.Polls);
        Assert.Same(input, InputState.Of(m_World).Source);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    public void A_scripted_run_shorter_than_the_loading_stops_at_its_last_frame(int frames, int stepped)
    {
        // Loading needs three steps, so in both rows it is the --frames limit that ends it.
        GameInstaller.Start(m_World, new GameInstallOptions { AnalyticsConsent = false });
        using DesktopHost host = Host("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
        host.StepWhileLoading();
        Assert.Equal(stepped, host.FrameCount);
    }

    /// <summary>
    /// The condition is asked before each step, the first included, so 0 allowed gives 0 steps.
    /// With 2 allowed, the splash has asked for the main scene but not yet found it, which leaves 1
    /// operation pending. With 9, loading ends by itself after 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(9, 3, 0)]
    public void Steps_are_taken_only_while_they_may_go_on_and_the_window_loop_carries_on(int allowed, int stepped, int pending)
    {
        GameInstaller.Start(m_World, new GameInstallOptions { AnalyticsConsent = false });
        using DesktopHost host = Host("--frames", "100");
        int asked = 0;
        host.StepWhileLoading(() => asked++ < allowed);
        Assert.Equal(stepped, host.FrameCount);
        Assert.Equal(stepped, m_World.Time.FrameCount);
        Assert.Equal(pending, m_World.Scenes.PendingOperations);
    }

    [Fact]
    public void A_world_with_nothing_loading_takes_one_step()
    {
        using DesktopHost host = Host();
        // Pending operations count only after a step: before the splash has run nothing is
        // pending, and a check made first would end the loading at once.
        host.StepWhileLoading();
        Assert.Equal(1, host.FrameCount);
    }
}
