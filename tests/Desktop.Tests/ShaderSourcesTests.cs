namespace Holdout.Desktop.Tests;

/// <summary>
/// The lit program's variants are made by replacing pieces of its text; a change to the text that breaks a
/// replacement would silently hand back the unchanged program, so each is checked here.
/// </summary>
public sealed class ShaderSourcesTests
{
    public static TheoryData<string> LitPrograms => new()
    {
        ShaderSources.LitFragment,
        ShaderSources.LitFragmentFast,
        ShaderSources.LitFragmentBlended,
    };

    [Theory]
    [MemberData(nameof(LitPrograms))]
    public void Every_lit_program_has_a_variant_whose_point_light_loop_runs_no_times(string lit)
    {
        string sunOnly = ShaderSources.WithoutPointLights(lit);
        Assert.Contains("for (int i = 0; i < 4; i++)", lit, StringComparison.Ordinal);
        Assert.Contains("for (int i = 0; i < 0; i++)", sunOnly, StringComparison.Ordinal);
        Assert.DoesNotContain("for (int i = 0; i < 4; i++)", sunOnly, StringComparison.Ordinal);
        // Nothing else changes: the two differ by the loop's bound alone.
        Assert.Equal(lit.Length, sunOnly.Length);
    }

    [Theory]
    [MemberData(nameof(LitPrograms))]
    public void Every_lit_program_has_a_variant_that_reads_no_texture(string lit)
    {
        string untextured = ShaderSources.Untextured(lit);
        Assert.Contains("texture(texture0, fragTexCoord)", lit, StringComparison.Ordinal);
        Assert.DoesNotContain("texture(texture0", untextured, StringComparison.Ordinal);
        Assert.Contains("vec4 texel = vec4(1.0);", untextured, StringComparison.Ordinal);
        // Both replacements together, as the renderer makes its plainest program.
        string plainest = ShaderSources.Untextured(ShaderSources.WithoutPointLights(lit));
        Assert.DoesNotContain("texture(texture0", plainest, StringComparison.Ordinal);
        Assert.Contains("for (int i = 0; i < 0; i++)", plainest, StringComparison.Ordinal);
    }

    [Fact]
    public void The_low_levels_lookups_are_four_blended_texels_by_hand_or_one_shadow_sampler_lookup()
    {
        Assert.Contains("vec2 f = fract(t);", ShaderSources.LitFragmentFast, StringComparison.Ordinal);
        Assert.DoesNotContain("for (int x = -1; x <= 1; x++)", ShaderSources.LitFragmentFast, StringComparison.Ordinal);

        string blended = ShaderSources.LitFragmentBlended;
        Assert.Contains("uniform sampler2DShadow shadowMap;", blended, StringComparison.Ordinal);
        Assert.DoesNotContain("uniform sampler2D shadowMap;", blended, StringComparison.Ordinal);
        Assert.Contains("texture(shadowMap, vec3(s.xy, s.z - bias))", blended, StringComparison.Ordinal);
        Assert.DoesNotContain("for (int x = -1; x <= 1; x++)", blended, StringComparison.Ordinal);
    }
}
