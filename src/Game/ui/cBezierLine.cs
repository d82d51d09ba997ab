using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The dotted path of the map. A line from one point to another is sampled along one of the authored path curves
/// (the curve bends the horizontal, the vertical runs straight), and a dot is dropped every 30 units. Dots are
/// kept between drawings and reused.
/// </summary>
public class cBezierLine : Component, IAwake
{
    /// <summary>Dots closer than this (squared, canvas units) to the previous one are skipped.</summary>
    public const float DOT_SPACING_SQR = 900f;

    public RectTransform m_LinePoint = null!;

    /// <summary>Builds a copy of <see cref="m_LinePoint"/> under the given parent: the engine copies objects through templates.</summary>
    public Template? m_LinePointTemplate;

    public readonly Stack<RectTransform> m_AvailablePoints = new();
    public readonly List<RectTransform> m_AllPoints = new();
    public RectTransform m_MarkerStart = null!;
    public RectTransform m_MarkerFinish = null!;
    public RectTransform m_StepMarker = null!;

    /// <summary>Each maps 0..1 along the line to 0..1 of the horizontal distance; at least one.</summary>
    public Curve[] m_Paths = [Curve.Linear(0f, 0f, 1f, 1f)];
    public bool m_StepActive;

    public void OnAwake()
    {
        m_AvailablePoints.Clear();
        m_AllPoints.Clear();
        m_AvailablePoints.Push(m_LinePoint);
        m_AllPoints.Add(m_LinePoint);
    }

    public void Clear()
    {
        m_AvailablePoints.Clear();
        for (int i = 0; i < m_AllPoints.Count; i++)
        {
            m_AllPoints[i].GameObject.SetActive(false);
            m_AvailablePoints.Push(m_AllPoints[i]);
        }
    }

    public void DrawLine(RectTransform point01, RectTransform point02, int missionIndex)
    {
        Transform parent = LineParent();
        PlaceOn(m_MarkerStart, point01, parent);
        PlaceOn(m_MarkerFinish, point02, parent);
        MoveKeepingScreenPosition(m_StepMarker, parent);
        Reanchor(m_StepMarker, new Vector2(0.5f, 0.5f));
        if (!m_StepActive) m_StepMarker.ScreenPosition = m_MarkerStart.ScreenPosition;

        Vector2 start = m_MarkerStart.AnchoredPosition;
        Vector2 delta = m_MarkerFinish.AnchoredPosition - start;
        int count = (int)(delta.Length() / 2f);
        int curves = m_Paths.Length;
        Curve path = m_Paths[((missionIndex % curves) + curves) % curves];

        // Before the first dot the distance is measured from the origin of the line's space.
        Vector2 lastDot = Vector2.Zero;
        for (int i = 0; i <= count; i++)
        {
            // A line too short for two samples still ends the step marker on the finish.
            float t = count > 0 ? i / (float)count : 1f;
            var sample = new Vector2(start.X + delta.X * Mathf.Clamp01(path.Evaluate(t)), start.Y + delta.Y * Mathf.Clamp01(t));
            if (i > 0 && i < count && Vector2.DistanceSquared(sample, lastDot) > DOT_SPACING_SQR)
            {
                RectTransform dot = GetPointRect();
                dot.GameObject.SetActive(true);
                dot.AnchoredPosition = sample;
                lastDot = sample;
            }
            m_StepMarker.AnchoredPosition = sample;
        }
    }

    public RectTransform GetPointRect()
    {
        if (m_AvailablePoints.Count > 0) return m_AvailablePoints.Pop();
        Transform? parent = m_LinePoint.Transform.Parent;
        RectTransform? copy = m_LinePointTemplate?.Instantiate(parent).GetComponent<RectTransform>();
        if (copy == null)
        {
            Log.Error("The map path has no dot template; the path reuses its last dot.", this);
            return m_AllPoints[^1];
        }
        m_AllPoints.Add(copy);
        return copy;
    }

    private Transform LineParent() => m_LinePoint.Transform.Parent ?? Transform;

    /// <summary>
    /// Puts a marker on a point's pivot, then back under the line's parent where it stays on screen, anchored at
    /// the parent's centre so every anchored position of the line is measured in the same frame.
    /// </summary>
    private static void PlaceOn(RectTransform marker, RectTransform point, Transform parent)
    {
        marker.Transform.SetParent(point.Transform, false);
        marker.AnchorMin = marker.AnchorMax = point.Pivot;
        marker.AnchoredPosition = Vector2.Zero;
        MoveKeepingScreenPosition(marker, parent);
        Reanchor(marker, new Vector2(0.5f, 0.5f));
    }

    /// <summary>Reparents a rectangle without moving it on screen; its anchors stay as they are.</summary>
    public static void MoveKeepingScreenPosition(RectTransform rect, Transform parent)
    {
        Vector2 screen = rect.ScreenPosition;
        if (rect.Transform.Parent != parent) rect.Transform.SetParent(parent, false);
        rect.ScreenPosition = screen;
    }

    /// <summary>Moves the anchors without moving the rectangle on screen.</summary>
    public static void Reanchor(RectTransform rect, Vector2 anchor)
    {
        Vector2 screen = rect.ScreenPosition;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.ScreenPosition = screen;
    }
}
