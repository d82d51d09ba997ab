namespace Holdout.Engine;

/// <summary>An output group of a mixer: its volume in decibels applies to every source routed to it and to its child groups.</summary>
public sealed class AudioMixerGroup
{
    private float m_VolumeDb;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }

    /// <summary>Attenuation in dB, -80 (silent) to +20; 0 leaves the sound as it is.</summary>
    public float VolumeDb
    {
        get => m_VolumeDb;
        set => m_VolumeDb = Mathf.Clamp(value, AudioMixer.MinDb, AudioMixer.MaxDb);
    }

    /// <summary>Linear gain of this group and all above it.</summary>
    public float EffectiveGain
    {
        get
        {
            float gain = 1f;
            for (AudioMixerGroup? g = this; g != null; g = g.Parent) gain *= AudioMixer.DbToGain(g.m_VolumeDb);
            return gain;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}
