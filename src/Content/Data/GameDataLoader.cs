/*
 * Turns four JSON texts into one graph of linked game data and refuses the first bad value it
 * meets. Load reads waves, stages, levels and the level list in that order, because each step
 * looks up names in the dictionaries of GameData that earlier steps filled. A resolved name
 * becomes a reference to the one shared object, so a wave used by two stages is the same instance
 * in both. CheckReferences is a second pass, run on loaded data once scenes and templates can be
 * looked up. It reports errors through the DataNodes that loading kept beside the names.
 */
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Data;

/// <summary>
/// Reads the data files of the levels, stages and waves and checks every value and every cross reference.
/// A bad file throws <see cref="DataFileException"/> naming the file, the JSON path and what was expected.
/// </summary>
public static class GameDataLoader
{
    /// <summary>
    /// These names are both the keys handed to the readFile delegate and the file names shown in
    /// errors, so a source of texts must answer to exactly these four.
    /// </summary>
    public const string WavesFile = "waves.json";
    public const string StagesFile = "stages.json";
    public const string LevelsFile = "levels.json";
    public const string LevelListFile = "levellist.json";

    // Bounds that keep one authored value from stalling or swamping play.
    public const int MaxEnemiesPerEntry = 1000;
    /// <summary>
    /// Bounds both ends of the range of enemies sent at once; an entry that leaves CountPerSpawn
    /// out gets 1 to 1.
    /// </summary>
    public const int MaxCountPerSpawn = 100;
    /// <summary>
    /// Also caps the level groups, the levels in a group and the zones. With 100 of each,
    /// CheckReferences walks at most 100 + 100 * 100 = 10,100 chapters.
    /// </summary>
    public const int MaxWavesOrStages = 100;
    public const float MaxSpawnRate = 1000f;

    /// <summary>The data files are some kilobytes; one far larger is not one of them.</summary>
    public const int MaxFileBytes = 4 << 20;

    /// <summary>Loads from a folder of data files (the game's data folder by default).</summary>
    public static GameData Load(string folder)
    {
        // Read like the save: a folder, a pipe or a device in a file's place, or a file far too large, is named, not waited on.
        var files = new FileStore(folder);
        // Called once for each of the four files. A failed read is turned into the same exception
        // type as a bad value, with "$" (the JSON root) as its path, so callers handle one kind of
        // failure.
        return Load(name =>
        {
            FileRead read = files.Read(name, MaxFileBytes);
            if (read.IsRead) return read.Text!;
            throw new DataFileException(name, "$", "the file in " + folder, read.Status == FileReadStatus.Absent ? "no such file" : read.Reason);
        });
    }

    /// <summary>The name under which each data file the game ships with is also built into it.</summary>
    public static string BuiltInName(string file) => "data/" + file;

    /// <summary>The data files built into the game: the same files it is installed with.</summary>
    public static GameData LoadBuiltIn() => Load(name =>
        TextResources.Read(BuiltInName(name)) ?? throw new DataFileException(name, "$", "the file built into the game", "none"));

    /// <summary>Loads from any source of file texts by name (tests hand in small fixtures).</summary>
    public static GameData Load(Func<string, string> readFile)
    {
        // Filled in place by the four readers and returned only when all of them succeed; an
        // exception on the way leaves the caller with no half-read data.
        var data = new GameData();
        // Waves come first because stages name waves, levels name stages and the level list names
        // levels. Swapping two of these calls would make valid names fail as unknown.
        ReadWaves(data, DataNode.Parse(WavesFile, readFile(WavesFile)));
        ReadStages(data, DataNode.Parse(StagesFile, readFile(StagesFile)));
        ReadLevels(data, DataNode.Parse(LevelsFile, readFile(LevelsFile)));
        ReadLevelList(data, DataNode.Parse(LevelListFile, readFile(LevelListFile)));
        return data;
    }

