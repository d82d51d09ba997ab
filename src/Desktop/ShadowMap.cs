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
/// <para>
/// With still casters cached, objects that have not moved for a while are drawn once into a map of their own;
/// each frame that map is copied into the one the shader reads and only the moving casters are drawn over it.
/// The box is then a little larger than needed and only follows the camera when the view leaves its margin, so
/// turning the gun does not throw the still map away.
/// </para>
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    private const float LightDistance = 150f;

    // OpenGL's names for the two halves of a framebuffer binding and for the depth part of a blit.
    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int DepthBufferBit = 0x100;

    /// <summary>Joining casters wait for a rebuild at most this often; a still caster that moves or goes rebuilds at once.</summary>
    private const int PromoteEvery = 60;

    /// <summary>Share of the box's side kept as margin around the needed square while still casters are cached.</summary>
    private const float Margin = 0.125f;

    private readonly int m_Resolution;
    private readonly bool m_CacheStill;
    private readonly ShaderProgram m_Depth = new(ShaderSources.MeshVertex, ShaderSources.DepthFragment);
    private RenderTexture2D m_Target;
    private RenderTexture2D m_Still;

    // The box the still map was drawn for.
    private bool m_StillValid;
    private Vector3 m_StillCenter;
    private Vector3 m_StillSun;
    private int m_LastBuild = int.MinValue / 2;
    private int m_Frame;
    private bool m_ReadStill;

    private readonly StillCasters m_Tracker = new();
    private MeshRenderer[] m_InBox = new MeshRenderer[256];

    /// <param name="blendedLookups">Asks the driver to compare and blend the four texels around each lookup itself.</param>
    public ShadowMap(int resolution, bool cacheStill, bool blendedLookups = false)
    {
        m_Resolution = resolution;
        m_Target = CreateDepthTarget(resolution, out bool ok);
        IsValid = ok;
        if (cacheStill && ok)
        {
            m_Still = CreateDepthTarget(resolution, out bool stillOk);
            m_CacheStill = stillOk;
            if (!m_CacheStill) Log.Info("Still shadow casters cannot be cached on this graphics driver; every caster is drawn each frame.");
        }
        if (IsValid && blendedLookups)
        {
            BlendsLookups = RlglExtras.CompareDepthOnLookup(m_Target.Depth.Id) && (!m_CacheStill || RlglExtras.CompareDepthOnLookup(m_Still.Depth.Id));
        }
        if (!IsValid) Log.Warning("The shadow map could not be set up on this graphics driver; drawing without shadows.");
    }

    public bool IsValid { get; }
    /// <summary>The map to read this frame: the still casters' own when nothing in the box moves.</summary>
    public uint DepthTexture => m_ReadStill ? m_Still.Depth.Id : m_Target.Depth.Id;
    public float Texel => 1f / m_Resolution;
    public int Resolution => m_Resolution;

    /// <summary>True when a lookup in the map is compared and blended by the driver (a shadow sampler in the shader).</summary>
    public bool BlendsLookups { get; }

    /// <summary>True when still casters are drawn once into a map of their own.</summary>
    public bool CachesStill => m_CacheStill;

    /// <summary>Triangles drawn into the maps in the last frame.</summary>
    public int Triangles { get; private set; }

    /// <summary>How many times the still map has been drawn (for the benchmark's report).</summary>
    public int StillBuilds { get; private set; }

    /// <summary>World (raylib frame) to the map's clip space, as the lit shader reads it.</summary>
    public Matrix4x4 LightViewProjection { get; private set; }

    public void Render(RenderRegistry registry, EngineCamera camera, Vector3 sunDirection, float distance, GpuMeshCache meshes)
    {
        m_Frame++;
        Triangles = 0;
        Quaternion light = Quat.LookRotation(sunDirection, MathF.Abs(sunDirection.Y) > 0.99f ? Vec.Forward : Vec.Up);
        Quaternion toLight = Quaternion.Inverse(light);
        Vector3 wanted = WantedCenter(camera, distance * 0.5f);

        if (!m_CacheStill)
        {
            Vector3 center = Snap(wanted, light, toLight, distance / m_Resolution);
            BeginPass(m_Target, center, sunDirection, light, distance);
            DrawCasters(registry, meshes, center, toLight, distance * 0.5f);
            EndPass();
            return;
        }

        float boxSide = distance * (1f + 2f * Margin);
        Vector3 drift = Vector3.Transform(wanted - m_StillCenter, toLight);
        bool boxMoved = !m_StillValid || MathF.Abs(drift.X) > distance * Margin || MathF.Abs(drift.Y) > distance * Margin
            || Vector3.DistanceSquared(sunDirection, m_StillSun) > 1e-8f;
        Vector3 boxCenter = boxMoved ? Snap(wanted, light, toLight, boxSide / m_Resolution) : m_StillCenter;

        int inBox = Gather(registry, boxCenter, toLight, boxSide * 0.5f);
        ReadOnlySpan<MeshRenderer> casters = m_InBox.AsSpan(0, inBox);
        bool rebuild = boxMoved | m_Tracker.Observe(casters, out bool promote);
        if (promote && m_Frame - m_LastBuild >= PromoteEvery) rebuild = true;
        if (rebuild)
        {
            m_Tracker.Build(casters);
            BeginPass(m_Still, boxCenter, sunDirection, light, boxSide);
            DrawCasters(casters, meshes, inStill: true);
            EndPass();
            m_StillValid = true;
            m_StillCenter = boxCenter;
            m_StillSun = sunDirection;
            m_LastBuild = m_Frame;
            StillBuilds++;
        }
        // Otherwise the light's matrices are still those of the pass that drew the still map: same box, same sun.

        // Nothing moving in the box: the still map is the whole picture.
        m_ReadStill = inBox == m_Tracker.StillCount;
        if (!m_ReadStill)
        {
            BeginPass(m_Target, boxCenter, sunDirection, light, boxSide, clear: false);
            CopyStill();
            DrawCasters(casters, meshes, inStill: false);
            EndPass();
        }
        Array.Clear(m_InBox, 0, inBox);
        if (m_Frame % 600 == 0) m_Tracker.Forget(600);
    }

    /// <summary>The centre of the square the camera needs shadows in: ahead of it, along the ground.</summary>
    private static Vector3 WantedCenter(EngineCamera camera, float half)
    {
        Vector3 forward = camera.Transform.Forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vec.Forward;
        return camera.Transform.Position + flat * half * 0.9f;
    }

    private static Vector3 Snap(Vector3 center, Quaternion light, Quaternion toLight, float texel)
    {
        Vector3 local = Vector3.Transform(center, toLight);
        local.X = MathF.Round(local.X / texel) * texel;
        local.Y = MathF.Round(local.Y / texel) * texel;
        return Vector3.Transform(local, light);
    }

    /// <summary>Collects the casters in the box into <see cref="m_InBox"/>; returns how many.</summary>
    private int Gather(RenderRegistry registry, Vector3 center, Quaternion toLight, float half)
    {
        int n = 0;
        foreach (MeshRenderer r in registry.Renderers)
        {
            if (!IsCaster(r, center, toLight, half)) continue;
            if (n == m_InBox.Length) Array.Resize(ref m_InBox, n * 2);
            m_InBox[n++] = r;
        }
        return n;
    }

    private static bool IsCaster(MeshRenderer r, Vector3 center, Quaternion toLight, float half)
    {
        Holdout.Engine.Material? m = r.SharedMaterial;
        if (!r.CastShadows || m == null || r.Mesh == null || m.Mode != RenderMode.Opaque || m.Shader == Holdout.Engine.Shader.HpBar) return false;
        if (!r.TryGetBoundingSphere(out Vector3 c, out float radius)) return false;
        Vector3 lc = Vector3.Transform(c - center, toLight);
        return MathF.Abs(lc.X) <= half + radius && MathF.Abs(lc.Y) <= half + radius;
    }

    /// <summary>Draws every caster in the box.</summary>
    private void DrawCasters(RenderRegistry registry, GpuMeshCache meshes, Vector3 center, Quaternion toLight, float half)
    {
        foreach (MeshRenderer r in registry.Renderers)
        {
            if (IsCaster(r, center, toLight, half)) DrawCaster(r, meshes);
        }
    }

    /// <summary>Draws the casters that are in the still map, or those that are not.</summary>
    private void DrawCasters(ReadOnlySpan<MeshRenderer> casters, GpuMeshCache meshes, bool inStill)
    {
        foreach (MeshRenderer r in casters)
        {
            if (m_Tracker.InStill(r) == inStill) DrawCaster(r, meshes);
        }
    }

    private void DrawCaster(MeshRenderer r, GpuMeshCache meshes)
    {
        Raylib.DrawMesh(meshes.Get(r.Mesh!), m_Depth.Material, ToRaylib(r.Transform.LocalToWorld));
        Triangles += r.Mesh!.TriangleCount;
    }

    private void BeginPass(RenderTexture2D target, Vector3 center, Vector3 sunDirection, Quaternion light, float side, bool clear = true)
    {
        Vector3 eye = center - sunDirection * LightDistance;
        var view = new Camera3D(ToRaylib(eye), ToRaylib(center), ToRaylib(Vector3.Transform(Vec.Up, light)), side, CameraProjection.Orthographic);
        Raylib.BeginTextureMode(target);
        if (clear) Raylib.ClearBackground(Raylib_cs.Color.White);
        Rlgl.SetClipPlanes(1.0, LightDistance * 2.0);
        Raylib.BeginMode3D(view);
        LightViewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Back faces into the map: a face never shadows itself, so flat faces stay clean without a large bias.
        Rlgl.SetCullFace(0);
    }

    private static void EndPass()
    {
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Fills the target's depth with the still map's, texel for texel. A blit between two maps of one size and
    /// format is a plain copy to the driver (a memory copy on a software renderer), where drawing a quad that
    /// writes its depth would shade every texel.
    /// </summary>
    private void CopyStill()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, m_Still.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, m_Target.Id);
        RlglExtras.BlitFramebuffer(0, 0, m_Resolution, m_Resolution, 0, 0, m_Resolution, m_Resolution, DepthBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, m_Target.Id);
    }

    private static RenderTexture2D CreateDepthTarget(int resolution, out bool ok)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(resolution, resolution, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        ok = Rlgl.FramebufferComplete(fbo);
        return new RenderTexture2D
        {
            Id = fbo,
            // No colour: raylib only reads the size from it, for the viewport.
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = resolution, Height = resolution, Mipmaps = 1 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = resolution, Height = resolution, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    public void Dispose()
    {
        m_Depth.Dispose();
        Unload(m_Target);
        if (m_Still.Id != 0) Unload(m_Still);
    }

    private static void Unload(RenderTexture2D target)
    {
        Rlgl.UnloadFramebuffer(target.Id);
        Rlgl.UnloadTexture(target.Depth.Id);
    }
}
