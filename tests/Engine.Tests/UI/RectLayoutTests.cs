/*
 * Checks how anchors, pivots, canvas scale, rotation and layout groups turn into screen
 * rectangles. Each test builds its own UiFixture, places rectangles under its canvas and compares
 * ScreenBounds, ScreenPosition or a hit test with numbers worked out by hand. Screen coordinates
 * start at the bottom left with y going up, so the top edge is at the window height. Plain
 * rectangles can be read straight after a change, while the layout group test forces a Prepare
 * pass before it reads its children.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class RectLayoutTests
{
    // A 200 x 100 badge pinned 20 in and 30 down from the top-right corner, and a bar stretched over the bottom
    // tenth of the screen with 40 units of margin left and right, at three window sizes (match 0.5).
    [Theory]
    [InlineData(1080f, 1920f, 1f)]
    [InlineData(540f, 960f, 0.5f)]
    [InlineData(1080f, 1080f, 0.75f)]
    public void Anchored_widgets_follow_the_corners_of_a_scaled_canvas(float width, float height, float expectedScale)
    {
        using var ui = new UiFixture(width, height);
        // Match 0.5 blends the two side ratios geometrically. For 1080 x 1080 they are 1 and
        // 0.5625, and the square root of their product is 0.75; a plain average would give 0.781.
        Assert.Equal(expectedScale, ui.Canvas.ScaleFactor, 3);

        RectTransform badge = ui.Rect("badge");
        // Anchor and pivot are both the top-right corner, so the offset (-20, -30) is measured
        // between those corners and the size does not affect XMax or YMax.
        badge.Place(Vector2.One, Vector2.One, new Vector2(-20f, -30f), new Vector2(200f, 100f));
        UiRect b = badge.ScreenBounds;
        Assert.Equal(width - 20f * expectedScale, b.XMax, 2);
        Assert.Equal(height - 30f * expectedScale, b.YMax, 2);
        Assert.Equal(200f * expectedScale, b.Width, 2);
        Assert.Equal(100f * expectedScale, b.Height, 2);

        RectTransform bar = ui.Rect("bar");
        bar.AnchorMin = Vector2.Zero;
        bar.AnchorMax = new Vector2(1f, 0.1f);
        // On a stretched axis SizeDelta is added to the anchor span: -80 makes the bar 80 units
        // narrower than the canvas, 40 at each side. Height comes from the anchors alone, a tenth
        // of the window, so it does not depend on the scale.
        bar.SizeDelta = new Vector2(-80f, 0f);
        UiRect r = bar.ScreenBounds;
        Assert.Equal(40f * expectedScale, r.X, 2);
        Assert.Equal(width - 40f * expectedScale, r.XMax, 2);
        Assert.Equal(0f, r.Y, 2);
        Assert.Equal(height * 0.1f, r.Height, 1);
    }

    [Theory]
    [InlineData(0f, 1080f, 1080f, 1080f / 1080f)]
    [InlineData(1f, 1080f, 1080f, 1080f / 1920f)]
    [InlineData(0f, 540f, 1920f, 0.5f)]
    public void Match_picks_the_reference_side_that_scales(float match, float width, float height, float expected)
    {
        // Match 0 takes the width ratio and 1 the height ratio. At 540 x 1920 with match 0 the
        // full height is ignored and 540 / 1080 gives 0.5.
        Assert.Equal(expected, Canvas.ScaleFor(new Vector2(width, height), Canvas.DefaultReferenceResolution, match), 4);
    }

    // A window of any shape shows the whole reference page: the canvas keeps at least 1080 x 1920 units.
    [Theory]
    [InlineData(540f, 960f, 0.5f, 1080f, 1920f)]
    [InlineData(260f, 900f, 260f / 1080f, 1080f, 900f * 1080f / 260f)]
    [InlineData(1000f, 400f, 400f / 1920f, 1000f * 1920f / 400f, 1920f)]
    [InlineData(150f, 200f, 200f / 1920f, 150f * 1920f / 200f, 1920f)]
    public void An_expanding_canvas_never_cuts_off_the_reference_page(float width, float height, float scale, float canvasWidth, float canvasHeight)
    {
        using var ui = new UiFixture(width, height);
        // Expand takes the smaller of the two side ratios, and the other side of the canvas grows.
        // For 260 x 900 the ratios are 0.241 and 0.469, so the width stays at 1080 units and the
        // height becomes about 3738.
        ui.Canvas.ScaleMode = CanvasScaleMode.Expand;
        Assert.Equal(scale, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(canvasWidth, ui.Canvas.Size.X, 1);
        Assert.Equal(canvasHeight, ui.Canvas.Size.Y, 1);

        // A row of cards as wide as the reference page, along the bottom: all of it on screen.
        RectTransform row = ui.Rect("row");
        // 1040 units fit inside the guaranteed 1080, leaving at least 20 at either side. A scale
        // based on the larger ratio would push the row off narrow windows.
        row.Place(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(1040f, 260f));
        UiRect r = row.ScreenBounds;
        Assert.InRange(r.X, 0f, width);
        Assert.InRange(r.XMax, 0f, width);
        Assert.InRange(r.Y, 0f, height);
        Assert.InRange(r.YMax, 0f, height);
    }

    [Fact]
    public void Nested_rectangles_compose_and_resizing_the_window_moves_them()
    {
        using var ui = new UiFixture(1080f, 1920f);
        RectTransform panel = ui.Rect("panel");
        panel.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 400f));
        RectTransform child = ui.Rect("child", panel.Transform);
        child.Place(new Vector2(0f, 0f), Vector2.Zero, new Vector2(10f, 20f), new Vector2(50f, 50f));
        // The panel's lower-left corner is (540 - 300, 960 - 200) = (240, 760). The child is
        // anchored there with a zero pivot, so its position is that corner plus its own offset.
        Assert.Equal(new Vector2(240f + 10f, 760f + 20f), child.ScreenPosition);

        // Halving both sides drops the scale to 0.5, so (250, 780) becomes (125, 390). No step or
        // Prepare comes in between: the position has to reflect the new size when it is read.
        ui.Ui.ScreenSize = new Vector2(540f, 960f);
        Assert.Equal(new Vector2(125f, 390f), child.ScreenPosition);
    }

    [Fact]
    public void Setting_the_screen_position_moves_the_anchored_position_under_a_scaled_parent()
    {
        using var ui = new UiFixture(540f, 960f);
        RectTransform icon = ui.Rect("icon");
        icon.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        icon.ScreenPosition = new Vector2(100f, 200f);
        Assert.Equal(new Vector2(100f, 200f), icon.ScreenPosition);
        // The setter has to convert pixels back into canvas units. The icon's anchor is at pixel
        // (270, 480), so the offset is (-170, -280) pixels, or (-340, -560) units at scale 0.5.
        Assert.Equal(new Vector2((100f - 270f) * 2f, (200f - 480f) * 2f), icon.AnchoredPosition);
    }

    // A 100 x 100 square at the centre, rotated and scaled; points are offsets from its centre in screen pixels.
    [Theory]
    [InlineData(0f, 1f, 45f, 45f, true)]
    [InlineData(0f, 1f, 65f, 0f, false)]
    [InlineData(45f, 1f, 65f, 0f, true)]    // the diamond reaches 70.7 along x
    [InlineData(45f, 1f, 45f, 45f, false)]  // ... but not the old corner
    [InlineData(0f, 2f, 90f, 90f, true)]
    [InlineData(0f, 2f, 110f, 0f, false)]
    [InlineData(45f, 2f, 130f, 0f, true)]
    [InlineData(90f, 0.5f, 20f, -20f, true)]
    [InlineData(90f, 0.5f, 30f, 0f, false)]
    public void Hit_test_follows_rotation_and_scale(float degrees, float scale, float dx, float dy, bool inside)
    {
        using var ui = new UiFixture();
        RectTransform holder = ui.Rect("holder");
        holder.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        // The scale sits on the parent and the rotation on the child, so the hit test must combine
        // both transforms. At 45 degrees and scale 2 the corner reaches 141.4 along x, which is
        // why 130 is inside; at scale 0.5 the half side is 25, so 20 hits and 30 misses.
        holder.Transform.LocalScale = new Vector3(scale, scale, 1f);
        RectTransform square = ui.Rect("square", holder.Transform);
        square.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f));
        square.LocalRotationDegrees = degrees;

        Vector2 centre = new(540f, 960f);
        Assert.Equal(inside, square.ContainsScreenPoint(centre + new Vector2(dx, dy)));
    }

    [Fact]
    public void Positive_rotation_turns_counter_clockwise()
    {
        using var ui = new UiFixture();
        RectTransform arrow = ui.Rect("arrow");
        // The pivot is the bottom middle and sits at the screen centre, so the arrow swings around
        // its tail. After the turn its 100 units run from x = 540 to 640; the opposite direction
        // would give 440 to 540.
        arrow.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(10f, 100f));
        arrow.LocalRotationDegrees = -90f; // art points up; -90 points it to the right
        UiRect b = arrow.ScreenBounds;
        Assert.Equal(540f, b.X, 2);
        Assert.Equal(640f, b.XMax, 2);
        // The Euler angle is read back in the 0 to 360 range, so -90 appears as 270.
        Assert.Equal(270f, arrow.Transform.LocalEulerAngles.Z, 1);
    }

    /// <summary>
    /// Walks one row and one column through the layout, with a Prepare after each batch of changes
    /// because child positions come from that pass. Rows run left to right and columns top to
    /// bottom, in the order the children were added.
    /// </summary>
    [Fact]
    public void Layout_groups_stack_children_inside_padding_with_spacing()
    {
        using var ui = new UiFixture();
        RectTransform row = ui.Rect("row");
        row.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(1000f, 200f));
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.PaddingLeft = 10f;
        h.PaddingTop = 20f;
        h.Spacing = 5f;
        h.ChildAlignment = TextAnchor.UpperLeft;
        var a = ui.Rect("a", row.Transform);
        a.SizeDelta = new Vector2(100f, 50f);
        var b = ui.Rect("b", row.Transform);
        b.SizeDelta = new Vector2(200f, 60f);
        var hidden = ui.Rect("hidden", row.Transform);
        // An inactive child must take neither width nor spacing. Counting it would shift c away
        // from 115 + 200 + 5 = 320.
        hidden.GameObject.SetActive(false);
        var c = ui.Rect("c", row.Transform);
        c.SizeDelta = new Vector2(50f, 50f);
        ui.Ui.Prepare(force: true);

        // Canvas top-left is (0, 1920) in screen pixels at scale 1.
        Assert.Equal(new UiRect(10f, 1920f - 20f - 50f, 100f, 50f), a.ScreenBounds);
        Assert.Equal(115f, b.ScreenBounds.X, 3);
        Assert.Equal(320f, c.ScreenBounds.X, 3);

        h.ChildAlignment = TextAnchor.UpperRight;
        ui.Ui.Prepare(force: true);
        // Right padding was left unset, so the last child ends flush with the row's right edge at
        // 1000.
        Assert.Equal(1000f, c.ScreenBounds.XMax, 3);

        var v = new GameObject("column", ui.Canvas.Transform).AddComponent<RectTransform>();
        v.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), Vector2.Zero, new Vector2(300f, 1000f));
        var vg = v.GameObject.AddComponent<VerticalLayoutGroup>();
        vg.Spacing = 10f;
        // Controlling and expanding the width together overrides the children's own 10 units with
        // the column's 300. Heights stay at 100, so the second child starts at 1820 - 10 - 100 =
        // 1710.
        vg.ChildControlWidth = true;
        vg.ChildForceExpandWidth = true;
        var top = ui.Rect("top", v.Transform);
        top.SizeDelta = new Vector2(10f, 100f);
        var next = ui.Rect("next", v.Transform);
        next.SizeDelta = new Vector2(10f, 100f);
        ui.Ui.Prepare(force: true);
        Assert.Equal(new UiRect(0f, 1820f, 300f, 100f), top.ScreenBounds);
        Assert.Equal(new UiRect(0f, 1710f, 300f, 100f), next.ScreenBounds);
    }
}
