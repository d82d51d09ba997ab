/*
 * Builds a small canvas by hand and has cBezierLine draw between two points on it, then checks the
 * dots and the step marker. The constructor wires up the line, wakes it and clears it, so each
 * test starts with no dots showing. Dots stay in m_AllPoints when hidden, so the tests count the
 * active ones through Dots.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game.Tests.Screens;

/// <summary>The map's dotted line on a bare canvas: two end points, a straight path curve, a dot template.</summary>
public sealed class BezierLineTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the world exists when the first
    /// GameObject is made.
    /// </summary>
    private readonly GameWorld m_World = new();
    private readonly cBezierLine m_Line;
    private readonly RectTransform m_Canvas;

    public BezierLineTests()
    {
        var root = new GameObject("Canvas");
        root.AddComponent<Canvas>();
        m_Canvas = root.AddComponent<RectTransform>();
        var area = new GameObject("Path", root.Transform).AddComponent<RectTransform>();
        area.Stretch();
        m_Line = area.GameObject.AddComponent(new cBezierLine
        {
            m_LinePoint = Point(area.Transform, "Dot", Vector2.Zero),
            m_LinePointTemplate = new Template("Dot", p => Point(p!, "Dot", Vector2.Zero).GameObject),
            m_MarkerStart = Point(area.Transform, "Start", Vector2.Zero),
            m_MarkerFinish = Point(area.Transform, "Finish", Vector2.Zero),
            m_StepMarker = Point(area.Transform, "Step", Vector2.Zero),
        });
        // The test calls OnAwake itself, after the markers and the template have been set.
        m_Line.OnAwake();
        m_Line.Clear();
    }

    public void Dispose() => m_World.Dispose();

    private static RectTransform Point(Transform parent, string name, Vector2 position)
    {
        RectTransform rect = new GameObject(name, parent).AddComponent<RectTransform>();
        rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(4f, 4f));
        return rect;
    }

    /// <summary>
    /// Cleared dots remain in the list, so only the active ones count as drawn.
    /// </summary>
    private List<Vector2> Dots() => m_Line.m_AllPoints.FindAll(d => d.GameObject.ActiveSelf).ConvertAll(d => d.AnchoredPosition);

    [Theory]
    [InlineData(300f)]
    [InlineData(95f)]
    public void Dots_are_dropped_a_little_over_30_units_apart_between_the_ends(float length)
    {
        // A length of 300 runs from y -150 to 150.
        RectTransform a = Point(m_Canvas.Transform, "A", new Vector2(100f, -length * 0.5f));
        RectTransform b = Point(m_Canvas.Transform, "B", new Vector2(100f, length * 0.5f));
        m_Line.DrawLine(a, b, 3);

        List<Vector2> dots = Dots();
        // The casts cut off fractions: a length of 300 allows 9 to 11 dots, a length of 95 allows
        // 2 to 4.
        Assert.InRange(dots.Count, (int)(length / 32f), (int)(length / 30f) + 1);
        // The extra 0.01 leaves room for float rounding.
        for (int i = 1; i < dots.Count; i++) Assert.InRange(Vector2.Distance(dots[i], dots[i - 1]), 30f, 32.01f);
        Assert.All(dots, d => Assert.InRange(d.Y, -length * 0.5f + 0.5f, length * 0.5f - 0.5f));
        // The marker and B have different parents, so they are compared by screen position.
        Assert.Equal(b.ScreenPosition, m_Line.m_StepMarker.ScreenPosition);
    }

    [Fact]
    public void A_path_shorter_than_two_units_draws_no_dots()
    {
        RectTransform a = Point(m_Canvas.Transform, "A", new Vector2(200f, 200f));
        RectTransform b = Point(m_Canvas.Transform, "B", new Vector2(201.5f, 200f));
        m_Line.DrawLine(a, b, 0);
        Assert.Empty(Dots());
        // The marker still moves to the end point when the path is too short for dots.
        Assert.Equal(b.ScreenPosition, m_Line.m_StepMarker.ScreenPosition);
    }

    [Fact]
    public void Clearing_hides_the_dots_and_the_next_drawing_reuses_them()
    {
        RectTransform a = Point(m_Canvas.Transform, "A", new Vector2(0f, -300f));
        RectTransform b = Point(m_Canvas.Transform, "B", new Vector2(0f, 300f));
        m_Line.DrawLine(a, b, 0);
        int made = m_Line.m_AllPoints.Count;
        int shown = Dots().Count;

        m_Line.Clear();
        Assert.Empty(Dots());
        m_Line.DrawLine(a, b, 0);
        // An unchanged total means the second drawing created no dots, and the shown count proves
        // that the hidden ones came back.
        Assert.Equal(made, m_Line.m_AllPoints.Count);
        Assert.Equal(shown, Dots().Count);
    }
}
