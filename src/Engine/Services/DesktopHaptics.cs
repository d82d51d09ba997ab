namespace Holdout.Engine;

/// <summary>
/// A desktop has nothing to vibrate: requests are counted per preset and written to the debug log, so a
/// run (or a test) can still see what the game asked for.
/// </summary>
public sealed class DesktopHaptics : IHaptics
{
    private static readonly string[] s_Lines = BuildLines();
    private readonly int[] m_Counts = new int[s_Lines.Length];

    public bool Enabled { get; set; } = true;

    /// <summary>Requests made while enabled, all presets together.</summary>
    public int TotalPlayed { get; private set; }

    public int PlayedCount(HapticPreset preset) => m_Counts[(int)preset];

    public void Play(HapticPreset preset)
    {
        int index = (int)preset;
        if (!Enabled || (uint)index >= (uint)m_Counts.Length) return;
        m_Counts[index]++;
        TotalPlayed++;
        // The lines are built once: hits ask for haptics every frame of a fight.
        Log.Debug(s_Lines[index]);
    }

    private static string[] BuildLines()
    {
        HapticPreset[] presets = Enum.GetValues<HapticPreset>();
        var lines = new string[presets.Length];
        for (int i = 0; i < presets.Length; i++) lines[(int)presets[i]] = "Haptics: " + presets[i];
        return lines;
    }
}
