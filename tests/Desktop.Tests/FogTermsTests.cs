using Holdout.Engine;

namespace Holdout.Desktop.Tests;

public sealed class FogTermsTests
{
    [Theory]
    [InlineData(FogMode.Linear, 0.02f, 10f, 60f)]
    [InlineData(FogMode.Linear, 0.02f, 0f, 1f)]
    [InlineData(FogMode.Linear, 0.02f, 30f, 30f)] // an empty range: a step at the end
    [InlineData(FogMode.Linear, 0.02f, 40f, 20f)] // backwards: a step at the end, as the environment has it
    [InlineData(FogMode.Exponential, 0.015f, 0f, 0f)]
    [InlineData(FogMode.Exponential, 0.3f, 0f, 0f)]
    [InlineData(FogMode.ExponentialSquared, 0.012f, 0f, 0f)]
    [InlineData(FogMode.ExponentialSquared, 0.1f, 0f, 0f)]
    public void The_shaders_one_formula_gives_the_environments_fog_at_every_distance(FogMode mode, float density, float start, float end)
    {
        var env = new RenderEnvironment { Fog = true, FogMode = mode, FogDensity = density, FogStartDistance = start, FogEndDistance = end };
        var terms = FogTerms.For(env);
        for (float d = 0f; d <= 200f; d += 0.37f)
        {
            // Off by a step's width at most right at the edge of an empty linear range.
            if (mode == FogMode.Linear && end <= start && MathF.Abs(d - end) < 1e-3f) continue;
            Assert.InRange(FogTerms.Evaluate(terms, d), env.FogFactor(d) - 1e-5f, env.FogFactor(d) + 1e-5f);
        }
    }

    [Theory]
    [InlineData(FogMode.Linear)]
    [InlineData(FogMode.Exponential)]
    [InlineData(FogMode.ExponentialSquared)]
    public void No_fog_is_all_zero_whatever_the_mode(FogMode mode)
    {
        var env = new RenderEnvironment { Fog = false, FogMode = mode, FogDensity = 0.05f, FogStartDistance = 5f, FogEndDistance = 50f };
        Assert.Equal(System.Numerics.Vector4.Zero, FogTerms.For(env));
        Assert.Equal(0f, FogTerms.Evaluate(FogTerms.For(env), 80f));
    }
}
