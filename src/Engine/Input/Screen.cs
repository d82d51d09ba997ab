namespace Holdout.Engine;

/// <summary>Size of the running world's screen (the window's drawable area) in pixels.</summary>
public static class Screen
{
    public static int Width => InputState.Current.ScreenWidth;
    public static int Height => InputState.Current.ScreenHeight;
}
