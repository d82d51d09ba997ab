namespace Holdout.Engine;

/// <summary>Size of the running world's screen (the window's drawable area) in pixels.</summary>
public static class Screen
{
    public static int Width => InputState.Current.ScreenWidth;
    public static int Height => InputState.Current.ScreenHeight;

    /// <summary>While set, the host keeps the screen saver (and the screen's sleep) from starting.</summary>
    public static bool KeepAwake
    {
        get => World.Current?.App.KeepScreenAwake ?? false;
        set { if (World.Current is { } w) w.App.KeepScreenAwake = value; }
    }
}
