/*
 * Checks the UI draw list on one tree of nested groups and three canvases. Prepare builds the
 * list, with each entry carrying a graphic and the opacity and input state it gets from the groups
 * above it; drawing order and hit testing are then read from the result.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class DrawListTests
{
    [Fact]
    public void Groups_multiply_opacity_and_lock_input_down_the_tree_and_canvases_sort_by_order()
    {
        using var ui = new UiFixture();
        var page = ui.Rect("page");
        var pageGroup = page.GameObject.AddComponent<CanvasGroup>();
        pageGroup.Alpha = 0.5f;
        pageGroup.Interactable = false;
        var panel = ui.Rect("panel", page.Transform);
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image inPanel = ui.Rect("icon", panel.Transform).GameObject.AddComponent<Image>();
        var popup = ui.Rect("popup", page.Transform);
        var own = popup.GameObject.AddComponent<CanvasGroup>();
        // Cuts the popup off from the page's half opacity and input lock, though it still hangs
        // under the page.
        own.IgnoreParentGroups = true;
        Image inPopup = popup.GameObject.AddComponent<Image>();
        Image hidden = ui.Rect("hidden", page.Transform).GameObject.AddComponent<Image>();
        hidden.GameObject.SetActive(false);

        // The top canvas is made before the bottom one, so the expected order cannot come from
        // creation order.
        var top = new GameObject("top canvas").AddComponent<Canvas>();
        top.SortOrder = 5;
        Image onTop = new GameObject("onTop", top.Transform).AddComponent<Image>();
        var bottom = new GameObject("bottom canvas").AddComponent<Canvas>();
        bottom.SortOrder = -5;
        Image below = new GameObject("below", bottom.Transform).AddComponent<Image>();

        ui.Ui.Prepare(force: true);
        var list = ui.Ui.DrawList;
        // The hidden image is absent because its object is inactive, and the fixture's own canvas
        // falls between orders -5 and 5.
        Assert.Equal([below, inPanel, inPopup, onTop], list.Select(i => i.Graphic));
        // The page's 0.5 times the panel's 0.5 gives 0.25; the input lock is set on the page alone
        // and still reaches the icon.
        Assert.Equal(0.25f, list[1].Alpha, 4);
        Assert.False(list[1].Interactable);
        Assert.Equal(1f, list[2].Alpha);
        Assert.True(list[2].Interactable);
        // The hit goes to the graphic of the highest canvas, which is last in the list.
        Assert.Same(onTop, ui.Ui.Raycast(new Vector2(540f, 960f)));
    }
}
