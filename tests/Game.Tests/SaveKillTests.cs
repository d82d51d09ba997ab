/*
 * Runs a helper process over and over against one shared folder, kills it, then loads that folder
 * inside the test process and compares levels. The child reports on standard output, first "loaded
 * N" and then a "saved N" line per save, and those lines are the test's only view of its progress.
 * The highest level known to be on disk carries over from one run to the next, so each run checks
 * the child's load as well as the test's own.
 */
using System.Diagnostics;
using System.Globalization;
using Holdout.Engine;
using Holdout.Game.SaveData;
using Xunit.Abstractions;

namespace Holdout.Game.Tests;

/// <summary>
/// A real child process saves in a loop and is killed with SIGKILL at random moments; after every kill the data
/// folder must load, with at least the progress of the last save the child reported done. The run count is
/// HOLDOUT_KILL_RUNS (default 6).
/// </summary>
public sealed class SaveKillTests
{
    private readonly ITestOutputHelper m_Output;

    public SaveKillTests(ITestOutputHelper output) => m_Output = output;

    internal static string HelperPath()
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ → tests/SaveKillHelper/bin/<configuration>/<framework>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name;
        string configuration = here.Parent!.Name;
        // From the framework folder the four parents are the configuration, bin, Game.Tests and
        // tests, so a change to the output layout breaks this path.
        string tests = here.Parent.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "SaveKillHelper", "bin", configuration, framework, "SaveKillHelper.dll");
    }

    [Fact]
    public async Task A_save_killed_at_random_moments_always_loads_with_the_last_finished_save()
    {
        // Text that is not a number, zero and negative values all fall back to 6.
        int runs = int.TryParse(Environment.GetEnvironmentVariable("HOLDOUT_KILL_RUNS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 6;
        // The fixed seed repeats the save counts; where each kill lands still depends on timing.
        var random = new Random(4242);
        string folder = Path.Combine(Path.GetTempPath(), "holdout-kill-" + Guid.NewGuid().ToString("N"));
        string helper = HelperPath();
        Assert.True(File.Exists(helper), "the kill test's helper is built beside the tests: " + helper);
        int confirmed = 0, landedInFlight = 0;
        try
        {
            for (int run = 0; run < runs; run++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
                start.ArgumentList.Add(helper);
                start.ArgumentList.Add(folder);
                using Process child = Process.Start(start)!;
                string? first = await child.StandardOutput.ReadLineAsync();
                Assert.True(first != null && first.StartsWith("loaded ", StringComparison.Ordinal), "the helper did not start: " + first);
                int loaded = int.Parse(first["loaded ".Length..], CultureInfo.InvariantCulture);
                Assert.True(loaded >= confirmed, $"run {run}: the child loaded level {loaded}, below the last finished save {confirmed}");

                // The upper bound is exclusive, so the child is left to report 1 to 79 saves.
                int saves = random.Next(1, 80);
                for (int i = 0; i < saves; i++)
                {
                    string? line = await child.StandardOutput.ReadLineAsync();
                    Assert.NotNull(line);
                    confirmed = int.Parse(line["saved ".Length..], CultureInfo.InvariantCulture);
                }
                // The child is already into a later save: SIGKILL lands somewhere inside one or between two.
                child.Kill();
                await child.WaitForExitAsync();
                // Lines the child wrote before it died but that were not read yet: the last whole one is the last finished save.
                string[] rest = (await child.StandardOutput.ReadToEndAsync()).Split('\n');
                // The piece after the last newline is empty or a line cut short by the kill, so it
                // is skipped: "saved 12\nsaved 13\nsav" confirms 13.
                for (int i = 0; i < rest.Length - 1; i++)
                {
                    if (rest[i].StartsWith("saved ", StringComparison.Ordinal)) confirmed = int.Parse(rest[i]["saved ".Length..], CultureInfo.InvariantCulture);
                }

                Core.ClearRegistry();
                var world = new GameWorld(folder: folder);
                try
                {
                    cSaveData record = world.AddSaveDataManager().m_SaveData;
                    Assert.True(record.m_Level >= confirmed, $"run {run}: loaded level {record.m_Level}, below the last finished save {confirmed}");
                    // One save can be on disk without its line having got out, so with 13
                    // confirmed both 13 and 14 pass, while 15 fails.
                    Assert.True(record.m_Level <= confirmed + 1, $"run {run}: loaded level {record.m_Level}, beyond any save");
                    Assert.Equal(0, world.Log.Count(LogLevel.Error));
                    // A save that cannot be read is set aside under such a name, so a match would
                    // mean the level came from elsewhere.
                    Assert.Empty(Directory.GetFileSystemEntries(folder, "*.unreadable-*"));
                    if (record.m_Level > confirmed) landedInFlight++;
                    // Raising the bar to the level just loaded makes the next run notice if a save
                    // that landed unreported is lost.
                    confirmed = record.m_Level;
                }
                finally
                {
                    world.Quit();
                }
            }
        }
        finally
        {
            // The folder may not exist if the helper failed early, and a throw from Delete here
            // would hide that failure.
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
        m_Output.WriteLine($"{runs} kills: every one loaded; the save in flight had landed in {landedInFlight}, the one before it in {runs - landedInFlight}; last level {confirmed}");
    }
}
