/*
 * Builds, plays, swaps and takes down levels in a headless world, using three bare stage scenes in
 * place of real ones. The constructor gives the level manager one zone, one level template and the
 * three stages, and BuildStage runs whenever one of those scenes is loaded. Load adds a level
 * group, calls SpawnLevel and steps the host until the new Core.Level is complete. The tests then
 * either call that level directly, or start a full swap with TrySpawnLevel and step frame by
 * frame, noting what they see. Tests that swap add a cUIManager first, and set the saved level in
 * m_World.Record before the swap starts.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using static Holdout.Game.Tests.Levels.LevelWorld;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// xUnit makes a new instance for each test case, inline data rows included, so every case starts
/// with its own world, manager and empty group list.
/// </summary>
public sealed class LevelLoadingTests : IDisposable
{
    private readonly LevelWorld m_World = new();
    private readonly cLevelManager m_Manager;
    private readonly List<string> m_Built = new();

    public LevelLoadingTests()
    {
        // Field initialisers run before this body, so m_World is already there when the first game
        // object is made.
        m_Manager = new GameObject("LevelManager").AddComponent<cLevelManager>();
        m_Manager.m_ZoneOrder.Add(new cLevelManager.sZone(eZone.SAND, false));
        // The attach point sits 3 in front of the end piece's own origin, so a level that placed
        // the origin on the track's end, instead of the attach point, would be 3 out in the chain
        // test.
        var end = new Template("End", parent =>
        {
            var go = new GameObject("End", parent);
            cStageEnd stageEnd = go.AddComponent<cStageEnd>();
            stageEnd.m_AttachPoint = new GameObject("Attach", go.Transform).Transform;
            stageEnd.m_AttachPoint.LocalPosition = new Vector3(0f, 0f, 3f);
            return go;
        });
        m_Manager.m_Levels.Add(new cLevelManager.sLevelTemplate(new Template("Level_Sand", parent =>
        {
            var go = new GameObject("Level_Sand", parent);
            // Both end sizes use the same template, so the choice between them cannot change the
            // distances the tests check.
            go.AddComponent(new cLevel { m_StageEnd_Normal = end, m_StageEnd_Large = end });
            return go;
        })));
        // The stages support NORMAL only. A test of another level type must add that type to each
        // stage before it loads. The loop variable is new on each turn, so every registered
        // builder keeps its own scene name.
        foreach (string name in new[] { "Stage_Sand_1", "Stage_Sand_2", "Stage_Sand_3" })
        {
            var stage = new cLevelManager.sStage { SceneName = name };
            stage.m_LevelTypesSupported.Add(eLevelType.NORMAL);
            m_Manager.m_Stages.Add(stage);
            m_World.Host.World.Scenes.Register(name, _ => BuildStage(name));
        }
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>A stage scene whose start and end attach points are 50 apart along the track.</summary>
    private void BuildStage(string sceneName)
    {
        m_Built.Add(sceneName);
        var root = new GameObject(sceneName);
        cStage stage = root.AddComponent<cStage>();
        stage.m_StartAttach = new GameObject("Start", root.Transform).Transform;
        // The start is 5 off the root, not on it, so stages must be lined up by their attach
        // points: lining them up by their roots would give other positions than the tests expect.
        stage.m_StartAttach.LocalPosition = new Vector3(0f, 0f, 5f);
        stage.m_EndAttach = new GameObject("End", root.Transform).Transform;
        stage.m_EndAttach.LocalPosition = new Vector3(0f, 0f, 55f);
        stage.m_CameraTargetAnchor_Y = new GameObject("AnchorY", root.Transform).Transform;
    }

    /// <summary>
    /// Adds its group to those already there and clears none, so a test that loads repeatedly must
    /// empty m_LevelGroups itself. It bypasses the swap's loading states, which is why its callers
    /// need no UI manager for it.
    /// </summary>
    private cLevel Load(cLevelData data)
    {
        var group = new cLevelManager.sLevelGroup();
        group.Levels.Add(new cLevelManager.sLevel(data, "Hold the line"));
        m_Manager.m_LevelGroups.Add(group);
        m_Manager.SpawnLevel();
        // SpawnLevel sets Core.Level before it returns; only the stages take further steps.
        // Holding the level here makes the wait follow this one, whatever Core.Level becomes
        // later.
        cLevel level = Core.Level;
        Assert.True(m_World.Host.RunUntil(() => level.GetLoadingState() == cLevel.eLoadingState.COMPLETE, 60));
        return level;
    }

    [Fact]
    public void Onboarding_level_chains_its_stages_in_list_order_from_the_origin()
    {
        cStageData a = StageData(), b = StageData(), c = StageData();
        cLevelData data = LevelData(a, b, c);
        data.Onboarding = true;

        cLevel level = Load(data);

        Assert.Equal(3, level.GetTotalStages());
        Assert.Equal(new[] { a, b, c }, level.m_Stages.Select(s => s.m_StageData));
        // Each start meets the end before it: with starts 5 and ends 55 from the root, the roots
        // lie at -5, 45 and 95, which puts the starts at 0, 50 and 100.
        Assert.Equal(new[] { 0f, 50f, 100f }, level.m_Stages.Select(s => s.m_StartAttach.Position.Z));
        // The last root at 95 plus 55 gives 150. The end piece's attach point must land there, so
        // its origin lies at 147.
        Assert.Equal(150f, level.m_StageEnd!.m_AttachPoint.Position.Z, 4);
        Assert.Equal("Hold the line", level.m_LevelData.m_LevelTitle);
        Assert.Null(level.Transform.Parent);
    }

    [Fact]
    public void A_random_level_loads_each_count_of_its_stage_range()
    {
        var counts = new HashSet<int>();
        // Both ends of the range count as possible results. If one and two stages are equally
        // likely, twelve loads miss one of them about once in 2048 runs.
        for (int i = 0; i < 12; i++)
        {
            cLevelData data = LevelData(StageData());
            data.StageCount = new Vector2Int(1, 2);
            cLevel level = Load(data);
            counts.Add(level.GetTotalStages());
            level.Despawn();
            // Despawning takes several frames, so the next load waits until the old level has let
            // go of Core.Level.
            Assert.True(m_World.Host.RunUntil(() => Core.Level == null, 60));
            // Leaves the next turn's group as the only one the manager can pick from.
            m_Manager.m_LevelGroups.Clear();
        }
        Assert.Equal(new HashSet<int> { 1, 2 }, counts);
    }

    [Fact]
    public void Despawn_unloads_the_stage_scenes_in_chain_order_then_the_level_is_gone()
    {
        cLevelData data = LevelData(StageData(), StageData(), StageData());
        data.Onboarding = true;
        cLevel level = Load(data);
        // A copy, so the stages can still be checked by index whatever the teardown does to the
        // level's own list.
        cStage[] chain = level.m_Stages.ToArray();

        level.Despawn();
        var goneOrder = new List<int>();
        for (int frame = 0; frame < 20 && Core.Level != null; frame++)
        {
            m_World.Host.Step();
            for (int i = 0; i < chain.Length; i++)
            {
                // Notes a stage once, at the first frame that finds it destroyed. The check
                // follows the step, so stages that go in the same frame as the level are still
                // noted.
                if (chain[i].IsDestroyed && !goneOrder.Contains(i)) goneOrder.Add(i);
            }
        }

        Assert.Equal(new[] { 0, 1, 2 }, goneOrder);
        Assert.Null(Core.Level);
        Assert.True(level.IsDestroyed);
    }

    [Fact]
    public void Play_moves_from_stage_to_stage_and_the_last_one_wins()
    {
        cLevelData data = LevelData(StageData(), StageData());
        data.Onboarding = true;
        cLevel level = Load(data);
        // Play has to be started before a stage can be completed: this is what makes the first
        // stage the current one.
        level.LevelStart();
        Assert.Same(level.m_Stages[0], level.m_CurrentStage);

        level.StageComplete();
        Assert.Equal(1, level.GetStageIndex());
        Assert.Same(level.m_Stages[1], level.m_CurrentStage);
        Assert.NotEqual(cGameManager.eState.LEVEL_COMPLETE, m_World.Game.m_State);

        level.StageComplete();
        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, m_World.Game.m_State);
    }

    [Fact]
    public void A_helicopter_level_is_won_with_its_first_stage()
    {
        cLevelData data = LevelData(StageData(), StageData(), StageData());
        data.Onboarding = true;
        data.m_LevelType = eLevelType.HELICOPTER;
        // The constructor allowed NORMAL only, so the stages must accept this type before the
        // level is loaded.
        foreach (cLevelManager.sStage stage in m_Manager.m_Stages) stage.m_LevelTypesSupported.Add(eLevelType.HELICOPTER);
        cLevel level = Load(data);
        level.LevelStart();

        level.StageComplete();

        Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, m_World.Game.m_State);
        // Three stages were listed, yet the index stays at 0: the win comes from the first
        // completion, with no move to a second stage.
        Assert.Equal(0, level.GetStageIndex());
    }

    [Fact]
    public void Kill_count_sums_every_type_and_restarts_with_the_level()
    {
        cLevelData data = LevelData(StageData());
        data.StageCount = new Vector2Int(1, 1);
        cLevel level = Load(data);
        level.ClearStats();
        for (int i = 0; i < 3; i++) level.RegisterEnemyKill(eEnemyType.BASIC);
        for (int i = 0; i < 2; i++) level.RegisterEnemyKill(eEnemyType.TANK);
        // A headshot has its own counter and adds no kill, so the total stays 3 + 2 = 5.
        level.RegisterHeadshot();
        Assert.Equal(5, level.GetKillCount());

        level.LevelStart();
        Assert.Equal(0, level.GetKillCount());
        Assert.Equal(0, level.GetHeadshotCount());
    }

    [Theory]
    [InlineData(0, cGameManager.eState.FIRST_LEVEL_START)]
    [InlineData(4, cGameManager.eState.GAMEPLAY)]
    public void The_swap_unloads_the_old_level_before_it_builds_the_new_one(int savedLevel, cGameManager.eState entered)
    {
        new GameObject("UI").AddComponent<cUIManager>();
        cLevelData data = LevelData(StageData());
        data.StageCount = new Vector2Int(1, 1);
        cLevel old = Load(data);
        // Set after the old level is loaded and before the swap: the saved level decides which
        // state the game enters, 0 giving the first-level start and 4 going straight to play.
        m_World.Record.m_Level = savedLevel;

        m_Manager.TrySpawnLevel();
        // Taken before any step, so SHOW_UI must be set by the TrySpawnLevel call itself.
        var states = new List<cLevelManager.eLoadingState> { m_Manager.m_LoadingState };
        bool overlap = false;
        for (int frame = 0; frame < 30 && m_Manager.m_LoadingState != cLevelManager.eLoadingState.NONE; frame++)
        {
            m_World.Host.Step();
            // Repeats are dropped, but a state entered and left within one step would go unseen.
            // The expected list therefore also requires each state to last to the end of a step.
            if (states[^1] != m_Manager.m_LoadingState) states.Add(m_Manager.m_LoadingState);
            // Core.Level may not change while the old level still exists, not even to null.
            overlap |= !old.IsDestroyed && Core.Level != old;
        }

        Assert.Equal(new[]
        {
            cLevelManager.eLoadingState.SHOW_UI, cLevelManager.eLoadingState.UNLOAD_LEVEL, cLevelManager.eLoadingState.UNLOADING_LEVEL,
            cLevelManager.eLoadingState.LOAD_LEVEL, cLevelManager.eLoadingState.LOADING_LEVEL, cLevelManager.eLoadingState.HIDE_UI,
            cLevelManager.eLoadingState.NONE,
        }, states);
        Assert.False(overlap);
        Assert.True(old.IsDestroyed);
        Assert.Equal(cLevel.eLoadingState.COMPLETE, Core.Level.GetLoadingState());
        // Entering play starts the level's waves; this one-stage level has none, so it is won at once.
        var reached = entered == cGameManager.eState.GAMEPLAY
            ? new[] { cGameManager.eState.GAMEPLAY, cGameManager.eState.LEVEL_COMPLETE }
            : new[] { entered };
        Assert.Contains(m_World.Game.m_State, reached);
    }

    /// <summary>
    /// Between the old level's unload and the new one's build the finished level is garbage, and the loading page is
    /// up: it is collected there, young generations only, so a level's objects die young instead of piling up in the
    /// heap until a collection in the middle of play. This assembly's tests run one at a time.
    /// </summary>
    [Fact]
    public void The_swap_collects_the_old_level_before_it_builds_the_new_one()
    {
        new GameObject("UI").AddComponent<cUIManager>();
        cLevelData data = LevelData(StageData());
        data.StageCount = new Vector2Int(2, 2);
        // From a settled heap, so the swap's collection is not raised to a full one by what came before the test; the
        // level is made after it, as a level in play is made after the last swap's collection.
        GC.Collect();
        WeakReference[] old = LoadAndWatch(data);
        m_World.Record.m_Level = 4;
        (int whole, int young) = (HeapCollections.WholeHeapRequests, HeapCollections.YoungestRequests);

        m_Manager.TrySpawnLevel();
        bool goneBeforeBuild = false;
        for (int frame = 0; frame < 30 && m_Manager.m_LoadingState != cLevelManager.eLoadingState.LOADING_LEVEL; frame++)
        {
            m_World.Host.Step();
        }
        // The new level's template was just made; the old level's stages must already be gone from memory. (The
        // level's own object may linger a little longer in the engine's step lists, which are tidied in batches.)
        goneBeforeBuild = Array.TrueForAll(old, w => !w.IsAlive);

        // Shows that the loop ended by reaching this state and not by running out of its 30
        // frames.
        Assert.Equal(cLevelManager.eLoadingState.LOADING_LEVEL, m_Manager.m_LoadingState);
        Assert.True(goneBeforeBuild, "the old level's stages were still in memory when the new one was built");
        // The counters were read after the settling collection and the old level's load, so the
        // difference belongs to the swap alone: one young collection and no full one.
        Assert.Equal((whole, young + 1), (HeapCollections.WholeHeapRequests, HeapCollections.YoungestRequests));
    }

    /// <summary>Loads a level and hands back weak references to its stages only, so the test itself holds nothing.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private WeakReference[] LoadAndWatch(cLevelData data)
    {
        // This local must live in a stack frame of its own. Were the method inlined, the reference
        // could stay alive in the test's frame and keep the stages from being collected.
        cLevel level = Load(data);
        var watched = new List<WeakReference>();
        foreach (cStage stage in level.m_Stages)
        {
            // Object and component are watched separately, since a stray reference to either would
            // keep memory in use.
            watched.Add(new WeakReference(stage.GameObject));
            watched.Add(new WeakReference(stage));
        }
        return watched.ToArray();
    }

    /// <summary>
    /// The loading page's bar follows the whole new level: it starts empty (the finished old level does not fill
    /// it), climbs stage by stage without running back, and is full once the level is complete.
    /// </summary>
    [Fact]
    public void The_loading_bar_climbs_through_every_stage_of_the_new_level_and_ends_full()
    {
        new GameObject("UI").AddComponent<cUIManager>();
        cLevelData data = LevelData(StageData());
        data.StageCount = new Vector2Int(3, 3);
        cLevel old = Load(data);
        m_World.Record.m_Level = 4;
        var barObject = new GameObject("LoadingBar");
        // Kept inactive while it is put together and switched on only once the swap has begun, so
        // the page first shows with the finished old level still in place.
        barObject.SetActive(false);
        Slider bar = barObject.AddComponent<Slider>();
        barObject.AddComponent(new cLoadingScreen { m_ProgressBar = bar });

        m_Manager.TrySpawnLevel();
        barObject.SetActive(true);
        var values = new List<float> { bar.Value };
        for (int frame = 0; frame < 40 && m_Manager.m_LoadingState != cLevelManager.eLoadingState.NONE; frame++)
        {
            m_World.Host.Step();
            values.Add(bar.Value);
        }

        Assert.True(old.IsDestroyed);
        Assert.Equal(0f, values[0]);
        // Two steps in, the bar must still be empty, although the old level had reported full
        // progress before the swap.
        Assert.Equal(0f, values[2]);
        for (int i = 1; i < values.Count; i++) Assert.True(values[i] >= values[i - 1], $"the bar ran back at frame {i}: {values[i - 1]} to {values[i]}");
        // At least two different values between empty and full are needed: 0, 0.3, 0.6, 1 would
        // pass, while 0, 0.5, 1 would not.
        Assert.True(values.Distinct().Count(v => v > 0f && v < 1f) >= 2, "the bar jumped: " + string.Join(", ", values));
        Assert.Equal(1f, values[^1]);
        Assert.Equal(1f, Core.Level.GetLevelLoadingProgress());
    }

    [Fact]
    public void A_level_being_taken_down_reports_no_loading_progress()
    {
        cLevelData data = LevelData(StageData());
        data.StageCount = new Vector2Int(2, 2);
        cLevel level = Load(data);
        Assert.Equal(1f, level.GetLevelLoadingProgress());
        level.Despawn();
        // No step is taken after Despawn: progress must drop from 1 to 0 with the call itself, or
        // a loading bar read in between would show the old level as full.
        Assert.Equal(0f, level.GetLevelLoadingProgress());
    }

    [Theory]
    [InlineData(eLevelType.NORMAL, cCameraManager.eCameraType.TITLE)]
    [InlineData(eLevelType.SNIPER, cCameraManager.eCameraType.TITLE)]
    [InlineData(eLevelType.HELICOPTER, cCameraManager.eCameraType.TITLE_HELICOPTER)]
    public void A_loaded_level_opens_on_its_title_camera(eLevelType type, cCameraManager.eCameraType camera)
    {
        new GameObject("UI").AddComponent<cUIManager>();
        // The cameras must exist before the swap, as the loaded level has to find its title camera
        // to switch to.
        Holdout.Content.Cameras.CameraRig.Build(null, new GameObject("Soldier").Transform);
        m_World.Record.m_Level = 2;
        foreach (cLevelManager.sStage stage in m_Manager.m_Stages) stage.m_LevelTypesSupported.Add(type);
        cLevelData data = LevelData(StageData());
        data.m_LevelType = type;
        var group = new cLevelManager.sLevelGroup();
        group.Levels.Add(new cLevelManager.sLevel(data, "Fly"));
        m_Manager.m_LevelGroups.Add(group);

        m_Manager.TrySpawnLevel();
        // Stops while the loading page is on its way out, before the swap ends and play could
        // bring in another camera.
        Assert.True(m_World.Host.RunUntil(() => m_Manager.m_LoadingState == cLevelManager.eLoadingState.HIDE_UI, 30));

        Assert.Equal(camera, Core.CameraManager.GetActiveCameraType());
    }
}
