/*
 * Copies the four installed data files into a temporary folder, damages one copy, and checks that
 * the game still starts on its built-in data and logs a single error naming that file. xUnit
 * builds a new instance for each case, so the constructor and Dispose give every case a fresh
 * folder. Damage works on the copies only, and LevelContent.Install is then pointed at them. The
 * last two tests leave the folder alone and hand GameDataLoader.Load a reader function that swaps
 * one file's text in memory.
 */
using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Data;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

/// <summary>Data files installed beside the game that a player has edited or a copy has damaged: the game still starts.</summary>
public sealed class DataFileFallbackTests : IDisposable
{
    private static readonly string[] s_Files = [GameDataLoader.WavesFile, GameDataLoader.StagesFile, GameDataLoader.LevelsFile, GameDataLoader.LevelListFile];

    /// <summary>
    /// The new GUID keeps each case apart from others running at the same time and from folders an
    /// aborted run left behind.
    /// </summary>
    private readonly string m_Folder = Path.Combine(Path.GetTempPath(), "holdout-data-" + Guid.NewGuid().ToString("N"));

    public DataFileFallbackTests()
    {
        Directory.CreateDirectory(m_Folder);
        foreach (string f in s_Files) File.Copy(Path.Combine(ContentInfo.DataFolder, f), Path.Combine(m_Folder, f));
    }

    public void Dispose()
    {
        Core.ClearRegistry();
        // The delete is recursive because the folder still holds the copies, and in one case a
        // folder in the place of a file.
        if (Directory.Exists(m_Folder)) Directory.Delete(m_Folder, true);
    }

    [Fact]
    public void The_data_built_into_the_game_is_the_data_it_is_installed_with()
    {
        // The texts must match to the character, so an edit to an installed file fails here until
        // the built-in copy has it too.
        foreach (string f in s_Files) Assert.Equal(File.ReadAllText(Path.Combine(ContentInfo.DataFolder, f)), TextResources.Read(GameDataLoader.BuiltInName(f)));
        Assert.Equal(GameDataLoader.Load(ContentInfo.DataFolder).Waves.Count, GameDataLoader.LoadBuiltIn().Waves.Count);
    }

