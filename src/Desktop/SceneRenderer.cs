/*
 * Turns one engine world into one finished 3D frame, using raylib and rlgl directly. Draw caches
 * the camera's pose, culling volume and environment in fields that the helpers read, so they only
 * make sense when called from it and in its order. The shadow pass comes first, then the frame
 * uniforms, which also pick the lit programs, and then the drawing passes. DrawOpaque both draws
 * and fills the list that DrawLater empties. Engine positions are converted to raylib's frame for
 * drawing, while culling, sorting and fog distances stay in engine space. Passes that change depth
 * writes, culling or blending put them back before they end.
 */
using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using static Holdout.Desktop.RaylibConvert;
using EngineCamera = Holdout.Engine.Camera;
using EngineColor = Holdout.Engine.Color;
using EngineMaterial = Holdout.Engine.Material;
using EngineShader = Holdout.Engine.Shader;
using RlColor = Raylib_cs.Color;

namespace Holdout.Desktop;

/// <summary>
/// Draws a world through its main camera: opaque meshes near to far, the sky behind them, see-through meshes far
/// to near, then particles and trails as camera-facing strips. Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int MaxPointLights = 4;
    private static readonly EngineColor s_DefaultBarBack = new(0.12f, 0.12f, 0.12f, 0.9f);

    // The lit program four times: with the point-light loop, and without it for the frames that have none (most of
    // them), where even an empty loop costs a software renderer a quarter of the shading; each with its texture
    // lookup, and without it for the meshes that have no texture (most of them), which would only read white.
    private readonly ShaderProgram m_LitWithPoints, m_LitSunOnly, m_LitWithPointsUntextured, m_LitSunOnlyUntextured;
    /// <summary>
    /// The textured and untextured lit programs in use this frame. SetFrameUniforms points them at
    /// two of the four above, so they own nothing and Dispose frees only the four.
    /// </summary>
    private ShaderProgram m_Lit, m_LitUntextured;
    private readonly ShaderProgram m_Unlit;
    private readonly ShaderProgram m_Bar;
    private readonly ShaderProgram m_Sky;
    private readonly GpuMeshCache m_Meshes = new();
    private readonly TextureCache m_Textures = new();
    /// <summary>
    /// Rlgl's own default texture, so it is not unloaded in Dispose. It is read in a field
    /// initializer, which means the window must be open before a renderer is constructed.
    /// </summary>
    private readonly uint m_WhiteTexture = Rlgl.GetTextureIdDefault();
    private readonly Holdout.Engine.Mesh m_SkyDome = Primitives.Sphere(1f, 24, 12);
    private readonly Raylib_cs.Texture2D m_SoftDisc;
    private readonly Raylib_cs.Texture2D m_Disc;
    private readonly ShadowMap m_Shadows;
    /// <summary>
    /// Texture unit holding the shadow depth map through the opaque, sky and see-through passes.
    /// DrawMesh binds material map i to unit i, so a texture placed in map 10 would displace it.
    /// </summary>
    private const int ShadowSlot = 10;
    private bool m_ShadowsThisFrame;

    // View volume of this frame's camera, for culling: rotation into camera space and the slopes of its sides.
    private Quaternion m_ToCamera;
    /// <summary>
    /// Slopes give the half width and half height of the view per unit of depth; the grow factors
    /// widen those limits to suit a sphere's radius. PrepareCulling fills them and InView reads
    /// them.
    /// </summary>
    private float m_SlopeX, m_SlopeY, m_GrowX, m_GrowY, m_Near, m_Far;

    /// <summary>
    /// Three parallel arrays kept in order of rising squared distance from the eye. Only the
    /// entries below this frame's light count are current; later ones may be left from an earlier
    /// frame.
    /// </summary>
    private readonly Vector4[] m_PointPositions = new Vector4[MaxPointLights];
    private readonly Vector3[] m_PointColors = new Vector3[MaxPointLights];
    private readonly float[] m_PointDistances = new float[MaxPointLights];
    /// <summary>
    /// Scratch arrays reused between frames, each paired with a key array that must keep the same
    /// length because Array.Sort reorders the two together. They grow on demand, and the renderer
    /// lists must not start empty, since Append grows them by doubling.
    /// </summary>
    private int[] m_ParticleOrder = new int[256];
    private float[] m_ParticleKeys = new float[256];
    private MeshRenderer[] m_Solid = new MeshRenderer[256];
    private float[] m_SolidKeys = new float[256];
    private MeshRenderer[] m_Later = new MeshRenderer[64];
    private float[] m_LaterKeys = new float[64];

    // This frame's view, in raylib's frame.
    private Vector3 m_Eye, m_Right, m_Up, m_Forward;
    private RenderEnvironment m_Env = null!;
    /// <summary>
    /// The eye in engine space, for distances and culling. m_Eye is the same point in raylib's
    /// frame, for vertices and uniforms; mixing the two gives wrong results.
    /// </summary>
    private Vector3 m_EyeWorld;

    public SceneRenderer() : this(QualitySettings.For(RenderQuality.High)) { }

    public SceneRenderer(QualitySettings quality)
    {
        Quality = quality;
        // The shadow map has to exist before the lit source is chosen, because BlendsLookups is
        // read from it. Without four samples the plain source is used; with them, the blended
        // source if the map blends lookups, otherwise the fast one.
        m_Shadows = new ShadowMap(quality.ShadowResolution, quality.CacheStillShadows, blendedLookups: quality.FourShadowSamples);
        string lit = !quality.FourShadowSamples ? ShaderSources.LitFragment
            : m_Shadows.BlendsLookups ? ShaderSources.LitFragmentBlended : ShaderSources.LitFragmentFast;
        m_LitWithPoints = new ShaderProgram(ShaderSources.MeshVertex, lit);
        m_LitSunOnly = new ShaderProgram(ShaderSources.MeshVertex, ShaderSources.WithoutPointLights(lit));
        m_LitWithPointsUntextured = new ShaderProgram(ShaderSources.MeshVertex, ShaderSources.Untextured(lit));
        m_LitSunOnlyUntextured = new ShaderProgram(ShaderSources.MeshVertex, ShaderSources.Untextured(ShaderSources.WithoutPointLights(lit)));
        // Gives both fields a valid program before the first Draw; SetFrameUniforms chooses again
        // on each frame that has a camera.
        m_Lit = m_LitWithPoints;
        m_LitUntextured = m_LitWithPointsUntextured;
        m_Unlit = new ShaderProgram(ShaderSources.MeshVertex, ShaderSources.UnlitFragment);
        m_Bar = new ShaderProgram(ShaderSources.MeshVertex, ShaderSources.BarFragment);
        m_Sky = new ShaderProgram(ShaderSources.SkyVertex, ShaderSources.SkyFragment);

        // Both sprites are white with transparency around them, so the vertex colour alone tints
        // them. Each image is only needed until its pixels are uploaded, then it is freed.
        Raylib_cs.Image soft = Raylib.GenImageGradientRadial(64, 64, 0f, RlColor.White, new RlColor(255, 255, 255, 0));
        m_SoftDisc = Raylib.LoadTextureFromImage(soft);
        Raylib.UnloadImage(soft);
        Raylib_cs.Image disc = Raylib.GenImageColor(64, 64, new RlColor(255, 255, 255, 0));
        // A radius of 30 around the centre of a 64-pixel image leaves about two clear pixels at
        // the border, so bilinear filtering has transparent texels to fade into at the rim.
        Raylib.ImageDrawCircle(ref disc, 32, 32, 30, RlColor.White);
        m_Disc = Raylib.LoadTextureFromImage(disc);
        Raylib.UnloadImage(disc);
        Raylib.SetTextureFilter(m_SoftDisc, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(m_Disc, TextureFilter.Bilinear);
    }

    public QualitySettings Quality { get; }

    public bool ShadersValid => m_LitWithPoints.IsValid && m_LitSunOnly.IsValid && m_LitWithPointsUntextured.IsValid && m_LitSunOnlyUntextured.IsValid && m_Unlit.IsValid && m_Bar.IsValid && m_Sky.IsValid;

    /// <summary>How many times the still shadow casters' map was drawn (for the benchmark's report).</summary>
    public int ShadowBuilds => m_Shadows.StillBuilds;

    /// <summary>Meshes uploaded so far (for the benchmark's report).</summary>
    public int GpuMeshCount => m_Meshes.Count;

    /// <summary>Meshes and textures held on the GPU now.</summary>
    public int GpuObjectCount => m_Meshes.Count + m_Textures.Count;

    /// <summary>
    /// Triangles handed to the driver in the last frame's main pass (meshes, sky, particle and trail quads) and in its
    /// shadow passes. A software renderer keeps every one of a pass's triangles in memory until the pass is drawn, so
    /// these are what a busy frame's memory follows.
    /// </summary>
    public int MainTriangles => m_Triangles;
    public int ShadowTriangles => m_Shadows.Triangles;

    private int m_Triangles;

    /// <summary>Draws what the world's main camera sees into the whole window.</summary>
    public void Draw(World world)
    {
        RenderRegistry registry = RenderRegistry.Of(world);
        // Set before anything else because most helpers read the environment from this field
        // rather than taking it as a parameter.
        m_Env = registry.Environment;
        EngineCamera? camera = EngineCamera.MainOf(world);
        // With no camera there is nothing to place the view by, so the window is only cleared, and
        // the method leaves before any render state is changed.
        if (camera == null)
        {
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        Quaternion rotation = camera.Transform.Rotation;
        m_EyeWorld = camera.Transform.Position;
        m_Eye = ToRaylib(m_EyeWorld);
        m_Forward = ToRaylib(Vector3.Transform(Vec.Forward, rotation));
        m_Up = ToRaylib(Vector3.Transform(Vec.Up, rotation));
        m_Right = ToRaylib(Vector3.Transform(Vec.Right, rotation));

        PrepareCulling(camera);
        m_Triangles = 0;

        // The sun's depth map is a pass of its own, drawn before the screen is touched.
        Light? sun = registry.FindSun();
        // Without a sun the environment's fallback direction stands in. It must not be zero, since
        // normalizing a zero vector gives NaN components.
        Vector3 sunDirection = Vector3.Normalize(sun != null ? sun.Transform.Forward : m_Env.FallbackLightDirection);
        // Decided once per frame, because the depth pass, the uniforms and the texture binding
        // must all agree. A strength of zero skips the whole pass, as its result would not show.
        m_ShadowsThisFrame = m_Env.Shadows && m_Shadows.IsValid && m_Env.ShadowStrength > 0f;
        if (m_ShadowsThisFrame) m_Shadows.Render(registry, camera, sunDirection, MathF.Max(1f, m_Env.ShadowDistance), m_Meshes);

        Raylib.ClearBackground(ToBytes(m_Env.Skybox == null ? camera.BackgroundColor : m_Env.FogColor));
        var view = new Camera3D(m_Eye, m_Eye + m_Forward, m_Up, camera.FieldOfView, CameraProjection.Perspective);
        // Must come before BeginMode3D, which builds its projection matrix from the clip planes
        // set at that moment.
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        Raylib.BeginMode3D(view);

        SetFrameUniforms(registry, sun, sunDirection);
        if (m_ShadowsThisFrame)
        {
            // Bound by hand because the map is not part of any material. Unit 0 is made active
            // again afterwards, so later texture calls do not replace the shadow map.
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(m_Shadows.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
        }
        int later = DrawOpaque(registry, camera.CullingMask);
        DrawSky(camera);
        DrawLater(later);
        if (m_ShadowsThisFrame)
        {
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        DrawParticles(registry, camera.CullingMask);
        DrawTrails(registry, camera.CullingMask);

        Raylib.EndMode3D();
        // The caches are told the frame is over only after the last pass that can ask them for a
        // mesh or texture.
        m_Meshes.EndFrame();
        m_Textures.EndFrame();
    }

    /// <summary>
    /// Releases GPU objects, so it must run while the window's graphics context still exists. The
    /// default white texture is left out because rlgl owns it.
    /// </summary>
    public void Dispose()
    {
        m_Meshes.Dispose();
        m_Textures.Dispose();
        m_Shadows.Dispose();
        m_LitWithPoints.Dispose();
        m_LitSunOnly.Dispose();
        m_LitWithPointsUntextured.Dispose();
        m_LitSunOnlyUntextured.Dispose();
        m_Unlit.Dispose();
        m_Bar.Dispose();
        m_Sky.Dispose();
        Raylib.UnloadTexture(m_SoftDisc);
        Raylib.UnloadTexture(m_Disc);
    }

    private void SetFrameUniforms(RenderRegistry registry, Light? sun, Vector3 sunDirection)
    {
        RenderEnvironment env = m_Env;
        EngineColor sunColor = sun != null ? sun.Color * sun.Intensity : env.FallbackLightColor * env.FallbackLightIntensity;
        Vector3 ambientSky = Rgb(env.AmbientSkyColor) * env.AmbientIntensity;
        Vector3 ambientGround = Rgb(env.AmbientGroundColor) * env.AmbientIntensity;
        Vector4 fog = FogTerms.For(env);

        // The shader takes four point lights: the nearest ones that are lit at all.
        int points = 0;
        // Keeps the nearest lights by insertion, without sorting the whole list. With squared
        // distances 1, 4, 9, 16 stored and a new 5, slot starts at 4: 16 falls off the end, 9
        // moves to slot 3, and 5 is written at slot 2, giving 1, 4, 5, 9.
        foreach (Light light in registry.Lights)
        {
            if (light.Type != LightType.Point || light.Intensity <= 0f) continue;
            Vector3 p = light.Transform.Position;
            float d = Vector3.DistanceSquared(p, m_EyeWorld);
            int slot = points < MaxPointLights ? points++ : MaxPointLights;
            while (slot > 0 && m_PointDistances[slot - 1] > d)
            {
                if (slot < MaxPointLights) CopyPoint(slot - 1, slot);
                slot--;
            }
            // The list was full and no stored light was farther than this one, so it is dropped.
            if (slot == MaxPointLights) continue;
            m_PointDistances[slot] = d;
            // The fourth component carries the light's range, held to at least 0.01 so that a zero
            // or negative range never reaches the shader.
            m_PointPositions[slot] = new Vector4(ToRaylib(p), MathF.Max(0.01f, light.Range));
            m_PointColors[slot] = Rgb(light.Color) * light.Intensity;
        }

        m_Lit = points > 0 ? m_LitWithPoints : m_LitSunOnly;
        m_LitUntextured = points > 0 ? m_LitWithPointsUntextured : m_LitSunOnlyUntextured;
        // Uniform values belong to one program, so both lit programs need the full set: a single
        // frame can draw textured and untextured meshes.
        SetLitUniforms(m_Lit, sunDirection, sunColor, ambientSky, ambientGround, points, fog);
        SetLitUniforms(m_LitUntextured, sunDirection, sunColor, ambientSky, ambientGround, points, fog);
        SetFog(m_Unlit, env, fog);
    }

    private void SetLitUniforms(ShaderProgram lit, Vector3 sunDirection, EngineColor sunColor, Vector3 ambientSky, Vector3 ambientGround, int points, Vector4 fog)
    {
        lit.Set(lit.SunDirection, ToRaylib(sunDirection));
        // Uniforms keep their value between frames, so a frame without shadows must send zero, or
        // the strength from an earlier frame would still apply.
        lit.Set(lit.ShadowStrength, m_ShadowsThisFrame ? m_Env.ShadowStrength : 0f);
        if (m_ShadowsThisFrame)
        {
            lit.Set(lit.LightViewProjection, m_Shadows.LightViewProjection);
            // A sampler uniform takes the number of the texture unit, not the texture's id.
            lit.Set(lit.ShadowMap, ShadowSlot);
            lit.Set(lit.ShadowTexel, m_Shadows.Texel);
        }
        lit.Set(lit.SunColor, Rgb(sunColor));
        lit.Set(lit.AmbientSky, ambientSky);
        lit.Set(lit.AmbientGround, ambientGround);
        lit.Set(lit.PointCount, points);
        lit.Set(lit.PointPosition, m_PointPositions, points);
        lit.Set(lit.PointColor, m_PointColors, points);
        SetFog(lit, m_Env, fog);
    }

    private void PrepareCulling(EngineCamera camera)
    {
        m_ToCamera = Quaternion.Inverse(camera.Transform.Rotation);
        // The field of view is the full vertical angle, so half of it gives the slope. At 90
        // degrees and an aspect of 2, the slopes are 1 up and 2 across, and the grow factors about
        // 1.41 and 2.24.
        m_SlopeY = MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        m_SlopeX = m_SlopeY * camera.Aspect;
        // A sphere touches a side plane when its centre is within r·√(1 + slope²) of it, measured across.
        m_GrowX = MathF.Sqrt(1f + m_SlopeX * m_SlopeX);
        m_GrowY = MathF.Sqrt(1f + m_SlopeY * m_SlopeY);
        m_Near = camera.NearClipPlane;
        m_Far = camera.FarClipPlane;
    }

    /// <summary>
    /// False when the renderer's bounding sphere is wholly outside the camera's view volume; otherwise also gives
    /// the depth of its centre in front of the camera, for sorting.
    /// </summary>
    private bool InView(MeshRenderer r, out float depth)
    {
        depth = 0f;
        // A renderer that can give no bounding sphere counts as out of view and is not drawn.
        if (!r.TryGetBoundingSphere(out Vector3 center, out float radius)) return false;
        Vector3 p = Vector3.Transform(center - m_EyeWorld, m_ToCamera);
        depth = p.Z;
        if (p.Z < m_Near - radius || p.Z > m_Far + radius) return false;
        // With a slope of 1, a depth of 10 and a radius of 1, a centre is kept up to about 11.41
        // to either side. Each plane is tested alone, so a sphere just outside a corner can still
        // pass; that costs a draw but loses nothing visible.
        if (MathF.Abs(p.X) > p.Z * m_SlopeX + radius * m_GrowX) return false;
        return MathF.Abs(p.Y) <= p.Z * m_SlopeY + radius * m_GrowY;
    }

    private void CopyPoint(int from, int to)
    {
        m_PointDistances[to] = m_PointDistances[from];
        m_PointPositions[to] = m_PointPositions[from];
        m_PointColors[to] = m_PointColors[from];
    }

    private void SetFog(ShaderProgram p, RenderEnvironment env, Vector4 fog)
    {
        p.Set(p.FogColor, Rgb(env.FogColor));
        p.Set(p.FogParams, fog);
        p.Set(p.ViewPosition, m_Eye);
    }

    private void DrawSky(EngineCamera camera)
    {
        EngineMaterial? sky = m_Env.Skybox;
        if (sky == null) return;
        ShaderProgram p = m_Sky;
        // Missing sky colours fall back in steps: the horizon to the fog colour, the top to the
        // material's own colour, and the bottom to whatever the horizon became.
        EngineColor horizon = sky.HasProperty(ShaderProperties.SkyHorizon) ? sky.GetColor(ShaderProperties.SkyHorizon) : m_Env.FogColor;
        p.Set(p.SkyTop, Rgb(sky.HasProperty(ShaderProperties.SkyTop) ? sky.GetColor(ShaderProperties.SkyTop) : sky.Color));
        p.Set(p.SkyHorizon, Rgb(horizon));
        p.Set(p.SkyBottom, Rgb(sky.HasProperty(ShaderProperties.SkyBottom) ? sky.GetColor(ShaderProperties.SkyBottom) : horizon));
        p.Set(p.Overlay, Rgba(sky.GetColor(ShaderProperties.Overlay)));
        p.Set(p.OverlayBlend, sky.GetFloat(ShaderProperties.OverlayBlend));
        p.Set(p.FogColor, Rgb(m_Env.FogColor));
        p.Set(p.HorizonFog, m_Env.Fog ? 1f : 0f);

        // A dome around the eye, drawn after the opaque meshes on the far plane (its program puts it there), so it
        // only shades the pixels they left empty; see-through things are blended over it afterwards.
        float radius = (camera.NearClipPlane + camera.FarClipPlane) * 0.5f;
        Matrix4x4 world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(m_EyeWorld);
        // Depth writes are off so the dome leaves the opaque meshes' depth as it is for the passes
        // after it. Culling is off because the eye is inside the dome and looks at its inner
        // faces.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(m_Meshes.Get(m_SkyDome), p.Material, ToRaylib(world));
        m_Triangles += m_SkyDome.TriangleCount;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Draws the opaque renderers near to far, so hidden faces fail the depth test before they are shaded, and
    /// gathers the see-through ones; returns how many were gathered.
    /// </summary>
    private int DrawOpaque(RenderRegistry registry, int cullingMask)
    {
        int later = 0, solid = 0;
        foreach (MeshRenderer r in registry.Renderers)
        {
            EngineMaterial? material = r.SharedMaterial;
            // A layer is drawn when its bit is set in the mask: layer 3 with mask 8 gives (8 >> 3)
            // & 1 = 1. InView comes last, so hidden layers and incomplete renderers skip the
            // sphere test.
            if (r.Mesh == null || material == null || ((cullingMask >> r.Layer) & 1) == 0 || !InView(r, out float distance)) continue;
            if (material.Mode != RenderMode.Opaque)
            {
                // Array.Sort puts the smallest key first, so depths 5 and 20 are stored as -5 and
                // -20 and the one at 20 is drawn first.
                Append(ref m_Later, ref m_LaterKeys, later++, r, -distance); // farthest first
                continue;
            }
            Append(ref m_Solid, ref m_SolidKeys, solid++, r, distance);
        }
        // Sorts only the part filled this frame; what lies beyond it is left over from fuller
        // frames.
        Array.Sort(m_SolidKeys, m_Solid, 0, solid);
        for (int i = 0; i < solid; i++)
        {
            DrawRenderer(m_Solid[i], m_Solid[i].SharedMaterial!);
            // Clears the slot so the reused array does not keep a destroyed renderer alive.
            m_Solid[i] = null!;
        }
        return later;
    }

    private static void Append(ref MeshRenderer[] items, ref float[] keys, int index, MeshRenderer r, float key)
    {
        // Both arrays double together when full, for example from 256 to 512, so a key always has
        // the same index as its renderer.
        if (index == items.Length)
        {
            Array.Resize(ref items, index * 2);
            Array.Resize(ref keys, index * 2);
        }
        items[index] = r;
        keys[index] = key;
    }

    private void DrawLater(int count)
    {
        if (count == 0) return;
        Array.Sort(m_LaterKeys, m_Later, 0, count);
        // Depth testing stays on, so opaque meshes still hide these, but they write no depth and
        // therefore cannot cut each other out.
        Rlgl.DisableDepthMask();
        for (int i = 0; i < count; i++)
        {
            MeshRenderer r = m_Later[i];
            EngineMaterial material = r.SharedMaterial!;
            bool additive = material.Mode == RenderMode.Additive;
            if (additive) Raylib.BeginBlendMode(BlendMode.Additive);
            DrawRenderer(r, material);
            if (additive) Raylib.EndBlendMode();
            m_Later[i] = null!;
        }
        Rlgl.EnableDepthMask();
    }

    private void DrawRenderer(MeshRenderer r, EngineMaterial material)
    {
        // Programs and their materials are shared between renderers, so each draw sets its colours
        // and first map anew; a value left unset would come from the mesh drawn before.
        Holdout.Engine.Texture2D? texture = r.GetEffectiveTexture(ShaderProperties.MainTex);
        ShaderProgram p = ProgramFor(material.Shader, texture != null);
        p.Set(p.BaseColor, Rgba(r.GetEffectiveColor(ShaderProperties.Color)));
        p.Set(p.Emission, Rgb(r.GetEffectiveColor(ShaderProperties.EmissionColor)));
        if (p == m_Bar)
        {
            // A renderer without a fill value sends float.MaxValue, and one whose back colour is
            // Clear gets the default back, so a bar never inherits either from the previous one.
            p.Set(p.Fill, r.TryGetEffectiveFloat(ShaderProperties.Fill, out float fill) ? fill : float.MaxValue);
            EngineColor back = r.GetEffectiveColor(ShaderProperties.BackColor);
            p.Set(p.BackColor, Rgba(back == EngineColor.Clear ? s_DefaultBarBack : back));
        }
        // DrawMesh binds the material's first map to texture0; white when the material has no texture.
        if (texture != null) p.Material.Maps[0].Texture = m_Textures.Get(texture);
        else p.Material.Maps[0].Texture.Id = m_WhiteTexture;
        if (material.DoubleSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(m_Meshes.Get(r.Mesh!), p.Material, ToRaylib(r.Transform.LocalToWorld));
        m_Triangles += r.Mesh!.TriangleCount;
        if (material.DoubleSided) Rlgl.EnableBackfaceCulling();
    }

    private ShaderProgram ProgramFor(EngineShader shader, bool textured)
    {
        // Any other shader is drawn lit. Only the lit programs have a version without the texture
        // lookup; the other two are given the white texture by DrawRenderer when a mesh has none.
        if (shader == EngineShader.Unlit) return m_Unlit;
        if (shader == EngineShader.HpBar) return m_Bar;
        return textured ? m_Lit : m_LitUntextured;
    }

    private void DrawParticles(RenderRegistry registry, int cullingMask)
    {
        ReadOnlySpan<ParticleEmitter> emitters = registry.Emitters;
        if (emitters.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (ParticleEmitter e in emitters)
        {
            if (e.ParticleCount == 0 || ((cullingMask >> e.GameObject.Layer) & 1) == 0) continue;
            bool additive = e.BlendMode == RenderMode.Additive;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            // An emitter's own texture wins over its look; looks without a disc, such as streaks,
            // use plain white.
            uint texture = e.Texture != null ? m_Textures.Get(e.Texture).Id : e.Look switch
            {
                ParticleLook.SoftDisc => m_SoftDisc.Id,
                ParticleLook.Disc => m_Disc.Id,
                _ => m_WhiteTexture,
            };
            ReadOnlySpan<Particle> particles = e.Particles;
            int count = SortParticles(e, particles, additive);
            m_Triangles += 2 * count;
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int n = 0; n < count; n++)
            {
                // m_ParticleOrder is filled only for blended emitters. Additive ones must use the
                // plain index, since the array still holds another emitter's order.
                ref readonly Particle p = ref particles[additive ? n : m_ParticleOrder[n]];
                // Asked before a quad's first vertex, so a flush falls between quads and never
                // splits one.
                if (Rlgl.CheckRenderBatchLimit(4))
                {
                    // The batch was flushed to make room: start a fresh quad list with the same texture.
                    Rlgl.SetTexture(texture);
                    Rlgl.Begin(DrawMode.Quads);
                }
                Vector3 worldPos = e.WorldPosition(p);
                EngineColor c = Fogged(p.Color, worldPos, additive);
                Rlgl.Color4ub(ToByteChannel(c.R), ToByteChannel(c.G), ToByteChannel(c.B), ToByteChannel(c.A));
                Vector3 center = ToRaylib(worldPos);
                float half = p.Size * 0.5f;
                Vector3 a, b;
                if (e.Look == ParticleLook.Streak)
                {
                    Vector3 v = ToRaylib(e.WorldVelocity(p));
                    // Removes the part of the velocity that points along the view, leaving the
                    // motion seen on screen. A particle flying straight at the eye has almost
                    // none, so it uses the camera's up instead of dividing by a tiny length.
                    Vector3 along = v - Vector3.Dot(v, m_Forward) * m_Forward;
                    float speed = along.Length();
                    along = speed > 1e-4f ? along / speed : m_Up;
                    Vector3 side = Vector3.Cross(along, m_Forward);
                    // Size 0.2, on-screen speed 10 and StreakLength 0.05 give a half length of 0.1
                    // + 0.25 = 0.35, so the streak is 0.7 long and 0.07 wide.
                    a = along * (half + speed * e.StreakLength * 0.5f);
                    b = side * (half * 0.35f);
                }
                else
                {
                    float angle = p.Rotation * Mathf.Deg2Rad;
                    float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
                    // The two half-edges of the sprite, turned within the camera's plane. At 0
                    // degrees they are right and up; at 90 degrees they are up and left.
                    a = (m_Right * cos + m_Up * sin) * half;
                    b = (m_Up * cos - m_Right * sin) * half;
                }
                // Engine textures keep their bottom row first, so v = 0 is the sprite's lower edge.
                Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(center.X - a.X + b.X, center.Y - a.Y + b.Y, center.Z - a.Z + b.Z);
                Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(center.X - a.X - b.X, center.Y - a.Y - b.Y, center.Z - a.Z - b.Z);
                Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(center.X + a.X - b.X, center.Y + a.Y - b.Y, center.Z + a.Z - b.Z);
                Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(center.X + a.X + b.X, center.Y + a.Y + b.Y, center.Z + a.Z + b.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        // Quads are queued and drawn only at a flush, so this must come before depth writes and
        // culling are restored, or the last ones would be drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Blended puffs are drawn far to near so dense smoke layers properly; added glows need no order.
    /// Returns how many particles to draw.
    /// </summary>
    private int SortParticles(ParticleEmitter e, ReadOnlySpan<Particle> particles, bool additive)
    {
        int count = particles.Length;
        if (additive) return count;
        if (m_ParticleOrder.Length < count)
        {
            // Grows to at least double, so 300 particles take 256 to 512, while 2000 take it
            // straight to 2000.
            m_ParticleOrder = new int[Math.Max(count, m_ParticleOrder.Length * 2)];
            m_ParticleKeys = new float[m_ParticleOrder.Length];
        }
        for (int i = 0; i < count; i++)
        {
            m_ParticleOrder[i] = i;
            // Squared distance sorts the same as distance without the square root; the minus sign
            // puts the farthest first.
            m_ParticleKeys[i] = -Vector3.DistanceSquared(e.WorldPosition(particles[i]), m_EyeWorld);
        }
        Array.Sort(m_ParticleKeys, m_ParticleOrder, 0, count);
        return count;
    }

    private void DrawTrails(RenderRegistry registry, int cullingMask)
    {
        ReadOnlySpan<TrailRenderer> trails = registry.Trails;
        if (trails.Length == 0) return;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        foreach (TrailRenderer t in trails)
        {
            int n = t.PointCount;
            if (n == 0 || ((cullingMask >> t.GameObject.Layer) & 1) == 0) continue;
            bool additive = t.BlendMode == RenderMode.Additive;
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
            Rlgl.Begin(DrawMode.Quads);
            // Keeps the age divisions below from dividing by zero on a trail with no lifetime.
            float life = MathF.Max(1e-4f, t.Time);
            // Walk from the head (the object now) back to the oldest point.
            Vector3 headWorld = t.Transform.Position;
            Vector3 prev = headWorld;
            float prevAge = 0f;
            for (int i = n - 1; i >= 0; i--)
            {
                TrailPoint point = t.GetPoint(i);
                // Skips points within 0.0001 of the last one used. prev stays where it is, so
                // small steps add up until they make a segment worth drawing.
                if (Vector3.DistanceSquared(point.Position, prev) < 1e-8f) continue;
                if (Rlgl.CheckRenderBatchLimit(4))
                {
                    Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
                    Rlgl.Begin(DrawMode.Quads);
                }
                // Age as a share of the trail's lifetime, 0 at the head: an age of 0.5 in a trail
                // of 2 gives 0.25. Width and colour are both looked up by it.
                float u0 = prevAge / life, u1 = point.Age / life;
                Vector3 p0 = ToRaylib(prev), p1 = ToRaylib(point.Position);
                Vector3 dir = p1 - p0;
                Vector3 toEye = m_Eye - p0;
                // Perpendicular to both the segment and the line to the eye, so the strip turns
                // its flat side to the camera.
                Vector3 side = Vector3.Cross(dir, toEye);
                float len = side.Length();
                // A segment pointing straight at the eye has no usable side direction, so it gets
                // no quad, but the walk moves on to its far end.
                if (len < 1e-6f) { prev = point.Position; prevAge = point.Age; continue; }
                side /= len;
                Vector3 s0 = side * (t.WidthAt(u0) * 0.5f), s1 = side * (t.WidthAt(u1) * 0.5f);
                // The corners go round the quad's edge, down one end and back up the other;
                // another order would make its sides cross.
                TrailVertex(Fogged(t.ColorAt(u0), prev, additive), p0 + s0);
                TrailVertex(Fogged(t.ColorAt(u0), prev, additive), p0 - s0);
                TrailVertex(Fogged(t.ColorAt(u1), point.Position, additive), p1 - s1);
                TrailVertex(Fogged(t.ColorAt(u1), point.Position, additive), p1 + s1);
                m_Triangles += 2;
                prev = point.Position;
                prevAge = point.Age;
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static void TrailVertex(EngineColor c, Vector3 p)
    {
        // Colour and texture coordinate must be set before the vertex, because Vertex3f stores
        // whatever is current.
        Rlgl.Color4ub(ToByteChannel(c.R), ToByteChannel(c.G), ToByteChannel(c.B), ToByteChannel(c.A));
        Rlgl.TexCoord2f(0.5f, 0.5f);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>Particles and trails go through the same fog as meshes: glows fade out, puffs take the fog's colour.</summary>
    private EngineColor Fogged(EngineColor c, Vector3 worldPosition, bool additive)
    {
        float f = m_Env.FogFactor(Vector3.Distance(worldPosition, m_EyeWorld));
        if (f <= 0f) return c;
        // Added light fades by darkening, since adding black changes nothing: at a fog factor of
        // 0.25, a red of 0.8 becomes 0.6. Blended colour moves towards the fog instead, so 0.8
        // with a fog red of 0.4 becomes 0.7. Alpha stays as it was in both cases.
        if (additive) return new EngineColor(c.R * (1f - f), c.G * (1f - f), c.B * (1f - f), c.A);
        EngineColor fog = m_Env.FogColor;
        return new EngineColor(c.R + (fog.R - c.R) * f, c.G + (fog.G - c.G) * f, c.B + (fog.B - c.B) * f, c.A);
    }

    /// <summary>
    /// Rounds to the nearest step, then clamps: 0.5 gives 128, while 1.2 comes to 306 and is held
    /// at 255 instead of wrapping round in the byte cast.
    /// </summary>
    private static byte ToByteChannel(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
