using System.Globalization;
using System.Reflection;

namespace Holdout.Game;

/// <summary>
/// The game's one version number, read from the built assembly (set once for the whole solution), so the
/// settings page, the log, the preferences and the command line never disagree.
/// </summary>
public static class cGameVersion
{
    /// <summary>Major.minor.patch, for example "0.2.0".</summary>
    public static readonly string Text = Read().ToString(3);

    /// <summary>Major.minor as a number (0.2 for 0.2.0): the version kept in the preferences store.</summary>
    public static readonly float Number = float.Parse(Read().ToString(2), CultureInfo.InvariantCulture);

    private static Version Read() => typeof(cGameVersion).Assembly.GetName().Version ?? new Version(0, 0, 0);
}
