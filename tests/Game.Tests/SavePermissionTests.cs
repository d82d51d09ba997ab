using System.Diagnostics;
using Holdout.Engine;
using Holdout.Game.SaveData;
using Xunit.Abstractions;

namespace Holdout.Game.Tests;

/// <summary>
/// A save the player is not allowed to read (a file left by another user, mode 000) is never treated as missing.
/// The tests run as root, whom permissions do not stop, so the game's save code runs in a child process as the
/// user nobody; where that cannot be arranged the test says why and checks nothing.
/// </summary>
public sealed class SavePermissionTests
{
    private const int Nobody = 65534;

    private readonly ITestOutputHelper m_Output;

    public SavePermissionTests(ITestOutputHelper output) => m_Output = output;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_save_the_player_may_not_read_is_kept_byte_for_byte_and_never_written_over(bool stickyFolder)
    {
        string? why = WhyNobodyCannotRunTheHelper();
        if (why != null)
        {
            m_Output.WriteLine("Not checked: " + why);
            return;
        }
        string folder = GameWorld.NewFolder();
        try
        {
            GameWorld.SaveTwiceAndQuit(folder);
            string path = Path.Combine(folder, cSaveData.FILE_NAME);
            byte[] original = File.ReadAllBytes(path);
            File.SetUnixFileMode(path, UnixFileMode.None);
            // Only the save is another user's; the backup and the preferences are the player's. In the player's own
            // folder the save can be moved aside; in a sticky folder (like /tmp) it cannot, and the game saves beside it.
            Run("chown", Nobody + ":" + Nobody, path + cSaveDataModule.BACKUP_SUFFIX, Path.Combine(folder, Preferences.FileName));
            if (stickyFolder) File.SetUnixFileMode(folder, (UnixFileMode)0b1_111_111_111);
            else Run("chown", Nobody + ":" + Nobody, folder);

            (int exit, string output, string errors) = RunHelperAsNobody(folder);
            m_Output.WriteLine(errors);

            Assert.Equal(0, exit);
            Assert.StartsWith("loaded 4\nsaved 5", output.Replace("\r", ""));
            Assert.Contains("Permission denied", errors);
            Assert.DoesNotContain("Could not write", errors);
            if (stickyFolder)
            {
                Assert.Equal(original, File.ReadAllBytes(path));
                Assert.Contains("saves to savedata.sav.bak beside it", errors);
                Assert.Equal(5, Decode(path + cSaveDataModule.BACKUP_SUFFIX).m_Level);
            }
            else
            {
                string kept = Assert.Single(Directory.GetFiles(folder, "savedata.sav.unreadable-*"));
                Assert.Equal(original, File.ReadAllBytes(kept));
                Assert.Equal(5, Decode(path).m_Level);
                Assert.Equal(4, Decode(path + cSaveDataModule.BACKUP_SUFFIX).m_Level);
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    private static cSaveData Decode(string path) => GameWorld.ReadSaveFile(path);

    private static string? WhyNobodyCannotRunTheHelper()
    {
        if (!OperatingSystem.IsLinux()) return "the permission test needs Linux";
        if (!Environment.IsPrivilegedProcess) return "the tests do not run as root, so they cannot act as another user";
        if (!File.Exists("/usr/bin/setpriv")) return "setpriv is not installed";
        string helper = SaveKillTests.HelperPath();
        // access(2) as nobody: the helper and every folder above it must be readable to that user.
        int exit = Run("/usr/bin/setpriv", "--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "/usr/bin/test", "-r", helper);
        return exit == 0 ? null : "the user nobody cannot read " + helper;
    }

    private static (int Exit, string Output, string Errors) RunHelperAsNobody(string folder)
    {
        var start = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { "--reuid=" + Nobody, "--regid=" + Nobody, "--clear-groups", "dotnet", SaveKillTests.HelperPath(), folder, "1" })
            start.ArgumentList.Add(argument);
        start.Environment["HOME"] = Path.GetTempPath();
        using Process child = Process.Start(start)!;
        Task<string> errors = child.StandardError.ReadToEndAsync();
        string output = child.StandardOutput.ReadToEnd();
        if (!child.WaitForExit(120_000))
        {
            child.Kill();
            Assert.Fail("the helper did not finish one save within two minutes");
        }
        return (child.ExitCode, output, errors.Result);
    }

    private static int Run(string command, params string[] arguments)
    {
        var start = new ProcessStartInfo(command) { UseShellExecute = false, RedirectStandardError = true };
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