    /// <summary>
    /// The first value picks the branch in Damage. "as installed" matches no branch and leaves the
    /// copies whole, and its empty second value means that no error is expected.
    /// </summary>
    [Theory]
    [InlineData("as installed", "")]
    [InlineData("not JSON", "waves.json: at line 1")]
    [InlineData("a bad value", "levels.json: at $.levels")]
    [InlineData("an unknown stage scene", "levellist.json: at $.m_Stages[0].SceneName")]
    [InlineData("half a surrogate pair", "stages.json: at $.stages")]
    [InlineData("a folder in its place", "waves.json: at $: expected the file in")]
    [InlineData("a named pipe in its place", "waves.json: at $: expected the file in")]
    [InlineData("far too large", "levels.json: at $: expected the file in")]
    [InlineData("missing", "levellist.json: at $: expected the file in")]
    public void A_broken_data_file_is_named_in_one_line_and_the_game_starts_with_its_built_in_data(string damage, string named)
    {
        Damage(damage);
        using var host = new HeadlessHost(new WorldOptions { CaptureLog = true });

        LevelContent.Install(host.World, m_Folder);

        GameData data = host.World.RequireService<GameData>();
        // This holds for the undamaged case too, because the installed files and the built-in ones
        // have the same text.
        Assert.Equal(GameDataLoader.LoadBuiltIn().Levels.Count, data.Levels.Count);
        Assert.NotEmpty(data.LevelList.LevelGroups);
        if (named.Length == 0)
        {
            Assert.Equal(0, host.Log!.Count(LogLevel.Error));
            return;
        }
        // Single fails on no error as well as on two, so one damaged file may be reported only
        // once.
        LogEntry error = Assert.Single(host.Log!.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(named, error.Message);
        Assert.EndsWith("The game starts with the data built into it.", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    private void Damage(string damage)
    {
        // The local function hides the Path class inside this method, hence the full
        // System.IO.Path.
        string Path(string f) => System.IO.Path.Combine(m_Folder, f);
        switch (damage)
        {
            case "not JSON":
                File.WriteAllText(Path(GameDataLoader.WavesFile), "{ \"waves\": ");
                break;
            case "a bad value":
                // A number now leads each list of stage names, so the JSON stays well formed and
                // only the value's type is wrong.
                File.WriteAllText(Path(GameDataLoader.LevelsFile), File.ReadAllText(Path(GameDataLoader.LevelsFile)).Replace("\"Stages\": [", "\"Stages\": [ 7,"));
                break;
            case "an unknown stage scene":
                // The text $1 puts the old name back, so Stage_Sand would become
                // Stage_Sand_renamed: a valid string that matches no scene.
                File.WriteAllText(Path(GameDataLoader.LevelListFile), System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(Path(GameDataLoader.LevelListFile)), "\"SceneName\": \"([^\"]+)\"", "\"SceneName\": \"$1_renamed\""));
                break;
            case "half a surrogate pair":
                // The file receives the six characters of the escape, not the character itself,
                // which writing as UTF-8 would replace. The escape is a high surrogate without its
                // low half.
                File.WriteAllText(Path(GameDataLoader.StagesFile), System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(Path(GameDataLoader.StagesFile)), "\"Waves\": \\[\"", "\"Waves\": [\"\\ud800"));
                break;
            case "a folder in its place":
                // The file has to go first, as a folder cannot be created under the name of an
                // existing file.
                File.Delete(Path(GameDataLoader.WavesFile));
                Directory.CreateDirectory(Path(GameDataLoader.WavesFile));
                break;
            case "a named pipe in its place":
                File.Delete(Path(GameDataLoader.WavesFile));
                // Opening a pipe to read blocks until something writes to it, so a loader that
                // simply opened it would hang. The wait makes sure the pipe exists before the
                // install begins.
                using (var mkfifo = Process.Start("mkfifo", Path(GameDataLoader.WavesFile))) mkfifo.WaitForExit();
                break;
            case "far too large":
                // Each space is one byte, so the spaces alone pass the limit by one, while leading
                // blanks are legal JSON.
                File.WriteAllText(Path(GameDataLoader.LevelsFile), new string(' ', GameDataLoader.MaxFileBytes + 1) + "{}");
                break;
            case "missing":
                File.Delete(Path(GameDataLoader.LevelListFile));
                break;
        }
    }

    [Fact]
    public void A_curve_whose_own_tangents_swing_it_out_of_range_between_its_keys_is_refused()
    {
        string Text(string f) => File.ReadAllText(System.IO.Path.Combine(ContentInfo.DataFolder, f));
        // Both keys are 5, within 0 to 1000, but the steep tangent lifts the curve to about 1250 at difficulty 5.
        string waves = Text(GameDataLoader.WavesFile).Replace("\"waves\": {", "\"waves\": { \"Swing\": { \"WaveEnemies\": [ { \"EnemyType\": \"BASIC\", \"SpawnCount\": [1, 1], \"SpawnRate\": [1, 1], \"m_MaxSpawnCount\": [[0, 5, 0, 1000], [10, 5, 0, 0]] } ], \"WavePassedThreshold\": [1, 1] },");
        // Shows that the replacement found its anchor; otherwise the unchanged text would load and
        // the next assertion would fail for a misleading reason.
        Assert.Contains("Swing", waves);
        DataFileException e = Assert.Throws<DataFileException>(() => GameDataLoader.Load(f => f == GameDataLoader.WavesFile ? waves : Text(f)));
        Assert.Equal("$.waves.Swing.WaveEnemies[0].m_MaxSpawnCount", e.JsonPath);
        Assert.Contains("at difficulty", e.Message);
    }

    [Theory]
    [InlineData("\"m_ZoneOrder\": [", "zones")]
    [InlineData("\"m_LevelGroups\": [", "level groups")]
    public void A_list_the_chapter_walk_would_take_ages_to_check_is_refused(string list, string what)
    {
        string Text(string f) => File.ReadAllText(System.IO.Path.Combine(ContentInfo.DataFolder, f));
        string levelList = Text(GameDataLoader.LevelListFile);
        int at = levelList.IndexOf(list, StringComparison.Ordinal) + list.Length;
        // IndexOf gives -1 for a missing list, which makes "at" one less than list.Length and
        // fails here.
        Assert.True(at > list.Length, "the level list has " + list);
        // The list's first entry, a hundred times more, in front of the rest.
        int depth = 0, end = at;
        // Stops on the bracket that closes the first entry: for { "Zone": "SAND" } the depth goes
        // to 1 and back to 0 at the last brace.
        for (; end < levelList.Length; end++)
        {
            if (levelList[end] is '{' or '[') depth++;
            else if (levelList[end] is '}' or ']' && --depth == 0) break;
        }
        string first = levelList[at..(end + 1)];
        // The copies alone reach the limit, and the entries already there take the list over it.
        string grown = levelList[..at] + string.Concat(Enumerable.Repeat(first + ",", GameDataLoader.MaxWavesOrStages)) + levelList[at..];

        DataFileException e = Assert.Throws<DataFileException>(() => GameDataLoader.Load(f => f == GameDataLoader.LevelListFile ? grown : Text(f)));
        Assert.Contains($"at most {GameDataLoader.MaxWavesOrStages} {what}", e.Expected);
    }
}
