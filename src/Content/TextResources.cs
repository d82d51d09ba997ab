using Holdout.Game;

namespace Holdout.Content;

/// <summary>The text resources built into the game (the build number), and the application's version string.</summary>
public static class TextResources
{
    public const string BuildNumber = "BuildNumber";

    /// <summary>The resource's text, or null when the build carries no resource of that name.</summary>
    public static string? Read(string name)
    {
        using Stream? stream = typeof(TextResources).Assembly.GetManifestResourceStream(name);
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The game's version, major.minor.patch.</summary>
    public static string ApplicationVersion() => cGameVersion.Text;
}
