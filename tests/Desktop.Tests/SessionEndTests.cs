using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Desktop.Tests;

/// <summary>Tests that run the game itself share its static registry (Core), so they take turns.</summary>
[CollectionDefinition(nameof(TheGame), DisableParallelization = true)]
public sealed class TheGame;

/// <summary>Closing the window during play: the last picture shows the game, then the game pauses and saves on its way out.</summary>
[Collection(nameof(TheGame))]
public sealed class SessionEndTests : IDisposable
{
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-session-end-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void The_last_picture_of_a_level_closed_by_hand_is_the_game_and_not_the_pause_page()
    {
        using var run = new AutoplayRun(seed: 3, files: new FileStore(m_Folder));
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 60f), "the first level never started");
        run.Host.RunSeconds(2f, AutoplayRun.FrameTime);
        using var host = new DesktopHost(HostOptions.Parse(["--screenshot", "last.png"], out _)!, run.Host.World);
        string save = Path.Combine(m_Folder, "savedata.sav");
        File.Delete(save);

        bool pausedInPicture = true, pageInPicture = true;
        bool drawn = host.EndSession(() =>
        {
            pausedInPicture = Core.GameManager.m_Paused;
            pageInPicture = Core.UIManager.IsPageActive(cPage.ePage.PAUSE_SCREEN);
            return true;
        });

        Assert.True(drawn);
        Assert.False(pausedInPicture);
        Assert.False(pageInPicture);
        // On its way out the game is held on its pause page, and what it had is on disk.
        Assert.True(Core.GameManager.m_Paused);
        Assert.True(File.Exists(save));
    }
}
