/*
 * Compiles a vertex and fragment source pair into a raylib shader, puts it in a material for
 * DrawMesh, and looks up the uniform locations once. Callers pass one of those stored locations to
 * a Set overload to upload a value. A name the linked program lacks gets location -1, and Set
 * ignores negative locations, so one slot list serves programs with different uniforms.
 */
using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>A compiled program, the raylib material that carries it into DrawMesh, and its uniform slots.</summary>
internal sealed class ShaderProgram : IDisposable
{
    public ShaderProgram(string vertex, string fragment)
    {
        // Must come first: the material and each Loc call below read Shader.
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = Shader;
        BaseColor = Loc("baseColor");
        Emission = Loc("emission");
        SunDirection = Loc("sunDirection");
        SunColor = Loc("sunColor");
        AmbientSky = Loc("ambientSky");
        AmbientGround = Loc("ambientGround");
        FogColor = Loc("fogColor");
        FogParams = Loc("fogParams");
        ViewPosition = Loc("viewPosition");
        PointCount = Loc("pointCount");
        PointPosition = Loc("pointPosition");
        PointColor = Loc("pointColor");
        Fill = Loc("fill");
        BackColor = Loc("backColor");
        SkyTop = Loc("skyTop");
        SkyHorizon = Loc("skyHorizon");
        SkyBottom = Loc("skyBottom");
        Overlay = Loc("overlay");
        OverlayBlend = Loc("overlayBlend");
        HorizonFog = Loc("horizonFog");
        LightViewProjection = Loc("lightViewProjection");
        ShadowMap = Loc("shadowMap");
        ShadowStrength = Loc("shadowStrength");
        ShadowTexel = Loc("shadowTexel");
    }

    public Shader Shader { get; }
    /// <summary>
    /// A field, not a property: Material is a struct, so a property would return a copy and the
    /// constructor could not assign its Shader.
    /// </summary>
    public Material Material;

    /// <summary>True when the driver compiled and linked it (raylib falls back to its default program otherwise).</summary>
    public bool IsValid => Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>
    /// With ShaderSources.DepthFragment, which declares no uniforms, these are all -1 and setting
    /// them does nothing.
    /// </summary>
    public readonly int BaseColor, Emission, SunDirection, SunColor, AmbientSky, AmbientGround, FogColor, FogParams,
        ViewPosition, PointCount, PointPosition, PointColor, Fill, BackColor, SkyTop, SkyHorizon, SkyBottom, Overlay,
        OverlayBlend, HorizonFog, LightViewProjection, ShadowMap, ShadowStrength, ShadowTexel;

    public void Set(int loc, float v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
    public void Set(int loc, int v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }
    public void Set(int loc, Vector3 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
    public void Set(int loc, Vector4 v) { if (loc >= 0) Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

    /// <summary>
    /// Matrices need raylib's separate call, as ShaderUniformDataType has no matrix entry.
    /// </summary>
    public void Set(int loc, Matrix4x4 m) { if (loc >= 0) Raylib.SetShaderValueMatrix(Shader, loc, m); }

    /// <summary>
    /// The count is in vectors, not floats: 4 fills pointPosition[4] with 16 floats. It must not
    /// exceed the span's length; zero uploads nothing and leaves the earlier values.
    /// </summary>
    public void Set(int loc, Span<Vector4> values, int count)
    {
        if (loc >= 0 && count > 0) Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec4, count);
    }

    public void Set(int loc, Span<Vector3> values, int count)
    {
        if (loc >= 0 && count > 0) Raylib.SetShaderValueV(Shader, loc, values, ShaderUniformDataType.Vec3, count);
    }

    public void Dispose()
    {
        // The material's maps belong to raylib's default material; unloading the shader is enough.
        Raylib.UnloadShader(Shader);
    }

    private int Loc(string name) => Raylib.GetShaderLocation(Shader, name);
}
