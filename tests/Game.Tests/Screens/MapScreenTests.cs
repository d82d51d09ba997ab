/*
 * Drives the map page in a small world with a hand-made level list, so that chapter bounds, marker
 * places and path ends can be worked out by hand. The constructor fills a level manager, builds
 * the page under a canvas and keeps the map it finds there. Most tests go through ShowAt, which
 * sets the saved level, shows the page and steps the one frame that draws the path, and then read
 * the markers, the active dots or the stored chapter marks. The marks live in Prefs and carry over
 * from one ShowAt to the next within a test.
 */
using System.Numerics;
using Holdout.Content.Pages;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;
using static Holdout.Game.cMissionMarker.eStatus;
using eStatus = Holdout.Game.cMissionMarker.eStatus;

namespace Holdout.Game.Tests.Screens;

/// <summary>The map page built by its real builder, over a small level list: chapters of 3, 5 and 1 missions.</summary>
public sealed class MapScreenTests : IDisposable
{
    private const float Frame = 1f / 60f;

    // Chapter 0: levels 0-2, chapter 1: levels 3-7 (a sniper at 4, a helicopter at 6), chapter 2: level 8 alone.
    private static readonly eLevelType[][] s_Groups =
    [
        [eLevelType.NORMAL, eLevelType.NORMAL, eLevelType.NORMAL],
        [eLevelType.NORMAL, eLevelType.SNIPER, eLevelType.NORMAL, eLevelType.HELICOPTER, eLevelType.NORMAL],
        [eLevelType.SNIPER],
    ];

    /// <summary>
    /// The world has a file store because one test reads the preferences back from it.
    /// </summary>
    private readonly GameWorld m_World = new(withFiles: true);
    private readonly cSaveDataManager m_Save;
    private readonly cUIManager m_UI;
    private readonly cMapScreen m_Map;

    public MapScreenTests()
    {
        m_World.StartedTimeManager();
        m_Save = Core.SaveDataManager;
        // Zones follow the chapters in order: chapter 0 is sand and chapter 1 is snow, which is
        // why the chapter 1 test expects the snow map.
        var levels = new cLevelManager { m_ZoneOrder = { new(eZone.SAND, false), new(eZone.SNOW, false) } };
        foreach (eLevelType[] group in s_Groups)
        {
            var entry = new cLevelManager.sLevelGroup();
            foreach (eLevelType type in group) entry.Levels.Add(new cLevelManager.sLevel(new cLevelData { m_LevelType = type }, type.ToString()));
            levels.m_LevelGroups.Add(entry);
        }
        // The manager is added only once its groups are filled, so it never enters the world with
        // an empty level list.
        new GameObject("LevelManager").AddComponent(levels);

        var root = new GameObject("UI");
        root.AddComponent<Canvas>();
        m_UI = root.AddComponent<cUIManager>();
        MapPage.Build(root.Transform);
        // The page may still be switched off before its first ShowPage, and a plain search would
        // pass over inactive objects.
        m_Map = root.GetComponentInChildren<cMapScreen>(includeInactive: true)!;
    }

    public void Dispose() => m_World.Dispose();

    /// <summary>Shows the map at a level and runs the frame that draws the path.</summary>
    private void ShowAt(int level)
    {
        // The page is hidden first and given 60 frames, one second, to go away, so that each call
        // is a fresh showing that reads the new level. Setting the level after ShowPage would be
        // too late for that showing.
        m_UI.HidePage(cPage.ePage.MAP_SCREEN);
        m_World.Host.RunFrames(60, Frame);
        m_Save.m_SaveData.m_Level = level;
        Assert.True(m_UI.ShowPage(cPage.ePage.MAP_SCREEN));
        m_World.Host.Step(Frame);
    }

