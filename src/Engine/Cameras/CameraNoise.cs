using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Hand-held shake of a virtual camera: smooth pseudo-random sway whose size is the profile amplitude times
/// <see cref="AmplitudeGain"/> and whose speed is the profile frequency times <see cref="FrequencyGain"/>.
/// The signal is a sum of sines at unrelated frequencies, so it never visibly repeats and is the same on
/// every run.
/// </summary>
public sealed class CameraNoise
{
    // Relative frequencies and weights of the sines per channel; irrational ratios keep the pattern from repeating.
    private static readonly float[] s_Frequencies = [1f, 2.31f, 4.17f];
    private static readonly float[] s_Weights = [0.6f, 0.3f, 0.15f];

    private readonly float m_Phase;
    private double m_Time;

    public CameraNoise(int seed = 0) => m_Phase = seed * 1.618f;

    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; } = 1f;

    /// <summary>Profile: metres of sway along the camera's right, up and forward at gain 1.</summary>
    public Vector3 PositionAmplitude { get; set; } = new(0.03f, 0.03f, 0f);

    /// <summary>Profile: degrees of sway in pitch, yaw and roll at gain 1.</summary>
    public Vector3 RotationAmplitude { get; set; } = new(1f, 1f, 0.5f);

    /// <summary>Profile: cycles per second at frequency gain 1.</summary>
    public float Frequency { get; set; } = 1f;

    public bool IsQuiet => AmplitudeGain == 0f;

    /// <summary>Moves the noise on by <paramref name="dt"/> seconds at the current frequency.</summary>
    public void Advance(float dt) => m_Time += dt * Frequency * FrequencyGain;

    /// <summary>Applies the current sway to a camera state.</summary>
    public CameraState Apply(in CameraState state)
    {
        if (IsQuiet) return state;
        float t = (float)(m_Time % 100000.0);
        Vector3 p = new(Channel(t, 0), Channel(t, 1), Channel(t, 2));
        Vector3 r = new(Channel(t, 3), Channel(t, 4), Channel(t, 5));
        Vector3 offset = Vec.Scale(p, PositionAmplitude) * AmplitudeGain;
        Vector3 euler = Vec.Scale(r, RotationAmplitude) * AmplitudeGain;
        Quaternion rotation = state.Rotation * Quat.Euler(euler);
        return new CameraState(state.Position + Vector3.Transform(offset, state.Rotation), Quaternion.Normalize(rotation), state.FieldOfView);
    }

    private float Channel(float t, int channel)
    {
        float sum = 0f;
        for (int i = 0; i < s_Frequencies.Length; i++)
        {
            sum += s_Weights[i] * MathF.Sin(MathF.Tau * s_Frequencies[i] * t + channel * 2.1f + i * 0.7f + m_Phase);
        }
        return sum;
    }
}
