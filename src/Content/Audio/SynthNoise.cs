namespace Holdout.Content.Audio;

/// <summary>Seeded white noise (xorshift32), so every sound is the same on every run and machine.</summary>
public sealed class SynthNoise
{
    private uint m_State;

    public SynthNoise(uint seed)
    {
        m_State = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Seeds from a name: each sound gets its own stream whatever order they are built in.</summary>
    public static SynthNoise For(string name)
    {
        uint h = 2166136261;
        foreach (char c in name) h = (h ^ c) * 16777619;
        return new SynthNoise(h);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        uint x = m_State;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        m_State = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => Next01() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next01();
}
