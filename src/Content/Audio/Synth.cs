namespace Holdout.Content.Audio;

/// <summary>
/// The building blocks of the game's sounds: oscillators with pitch sweeps, filtered noise bursts, filters,
/// saturation, echo, and the two ways of making a buffer loop without a seam. Everything writes into plain
/// mono float buffers at <see cref="SampleRate"/>; the recipes in <see cref="SynthEffects"/> and
/// <see cref="SynthMusic"/> combine them.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * SampleRate))];

    public static int ToSamples(float seconds) => (int)(seconds * SampleRate);

    public static float MidiToHz(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Adds an oscillator note: frequency slides exponentially from <paramref name="hzFrom"/> to
    /// <paramref name="hzTo"/> over the note. Saw and square are band-limited (polyBLEP) so high notes stay clean.
    /// </summary>
    public static void Tone(float[] buffer, float start, float duration, SynthWave wave, float hzFrom, float hzTo, float gain, SynthEnvelope envelope, float phase = 0f)
    {
        int s0 = ToSamples(start);
        int n = ToSamples(duration);
        // The exponential slide is a constant factor per sample.
        double step = Math.Pow(hzTo / hzFrom, 1.0 / Math.Max(1, n));
        double hz = hzFrom;
        double p = phase;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++, hz *= step)
        {
            if (s0 + i < 0) continue;
            float t = (float)i / SampleRate;
            float dt = (float)hz / SampleRate;
            float v = Oscillator(wave, (float)p, dt);
            buffer[s0 + i] += v * gain * envelope.At(t, duration);
            p += dt;
            if (p >= 1.0) p -= 1.0;
        }
    }

    /// <summary>
    /// Adds noise through a band-pass filter whose centre slides from one frequency to another. The filter is
    /// the trapezoidal state-variable form, stable at any centre below half the sample rate; its peak gain is
    /// about the resonance.
    /// </summary>
    public static void Noise(float[] buffer, SynthNoise noise, float start, float duration, float hzFrom, float hzTo, float resonance, float gain, SynthEnvelope envelope)
    {
        int s0 = ToSamples(start);
        int n = ToSamples(duration);
        float k = 1f / MathF.Max(0.5f, resonance);
        float ic1 = 0f, ic2 = 0f;
        double step = Math.Pow(hzTo / hzFrom, 1.0 / Math.Max(1, n));
        double hzNow = hzFrom;
        bool sliding = hzFrom != hzTo;
        float g = MathF.Tan(MathF.PI * MathF.Min(hzFrom, SampleRate * 0.45f) / SampleRate);
        for (int i = 0; i < n && s0 + i < buffer.Length; i++, hzNow *= step)
        {
            if (sliding) g = MathF.Tan(MathF.PI * MathF.Min((float)hzNow, SampleRate * 0.45f) / SampleRate);
            float a1 = 1f / (1f + g * (g + k));
            float a2 = g * a1;
            float a3 = g * a2;
            float x = noise.Next();
            float v3 = x - ic2;
            float v1 = a1 * ic1 + a2 * v3;
            float v2 = ic2 + a2 * ic1 + a3 * v3;
            ic1 = 2f * v1 - ic1;
            ic2 = 2f * v2 - ic2;
            if (s0 + i >= 0) buffer[s0 + i] += v1 * gain * envelope.At((float)i / SampleRate, duration);
        }
    }

    /// <summary>Adds low-passed noise (a rumble or a wash), the cut-off sliding over the note.</summary>
    public static void Rumble(float[] buffer, SynthNoise noise, float start, float duration, float hzFrom, float hzTo, float gain, SynthEnvelope envelope)
    {
        int s0 = ToSamples(start);
        int n = ToSamples(duration);
        float y1 = 0f, y2 = 0f;
        double step = Math.Pow(hzTo / hzFrom, 1.0 / Math.Max(1, n));
        double hz = hzFrom;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++, hz *= step)
        {
            float t = (float)i / SampleRate;
            float a = 1f - MathF.Exp(-2f * MathF.PI * (float)hz / SampleRate);
            // Two one-pole stages: a gentler slope than one, still cheap.
            y1 += a * (noise.Next() - y1);
            y2 += a * (y1 - y2);
            if (s0 + i >= 0) buffer[s0 + i] += y2 * gain * 2.5f * envelope.At(t, duration);
        }
    }

    /// <summary>Sparse random clicks (debris, crackle, gravel).</summary>
    public static void Crackle(float[] buffer, SynthNoise noise, float start, float duration, float perSecond, float gain, SynthEnvelope envelope)
    {
        int s0 = ToSamples(start);
        int n = ToSamples(duration);
        float chance = perSecond / SampleRate;
        for (int i = 0; i < n && s0 + i < buffer.Length; i++)
        {
            if (noise.Next01() >= chance) continue;
            float t = (float)i / SampleRate;
            float amp = gain * envelope.At(t, duration) * noise.Range(0.3f, 1f);
            int len = 20 + (int)(noise.Next01() * 60);
            for (int k = 0; k < len && s0 + i + k < buffer.Length; k++)
                buffer[s0 + i + k] += amp * noise.Next() * (1f - (float)k / len);
        }
    }

    /// <summary>A struck metal or wood body: a few inharmonic partials, each ringing with its own decay.</summary>
    public static void Modes(float[] buffer, float start, float baseHz, ReadOnlySpan<float> ratios, ReadOnlySpan<float> decays, float gain)
    {
        float longest = 0f;
        foreach (float d in decays) longest = MathF.Max(longest, d);
        float duration = longest * 5f;
        for (int m = 0; m < ratios.Length; m++)
        {
            float level = gain / (1f + m * 0.6f);
            Tone(buffer, start, duration, SynthWave.Sine, baseHz * ratios[m], baseHz * ratios[m], level, new SynthEnvelope(0.0005f, 0f, decays[m], 0f, 0.01f));
        }
    }

    public static void Lowpass(float[] buffer, float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    public static void Highpass(float[] buffer, float hz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * hz / SampleRate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>Soft clipping: <paramref name="drive"/> above 1 adds grit and loudness.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Feedback echo, damped a little on each repeat, mixed over the dry sound.</summary>
    public static void Echo(float[] buffer, float delaySeconds, float feedback, float mix)
    {
        int d = Math.Max(1, ToSamples(delaySeconds));
        var line = new float[d];
        float damp = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            int k = i % d;
            float delayed = line[k];
            damp += 0.5f * (delayed - damp);
            line[k] = buffer[i] + damp * feedback;
            buffer[i] += delayed * mix;
        }
    }

    /// <summary>Scales the buffer so its loudest sample reaches <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        for (int i = 0; i < buffer.Length; i++) max = MathF.Max(max, MathF.Abs(buffer[i]));
        if (max < 1e-6f) return;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short linear fades at both ends: a one-shot then starts and stops at silence, however it is cut.</summary>
    public static void FadeEdges(float[] buffer, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        int a = Math.Min(buffer.Length, ToSamples(fadeIn));
        int b = Math.Min(buffer.Length, ToSamples(fadeOut));
        for (int i = 0; i < a; i++) buffer[i] *= (float)i / a;
        for (int i = 0; i < b; i++) buffer[buffer.Length - 1 - i] *= (float)i / b;
    }

    /// <summary>
    /// Makes a loop of <paramref name="loopSeconds"/> from a longer rendering: whatever rings past the end is
    /// added back onto the start, so notes that cross the seam continue instead of stopping (music).
    /// </summary>
    public static float[] FoldTail(float[] rendered, float loopSeconds)
    {
        int n = ToSamples(loopSeconds);
        var loop = new float[n];
        for (int i = 0; i < rendered.Length; i++) loop[i % n] += rendered[i];
        return loop;
    }

    /// <summary>
    /// Makes a loop from a steady texture (engines, wind) by cross-fading its last <paramref name="fadeSeconds"/>
    /// into its start with equal power, so the seam has neither a jump nor a dip.
    /// </summary>
    public static float[] CrossfadeLoop(float[] rendered, float fadeSeconds)
    {
        int f = Math.Min(rendered.Length / 2, ToSamples(fadeSeconds));
        int n = rendered.Length - f;
        var loop = new float[n];
        Array.Copy(rendered, loop, n);
        for (int i = 0; i < f; i++)
        {
            float t = (i + 0.5f) / f;
            float fadeIn = MathF.Sin(t * MathF.PI * 0.5f);
            float fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
            loop[i] = rendered[i] * fadeIn + rendered[n + i] * fadeOut;
        }
        return loop;
    }

    /// <summary>Multiplies the buffer by a slow wobble: pistons, rotor blades, flutter.</summary>
    public static void Pulse(float[] buffer, float hz, float depth, float sharpness = 1f)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            float s = 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * hz * i / SampleRate);
            buffer[i] *= 1f - depth + depth * MathF.Pow(s, sharpness);
        }
    }

    private static float Oscillator(SynthWave wave, float p, float dt)
    {
        switch (wave)
        {
            case SynthWave.Sine:
                return MathF.Sin(2f * MathF.PI * p);
            case SynthWave.Triangle:
                return 1f - 4f * MathF.Abs(p - 0.5f);
            case SynthWave.Saw:
                return 2f * p - 1f - Blep(p, dt);
            default:
                float q = p + 0.5f;
                if (q >= 1f) q -= 1f;
                return (p < 0.5f ? 1f : -1f) + Blep(p, dt) - Blep(q, dt);
        }
    }

    /// <summary>Polynomial band-limited step: rounds off the jump of a saw or square over one sample.</summary>
    private static float Blep(float p, float dt)
    {
        if (dt <= 0f) return 0f;
        if (p < dt)
        {
            float x = p / dt;
            return x + x - x * x - 1f;
        }
        if (p > 1f - dt)
        {
            float x = (p - 1f) / dt;
            return x * x + x + x + 1f;
        }
        return 0f;
    }
}