    /// <summary>
    /// Reads the named curves before anything else here, since the difficulty curve and the curves
    /// inside waves may refer to them by name.
    /// </summary>
    private static void ReadWaves(GameData data, DataNode root)
    {
        if (root.TryGet("curves", out DataNode curves))
        {
            // Assigning through the indexer means a name met twice keeps the later curve rather
            // than throwing.
            foreach ((string name, DataNode node) in curves.Members()) data.Curves[name] = node.Curve();
        }
        if (root.TryGet("m_DifficultyCurve", out DataNode difficulty))
        {
            // Without this member DifficultyCurve stays null, so its readers must handle a missing
            // curve. When present it may be written inline or name an entry under "curves".
            data.DifficultyCurve = CurveOrReference(data, difficulty);
            RequireValues(difficulty, data.DifficultyCurve, 0.01f, 100f, "multipliers from 0.01 to 100");
        }

        foreach ((string name, DataNode node) in root["waves"].Members())
        {
            var wave = new cWaveData { name = name };
            foreach (DataNode entry in node["WaveEnemies"].Items("an array of wave entries"))
            {
                // Left-out members take defaults: not unlimited, a zero InitialSpawnDelay, a
                // MaxSpawnRate of 0 and one enemy per spawn.
                var e = new cWaveData.sWaveEnemy
                {
                    EnemyType = entry["EnemyType"].Enum(eEnemyType.UNUSED, eEnemyType.COUNT),
                    Unlimited = entry.TryGet("Unlimited", out DataNode unlimited) && unlimited.Bool(),
                    InitialSpawnDelay = entry.TryGet("InitialSpawnDelay", out DataNode delay) ? delay.Range(0f, 3600f) : default,
                    SpawnRate = entry["SpawnRate"].Range(0f, MaxSpawnRate),
                    MaxSpawnRate = entry.TryGet("MaxSpawnRate", out DataNode maxRate) ? maxRate.Float(0f, MaxSpawnRate) : 0f,
                    CountPerSpawn = entry.TryGet("CountPerSpawn", out DataNode count) ? count.IntRange(1, MaxCountPerSpawn) : new Vector2Int(1, 1),
                };
                // The range check above lets 0 through as a lower bound, so the low end is tested
                // separately: 0 to 2 is refused, 0.5 to 2 passes.
                if (e.SpawnRate.X <= 0f) throw entry["SpawnRate"].Error("spawn rates above 0 (spawns per second)");
                // A limited entry must state its SpawnCount, while an unlimited one may leave it
                // out. A low end of 0 is accepted here because one entry may send nothing as long
                // as another in the wave surely sends an enemy.
                if (!e.Unlimited) e.SpawnCount = entry["SpawnCount"].IntRange(0, MaxEnemiesPerEntry);
                else if (entry.TryGet("SpawnCount", out DataNode spawnCount)) e.SpawnCount = spawnCount.IntRange(0, MaxEnemiesPerEntry);
                if (entry.TryGet("m_MaxSpawnCount", out DataNode cap))
                {
                    // The curve is checked after it is resolved, so a shared curve that suits one
                    // use can still be refused here, with the error placed at this reference.
                    e.m_MaxSpawnCount = CurveOrReference(data, cap);
                    RequireValues(cap, e.m_MaxSpawnCount, 0f, MaxEnemiesPerEntry, "a cap of 0 (none) or more enemies");
                }
                wave.WaveEnemies.Add(e);
            }
            // SendsAnEnemy would also return false for an empty list; testing the count first
            // gives that case its own, plainer message.
            if (wave.WaveEnemies.Count == 0) throw node["WaveEnemies"].Error("at least one wave entry");
            if (!SendsAnEnemy(wave)) throw node["WaveEnemies"].Error("an entry that always sends an enemy (SpawnCount from 1) or an unlimited one: a wave of no enemies never ends");
            // Read without bounds and tested on the next line, so the error can speak of shares. X
            // is the low end and Y the high end, hence one test on each.
            wave.WavePassedThreshold = node["WavePassedThreshold"].Range();
            if (wave.WavePassedThreshold.X < 0f || wave.WavePassedThreshold.Y > 1f) throw node["WavePassedThreshold"].Error("shares from 0 to 1");
            if (node.TryGet("m_WavePassedMaxLimitCurve", out DataNode pass))
            {
                wave.m_WavePassedMaxLimitCurve = CurveOrReference(data, pass);
                RequireValues(pass, wave.m_WavePassedMaxLimitCurve, 0f, 1f, "shares from 0 to 1");
            }
            wave.m_SpecialWaveType = node.TryGet("m_SpecialWaveType", out DataNode special) ? special.Enum<eSpecialWaveType>() : eSpecialWaveType.NONE;
            // Stored only once the wave has passed its checks; from here on stages can find it by
            // name.
            data.Waves[name] = wave;
        }
    }

