using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>
/// Keeps the map's dotted path out from under the title page's widgets (the logo, the chapter, the gear, the play
/// prompt and its hand, the cards): a dot that would lie under one of them, or within a small margin of it, is
/// switched off, so the path passes behind the widgets instead of running through their letters. The path is laid
/// out again each time the map shows, and every dot it places is checked the same frame it appears.
/// </summary>
public sealed class MapPathMask : Component
{
    /// <summary>Clearance around each widget, in canvas units.</summary>
    public const float Margin = 24f;

    public cBezierLine? m_Line;
    public RectTransform[] m_Keepouts = [];

    protected override void LateUpdate()
    {
        if (m_Line == null) return;
        List<RectTransform> dots = m_Line.m_AllPoints;
        for (int i = 0; i < dots.Count; i++)
        {
            RectTransform dot = dots[i];
            if (dot.GameObject.ActiveSelf && IsCovered(dot.ScreenPosition)) dot.GameObject.SetActive(false);
        }
    }

    public bool IsCovered(Vector2 screenPoint)
    {
        for (int k = 0; k < m_Keepouts.Length; k++)
        {
            RectTransform keepout = m_Keepouts[k];
            if (!keepout.GameObject.ActiveInHierarchy) continue;
            UiRect r = keepout.Rect;
            Vector2 p = keepout.ScreenPointToLocal(screenPoint);
            if (p.X >= r.X - Margin && p.X <= r.XMax + Margin && p.Y >= r.Y - Margin && p.Y <= r.YMax + Margin) return true;
        }
        return false;
    }
}
