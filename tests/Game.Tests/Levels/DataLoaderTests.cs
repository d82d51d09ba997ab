using Holdout.Content.Data;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

public sealed class DataLoaderTests
{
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

    private static GameData Load(string? file = null, string? find = null, string? replace = null) =>
        GameDataLoader.Load(name => name == file ? s_Fixture[name].Replace(find!, replace) : s_Fixture[name]);

    [Fact]
    public void A_good_set_of_files_loads_with_its_references_resolved()
    {
        GameData data = Load();
        cLevelData level = data.LevelList.LevelGroups[0].Levels[0].LevelData;
        cStageData stage = Assert.Single(level.Stages);
        Assert.Same(data.Waves["Squad"], stage.Waves[0]);
        Assert.Same(data.Waves["Drop"], stage.SpecialWaves[0].SpecialWavesSets[0].SpecialWaves[0]);
        Assert.Equal(1.5f, level.m_StageDifficultyLevels[0].SpawnCountMultiplier);
        Assert.Equal(4f, data.Waves["Squad"].WaveEnemies[0].m_MaxSpawnCount!.Evaluate(5f));
        Assert.Equal(0.6f, data.Waves["Squad"].m_WavePassedMaxLimitCurve!.Evaluate(10f), 4);
        Assert.Equal(eSpecialWaveType.PARATROOPER, data.Waves["Drop"].m_SpecialWaveType);
        Assert.Null(data.Waves["Drop"].m_WavePassedMaxLimitCurve);
    }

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
    public void A_bad_value_stops_the_load_naming_the_file_the_place_and_what_belongs_there(string file, string find, string replace, string path, string expected)
    {
        DataFileException e = Assert.Throws<DataFileException>(() => Load(file, find, replace));
        Assert.Equal(file, e.File);
        Assert.StartsWith(path, e.JsonPath);
        Assert.Contains(expected, e.Expected);
        Assert.StartsWith(file + ": at " + e.JsonPath + ": expected ", e.Message);
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        DataFileException e = Assert.Throws<DataFileException>(() => GameDataLoader.Load(Path.Combine(Path.GetTempPath(), "holdout-no-data-here")));
        Assert.Equal(GameDataLoader.WavesFile, e.File);
        Assert.Contains("no such file", e.Message);
    }
}
