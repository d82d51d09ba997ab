using System.Reflection;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Finds the game's installer in the Content assembly: a public static <c>Holdout.Content.GameInstaller</c>
/// with <c>Install(World)</c>, which registers the scenes and templates and opens the start scene. Looked up by
/// name so the host builds and runs (with the demo) before the game's content exists.
/// </summary>
internal static class GameEntry
{
    private const string InstallerType = "Holdout.Content.GameInstaller, Holdout.Content";

    public static bool TryInstall(World world)
    {
        Type? installer = Type.GetType(InstallerType, throwOnError: false);
        MethodInfo? install = installer?.GetMethod("Install", BindingFlags.Public | BindingFlags.Static, [typeof(World)]);
        if (install == null)
        {
            Log.Info("The game's scenes are not installed yet; showing the demo scene.");
            return false;
        }
        install.Invoke(null, [world]);
        return true;
    }
}
