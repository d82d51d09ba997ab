namespace Holdout.Engine;

/// <summary>Test double: keeps every request in order, including those refused while disabled.</summary>
public sealed class RecordingHaptics : IHaptics
{
    public readonly record struct Request(HapticPreset Preset, bool WhileEnabled);

    public List<Request> Requests { get; } = new();

    public bool Enabled { get; set; } = true;

    /// <summary>The presets that would have been felt.</summary>
    public List<HapticPreset> Played()
    {
        var played = new List<HapticPreset>();
        foreach (Request r in Requests) if (r.WhileEnabled) played.Add(r.Preset);
        return played;
    }

    public void Play(HapticPreset preset) => Requests.Add(new Request(preset, Enabled));
}
