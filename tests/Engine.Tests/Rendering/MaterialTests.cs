/*
 * Checks how a renderer combines its shared material, its own material copy and its property block
 * into the values it draws with. It also checks which renderers the world's registry lists, and
 * the fog amount at a given distance. Objects are built in the headless world held by m_Host,
 * which exists before a test body runs and is disposed after it. No frame is stepped, so the
 * asserted changes must take effect at once.
 */
namespace Holdout.Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    private static readonly int s_Emission = Shader.PropertyToID("_EmissionColor");

    [Fact]
    public void A_renderer_own_material_is_a_copy_made_once()
    {
        var shared = new Material(Shader.Lit, Color.Gray);
        var a = new GameObject("A").AddComponent(new MeshRenderer(Primitives.Box(), shared));
        var b = new GameObject("B").AddComponent(new MeshRenderer(Primitives.Box(), shared));
        // The first read of Material makes the copy and puts it in place of the shared one on this
        // renderer, so SharedMaterial below returns the copy, with its _Fill.
        Material own = a.Material!;
        Assert.Same(own, a.Material);
        own.SetFloat("_Fill", 0.25f);
        Assert.Equal(0.25f, a.SharedMaterial!.GetFloat("_Fill"));
        Assert.False(shared.HasProperty("_Fill"));
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void A_property_block_overrides_one_renderer_and_is_copied_when_set()
    {
        var shared = new Material(Shader.Lit, Color.Gray);
        var a = new GameObject("A").AddComponent(new MeshRenderer(Primitives.Box(), shared));
        var b = new GameObject("B").AddComponent(new MeshRenderer(Primitives.Box(), shared));
        var block = new MaterialPropertyBlock();
        block.SetColor(s_Emission, Color.White);
        a.SetPropertyBlock(block);
        block.SetColor(s_Emission, Color.Red); // not seen until set again

        Assert.Equal(Color.White, a.GetEffectiveColor(s_Emission));
        // The other renderer has no block and its material sets no emission, so the lookup ends at
        // Color.Clear.
        Assert.Equal(Color.Clear, b.GetEffectiveColor(s_Emission));
        Assert.Equal(Color.Gray, a.GetEffectiveColor(ShaderProperties.Color));

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(Color.White, read.GetColor(s_Emission));
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_listed_for_drawing()
    {
        var r = new GameObject("Part").AddComponent(new MeshRenderer(Primitives.Box(), new Material(Shader.Lit)));
        RenderRegistry registry = RenderRegistry.Of(m_Host.World);
        Assert.Equal(1, registry.Renderers.Length);
        r.Enabled = false;
        Assert.Equal(0, registry.Renderers.Length);
        r.Enabled = true;
        r.GameObject.SetActive(false);
        Assert.Equal(0, registry.Renderers.Length);
        r.GameObject.SetActive(true);
        r.GameObject.Destroy();
        Assert.Equal(0, registry.Renderers.Length);
    }

    /// <summary>
    /// Linear gives (60 - 20) / (180 - 20) = 0.25. The other two meet at density times distance =
    /// 0.01 * 100 = 1, where squaring changes nothing: 1 - 1/e = 0.632121.
    /// </summary>
    [Theory]
    [InlineData(FogMode.Linear, 60f, 0.25f)]
    [InlineData(FogMode.Exponential, 100f, 0.632121f)]
    [InlineData(FogMode.ExponentialSquared, 100f, 0.632121f)]
    public void Fog_grows_with_distance_by_its_mode(FogMode mode, float distance, float amount)
    {
        var env = new RenderEnvironment { FogMode = mode, FogDensity = 0.01f, FogStartDistance = 20f, FogEndDistance = 180f };
        Assert.Equal(amount, env.FogFactor(distance), 4);
        env.Fog = false;
        Assert.Equal(0f, env.FogFactor(distance));
    }
}
