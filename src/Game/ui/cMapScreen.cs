using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;
using Holdout.Game.SaveData;

namespace Holdout.Game;

/// <summary>
/// The map behind the title page: the missions of the current chapter as a column of markers climbing the
/// screen, joined by a dotted path, over a sand or snow map scrolled to a spot of the chapter's own. The layout
/// is seeded by the chapter, so a chapter looks the same every time it is shown and the next one looks different.
/// </summary>
public class cMapScreen : Component, IUpdateTime
{
    public const string PREFS_GROUP_START = cSaveDataManager.PREFS_GROUP_START;
    public const string PREFS_CURRENT_CHAPTER = cSaveDataManager.PREFS_CURRENT_CHAPTER;

    /// <summary>Canvas units between markers, and between the column and the ends of the contents area.</summary>
    public const float MARKER_GAP = 16f;

    /// <summary>How far beyond the bottom and top of the screen the path starts and ends.</summary>
    public const float FAKE_MARKER_OFFSET = 50f;

    public RectTransform m_UITopParent = null!;
    public cBezierLine m_LineRenderer = null!;
    public RectTransform m_Map = null!;
    public RectTransform m_Contents = null!;
    public RectTransform m_FakeMarkerTop = null!;
    public RectTransform m_FakeMarkerBottom = null!;
    public cMissionMarker[] m_Markers = [];
    public Image m_MapImage = null!;
    public string m_MapSand = SpriteNames.MapSand;
    public string m_MapSnow = SpriteNames.MapSnow;

    public cShuffleBag<float> m_RandomX = new(11);
    public cShuffleBag<Vector2> m_RandomMapPoint = new(441);

    private bool m_WaitingForLayout;

    /// <summary>The frame the map was last laid out in; zero while there is no layout to keep up.</summary>
    private Vector2 m_LaidOutFor;

    /// <summary>The map's authored size, before it grows to cover a window taller or wider than it was drawn for.</summary>
    private Vector2 m_MapAuthoredSize;

    protected override void OnEnable() => Layout();

    /// <summary>The window was resized while the map shows: the map, the markers and the path are laid out for the new frame.</summary>
    protected override void Update()
    {
        if (m_Markers.Length == 0 || m_WaitingForLayout || m_LaidOutFor == Vector2.Zero || m_UITopParent.Size == m_LaidOutFor) return;
        Layout();
    }

    private void Layout()
    {
        m_LaidOutFor = Vector2.Zero;
        if (m_Markers.Length == 0) return;
        cLevelManager? levels = Core.LevelManager;
        if (levels == null || levels.m_LevelGroups.Count == 0 || Core.SaveDataManager == null)
        {
            Log.Warning("The map has no level list to show; its markers are hidden.", this);
            for (int i = 0; i < m_Markers.Length; i++) m_Markers[i].GameObject.SetActive(false);
            return;
        }
        BuildLayout();
        cTimeManager? time = Core.TimeManager;
        if (time != null)
        {
            m_WaitingForLayout = true;
            time.RegisterForUpdate(this);
        }
        else
        {
            // Without the dispatcher (a page shown on its own) the layout is already final: draw now.
            DrawPath();
        }
    }

    public void ProcessUpdate(float timePassed)
    {
        if (!m_WaitingForLayout) return;
        m_WaitingForLayout = false;
        DrawPath();
        Core.TimeManager?.RemoveFromUpdate(this);
    }

    private void BuildLayout()
    {
        int level = Core.SaveDataManager.m_SaveData.m_Level;
        cLevelManager levels = Core.LevelManager;

        m_LineRenderer.Clear();
        m_RandomX.Clear();
        m_RandomMapPoint.Clear();

        m_LaidOutFor = m_UITopParent.Size;
        Vector2 contents = m_Contents.Size;
        float cw = contents.X;
        float ch = contents.Y;
        for (int i = 0; i <= 10; i++) m_RandomX.Add(cw / 10f * i);
        for (int i = 0; i <= 20; i++)
        {
            for (int j = 0; j <= 20; j++) m_RandomMapPoint.Add(new Vector2(i / 20f, j / 20f));
        }

        int chapter = levels.GetChapterNumber(level);
        int group = levels.GetLevelGroupIndex(level);
        eZone zone = levels.GetZone(chapter).Zone;
        Log.Debug("Level: " + (level + 1) + ", group: " + group + ", chapter: " + chapter + ", zone: " + zone, this);

        // The marks name the chapter of the progress and its first mission. They move forward with the chapters, and
        // whenever they disagree with the progress (a cleared or restored save, preferences kept from another one,
        // one of the two keys lost) they are set from it again: marks ahead of it would show another chapter's
        // missions, all locked or all done, and a path drawn for the wrong chapter.
        int first = FirstLevelOfChapter(levels, level, chapter);
        if (Prefs.GetInt(PREFS_CURRENT_CHAPTER, 0) != chapter || Prefs.GetInt(PREFS_GROUP_START, 0) != first)
        {
            Prefs.SetInt(PREFS_GROUP_START, first);
            Prefs.SetInt(PREFS_CURRENT_CHAPTER, chapter);
            Prefs.Save();
        }

        m_RandomX.PredefinedSeed(chapter + 777);
        ScrollMap(chapter, zone);

        int count = levels.GetNumberOfLevels(group);
        float markerHeight = m_Markers[0].m_RectTransform.SizeDelta.Y;
        float free = ch - (MARKER_GAP * count + MARKER_GAP);
        float scale = Mathf.Clamp01(free / (markerHeight * count));

        int start = first;
        for (int i = 0; i < m_Markers.Length; i++)
        {
            int k = start + i;
            cMissionMarker.eStatus status = k == level ? cMissionMarker.eStatus.ACTIVE
                : k < level ? cMissionMarker.eStatus.COMPLETED : cMissionMarker.eStatus.LOCKED;
            bool used = i < count;
            // Markers past the chapter are hidden and never ask for a level type.
            eLevelType type = used ? levels.GetLevelData(k).m_LevelType : eLevelType.NORMAL;
            m_Markers[i].Initialise(used, type, status, k);
            m_Markers[i].Transform.LocalScale = new Vector3(scale, scale, scale);
        }
        // Reading level data writes the chapter's titles into it: leave the current level's title in place.
        levels.GetLevelData(level);

        float y = MARKER_GAP + 0.5f * MARKER_GAP / markerHeight;
        float step = count > 1 ? free / (count - 1) + MARKER_GAP : 0f;
        for (int i = 0; i < count; i++)
        {
            float x = m_RandomX.GetNext();
            // The pivot on the anchor keeps every marker inside the contents area whatever its fraction.
            var fraction = new Vector2(x / cw, y / ch);
            RectTransform rect = m_Markers[i].m_RectTransform;
            rect.Pivot = fraction;
            rect.AnchorMin = fraction;
            rect.AnchorMax = fraction;
            rect.AnchoredPosition = Vector2.Zero;
            y += step;
        }

        PlaceFakeMarker(m_FakeMarkerBottom, new Vector2(0.5f, 0f), -FAKE_MARKER_OFFSET, cw);
        PlaceFakeMarker(m_FakeMarkerTop, new Vector2(0.5f, 1f), FAKE_MARKER_OFFSET, cw);
    }

