namespace Holdout.Engine;

/// <summary>Vibration feedback. While <see cref="Enabled"/> is off, requests are ignored.</summary>
public interface IHaptics
{
    bool Enabled { get; set; }

    void Play(HapticPreset preset);
}
