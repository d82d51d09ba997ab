using Holdout.Content.Audio;
using Holdout.Engine;

namespace Holdout.Game.Tests.Audio;

public sealed class SynthTests
{
    private static readonly SynthBank s_Bank = new();

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (string name in SynthBank.Names) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_audible_never_clips_and_joins_cleanly(string name)
    {
        AudioClip clip = s_Bank.Get(name);
        float[] s = clip.Samples;
        float peak = 0f, largestStep = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            Assert.False(float.IsNaN(s[i]), $"{name} has NaN at {i}");
            peak = MathF.Max(peak, MathF.Abs(s[i]));
            if (i > 0) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.InRange(clip.Length, 0.05f, 25f);
        if (SynthBank.Loops.Contains(name))
        {
            // The jump from the last sample back to the first is no bigger than the steps inside the loop.
            Assert.True(MathF.Abs(s[^1] - s[0]) <= largestStep, $"{name} jumps at its seam");
        }
        else
        {
            // One-shots start and end at silence, so back-to-back repeats do not click.
            Assert.True(MathF.Abs(s[0]) < 0.01f && MathF.Abs(s[^1]) < 0.01f, $"{name} starts or ends on a jump");
        }
    }

    [Fact]
    public void Sounds_are_the_same_on_every_build_and_differ_from_each_other()
    {
        float[] a = new SynthBank().Get(SynthBank.ImpactSand).Samples;
        float[] b = new SynthBank().Get(SynthBank.ImpactSand).Samples;
        float[] c = new SynthBank().Get(SynthBank.ImpactSnow).Samples;
        Assert.Equal(a, b);
        Assert.NotEqual(a.Take(c.Length), c.Take(a.Length));
    }

    [Fact]
    public void Bigger_explosions_last_longer()
    {
        Assert.True(s_Bank.Get(SynthBank.ExplosionDrone).Length < s_Bank.Get(SynthBank.ExplosionTank).Length);
        Assert.True(s_Bank.Get(SynthBank.ExplosionTank).Length < s_Bank.Get(SynthBank.ExplosionBomber).Length);
    }

    [Fact]
    public void Unknown_names_give_silence_with_a_warning()
    {
        using var host = new HeadlessHost();
        AudioClip clip = new SynthBank().Get("kazoo");
        Assert.All(clip.Samples, v => Assert.Equal(0f, v));
        Assert.True(host.Log!.Contains(LogLevel.Warning, "kazoo"));
    }

    // White noise in -1..1 through a band-pass with a peak gain about the resonance stays within a few units,
    // whatever the centre: a filter that rings up would swamp the rest of a sound once it is normalised.
    [Theory]
    [InlineData(300f, 0.7f)]
    [InlineData(4000f, 0.7f)]
    [InlineData(9000f, 0.7f)]
    [InlineData(15000f, 2f)]
    public void Noise_filters_stay_bounded_at_any_centre(float hz, float resonance)
    {
        float[] b = Synth.Buffer(0.5f);
        Synth.Noise(b, new SynthNoise(7), 0f, 0.5f, hz, hz * 0.5f, resonance, 1f, SynthEnvelope.Swell(0.001f, 0.001f));
        float peak = 0f;
        foreach (float v in b) peak = MathF.Max(peak, MathF.Abs(v));
        Assert.InRange(peak, 0.05f, 3f * resonance);
    }
}
