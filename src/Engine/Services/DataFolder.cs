namespace Holdout.Engine;

/// <summary>Where the game keeps its preferences and save file.</summary>
public static class DataFolder
{
    public const string AppName = "holdout";

    /// <summary><paramref name="overridePath"/> (the --data-dir flag), else $XDG_DATA_HOME/holdout, else ~/.local/share/holdout.</summary>
    public static string Resolve(string? overridePath, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppName);
        string home = environment("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppName);
    }
}
