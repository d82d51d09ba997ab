namespace Holdout.Engine;

/// <summary>
/// The sound device. The engine keeps every timing itself (what plays, from when, until when); a backend
/// only mirrors it: start a voice for a source, set its gain, pan and pitch every frame, stop it.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>False for the silent backend used when there is no sound device.</summary>
    bool HasDevice { get; }

    /// <summary>Starts (or restarts) the source's voice with its clip from <paramref name="fromSeconds"/>.</summary>
    void Play(AudioSource source, AudioClip clip, float fromSeconds);

    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);

    /// <summary>Gain 0..1 after mixer, listener and distance; pan -1 (left) .. 1 (right); pitch as a rate factor.</summary>
    void SetVoice(AudioSource source, float gain, float pan, float pitch);

    /// <summary>Once per frame after all voices were set.</summary>
    void Update();

    /// <summary>
    /// A looping source came round to the start of its clip (at <paramref name="atSeconds"/>, the part of the frame
    /// past the end). Backends that loop by themselves ignore it; the default restarts the voice.
    /// </summary>
    void Wrapped(AudioSource source, AudioClip clip, float atSeconds) => Play(source, clip, atSeconds);

    /// <summary>The source was destroyed: let go of whatever the backend keeps for it.</summary>
    void Release(AudioSource source) { }
}
