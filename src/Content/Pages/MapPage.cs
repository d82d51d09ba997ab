using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>
/// The mission map behind the title page: a large sand or snow map seen through the screen, and the chapter's
/// missions climbing the band between the chapter title and the play prompt, joined by a dotted path.
/// </summary>
public static class MapPage
{
    /// <summary>At least as many markers as the longest chapter has missions.</summary>
    public const int MinimumMarkers = 8;

    /// <summary>The map is this much larger than the screen on each axis, so it can scroll to a spot per chapter.</summary>
    public const float MapOversize = 1.6f;

    // The contents band, measured from the screen's edges in canvas units: clear of the chapter title above and
    // of the play prompt and upgrade cards below.
    private const float BandLeft = 110f;
    private const float BandRight = 110f;
    private const float BandBottom = 640f;
    private const float BandTop = 490f;

    public static readonly Vector2 MarkerSize = new(170f, 200f);
    private const float DiscSize = 150f;
    private const float DotSize = 18f;

    public static readonly Color Completed = Color.FromBytes(92, 178, 72);
    public static readonly Color Locked = Color.FromBytes(58, 62, 52, 235);
    private static readonly Color PathColor = new(1f, 1f, 1f, 0.9f);

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.MAP_SCREEN,
        SinglePageOnly = false,
        Transition = PageTransition.Fade,
    }, content => BuildContent(content, MarkerCount()));

    /// <summary>The map's content: markers enough for <paramref name="markers"/> missions.</summary>
    public static cMapScreen BuildContent(Transform content, int markers)
    {
        var screen = new cMapScreen { m_UITopParent = content.GameObject.GetComponent<RectTransform>()! };
        Backdrop(content, "Ground", Color.FromBytes(176, 150, 98), blocksTaps: false);

        Vector2 frame = Canvas.DefaultReferenceResolution;
        RectTransform map = Rect(content, "Map", Centre, Vector2.Zero, frame * MapOversize);
        screen.m_Map = map;
        screen.m_MapImage = map.GameObject.AddComponent(new Image { Sprite = SpriteNames.MapSand, RaycastTarget = false, PreserveAspect = false });
        // A light shade over the map keeps the markers and the title readable on the busy ground.
        Backdrop(content, "Shade", new Color(0f, 0f, 0f, 0.12f), blocksTaps: false);

        RectTransform band = Fill(content, "Contents");
        band.SizeDelta = new Vector2(-(BandLeft + BandRight), -(BandBottom + BandTop));
        band.AnchoredPosition = new Vector2((BandLeft - BandRight) * 0.5f, (BandBottom - BandTop) * 0.5f);
        screen.m_Contents = band;

        screen.m_LineRenderer = BuildPath(band.Transform);

        screen.m_Markers = new cMissionMarker[markers];
        for (int i = 0; i < markers; i++) screen.m_Markers[i] = BuildMarker(band.Transform, i);

        screen.m_FakeMarkerBottom = Rect(content, "FakeMarkerBottom", Bottom, Vector2.Zero, new Vector2(10f, 10f));
        screen.m_FakeMarkerTop = Rect(content, "FakeMarkerTop", Top, Vector2.Zero, new Vector2(10f, 10f));

        // Added while the content is off, so it lays the map out when the page shows and not while the scene is built.
        bool wasActive = content.GameObject.ActiveSelf;
        content.GameObject.SetActive(false);
        content.GameObject.AddComponent(screen);
        content.GameObject.SetActive(wasActive);
        return screen;
    }

    private static int MarkerCount()
    {
        int longest = 0;
        cLevelManager? levels = Core.LevelManager;
        if (levels != null)
        {
            foreach (cLevelManager.sLevelGroup group in levels.m_LevelGroups) longest = Math.Max(longest, group.Levels.Count);
        }
        return Math.Max(MinimumMarkers, longest);
    }

    private static cBezierLine BuildPath(Transform band)
    {
        RectTransform area = Fill(band, "Path");
        var line = new cBezierLine
        {
            m_LinePoint = Dot(area.Transform),
            m_LinePointTemplate = new Template("MapPathDot", p => Dot(p!).GameObject),
            m_MarkerStart = Rect(area.Transform, "MarkerStart", Centre, Vector2.Zero, Vector2.One),
            m_MarkerFinish = Rect(area.Transform, "MarkerFinish", Centre, Vector2.Zero, Vector2.One),
            m_StepMarker = Rect(area.Transform, "StepMarker", Centre, Vector2.Zero, Vector2.One),
            // Gentle S-bends and swings, so neighbouring legs of the path do not look alike.
            m_Paths =
            [
                new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f)),
                new Curve(new Keyframe(0f, 0f, 2.2f, 2.2f), new Keyframe(1f, 1f, 0f, 0f)),
                new Curve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 2.2f, 2.2f)),
                Curve.Linear(0f, 0f, 1f, 1f),
            ],
        };
        line.m_LinePoint.GameObject.SetActive(false);
        return area.GameObject.AddComponent(line);
    }

    private static RectTransform Dot(Transform parent)
    {
        Image dot = Icon(parent, "PathDot", SpriteNames.Circle, PathColor, Centre, Vector2.Zero, DotSize);
        dot.ShadowSize = 4f;
        return dot.RectTransform;
    }

    private static cMissionMarker BuildMarker(Transform band, int index)
    {
        RectTransform rect = Rect(band, "Marker" + index, BottomLeft, Vector2.Zero, MarkerSize);
        var marker = new cMissionMarker { m_RectTransform = rect };
        marker.m_StateCompleted = BuildState(rect.Transform, "Completed", Completed, SpriteNames.Check, TextColor, DiscSize * 0.86f);
        marker.m_StateActive = BuildState(rect.Transform, "Active", Accent, SpriteNames.LevelNormal, Ink, DiscSize, halo: true);
        marker.m_StateLocked = BuildState(rect.Transform, "Locked", Locked, SpriteNames.LevelNormal, Muted, DiscSize * 0.86f);

        // The locked missions wear a padlock.
        Image padlock = Icon(marker.m_StateLocked.m_Holder!.Transform, "Padlock", SpriteNames.Lock, TextColor, Top, new Vector2(58f, -4f), 58f);
        padlock.ShadowSize = 4f;

        marker.m_LevelNumberText = marker.m_StateActive.m_LevelText;
        return rect.GameObject.AddComponent(marker);
    }

    private static cMissionMarker.cState BuildState(Transform marker, string name, Color disc, string icon, Color iconColor, float size, bool halo = false)
    {
        RectTransform holder = Fill(marker, name);
        float top = (DiscSize - size) * 0.5f;
        // The active mission stands out with a light ring around its disc, behind its number.
        if (halo) Icon(holder.Transform, "Halo", SpriteNames.Ring, TextColor.WithAlpha(0.85f), Centre, new Vector2(0f, (MarkerSize.Y - DiscSize) * 0.5f), DiscSize + 56f);
        // A white rim: a slightly larger disc behind the coloured one.
        Image rim = Box(holder.Transform, "Rim", TextColor, Top, new Vector2(0f, -top), new Vector2(size, size), corner: size * 0.5f);
        rim.ShadowSize = 10f;
        rim.RaycastTarget = false;
        Image face = Box(rim.Transform, "Disc", disc, Centre, Vector2.Zero, new Vector2(size - 12f, size - 12f), corner: (size - 12f) * 0.5f);
        face.RaycastTarget = false;
        Image symbol = Icon(face.Transform, "Icon", icon, iconColor, Centre, new Vector2(0f, 4f), size * 0.56f);

        Image strip = Box(holder.Transform, "NumberStrip", Ink.WithAlpha(0.85f), Bottom, new Vector2(0f, 4f), new Vector2(118f, 50f), corner: 25f);
        strip.RaycastTarget = false;
        Label number = Text(strip.Transform, "Level", "001", 36f, TextColor, Centre, Vector2.Zero, new Vector2(118f, 50f), bold: true);
        number.RaycastTarget = false;

        // The path enters at the bottom of the disc and leaves at its top.
        RectTransform pathIn = Rect(holder.Transform, "PathIn", Top, new Vector2(0f, -top - size), new Vector2(4f, 4f));
        RectTransform pathOut = Rect(holder.Transform, "PathOut", Top, new Vector2(0f, -top), new Vector2(4f, 4f));
        return new cMissionMarker.cState { m_Holder = holder.GameObject, m_Icon = symbol, m_LevelText = number, m_PathIn = pathIn, m_PathOut = pathOut };
    }
}
