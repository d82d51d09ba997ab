namespace Holdout.Engine;

/// <summary>Static view of the running world's haptics service; without one installed, requests do nothing.</summary>
public static class Haptics
{
    private static IHaptics? Service => World.Current?.GetService<IHaptics>();

    public static bool Enabled
    {
        get => Service?.Enabled ?? false;
        set
        {
            IHaptics? service = Service;
            if (service != null) service.Enabled = value;
        }
    }

    public static void Play(HapticPreset preset) => Service?.Play(preset);
}
