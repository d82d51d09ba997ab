using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The mission map behind the title page: for now a sand-coloured map with a column of mission markers.</summary>
public static class MapPage
{
    private const int Markers = 4;
    private const int PathDots = 6;

    private static Vector2 MarkerPosition(int index) => new((index % 2 == 0 ? -1f : 1f) * 150f, 760f + index * 170f);

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageSpec
    {
        Page = cPage.ePage.MAP_SCREEN,
        SinglePageOnly = false,
        Transition = PageTransition.Fade,
    }, content =>
    {
        Backdrop(content, "Map", Color.FromBytes(176, 150, 98), blocksTaps: false);
        for (int i = 0; i < 7; i++)
        {
            // Dunes: soft bands across the map.
            Box(content, "Dune" + i, Color.FromBytes(196, 170, 116, 120), Bottom, new Vector2((i % 2 == 0 ? -160f : 200f), 160f + i * 260f), new Vector2(1300f, 90f), corner: 45f).RaycastTarget = false;
        }
        // The markers climb the band between the chapter title and the play prompt, joined by a dotted path.
        for (int i = 0; i < Markers; i++)
        {
            Vector2 position = MarkerPosition(i);
            if (i > 0)
            {
                Vector2 from = MarkerPosition(i - 1);
                for (int d = 1; d < PathDots; d++)
                {
                    Vector2 dot = Vector2.Lerp(from, position, d / (float)PathDots);
                    Icon(content, "PathDot" + i + "_" + d, SpriteNames.Circle, Sand.WithAlpha(0.9f), Bottom, dot, 18f);
                }
            }
            Color look = i == 0 ? Accent : PanelLight;
            Image marker = Icon(content, "Marker" + i, SpriteNames.Circle, look, Bottom, position, 130f);
            Text(marker.Transform, "Number", (i + 1).ToString("000", Invariant.Culture), 40f, TextColor, Centre, Vector2.Zero, new Vector2(130f, 60f), bold: true);
            if (i > 0) Icon(marker.Transform, "Lock", SpriteNames.Lock, Muted, Centre, new Vector2(0f, -84f), 40f);
        }
    });
}
