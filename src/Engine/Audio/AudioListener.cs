namespace Holdout.Engine;

/// <summary>
/// The ears of the scene: 3D sources pan and fade by their place relative to this object. Without one, the
/// main camera is the ears.
/// </summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => AudioSystem.Get(GameObject.World).Listener = this;

    protected override void OnDisable()
    {
        AudioSystem system = AudioSystem.Get(GameObject.World);
        if (system.Listener == this) system.Listener = null;
    }

    /// <summary>Master volume of the current world's sources (those that do not ignore it).</summary>
    public static float Volume
    {
        get => World.Current is { } w ? AudioSystem.Get(w).ListenerVolume : 1f;
        set { if (World.Current is { } w) AudioSystem.Get(w).ListenerVolume = value; }
    }

    /// <summary>Pauses every source of the current world that does not ignore listener pause.</summary>
    public static bool Pause
    {
        get => World.Current is { } w && AudioSystem.Get(w).ListenerPaused;
        set { if (World.Current is { } w) AudioSystem.Get(w).ListenerPaused = value; }
    }
}
