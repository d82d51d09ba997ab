namespace Holdout.Engine;

/// <summary>Requests the game makes of its host: frame rate, vertical sync, quitting; and the pause state.</summary>
public sealed class ApplicationState
{
    /// <summary>−1 means "as fast as the host likes".</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>0 asks the host to turn vertical sync off.</summary>
    public int VSyncCount { get; set; } = 1;

    public bool IsPaused { get; internal set; }

    /// <summary>The game asks that the screen saver not start (a level is being played).</summary>
    public bool KeepScreenAwake { get; set; }
    public bool QuitRequested { get; private set; }
    public void Quit() => QuitRequested = true;
}

public static class Application
{
    private static ApplicationState State => World.Current?.App ?? throw new InvalidOperationException("No world is running.");

    public static int TargetFrameRate { get => State.TargetFrameRate; set => State.TargetFrameRate = value; }
    public static int VSyncCount { get => State.VSyncCount; set => State.VSyncCount = value; }
    public static bool IsPaused => State.IsPaused;
    public static void Quit() => State.Quit();
}
