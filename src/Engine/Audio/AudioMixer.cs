namespace Holdout.Engine;

/// <summary>
/// Output groups in a tree under "Master", and exposed parameters: named floats in dB that drive a group's
/// volume. The game mutes groups by setting a parameter to -80 and restores them with 0.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDb = -80f;
    public const float MaxDb = 20f;

    private readonly List<AudioMixerGroup> m_Groups = new();
    private readonly Dictionary<string, AudioMixerGroup> m_Parameters = new(StringComparer.Ordinal);

    public AudioMixer(string name)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null);
        m_Groups.Add(Master);
    }

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => m_Groups;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        if (parent != null && parent.Mixer != this) throw new ArgumentException("The parent group belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent ?? Master);
        m_Groups.Add(g);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in m_Groups)
        {
            if (g.Name == name) return g;
        }
        return null;
    }

    /// <summary>Makes <paramref name="parameter"/> control the volume of <paramref name="group"/>.</summary>
    public void ExposeParameter(string parameter, AudioMixerGroup group)
    {
        if (group.Mixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        m_Parameters[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in dB (clamped to -80..+20); false when no such parameter is exposed.</summary>
    public bool SetFloat(string parameter, float valueDb)
    {
        if (!m_Parameters.TryGetValue(parameter, out AudioMixerGroup? g)) return false;
        g.VolumeDb = valueDb;
        return true;
    }

    public bool GetFloat(string parameter, out float valueDb)
    {
        if (m_Parameters.TryGetValue(parameter, out AudioMixerGroup? g))
        {
            valueDb = g.VolumeDb;
            return true;
        }
        valueDb = 0f;
        return false;
    }

    /// <summary>Returns a parameter to 0 dB.</summary>
    public bool ClearFloat(string parameter) => SetFloat(parameter, 0f);

    public static float DbToGain(float db) => db <= MinDb ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDb(float gain) => gain <= 0.0001f ? MinDb : MathF.Max(MinDb, 20f * MathF.Log10(gain));
}
