/*
 * Checks how GameDataLoader turns the four JSON files into linked objects and how it refuses bad
 * ones, starting from a small valid set held in memory. Load serves these texts through a reader
 * function and can replace a piece of one of them, so a failing case differs from the good set
 * only by that edit. Faults the loader can see in the files throw a DataFileException during the
 * load. Scene and template names get through the load and are checked afterwards by
 * CheckReferences, which is told through two predicates which names exist.
 */
using Holdout.Content.Data;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

public sealed class DataLoaderTests
{
    /// <summary>
    /// The four texts form one chain: the level list names level One, which names stage Front,
    /// which names waves Squad and Drop, and Squad names the curve "pass". The tests search these
    /// texts for exact pieces, spacing included, so reformatting a line here can leave a
    /// replacement with nothing to find.
    /// </summary>
    private static readonly Dictionary<string, string> s_Fixture = new()
    {
        [GameDataLoader.WavesFile] = """
            {
              "curves": { "pass": [[0, 0.9], [10, 0.6]] },
              "waves": {
                "Squad": {
                  "WaveEnemies": [ { "EnemyType": "BASIC", "SpawnCount": [2, 3], "SpawnRate": [1, 1], "m_MaxSpawnCount": 4 } ],
                  "WavePassedThreshold": [0.5, 1], "m_WavePassedMaxLimitCurve": "pass"
                },
                "Drop": {
                  "WaveEnemies": [ { "EnemyType": "PARATROOPER", "SpawnCount": [3, 3], "SpawnRate": [2, 2], "CountPerSpawn": [1, 2] } ],
                  "WavePassedThreshold": [1, 1], "m_SpecialWaveType": "PARATROOPER"
                }
              }
            }
            """,
        [GameDataLoader.StagesFile] = """
            { "stages": { "Front": { "WaveCount": [2, 3], "Waves": ["Squad"],
              "SpecialWaves": [ { "SpecialWaveType": "PARATROOPER", "SpecialWavesSets": [["Drop"]] } ] } } }
            """,
        [GameDataLoader.LevelsFile] = """
            { "levels": { "One": { "StageCount": [1, 2], "Stages": ["Front"], "m_StageDifficultyLevels": [[1, 1.5, 1]], "PickupSpawnTime": [5, 8] } } }
            """,
        [GameDataLoader.LevelListFile] = """
            {
              "m_LevelGroups": [ { "Levels": [ { "LevelData": "One", "LevelTitle": "Hold" } ] } ],
              "m_ZoneOrder": [ { "Zone": "SAND" } ],
              "m_Levels": ["Level_Sand"],
              "m_Stages": [ { "SceneName": "Stage_Sand", "m_LevelTypesSupported": ["NORMAL"] } ],
              "m_DayLighting": { "Ambient": { "AmbientIntensity": 1, "BackgroundTint": "#FFEEDD", "BackgroundBlend": 0.3 }, "Main Light": { "MainLightColor": [1, 1, 1], "MainLightIntensity": 1 } },
              "m_NightLighting": { "Ambient": { "AmbientIntensity": 0.5, "BackgroundTint": "#203040", "BackgroundBlend": 0.8 }, "Main Light": { "MainLightColor": "#A0B0FF", "MainLightIntensity": 0.7 } }
            }
            """,
    };

    /// <summary>
    /// Without arguments no name equals the null file, so the whole set is served unchanged. When a
    /// file is given, the text to find must be given too, as string.Replace throws on null. If that
    /// text is not in the file, the good set loads and the Assert.Throws around the call fails.
    /// </summary>
    private static GameData Load(string? file = null, string? find = null, string? replace = null) =>
        GameDataLoader.Load(name => name == file ? s_Fixture[name].Replace(find!, replace) : s_Fixture[name]);

    [Fact]
    public void A_good_set_of_files_loads_with_its_references_resolved()
    {
        GameData data = Load();
        cLevelData level = data.LevelList.LevelGroups[0].Levels[0].LevelData;
        cStageData stage = Assert.Single(level.Stages);
        // Same rather than Equal: the stage must hold the very object that the Waves table holds,
        // not another with equal values.
        Assert.Same(data.Waves["Squad"], stage.Waves[0]);
        Assert.Same(data.Waves["Drop"], stage.SpecialWaves[0].SpecialWavesSets[0].SpecialWaves[0]);
        // The row [1, 1.5, 1] stands for wave count, spawn count and spawn rate, so 1.5 is the
        // middle one.
        Assert.Equal(1.5f, level.m_StageDifficultyLevels[0].SpawnCountMultiplier);
        // The fixture gives a plain 4 where a curve may stand, and it evaluates to 4 at difficulty
        // 5.
        Assert.Equal(4f, data.Waves["Squad"].WaveEnemies[0].m_MaxSpawnCount!.Evaluate(5f));
        // Here the curve is given by name: "pass" ends in the key [10, 0.6], compared to four
        // decimals because the values are floats.
        Assert.Equal(0.6f, data.Waves["Squad"].m_WavePassedMaxLimitCurve!.Evaluate(10f), 4);
        Assert.Equal(eSpecialWaveType.PARATROOPER, data.Waves["Drop"].m_SpecialWaveType);
        // Drop names no limit curve, and the member stays null instead of getting a default, so
        // its users have to allow for null.
        Assert.Null(data.Waves["Drop"].m_WavePassedMaxLimitCurve);
    }