    /// <summary>Draws the path once the markers have their places: in from the last chapter, between the markers, out to the next.</summary>
    private void DrawPath()
    {
        int chapter = Prefs.GetInt(PREFS_CURRENT_CHAPTER, 0);
        if (chapter > 0) DrawTo(m_FakeMarkerBottom, m_Markers[0].GetPathIn(), chapter);

        // The chapter's markers are the first ones; those past it are hidden and left out.
        int last = -1;
        for (int i = 0; i < m_Markers.Length; i++)
        {
            if (!m_Markers[i].GameObject.ActiveSelf) break;
            if (i > 0) DrawTo(m_Markers[i - 1].GetPathOut(), m_Markers[i].GetPathIn(), chapter + i);
            last = i;
        }
        if (last >= 0) DrawTo(m_Markers[last].GetPathOut(), m_FakeMarkerTop, chapter);
    }

    private void DrawTo(RectTransform? from, RectTransform? to, int missionIndex)
    {
        if (from != null && to != null) m_LineRenderer.DrawLine(from, to, missionIndex);
    }

    private void ScrollMap(int chapter, eZone zone)
    {
        m_RandomMapPoint.PredefinedSeed(chapter);
        Vector2 p = m_RandomMapPoint.GetNext();
        Vector2 frame = m_UITopParent.Size;
        Vector3 mapScale = m_Map.Transform.LocalScale;
        Vector2 map = CoverFrame(frame, new Vector2(mapScale.X, mapScale.Y));
        float over = (map.X * mapScale.X - frame.X) / 2f;
        float overY = (map.Y * mapScale.Y - frame.Y) / 2f;
        m_Map.AnchoredPosition = new Vector2(Mathf.Lerp(-over, over, p.X), Mathf.Lerp(overY, -overY, p.Y));
        m_MapImage.Sprite = zone == eZone.SNOW ? m_MapSnow : m_MapSand;
    }

    /// <summary>
    /// The map's size: as authored, or grown (keeping its shape) until it covers the whole frame. A desktop window
    /// may be far taller or wider than a phone, and the map must not end inside it.
    /// </summary>
    private Vector2 CoverFrame(Vector2 frame, Vector2 scale)
    {
        if (m_MapAuthoredSize == Vector2.Zero) m_MapAuthoredSize = m_Map.SizeDelta;
        Vector2 shown = m_MapAuthoredSize * scale;
        float grow = shown.X > 0f && shown.Y > 0f ? MathF.Max(1f, MathF.Max(frame.X / shown.X, frame.Y / shown.Y)) : 1f;
        m_Map.SizeDelta = m_MapAuthoredSize * grow;
        return m_Map.SizeDelta;
    }

    /// <summary>A path end beyond the screen's edge, kept in the contents area so the line measures it like a marker.</summary>
    private void PlaceFakeMarker(RectTransform marker, Vector2 anchor, float offsetY, float cw)
    {
        if (marker.Transform.Parent != Transform) marker.Transform.SetParent(Transform, false);
        marker.AnchorMin = anchor;
        marker.AnchorMax = anchor;
        marker.AnchoredPosition = new Vector2(m_RandomX.GetNext() / cw, offsetY);
        cBezierLine.MoveKeepingScreenPosition(marker, m_Contents.Transform);
    }

    /// <summary>
    /// The first level index of the chapter <paramref name="level"/> belongs to. The markers count from there, so
    /// a chapter first seen on the map part-way through (progress kept while the preferences were lost) still
    /// shows its own missions from the first.
    /// </summary>
    private static int FirstLevelOfChapter(cLevelManager levels, int level, int chapter)
    {
        int first = level;
        while (first > 0 && levels.GetChapterNumber(first - 1) == chapter) first--;
        return first;
    }
}
