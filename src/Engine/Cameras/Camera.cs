using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The real camera: a perspective view along its object's forward (+z). Viewport points run 0..1 from the
/// bottom-left corner, screen points are pixels from the bottom-left; the z of either is the distance in
/// metres in front of the camera along its forward.
/// </summary>
public sealed class Camera : Component, IRegistered
{
    public const string MainCameraTag = "MainCamera";

    private float? m_Aspect;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Layers drawn (bit per layer); everything by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Clear colour when the environment has no sky.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width over height: the screen's unless set.</summary>
    public float Aspect
    {
        get => m_Aspect ?? (float)PixelWidth / Math.Max(1, PixelHeight);
        set => m_Aspect = value;
    }

    public void ResetAspect() => m_Aspect = null;

    public int PixelWidth => InputState.Of(GameObject.World).ScreenWidth;
    public int PixelHeight => InputState.Of(GameObject.World).ScreenHeight;

    /// <summary>The enabled camera tagged "MainCamera", or else the first enabled camera, or null.</summary>
    public static Camera? Main
    {
        get
        {
            World? world = World.Current;
            return world == null ? null : MainOf(world);
        }
    }

    public static Camera? MainOf(World world)
    {
        ReadOnlySpan<Camera> cameras = RenderRegistry.Of(world).Cameras;
        Camera? first = null;
        foreach (Camera c in cameras)
        {
            if (c.GameObject.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>Half the height of the view at one metre: tan(fov / 2).</summary>
    private float TanHalf => MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float h = TanHalf * local.Z;
        // Points behind the camera (z ≤ 0) have no sensible projection; report the mirrored one as engines do.
        if (MathF.Abs(h) < 1e-12f) h = 1e-12f;
        float x = local.X / (h * Aspect);
        float y = local.Y / h;
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float z = viewport.Z;
        float h = TanHalf * z;
        var local = new Vector3((viewport.X * 2f - 1f) * h * Aspect, (viewport.Y * 2f - 1f) * h, z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) =>
        new(screen.X / Math.Max(1, PixelWidth), screen.Y / Math.Max(1, PixelHeight), screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) =>
        new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through a viewport point (z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 origin = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, NearClipPlane));
        return new Ray(origin, origin - Transform.Position);
    }

    public Ray ViewportPointToRay(Vector2 viewport) => ViewportPointToRay(new Vector3(viewport, 0f));

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>World to camera space (row vectors, left-handed, +z ahead), ignoring the object's scale.</summary>
    public Matrix4x4 WorldToCameraMatrix =>
        Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Transform.Rotation));

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderRegistry.Of(GameObject.World).CameraList.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(GameObject.World).CameraList.Remove(this);
}