    /// <summary>
    /// Some cases report a place other than the edited one. The share of 1.9 is put in the curve
    /// "pass" but reported at the wave member that uses it. A SpawnCount of [0, 0] lies within 0 to
    /// 1000, yet leaves the wave without a sure enemy, so the path stops at WaveEnemies. The pair
    /// [-3, -1] is in the right order and fails on its range alone.
    /// </summary>
    [Theory]
    [InlineData(GameDataLoader.WavesFile, "\"BASIC\"", "\"GOBLIN\"", "$.waves.Squad.WaveEnemies[0].EnemyType", "one of BASIC")]
    [InlineData(GameDataLoader.WavesFile, "[2, 3]", "[3, 2]", "$.waves.Squad.WaveEnemies[0].SpawnCount", "min not above max")]
    [InlineData(GameDataLoader.WavesFile, "Curve\": \"pass\"", "Curve\": \"fail\"", "$.waves.Squad.m_WavePassedMaxLimitCurve", "the name of a curve")]
    [InlineData(GameDataLoader.WavesFile, "\"SpawnRate\": [2, 2]", "\"SpawnRate\": \"fast\"", "$.waves.Drop.WaveEnemies[0].SpawnRate", "[min, max] of two numbers")]
    [InlineData(GameDataLoader.StagesFile, "[\"Squad\"]", "[\"Sqaud\"]", "$.stages.Front.Waves[0]", "the name of a wave in waves.json")]
    [InlineData(GameDataLoader.LevelsFile, "[[1, 1.5, 1]]", "[[1, 1.5]]", "$.levels.One.m_StageDifficultyLevels[0]", "[waveCount, spawnCount, spawnRate]")]
    [InlineData(GameDataLoader.LevelListFile, "\"m_ZoneOrder\"", "\"m_ZoneOrdr\"", "$", "a member \"m_ZoneOrder\"")]
    [InlineData(GameDataLoader.LevelListFile, "\"#FFEEDD\"", "\"#FFEEDG\"", "$.m_DayLighting.Ambient.BackgroundTint", "a colour")]
    [InlineData(GameDataLoader.LevelListFile, "[ { \"Levels\"", "[ { \"Onboarding\": true, \"Levels\"", "$.m_LevelGroups", "not onboarding")]
    [InlineData(GameDataLoader.LevelsFile, "\"Stages\": [\"Front\"],", "\"Stages\": [\"Front\"]", "line", "well-formed JSON")]
    [InlineData(GameDataLoader.WavesFile, "\"SpawnCount\": [2, 3]", "\"SpawnCount\": [-2, 3]", "$.waves.Squad.WaveEnemies[0].SpawnCount", "from 0 to 1000")]
    [InlineData(GameDataLoader.WavesFile, "\"SpawnCount\": [2, 3]", "\"SpawnCount\": [0, 0]", "$.waves.Squad.WaveEnemies", "always sends an enemy")]
    [InlineData(GameDataLoader.WavesFile, "\"CountPerSpawn\": [1, 2]", "\"CountPerSpawn\": [0, 2]", "$.waves.Drop.WaveEnemies[0].CountPerSpawn", "from 1 to 100")]
    [InlineData(GameDataLoader.WavesFile, "\"CountPerSpawn\": [1, 2]", "\"CountPerSpawn\": [-3, -1]", "$.waves.Drop.WaveEnemies[0].CountPerSpawn", "from 1 to 100")]
    [InlineData(GameDataLoader.WavesFile, "\"m_MaxSpawnCount\": 4", "\"m_MaxSpawnCount\": -4", "$.waves.Squad.WaveEnemies[0].m_MaxSpawnCount", "a cap of 0 (none) or more")]
    [InlineData(GameDataLoader.WavesFile, "\"pass\": [[0, 0.9]", "\"pass\": [[0, 1.9]", "$.waves.Squad.m_WavePassedMaxLimitCurve", "shares from 0 to 1")]
    [InlineData(GameDataLoader.WavesFile, "\"SpawnCount\": [2, 3]", "\"SpawnCount\": [2, 3000000]", "$.waves.Squad.WaveEnemies[0].SpawnCount", "from 0 to 1000")]
    [InlineData(GameDataLoader.StagesFile, "\"WaveCount\": [2, 3]", "\"WaveCount\": [0, 3]", "$.stages.Front.WaveCount", "from 1 to 100")]
    [InlineData(GameDataLoader.LevelsFile, "\"StageCount\": [1, 2]", "\"StageCount\": [-1, 2]", "$.levels.One.StageCount", "from 1 to 100")]
    [InlineData(GameDataLoader.LevelsFile, "\"PickupSpawnTime\": [5, 8]", "\"PickupSpawnTime\": [-5, 8]", "$.levels.One.PickupSpawnTime", "from 0 to 3600")]
    public void A_bad_value_stops_the_load_naming_the_file_the_place_and_what_belongs_there(string file, string find, string replace, string path, string expected)
    {
        DataFileException e = Assert.Throws<DataFileException>(() => Load(file, find, replace));
        Assert.Equal(file, e.File);
        // Only the start is compared, because a syntax error gives a line and byte in the place of
        // a JSON path.
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
        // Fixes the layout of the message: file, place, then what was expected, all taken from the
        // exception's own properties.
        Assert.StartsWith(file + ": at " + e.JsonPath + ": expected ", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        // This folder must not exist. All four files are then missing, and the waves file is the
        // one reported.
        DataFileException e = Assert.Throws<DataFileException>(() => GameDataLoader.Load(Path.Combine(Path.GetTempPath(), "holdout-no-data-here")));
        Assert.Equal(GameDataLoader.WavesFile, e.File);
        Assert.Contains("no such file", e.Message);
    }

    [Fact]
    public void The_enemy_types_offered_are_the_ones_accepted()
    {
        // The names carry their quotes because they replace the quoted "BASIC" in the fixture.
        foreach (string name in new[] { "\"GOBLIN\"", "\"UNUSED\"", "\"COUNT\"" })
        {
            DataFileException e = Assert.Throws<DataFileException>(() => Load(GameDataLoader.WavesFile, "\"BASIC\"", name));
            // The whole list is compared, order included, so accepting a new enemy type means
            // changing this string as well.
            Assert.Equal("one of BASIC, BIG, FAST, TANK, PLANE, ROCKET_LAUNCHER, PARATROOPER, SHOOTER, SHOOTER_DRONE", e.Expected);
        }
    }

    [Fact]
    public void A_syntax_error_gives_its_place_once_counting_from_one()
    {
        // The second line of the file loses the comma at its end: the parser stops on the third.
        DataFileException e = Assert.Throws<DataFileException>(() => Load(GameDataLoader.WavesFile, "\"curves\": { \"pass\": [[0, 0.9], [10, 0.6]] },", "\"curves\": { \"pass\": [[0, 0.9], [10, 0.6]] }"));
        Assert.StartsWith("line 3, byte ", e.JsonPath);
        Assert.DoesNotContain("LineNumber", e.Message);
    }

    /// <summary>
    /// These sets play the part of the game's own scenes and templates. They hold the names the
    /// fixture uses, so the unedited set passes.
    /// </summary>
    private static readonly HashSet<string> s_Scenes = new() { "Stage_Sand", "Stage_Snow" };
    private static readonly HashSet<string> s_Templates = new() { "Level_Sand", "Level_Snow", "Obstacles_A" };

    /// <summary>
    /// Level_Snow is a known template, but the fixture's m_Levels does not list it, so the SNOW
    /// zone is still refused. The helicopter case edits the levels file and is reported in the zone
    /// order of the level list, because the only stage scene supports NORMAL levels.
    /// </summary>
    [Theory]
    [InlineData(GameDataLoader.LevelListFile, "[\"Level_Sand\"]", "[\"Level_Sand\", \"Level_Sahara\"]", "$.m_Levels[1]", "the name of a level template")]
    [InlineData(GameDataLoader.LevelListFile, "\"SceneName\": \"Stage_Sand\"", "\"SceneName\": \"Stage_Sandy\"", "$.m_Stages[0].SceneName", "the name of a stage scene")]
    [InlineData(GameDataLoader.LevelListFile, "[ { \"Zone\": \"SAND\" } ]", "[ { \"Zone\": \"SAND\" }, { \"Zone\": \"SNOW\" } ]", "$.m_ZoneOrder[1]", "a level template whose name holds SNOW")]
    [InlineData(GameDataLoader.LevelsFile, "\"One\": {", "\"One\": { \"m_LevelType\": \"HELICOPTER\",", "$.m_ZoneOrder[0]", "a stage scene for HELICOPTER levels")]
    [InlineData(GameDataLoader.StagesFile, "\"Waves\": [\"Squad\"],", "\"Waves\": [\"Squad\"], \"ObstacleSet\": \"Obstacles_Z\",", "$.stages.Front.ObstacleSet", "an obstacle set template")]
    public void A_name_that_the_game_does_not_have_stops_the_start(string file, string find, string replace, string path, string expected)
    {
        // The unedited set has to pass first, which ties the exception below to the edit.
        GameDataLoader.CheckReferences(Load(), s_Scenes.Contains, s_Templates.Contains);

        // Loaded outside Assert.Throws on purpose: the edited files must still load, and only the
        // reference check may refuse them.
        GameData data = Load(file, find, replace);
        DataFileException e = Assert.Throws<DataFileException>(() => GameDataLoader.CheckReferences(data, s_Scenes.Contains, s_Templates.Contains));
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
    }
}
