using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using static Holdout.Desktop.RaylibConvert;
using EngineCamera = Holdout.Engine.Camera;

namespace Holdout.Desktop;

/// <summary>
/// The sun's depth map: opaque renderers seen from the sun through an orthographic box that covers a square in
/// front of the camera. The lit shader compares against it to put faces in shadow. The box moves in whole
/// texels so shadow edges do not crawl while the camera turns.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Resolution = 1024;
    private const float LightDistance = 150f;

    private readonly ShaderProgram m_Depth = new(ShaderSources.MeshVertex, ShaderSources.DepthFragment);
    private RenderTexture2D m_Target;

    public ShadowMap()
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Resolution, Resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsValid = Rlgl.FramebufferComplete(fbo);
        m_Target = new RenderTexture2D
        {
            Id = fbo,
            // No colour: raylib only reads the size from it, for the viewport.
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = Resolution, Height = Resolution, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = Resolution, Height = Resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        if (!IsValid) Log.Warning("The shadow map could not be set up on this graphics driver; drawing without shadows.");
    }

    public bool IsValid { get; }
    public uint DepthTexture => m_Target.Depth.Id;
    public float Texel => 1f / Resolution;

    /// <summary>World (raylib frame) to the map's clip space, as the lit shader reads it.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public void Render(RenderRegistry registry, EngineCamera camera, Vector3 sunDirection, float distance, GpuMeshCache meshes)
    {
        float half = distance * 0.5f;
        Vector3 forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vec.Forward;
        Vector3 center = camera.Transform.Position + flat * half * 0.9f;

        Quaternion light = Quat.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vec.Forward : Vec.Up);
        Quaternion toLight = Quaternion.Inverse(light);
        float texel = distance / Resolution;
        Vector3 local = Vector3.Transform(center, toLight);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        center = Vector3.Transform(local, light);

        Vector3 eye = center - sunDirection * LightDistance;
        var view = new Camera3D(ToRaylib(eye), ToRaylib(center), ToRaylib(Vector3.Transform(Vec.Up, light)), distance, CameraProjection.Orthographic);

        Raylib.BeginTextureMode(m_Target);
        Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1.0, LightDistance * 2.0);
        Raylib.BeginMode3D(view);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Back faces into the map: a face never shadows itself, so flat faces stay clean without a large bias.
        Rlgl.SetCullFace(0);
        foreach (MeshRenderer r in registry.Renderers)
        {
            Holdout.Engine.Material? m = r.SharedMaterial;
            if (!r.CastShadows || m == null || m.Mode != RenderMode.Opaque || m.Shader == Holdout.Engine.Shader.HpBar) continue;
            if (!r.TryGetBoundingSphere(out Vector3 c, out float radius)) continue;
            Vector3 lc = Vector3.Transform(c - center, toLight);
            if (MathF.Abs(lc.X) > half + radius || MathF.Abs(lc.Y) > half + radius) continue;
            Raylib.DrawMesh(meshes.Get(r.Mesh!), m_Depth.Material, ToRaylib(r.Transform.LocalToWorld));
        }
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    public void Dispose()
    {
        m_Depth.Dispose();
        Rlgl.UnloadFramebuffer(m_Target.Id);
        Rlgl.UnloadTexture(m_Target.Depth.Id);
    }
}
