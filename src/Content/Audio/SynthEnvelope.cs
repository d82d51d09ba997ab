namespace Holdout.Content.Audio;

/// <summary>
/// Loudness over a note: a linear attack, a hold, then an exponential fall (time constant <see cref="Decay"/>)
/// towards <see cref="Sustain"/>, and always a linear release into silence over the last <see cref="Release"/>
/// seconds, so a note never ends on a jump (a click).
/// </summary>
public readonly record struct SynthEnvelope(float Attack, float Hold, float Decay, float Sustain = 0f, float Release = 0.005f)
{
    /// <summary>A hit: instant attack, then a fall with the given time constant.</summary>
    public static SynthEnvelope Hit(float decay) => new(0.002f, 0f, decay);

    /// <summary>A held note that swells in and out.</summary>
    public static SynthEnvelope Swell(float attack, float release) => new(attack, 0f, 1e6f, 1f, release);

    public float At(float t, float duration)
    {
        if (t < 0f || t >= duration) return 0f;
        float v;
        if (t < Attack) v = t / Attack;
        else if (t < Attack + Hold) v = 1f;
        else v = Sustain + (1f - Sustain) * MathF.Exp(-(t - Attack - Hold) / MathF.Max(Decay, 1e-4f));
        float left = duration - t;
        if (left < Release) v *= left / Release;
        return v;
    }
}
