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

    public static string Resolve(FileStore? files, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        string? fromEnvironment = environment(ENVIRONMENT_VARIABLE);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            if (IsValid(fromEnvironment)) return fromEnvironment;
            Log.Warning($"{ENVIRONMENT_VARIABLE} is not {KEY_LENGTH} printable ASCII characters; the built-in save key is used.");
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
            Log.Warning($"{CONFIG_FILE} does not hold {KEY_LENGTH} printable ASCII characters on its first line; the built-in save key is used.");
        }
        return DEFAULT_KEY;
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
