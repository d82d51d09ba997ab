/*
 * Checks canvases placed in the 3D world: their projected size and position, their draw order, and
 * their absence when the camera faces away. One test builds a main camera and two panels at
 * different depths, forces a Prepare, and compares the results with a hand-computed perspective
 * projection.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.UI;

public sealed class WorldCanvasTests
{
    /// <summary>
    /// At the default scale a panel of 100 x 50 units measures 1 x 0.5 in the world.
    /// </summary>
    private static Canvas Popup(string name, Vector3 position, float worldPerUnit = 0.01f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.LocalScale = new Vector3(worldPerUnit);
        Canvas canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(100f, 50f);
        go.AddComponent<Image>();
        return canvas;
    }

    [Fact]
    public void World_panels_sit_on_their_projection_shrink_with_distance_and_hide_behind_the_camera()
    {
        using var ui = new UiFixture(1080f, 1920f);
        var eye = new GameObject("camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>().FieldOfView = 60f;

        Canvas near = Popup("near", new Vector3(0f, 0f, 10f));
        Canvas far = Popup("far", new Vector3(0f, 0f, 20f));
        ui.Ui.Prepare(force: true);

        // Pixels per canvas unit at distance 10: the view there is 2 * tan(30°) * 10 = 11.55 high,
        // so one world unit covers about 166.3 pixels and one canvas unit 1.663. At distance 20
        // this halves, hence the division for the far panel.
        float ppu = 1920f / (2f * MathF.Tan(30f * MathF.PI / 180f) * 10f) * 0.01f;
        UiRect b = near.RectTransform.ScreenBounds;
        Assert.Equal(540f, b.Center.X, 2);
        Assert.Equal(960f, b.Center.Y, 2);
        Assert.Equal(100f * ppu, b.Width, 2);
        Assert.Equal(50f * ppu / 2f, far.RectTransform.ScreenBounds.Height, 2);
        // Farther panels are drawn first so nearer ones cover them.
        Assert.Same(far.GetComponent<Image>(), ui.Ui.DrawList[0].Graphic);

        // Half a turn puts both panels behind the camera, so they must leave the draw list and
        // stop taking hits at the screen centre.
        eye.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f);
        ui.Host.Step();
        ui.Ui.Prepare(force: true);
        Assert.Empty(ui.Ui.DrawList);
        Assert.Null(ui.Ui.Raycast(new Vector2(540f, 960f)));
    }
}
