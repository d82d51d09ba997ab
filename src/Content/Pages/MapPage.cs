using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>The mission map behind the title page: for now a sand-coloured map with a column of mission markers.</summary>
public static class MapPage
{
    private const int Markers = 5;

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
        for (int i = 0; i < Markers; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (120f + 40f * (i % 3));
            var position = new Vector2(x, 520f + i * 240f);
            Color look = i == 0 ? Accent : PanelLight;
            Image marker = Icon(content, "Marker" + i, SpriteNames.Circle, look, Bottom, position, 130f);
            Text(marker.Transform, "Number", (i + 1).ToString("000", Invariant.Culture), 40f, TextColor, Centre, Vector2.Zero, new Vector2(130f, 60f), bold: true);
            if (i > 0) Icon(marker.Transform, "Lock", SpriteNames.Lock, Muted, Centre, new Vector2(0f, -80f), 44f);
        }
    });
}
