/*
 * Checks the conversions between world, viewport and screen points, the rays built from them, and
 * the lookup of the main camera. The projection tests use the lens from SquareLens, whose numbers
 * can be followed by hand, and compare points through Near. The z of a viewport or screen point is
 * the distance along the view axis, not a depth-buffer value.
 */
using System.Numerics;

namespace Holdout.Engine.Tests.Cameras;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    /// <summary>A camera at the origin looking down +z with tan(fov/2) = 1 and a width half its height.</summary>
    private static Camera SquareLens(float yaw = 0f)
    {
        var go = new GameObject("Camera");
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        Camera c = go.AddComponent<Camera>();
        // At depth z the view reaches z above the axis and z / 2 to its side. At depth 4 the right
        // edge is 2 away, so x = 1 is halfway there and lands at 0.75.
        c.FieldOfView = 90f;
        c.Aspect = 0.5f;
        return c;
    }

    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    // x_ndc = x / (z · tan(fov/2) · aspect), y_ndc = y / (z · tan(fov/2)), viewport = (ndc + 1) / 2, z = depth.
    [Theory]
    [InlineData(0f, 0f, 4f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 4f, 0.75f, 0.5f)]
    [InlineData(0f, 2f, 4f, 0.5f, 0.75f)]
    [InlineData(-2f, -4f, 4f, 0f, 0f)]
    [InlineData(2f, 4f, 4f, 1f, 1f)]
    public void World_to_viewport_matches_the_pinhole_formula(float x, float y, float z, float vx, float vy)
    {
        Camera c = SquareLens();
        Near(new Vector3(vx, vy, z), c.WorldToViewportPoint(new Vector3(x, y, z)));
        Near(new Vector3(x, y, z), c.ViewportToWorldPoint(new Vector3(vx, vy, z)));
    }

    [Fact]
    public void A_point_to_the_right_of_a_turned_camera_lands_on_the_right()
    {
        // Yaw +90 looks down +x; the camera's right is then −z.
        Camera c = SquareLens(yaw: 90f);
        // The first point is straight ahead at depth 4. The second lies 1 to the camera's right,
        // half of the 2 that are visible on that side, hence 0.75.
        Near(new Vector3(0.5f, 0.5f, 4f), c.WorldToViewportPoint(new Vector3(4f, 0f, 0f)));
        Near(new Vector3(0.75f, 0.5f, 4f), c.WorldToViewportPoint(new Vector3(4f, 0f, -1f)));
    }

    [Fact]
    public void Screen_points_scale_the_viewport_by_the_screen_size()
    {
        InputState.Of(m_Host.World).Source = new ScriptedInput(1000, 500);
        // Lets the world take in the 1000 × 500 size before the camera uses it.
        m_Host.Step();
        Camera c = SquareLens();
        // Drops the fixed 0.5 from SquareLens, so the aspect follows the screen again: 1000 / 500
        // = 2.
        c.ResetAspect();
        Assert.Equal(2f, c.Aspect);
        // x_ndc = 1 / (1 · 1 · 2) = 0.5 → 0.75 of 1000 px; y_ndc = 0.5 → 0.75 of 500 px.
        Near(new Vector3(750f, 375f, 1f), c.WorldToScreenPoint(new Vector3(1f, 0.5f, 1f)));
        Near(new Vector3(1f, 0.5f, 1f), c.ScreenToWorldPoint(new Vector3(750f, 375f, 1f)));
    }

    [Fact]
    public void A_ray_leaves_the_near_plane_through_the_screen_point()
    {
        Camera c = SquareLens();
        c.NearClipPlane = 0.5f;
        c.Transform.Position = new Vector3(0f, 1f, -10f);

        Ray centre = c.ViewportPointToRay(new Vector2(0.5f, 0.5f));
        // The origin lies on the near plane, not at the eye: −10 + 0.5 = −9.5.
        Near(new Vector3(0f, 1f, -9.5f), centre.Origin);
        Near(Vec.Forward, centre.Direction);

        // The right edge at the middle height: at depth 1 it is 1 · tan(45°) · 0.5 = 0.5 to the right.
        Ray edge = c.ScreenPointToRay(new Vector2(540f, 480f));
        Near(Vector3.Normalize(new Vector3(0.5f, 0f, 1f)), edge.Direction);
        // At the near depth of 0.5 the edge is 0.5 × 0.5 = 0.25 to the right.
        Near(new Vector3(0.25f, 1f, -9.5f), edge.Origin);
        // The direction has unit length, and moving 1 deeper takes √(1 + 0.5²) = √1.25 along the
        // ray. This distance thus goes 4.5 deeper, from −9.5 to −5, and 2.25 sideways, from 0.25
        // to 2.5.
        Near(new Vector3(2.5f, 1f, -5f), edge.GetPoint(4.5f * MathF.Sqrt(1.25f)));
    }

    [Fact]
    public void The_main_camera_is_the_tagged_one()
    {
        new GameObject("Other").AddComponent<Camera>();
        var tagged = new GameObject("Main") { Tag = Camera.MainCameraTag };
        Camera main = tagged.AddComponent<Camera>();
        Assert.Same(main, Camera.Main);
        // With the tagged camera inactive, the lookup falls back to the untagged one and does not
        // return null.
        tagged.SetActive(false);
        Assert.Equal("Other", Camera.Main!.Name);
    }

    [Fact]
    public void The_main_camera_of_the_frame_is_found_at_its_first_ask_and_again_each_frame()
    {
        RenderRegistry registry = RenderRegistry.Of(m_Host.World);
        m_Host.RunFrames(1);
        Assert.Null(registry.MainCameraThisFrame);
        var tagged = new GameObject("Main") { Tag = Camera.MainCameraTag };
        Camera main = tagged.AddComponent<Camera>();
        // This frame's answer was already settled as null, so a camera added later in the frame is
        // not seen until the next one.
        Assert.Null(registry.MainCameraThisFrame);

        m_Host.RunFrames(1);
        Assert.Same(main, registry.MainCameraThisFrame);
        tagged.SetActive(false);
        // A new frame asks again, so the camera found before is not kept once it is inactive.
        // There is no other camera to fall back to, hence null.
        m_Host.RunFrames(1);
        Assert.Null(registry.MainCameraThisFrame);
    }
}
