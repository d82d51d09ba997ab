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

/// <summary>Whole-file text storage inside one folder, replaced atomically.</summary>
public sealed class FileStore
{
    public FileStore(string folder)
    {
        Folder = folder;
    }

    public string Folder { get; }

    /// <summary>The full path of a file of this store; names that try to leave the folder are refused.</summary>
    public string PathOf(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || fileName != Path.GetFileName(fileName) || fileName is "." or "..")
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        return Path.Combine(Folder, fileName);
    }

    public bool Exists(string fileName) => File.Exists(PathOf(fileName));

    public string? ReadText(string fileName)
    {
        string path = PathOf(fileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (IOException e)
        {
            Log.Error($"Could not read {path}: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Could not read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Writes a temporary file beside the target, then renames it over the target.</summary>
    public bool WriteText(string fileName, string contents)
    {
        string path = PathOf(fileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(temp, contents);
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Moves a file aside under a new, unused name and returns that name (or null if it failed).</summary>
    public string? KeepAside(string fileName, string reason)
    {
        string path = PathOf(fileName);
        if (!File.Exists(path)) return null;
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", Invariant.Culture);
        string aside = $"{path}.{reason}-{stamp}";
        for (int n = 1; File.Exists(aside); n++) aside = $"{path}.{reason}-{stamp}-{n}";
        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not move {path} aside: {e.Message}");
            return null;
        }
    }

    public void Delete(string fileName)
    {
        string path = PathOf(fileName);
        if (File.Exists(path)) File.Delete(path);
    }
}