    /// <summary>
    /// Gathers what should depend on the chapter alone: the map's position in slot 0, then the
    /// anchor of each marker, hidden ones included. Statuses are left out because they change with
    /// the level.
    /// </summary>
    private Vector2[] Layout()
    {
        var layout = new Vector2[m_Map.m_Markers.Length + 1];
        layout[0] = m_Map.m_Map.AnchoredPosition;
        for (int i = 0; i < m_Map.m_Markers.Length; i++) layout[i + 1] = m_Map.m_Markers[i].m_RectTransform.AnchorMin;
        return layout;
    }

    /// <summary>
    /// The renderer's list also holds switched-off dots, so only active ones count as drawn.
    /// </summary>
    private List<RectTransform> Dots() => m_Map.m_LineRenderer.m_AllPoints.FindAll(d => d.GameObject.ActiveSelf);

    [Fact]
    public void A_chapter_always_gets_the_same_map_spot_and_marker_places_and_another_chapter_different_ones()
    {
        // Levels 4 and 6 both lie in chapter 1 (levels 3-7), so the layouts must match exactly;
        // level 8 is chapter 2.
        ShowAt(4);
        Vector2[] first = Layout();
        ShowAt(6);
        Assert.Equal(first, Layout());

        ShowAt(8);
        Assert.NotEqual(first, Layout());
    }

