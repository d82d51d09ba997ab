using Holdout.Engine;

namespace Holdout.Game.SaveData;

/// <summary>
/// Where the save file's cipher key comes from: the HOLDOUT_SAVE_KEY environment variable, else the first line of
/// "savekey.cfg" in the data folder, else the built-in value. Files written with one key only open with the same
/// key, so an installation must keep its key for life.
/// </summary>
public static class cSaveDataKey
{
    public const string ENVIRONMENT_VARIABLE = "HOLDOUT_SAVE_KEY";
    public const string CONFIG_FILE = "savekey.cfg";

    /// <summary>32 printable ASCII characters: their UTF-8 bytes are the 256-bit key.</summary>
    public const string DEFAULT_KEY = "h0LD-0uT|w4vE5^s4vE#k3y~2026!bQz";

    public const int KEY_LENGTH = 32;

    public static string Resolve(FileStore? files, Func<string, string?>? environment = null) => Resolve(files, environment, out _);

    /// <param name="unusable">
    /// A key was set but is not one: the built-in key stands in for it. A save that does not open with the built-in
    /// key was then written with the key that was meant, and is not this launch's to replace.
    /// </param>
    public static string Resolve(FileStore? files, Func<string, string?>? environment, out bool unusable)
    {
        unusable = false;
        environment ??= Environment.GetEnvironmentVariable;
        string? fromEnvironment = environment(ENVIRONMENT_VARIABLE);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (IsValid(fromEnvironment)) return fromEnvironment;
            unusable = true;
            Log.Warning($"{ENVIRONMENT_VARIABLE} is set but is not a save key ({Describe(fromEnvironment)}); the built-in save key is tried instead, and a save that does not open with it is left untouched.");
            return DEFAULT_KEY;
        }

        string? fromFile = files?.ReadText(CONFIG_FILE);
        if (fromFile != null)
        {
            string line = FirstLine(fromFile);
            if (IsValid(line)) return line;
            // An editor may leave spaces or a tab after the key: without them the line is the key, and the save still opens.
            string trimmed = line.TrimEnd(' ', '\t');
            if (IsValid(trimmed))
            {
                Log.Info($"{CONFIG_FILE} has spaces after its key on the first line; the key without them is used.");
                return trimmed;
            }
            unusable = true;
            Log.Warning($"{CONFIG_FILE} does not hold a save key on its first line ({Describe(line)}); the built-in save key is tried instead, and a save that does not open with it is left untouched.");
        }
        return DEFAULT_KEY;
    }

    /// <summary>What is wrong with a would-be key, without repeating it: the log may be shared.</summary>
    private static string Describe(string key)
    {
        if (key.Length != KEY_LENGTH) return $"a key is {KEY_LENGTH} printable ASCII characters, this is {key.Length} characters long";
        return $"a key is {KEY_LENGTH} printable ASCII characters, this has others among them";
    }

    public static bool IsValid(string key)
    {
        if (key.Length != KEY_LENGTH) return false;
        foreach (char c in key)
        {
            if (c < ' ' || c > '~') return false;
        }
        return true;
    }

    private static string FirstLine(string text)
    {
        int end = text.IndexOfAny(['\r', '\n']);
        return end < 0 ? text : text[..end];
    }
}
