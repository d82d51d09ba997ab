/*
 * Checks that the composed version label, the command line's version line and the number kept with
 * the preferences all agree with cGameVersion.Text and the build number resource.
 */
using Holdout.Content;
using Holdout.Game;
using Holdout.Game.SaveData;

namespace Holdout.Desktop.Tests;

public sealed class VersionTests
{
    [Fact]
    public void The_command_line_the_settings_page_and_the_preferences_show_one_version()
    {
        Assert.True(HostOptions.Parse(["--version"], out _)!.Version);
        string build = TextResources.Read(TextResources.BuildNumber)!.Trim();

        var label = new cVersionNumber { m_VersionString = TextResources.ApplicationVersion(), m_BuildNumberResource = build };
        Assert.Equal($"v{cGameVersion.Text} [{build}]", label.Compose());
        Assert.Equal($"holdout {cGameVersion.Text} (build {build})", Program.VersionLine());

        // The preferences keep major.minor as a number; saves from 0.2 must not read as an older version.
        string[] parts = cGameVersion.Text.Split('.');
        Assert.Equal(3, parts.Length);
        // A text of 1.4.2 would give 1.4. The invariant culture keeps the point a decimal point on
        // machines whose locale writes a comma.
        Assert.Equal(float.Parse(parts[0] + "." + parts[1], System.Globalization.CultureInfo.InvariantCulture), cSaveDataManager.VERSION_NUMBER);
        Assert.True(cSaveDataManager.VERSION_NUMBER >= 0.2f);
    }
}