    /// <summary>
    /// Judges by the low end of SpawnCount, the worst case. A wave with only the counts 0 to 5 and
    /// 0 to 3 fails, since both could come out as 0; adding an entry of 1 to 1, or an unlimited
    /// one, makes it pass.
    /// </summary>
    private static bool SendsAnEnemy(cWaveData wave)
    {
        foreach (cWaveData.sWaveEnemy e in wave.WaveEnemies)
        {
            if (e.Unlimited || e.SpawnCount.X >= 1) return true;
        }
        return false;
    }

    /// <summary>
    /// Every key of the curve within [min, max], and the curve itself at every difficulty level, where the game reads
    /// it: keys given their own tangents can swing it far beyond its keys in between.
    /// </summary>
    private static void RequireValues(DataNode node, Curve curve, float min, float max, string expected)
    {
        // Keys are tested first because their message names the key at fault, which is easier to
        // correct than a value found between keys.
        foreach (Keyframe key in curve.Keys)
        {
            if (key.Value < min || key.Value > max) throw node.Error(expected + $" (a key at {Invariant(key.Time)} is {Invariant(key.Value)})");
        }
        // Samples whole levels from -1 through MAX_DIFFICULTY_LEVEL, both included. Raising that
        // constant widens the check with it.
        for (int level = -1; level <= Holdout.Game.SaveData.cSaveData.MAX_DIFFICULTY_LEVEL; level++)
        {
            float value = curve.Evaluate(level);
            // Written as a negated "inside" test so that NaN is refused too: every comparison with
            // NaN is false, and "below min or above max" would let it through.
            if (!(value >= min && value <= max)) throw node.Error(expected + $" (at difficulty {level} the curve gives {Invariant(value)})");
        }
    }

