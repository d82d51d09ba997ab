using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Where the window was, how big, and whether it filled the screen, kept in the preferences store between
/// launches. A stored value that makes no sense is dropped with a plain message and the default is used; a
/// window that would open off every monitor opens where the desktop puts new windows.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string PREFS_X = "_windowX";
    public const string PREFS_Y = "_windowY";
    public const string PREFS_WIDTH = "_windowWidth";
    public const string PREFS_HEIGHT = "_windowHeight";
    public const string PREFS_FULL_SCREEN = "_windowFullScreen";

    public const int MinSide = 64;
    public const int MaxSide = 8192;

    /// <summary>How much of the window must lie on a monitor for the stored place to be used.</summary>
    public const int MinVisible = 64;

    /// <summary>The stored placement, or null when none is stored or it is unusable (<paramref name="problem"/> says why).</summary>
    public static WindowPlacement? Load(Preferences prefs, out string? problem)
    {
        problem = null;
        if (!prefs.HasKey(PREFS_WIDTH) || !prefs.HasKey(PREFS_HEIGHT)) return null;
        int width = prefs.GetInt(PREFS_WIDTH), height = prefs.GetInt(PREFS_HEIGHT);
        if (width is < MinSide or > MaxSide || height is < MinSide or > MaxSide)
        {
            problem = $"The stored window size {width}x{height} is not usable; the window opens at its default size.";
            return null;
        }
        return new WindowPlacement(prefs.GetInt(PREFS_X), prefs.GetInt(PREFS_Y), width, height, prefs.GetInt(PREFS_FULL_SCREEN) == 1);
    }

    public void Save(Preferences prefs)
    {
        prefs.SetInt(PREFS_X, X);
        prefs.SetInt(PREFS_Y, Y);
        prefs.SetInt(PREFS_WIDTH, Width);
        prefs.SetInt(PREFS_HEIGHT, Height);
        prefs.SetInt(PREFS_FULL_SCREEN, FullScreen ? 1 : 0);
    }

    /// <summary>Whether enough of the window lies on one of the monitors (x, y, width, height in desktop pixels).</summary>
    public bool IsOnScreen(ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach ((int mx, int my, int mw, int mh) in monitors)
        {
            int w = Math.Min(X + Width, mx + mw) - Math.Max(X, mx);
            int h = Math.Min(Y + Height, my + mh) - Math.Max(Y, my);
            if (w >= MinVisible && h >= MinVisible) return true;
        }
        return false;
    }
}