    /// <summary>
    /// The levels are the first, a middle and the last mission of chapter 1. The active marker is
    /// the level less 3, so level 5 gives marker 2, with those before it completed and those after
    /// it locked.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { ACTIVE, LOCKED, LOCKED, LOCKED, LOCKED })]
    [InlineData(5, new[] { COMPLETED, COMPLETED, ACTIVE, LOCKED, LOCKED })]
    [InlineData(7, new[] { COMPLETED, COMPLETED, COMPLETED, COMPLETED, ACTIVE })]
    public void The_chapter_missions_show_their_status_number_and_type_and_the_rest_are_hidden(int level, eStatus[] statuses)
    {
        ShowAt(level);
        cMissionMarker[] markers = m_Map.m_Markers;
        for (int i = 0; i < markers.Length; i++) Assert.Equal(i < 5, markers[i].GameObject.ActiveSelf);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(statuses[i], markers[i].m_Status);
            Assert.Equal((4 + i).ToString("000", Invariant.Culture), markers[i].m_StateLocked.m_LevelText!.Text);
            Assert.True(markers[i].m_StateActive.m_Holder!.ActiveSelf == (statuses[i] == ACTIVE));
        }
        // Icons are read from faces that need not be the one on show, so each face must be filled
        // whatever the status. Marker 1 is level 4, the sniper, and marker 3 is level 6, the
        // helicopter.
        Assert.Equal(SpriteNames.LevelSniper, markers[1].m_StateLocked.m_Icon!.Sprite);
        Assert.Equal(SpriteNames.LevelHelicopter, markers[3].m_StateActive.m_Icon!.Sprite);
        Assert.Equal(SpriteNames.LevelNormal, markers[0].m_StateActive.m_Icon!.Sprite);
        Assert.Equal(SpriteNames.MapSnow, m_Map.m_MapImage.Sprite);
    }

    [Fact]
    public void Markers_climb_from_the_bottom_to_the_top_of_the_contents_and_shrink_to_fit()
    {
        ShowAt(3);
        Vector2 contents = m_Map.m_Contents.Size;
        float height = MapPage.MarkerSize.Y;
        // Five slots of 16 and one more 16 are set aside, 96 in all, and the rest is shared over
        // the four gaps. With contents 896 high, free is 800 and step is 216, so the markers sit
        // at 16, 232, 448, 664 and 880, each plus 8 / height.
        float free = contents.Y - (16f * 5 + 16f);
        float step = free / 4f + 16f;
        for (int i = 0; i < 5; i++)
        {
            RectTransform rect = m_Map.m_Markers[i].m_RectTransform;
            Assert.Equal((16f + 8f / height + i * step) / contents.Y, rect.AnchorMin.Y, 4);
            // With the pivot equal to the anchor, a marker near the bottom extends mostly upwards
            // and one near the top mostly downwards, which keeps both inside the contents.
            Assert.Equal(rect.AnchorMin, rect.Pivot);
            Assert.Equal(rect.AnchorMin, rect.AnchorMax);
            // The horizontal places are tenths of the contents' width.
            float tenths = rect.AnchorMin.X * 10f;
            Assert.Equal(MathF.Round(tenths), tenths, 3);
            // Markers shrink only when five full heights exceed the free space: 800 free and a
            // height of 200 give 0.8, while a height of 100 is held at 1.
            Assert.Equal(Mathf.Clamp01(free / (height * 5)), rect.Transform.LocalScale.X, 4);
        }
        // The last marker mirrors the first, 16 below the top: 16 + 4 * step comes to the
        // contents' height less 16.
        Assert.Equal((contents.Y - 16f + 8f / height) / contents.Y, m_Map.m_Markers[4].m_RectTransform.AnchorMin.Y, 4);
    }

    /// <summary>
    /// One mission leaves no gap between markers to share the space over, so the single marker must
    /// keep the bottom place.
    /// </summary>
    [Fact]
    public void A_chapter_of_one_mission_has_one_marker_at_the_bottom_with_paths_from_below_and_to_the_top()
    {
        ShowAt(8);
        Assert.True(m_Map.m_Markers[0].GameObject.ActiveSelf);
        Assert.False(m_Map.m_Markers[1].GameObject.ActiveSelf);
        Vector2 contents = m_Map.m_Contents.Size;
        Assert.Equal((16f + 8f / MapPage.MarkerSize.Y) / contents.Y, m_Map.m_Markers[0].m_RectTransform.AnchorMin.Y, 4);

        float marker = m_Map.m_Markers[0].GetPathIn()!.ScreenPosition.Y;
        List<RectTransform> dots = Dots();
        Assert.Contains(dots, d => d.ScreenPosition.Y < marker);
        Assert.Contains(dots, d => d.ScreenPosition.Y > marker);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(4, true)]
    public void Only_chapters_after_the_first_have_a_path_coming_in_from_below(int level, bool fromBelow)
    {
        // Level 1 is in chapter 0, where the path starts at the first marker; level 4 is in
        // chapter 1, where it also arrives from the chapter before.
        ShowAt(level);
        float firstMarker = m_Map.m_Markers[0].GetPathIn()!.ScreenPosition.Y;
        List<RectTransform> dots = Dots();
        // An empty list would satisfy the checks that look for no dot, so some must be drawn
        // first.
        Assert.NotEmpty(dots);
        Assert.Equal(fromBelow, dots.Exists(d => d.ScreenPosition.Y < firstMarker - 1f));
        // Dots of hidden markers never appear: nothing is drawn above the top end point.
        Assert.DoesNotContain(dots, d => d.ScreenPosition.Y > m_Map.m_FakeMarkerTop.ScreenPosition.Y + 1f);
    }

    [Fact]
    public void The_path_waits_one_frame_for_the_layout_then_the_map_leaves_the_dispatcher()
    {
        // ShowAt is not used here because it already takes the step whose effect is being watched.
        // The first step draws the dots and the second takes the map off the update receivers.
        m_Save.m_SaveData.m_Level = 4;
        m_UI.ShowPage(cPage.ePage.MAP_SCREEN);
        Assert.Empty(Dots());
        Assert.Contains(m_Map, Core.TimeManager.m_UpdateReceivers);
        m_World.Host.Step(Frame);
        Assert.NotEmpty(Dots());
        m_World.Host.Step(Frame);
        Assert.DoesNotContain(m_Map, Core.TimeManager.m_UpdateReceivers);
    }

    [Fact]
    public void The_chapter_marks_follow_the_progress_and_reach_the_disk()
    {
        ShowAt(1);
        // Showing chapter 0 with no marks stored writes none.
        Assert.False(Prefs.HasKey(cMapScreen.PREFS_CURRENT_CHAPTER));

        // First seen part-way through chapter 1: its markers still start at its first mission.
        ShowAt(5);
        // A second Preferences over the same files sees only what was written out, not values
        // still held in memory.
        var reloaded = new Preferences(m_World.Files!);
        Assert.Equal(1, reloaded.GetInt(cMapScreen.PREFS_CURRENT_CHAPTER));
        Assert.Equal(3, reloaded.GetInt(cMapScreen.PREFS_GROUP_START));
        Assert.Equal("004", m_Map.m_Markers[0].m_StateCompleted.m_LevelText!.Text);

        ShowAt(8);
        Assert.Equal(2, Prefs.GetInt(cMapScreen.PREFS_CURRENT_CHAPTER));
        Assert.Equal(8, Prefs.GetInt(cMapScreen.PREFS_GROUP_START));

        // Back inside a chapter that is done with (a save restored from its backup): the marks follow the progress.
        ShowAt(4);
        Assert.Equal(1, Prefs.GetInt(cMapScreen.PREFS_CURRENT_CHAPTER));
        Assert.Equal(3, Prefs.GetInt(cMapScreen.PREFS_GROUP_START));
    }

    /// <summary>Marks that disagree with the progress, however they came to: the map shows the progress's chapter.</summary>
    [Theory]
    [InlineData(3, 0, 4, 1, 3)]
    [InlineData(5, 3, 4, 1, 3)]
    [InlineData(3, 0, 10, 3, 9)]
    [InlineData(1, 3, 10, 3, 9)]
    public void Chapter_marks_that_disagree_with_the_progress_give_way_to_it(int storedChapter, int storedStart, int level, int chapter, int start)
    {
        // The rows cover a chapter too far ahead, a right start with a wrong chapter, a right
        // chapter with a wrong start, and marks left behind. Level 10 lies past the nine listed
        // levels and belongs to chapter 3, which starts at level 9.
        Prefs.SetInt(cMapScreen.PREFS_CURRENT_CHAPTER, storedChapter);
        Prefs.SetInt(cMapScreen.PREFS_GROUP_START, storedStart);
        ShowAt(level);
        Assert.Equal(chapter, Prefs.GetInt(cMapScreen.PREFS_CURRENT_CHAPTER));
        Assert.Equal(start, Prefs.GetInt(cMapScreen.PREFS_GROUP_START));
        // In every row the level is one past the start, so marker 0 is completed and its completed
        // face carries the number, "004" or "010".
        Assert.Equal((start + 1).ToString("000"), m_Map.m_Markers[0].m_StateCompleted.m_LevelText!.Text);
        // Stops at the first hidden marker, since chapters differ in length.
        for (int i = 0; i < m_Map.m_Markers.Length && m_Map.m_Markers[i].GameObject.ActiveSelf; i++)
        {
            eStatus expected = start + i == level ? ACTIVE : start + i < level ? COMPLETED : LOCKED;
            Assert.Equal(expected, m_Map.m_Markers[i].m_Status);
        }
    }

    [Fact]
    public void After_the_progress_was_cleared_the_marks_start_over_at_the_current_chapter()
    {
        // These marks fit level 8, while the progress is back at level 1 in chapter 0, so both
        // must fall to zero.
        Prefs.SetInt(cMapScreen.PREFS_CURRENT_CHAPTER, 2);
        Prefs.SetInt(cMapScreen.PREFS_GROUP_START, 8);
        ShowAt(1);
        Assert.Equal(0, Prefs.GetInt(cMapScreen.PREFS_CURRENT_CHAPTER));
        Assert.Equal(0, Prefs.GetInt(cMapScreen.PREFS_GROUP_START));
        Assert.Equal(ACTIVE, m_Map.m_Markers[1].m_Status);
        Assert.Equal("002", m_Map.m_Markers[1].m_StateActive.m_LevelText!.Text);
    }
}