    /// <summary>
    /// Keeps the decimal point in error texts the same on every machine, so 0.5 does not turn into
    /// "0,5" under some regional settings.
    /// </summary>
    private static string Invariant(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes a JSON string as the name of an entry in data.Curves and any other kind as a curve
    /// written in place. Named curves must already be loaded, and all who name one get the same
    /// Curve object, so changing it would change it for each of them.
    /// </summary>
    private static Curve CurveOrReference(GameData data, DataNode node)
    {
        if (node.Kind != System.Text.Json.JsonValueKind.String) return node.Curve();
        string name = node.String();
        if (!data.Curves.TryGetValue(name, out Curve? curve)) throw node.Error("the name of a curve under \"curves\"");
        return curve;
    }

    private static void ReadStages(GameData data, DataNode root)
    {
        // Lives only during this call: a set list in the library reaches the game through the
        // stages that name it, yet every list is read and checked even if no stage does.
        var specialLibrary = new Dictionary<string, List<cStageData.sSpecialWaveSet>>(StringComparer.Ordinal);
        if (root.TryGet("specialWaves", out DataNode library))
        {
            foreach ((string name, DataNode node) in library.Members()) specialLibrary[name] = ReadSpecialSets(data, node);
        }

        foreach ((string name, DataNode node) in root["stages"].Members())
        {
            // A stage without a WaveCount gets a range of 1 to 2.
            var stage = new cStageData
            {
                name = name,
                Onboarding = node.TryGet("Onboarding", out DataNode onboarding) && onboarding.Bool(),
                WaveCount = node.TryGet("WaveCount", out DataNode waveCount) ? waveCount.IntRange(1, MaxWavesOrStages) : new Vector2Int(1, 2),
            };
            // Names are resolved in file order and repeats are kept, so a wave listed twice
            // appears twice in the stage, as the same object.
            foreach (DataNode wave in node["Waves"].Items("an array of wave names")) stage.Waves.Add(WaveByName(data, wave));
            if (stage.Waves.Count == 0) throw node["Waves"].Error("at least one wave name");

            if (node.TryGet("SpecialWaves", out DataNode special))
            {
                // A string picks a list from the library, anything else is read as sets in place.
                // Each stage fills its own list, but the attacks inside a library set are shared
                // with other stages naming it.
                if (special.Kind == System.Text.Json.JsonValueKind.String)
                {
                    if (!specialLibrary.TryGetValue(special.String(), out List<cStageData.sSpecialWaveSet>? sets)) throw special.Error("the name of a set list under \"specialWaves\"");
                    stage.SpecialWaves.AddRange(sets);
                }
                else stage.SpecialWaves.AddRange(ReadSpecialSets(data, special));
            }

            stage.ForceObstacleSet = node.TryGet("ForceObstacleSet", out DataNode force) && force.Bool();
            // Absent and an explicit JSON null both mean no obstacle set, and then neither
            // dictionary gets an entry for this stage.
            if (node.TryGet("ObstacleSet", out DataNode set) && set.Kind != System.Text.Json.JsonValueKind.Null)
            {
                data.ForcedObstacleSets[stage] = set.String();
                // Templates cannot be looked up yet, so the node is kept for CheckReferences to
                // point at the right place in the file. Both dictionaries must be filled together,
                // as it looks up the node by the stage found in the other.
                data.ObstacleSetNodes[stage] = set;
            }
            data.Stages[name] = stage;
        }
    }

    /// <summary>
    /// Walks three nested levels: sets, the attacks of a set, and the wave names of an attack. Each
    /// set needs an attack and each attack a wave, but an empty outer array is accepted and yields
    /// no sets.
    /// </summary>
    private static List<cStageData.sSpecialWaveSet> ReadSpecialSets(GameData data, DataNode node)
    {
        var result = new List<cStageData.sSpecialWaveSet>();
        foreach (DataNode setNode in node.Items("an array of special wave sets"))
        {
            var set = new cStageData.sSpecialWaveSet { SpecialWaveType = setNode["SpecialWaveType"].Enum<eSpecialWaveType>() };
            if (set.SpecialWaveType == eSpecialWaveType.NONE) throw setNode["SpecialWaveType"].Error("a special wave type other than NONE");
            foreach (DataNode attack in setNode["SpecialWavesSets"].Items("an array of attacks, each an array of wave names"))
            {
                var waves = new cStageData.sSpecialWaves();
                foreach (DataNode wave in attack.Items("an array of wave names")) waves.SpecialWaves.Add(WaveByName(data, wave));
                if (waves.SpecialWaves.Count == 0) throw attack.Error("at least one wave name");
                set.SpecialWavesSets.Add(waves);
            }
            if (set.SpecialWavesSets.Count == 0) throw setNode["SpecialWavesSets"].Error("at least one attack");
            result.Add(set);
        }
        return result;
    }

    /// <summary>
    /// Depends on ReadWaves having run, and returns the stored object itself, not a copy. The error
    /// is placed at the name that failed, not at the stage around it.
    /// </summary>
    private static cWaveData WaveByName(GameData data, DataNode node)
    {
        if (!data.Waves.TryGetValue(node.String(), out cWaveData? wave)) throw node.Error($"the name of a wave in {WavesFile}");
        return wave;
    }

    /// <summary>
    /// Needs data.Stages to be filled. The shared difficulty lists are read before the levels, so a
    /// level can name one wherever it stands in the file.
    /// </summary>
    private static void ReadLevels(GameData data, DataNode root)
    {
        var difficultyLibrary = new Dictionary<string, List<cLevelData.sStageDifficulty>>(StringComparer.Ordinal);
        if (root.TryGet("stageDifficulty", out DataNode library))
        {
            foreach ((string name, DataNode node) in library.Members()) difficultyLibrary[name] = ReadDifficulties(node);
        }

        foreach ((string name, DataNode node) in root["levels"].Members())
        {
            // Defaults for left-out members are a NORMAL level, 1 to 2 stages, a zero
            // PickupSpawnTime and an EmptyObstacleChance of 0.25.
            var level = new cLevelData
            {
                name = name,
                m_LevelType = node.TryGet("m_LevelType", out DataNode type) ? type.Enum<eLevelType>() : eLevelType.NORMAL,
                Onboarding = node.TryGet("Onboarding", out DataNode onboarding) && onboarding.Bool(),
                StageCount = node.TryGet("StageCount", out DataNode stageCount) ? stageCount.IntRange(1, MaxWavesOrStages) : new Vector2Int(1, 2),
                PickupSpawnTime = node.TryGet("PickupSpawnTime", out DataNode pickups) ? pickups.Range(0f, 3600f) : default,
                EmptyObstacleChance = node.TryGet("EmptyObstacleChance", out DataNode empty) ? empty.Float(0f, 1f) : 0.25f,
            };
            foreach (DataNode stage in node["Stages"].Items("an array of stage names"))
            {
                if (!data.Stages.TryGetValue(stage.String(), out cStageData? stageData)) throw stage.Error($"the name of a stage in {StagesFile}");
                level.Stages.Add(stageData);
            }
            if (level.Stages.Count == 0) throw node["Stages"].Error("at least one stage name");

            DataNode difficulty = node["m_StageDifficultyLevels"];
            // Same choice as for special waves: a string names a shared list, any other kind is
            // read in place. Both ways go through ReadDifficulties, so a level never ends up
            // without a record.
            if (difficulty.Kind == System.Text.Json.JsonValueKind.String)
            {
                if (!difficultyLibrary.TryGetValue(difficulty.String(), out List<cLevelData.sStageDifficulty>? records)) throw difficulty.Error("the name of a record list under \"stageDifficulty\"");
                level.m_StageDifficultyLevels.AddRange(records);
            }
            else level.m_StageDifficultyLevels.AddRange(ReadDifficulties(difficulty));
            data.Levels[name] = level;
        }
    }

    /// <summary>Each record is [waveCount, spawnCount, spawnRate] multipliers.</summary>
    private static List<cLevelData.sStageDifficulty> ReadDifficulties(DataNode node)
    {
        var records = new List<cLevelData.sStageDifficulty>();
        foreach (DataNode record in node.Items("an array of [waveCount, spawnCount, spawnRate] multipliers"))
        {
            List<DataNode> m = record.Items("[waveCount, spawnCount, spawnRate] multipliers");
            // The multipliers are told apart by position alone, so the count must be exact: [1,
            // 1.5, 2] keeps the wave count, sends half as many enemies again and doubles the spawn
            // rate.
            if (m.Count != 3) throw record.Error("[waveCount, spawnCount, spawnRate] multipliers");
            records.Add(new cLevelData.sStageDifficulty(m[0].Float(0.01f, 100f), m[1].Float(0.01f, 100f), m[2].Float(0.01f, 100f)));
        }
        if (records.Count == 0) throw node.Error("at least one stage difficulty record");
        return records;
    }

    /// <summary>
    /// Fills the LevelListData that GameData already holds. The lists of nodes built here run
    /// parallel to the lists of values, and CheckReferences pairs them by index, so each value and
    /// its node must be added together.
    /// </summary>
    private static void ReadLevelList(GameData data, DataNode root)
    {
        LevelListData list = data.LevelList;
        list.UseTestLevel = root.TryGet("m_UseTestLevel", out DataNode test) && test.Bool();
        // Null is accepted like a missing member and leaves TestLevelData untouched; any other
        // value must name a loaded level.
        if (root.TryGet("m_TestLevelData", out DataNode testData) && testData.Kind != System.Text.Json.JsonValueKind.Null) list.TestLevelData = LevelByName(data, testData);
        if (root.TryGet("m_TestZone", out DataNode testZone)) list.TestZone = ReadZone(testZone);

        bool anyRepeating = false;
        foreach (DataNode groupNode in root["m_LevelGroups"].Items("an array of level groups"))
        {
            var group = new cLevelManager.sLevelGroup { Onboarding = groupNode.TryGet("Onboarding", out DataNode onboarding) && onboarding.Bool() };
            foreach (DataNode levelNode in groupNode["Levels"].Items("an array of levels"))
            {
                group.Levels.Add(new cLevelManager.sLevel(LevelByName(data, levelNode["LevelData"]), levelNode["LevelTitle"].String()));
            }
            if (group.Levels.Count == 0) throw groupNode["Levels"].Error("at least one level");
            if (group.Levels.Count > MaxWavesOrStages) throw groupNode["Levels"].Error($"at most {MaxWavesOrStages} levels");
            // One group that is not onboarding is enough. After the first pass through the groups
            // only such groups are played again, so a list without any would have nothing to go on
            // with.
            anyRepeating |= !group.Onboarding;
            list.LevelGroups.Add(group);
        }
        if (list.LevelGroups.Count == 0) throw root["m_LevelGroups"].Error("at least one level group");
        // The chapters walk every group in every zone: the lists are held short enough for the start to check them all.
        if (list.LevelGroups.Count > MaxWavesOrStages) throw root["m_LevelGroups"].Error($"at most {MaxWavesOrStages} level groups");
        if (!anyRepeating) throw root["m_LevelGroups"].Error("at least one group that is not onboarding (the groups that repeat)");

        foreach (DataNode zone in root["m_ZoneOrder"].Items("an array of zones"))
        {
            list.ZoneOrder.Add(ReadZone(zone));
            list.ZoneNodes.Add(zone);
        }
        // CheckReferences takes the chapter number modulo the zone count, so an empty list would
        // end there in a division by zero.
        if (list.ZoneOrder.Count == 0) throw root["m_ZoneOrder"].Error("at least one zone");
        if (list.ZoneOrder.Count > MaxWavesOrStages) throw root["m_ZoneOrder"].Error($"at most {MaxWavesOrStages} zones");

        foreach (DataNode template in root["m_Levels"].Items("an array of level template names"))
        {
            list.LevelTemplates.Add(template.String());
            list.TemplateNodes.Add(template);
        }
        if (list.LevelTemplates.Count == 0) throw root["m_Levels"].Error("at least one level template name");

        // An empty list passes here but not CheckReferences: there is at least one group with a
        // level and at least one zone, so the first level looked up finds no scene.
        foreach (DataNode stageNode in root["m_Stages"].Items("an array of stage scenes"))
        {
            var stage = new cLevelManager.sStage { SceneName = stageNode["SceneName"].String() };
            list.SceneNameNodes.Add(stageNode["SceneName"]);
            foreach (DataNode type in stageNode["m_LevelTypesSupported"].Items("an array of level types")) stage.m_LevelTypesSupported.Add(type.Enum<eLevelType>());
            list.Stages.Add(stage);
        }

        list.DayLighting = ReadLighting(root["m_DayLighting"]);
        list.NightLighting = ReadLighting(root["m_NightLighting"]);
    }

    /// <summary>
    /// Serves both the test level and the levels of the groups, and needs ReadLevels to have run.
    /// </summary>
    private static cLevelData LevelByName(GameData data, DataNode node)
    {
        if (!data.Levels.TryGetValue(node.String(), out cLevelData? level)) throw node.Error($"the name of a level in {LevelsFile}");
        return level;
    }

    /// <summary>
    /// Night is optional and counts as false when left out.
    /// </summary>
    private static cLevelManager.sZone ReadZone(DataNode node) =>
        new(node["Zone"].Enum<eZone>(), node.TryGet("Night", out DataNode night) && night.Bool());

    /// <summary>
    /// Day and night share this shape and these limits: intensities from 0 to 8, the blend from 0
    /// to 1. The key "Main Light" is spelled with a space.
    /// </summary>
    private static cLevelManager.sLightingSettings ReadLighting(DataNode node)
    {
        DataNode ambient = node["Ambient"];
        DataNode light = node["Main Light"];
        return new cLevelManager.sLightingSettings
        {
            AmbientIntensity = ambient["AmbientIntensity"].Float(0f, 8f),
            BackgroundTint = ambient["BackgroundTint"].Color(),
            BackgroundBlend = ambient["BackgroundBlend"].Float(0f, 1f),
            MainLightColor = light["MainLightColor"].Color(),
            MainLightIntensity = light["MainLightIntensity"].Float(0f, 8f),
        };
    }

    /// <summary>
    /// The checks that need the installed scenes and templates: every named level template, stage scene and
    /// obstacle set exists, and every zone has a level template and, for each level type its chapters play, a
    /// stage scene. Run at start, so no authored file can stop a level in play.
    /// </summary>
    public static void CheckReferences(GameData data, Func<string, bool> sceneExists, Func<string, bool> templateExists)
    {
        // Names are checked for existence first, then the zones for coverage, so a mistyped
        // template or scene is reported as such and not as a zone lacking one.
        LevelListData list = data.LevelList;
        for (int i = 0; i < list.LevelTemplates.Count; i++)
        {
            if (!templateExists(list.LevelTemplates[i])) throw list.TemplateNodes[i].Error("the name of a level template of the game");
        }
        for (int i = 0; i < list.Stages.Count; i++)
        {
            if (!sceneExists(list.Stages[i].SceneName)) throw list.SceneNameNodes[i].Error("the name of a stage scene of the game");
        }
        foreach (KeyValuePair<cStageData, string> forced in data.ForcedObstacleSets)
        {
            if (!templateExists(forced.Value)) throw data.ObstacleSetNodes[forced.Key].Error("the name of an obstacle set template of the game, or null");
        }

        // The chapters repeat with the zone order: one first pass, then the repeating groups until both cycles meet.
        List<cLevelManager.sLevelGroup> groups = list.LevelGroups;
        // Holds indexes into the group list, in list order, of the groups that come round again
        // after the first pass.
        var repeating = new List<int>();
        for (int g = 0; g < groups.Count; g++)
        {
            if (!groups[g].Onboarding) repeating.Add(g);
        }
        int zones = list.ZoneOrder.Count;
        // Past the first pass, the pairing of group and zone returns to its start after at most
        // repeating * zones chapters, so a longer walk finds nothing new. With 3 groups, the first
        // onboarding, and 2 zones this gives 3 + 2 * 2 = 7 chapters.
        int chapters = groups.Count + repeating.Count * zones;
        // Each zone and each zone with a level type is looked up once: the walk meets them thousands of times.
        var found = new HashSet<(string Zone, eLevelType Type)>();
        for (int chapter = 0; chapter < chapters; chapter++)
        {
            // With 3 groups of which 1 and 2 repeat, chapters 0 to 2 play groups 0 to 2, chapter 3
            // plays repeating[0], group 1, and chapter 4 plays group 2. The zone runs on its own
            // cycle from chapter 0.
            int group = chapter < groups.Count ? chapter : repeating[(chapter - groups.Count) % repeating.Count];
            int zoneIndex = chapter % zones;
            string zone = list.ZoneOrder[zoneIndex].Zone.ToString();
            // The level type -1 marks the entry for a zone's template, apart from its entries for
            // real level types. The key holds only the zone's name, so the same zone by day and by
            // night is looked up once.
            if (!found.Contains((zone, (eLevelType)(-1))))
            {
                if (!HasTemplate(list, zone)) throw list.ZoneNodes[zoneIndex].Error($"a zone with a level template whose name holds {zone} (in m_Levels)");
                found.Add((zone, (eLevelType)(-1)));
            }
            foreach (cLevelManager.sLevel level in groups[group].Levels)
            {
                eLevelType type = level.LevelData.m_LevelType;
                // Add returns false for a pair already met, which skips the lookup. Adding before
                // the check is harmless, because a failed check throws and ends the walk.
                if (!found.Add((zone, type))) continue;
                if (!HasStage(list, zone, type))
                    throw list.ZoneNodes[zoneIndex].Error($"a zone with a stage scene for {type} levels whose name holds {zone} (in m_Stages): chapter {chapter + 1} plays {level.LevelData.name} there");
            }
        }
    }

    /// <summary>
    /// Matches by name alone, ignoring case: a zone called Harbor would accept a template called
    /// "level_harbor_01". Renaming a template can therefore leave its zone without one.
    /// </summary>
    private static bool HasTemplate(LevelListData list, string zone)
    {
        foreach (string name in list.LevelTemplates)
        {
            if (name.Contains(zone, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>
    /// One and the same stage must meet both conditions; a scene for the zone and another scene
    /// supporting the type do not add up to a match.
    /// </summary>
    private static bool HasStage(LevelListData list, string zone, eLevelType type)
    {
        foreach (cLevelManager.sStage stage in list.Stages)
        {
            if (stage.SceneName.Contains(zone, StringComparison.OrdinalIgnoreCase) && stage.m_LevelTypesSupported.Contains(type)) return true;
        }
        return false;
    }
}
