namespace Holdout.Engine;

/// <summary>
/// No sound device: nothing is heard, but sources still play for their clip's length, so the game, its tests
/// and a machine without a sound card behave the same. Says so once in the log when created.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public NullAudioBackend(string reason = "no sound device")
    {
        Log.Warning($"Audio is silent ({reason}); sounds keep their timings.");
    }

    public string Name => "silent";
    public bool HasDevice => false;
    public int PlayCount { get; private set; }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds) => PlayCount++;
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVoice(AudioSource source, float gain, float pan, float pitch) { }
    public void Update() { }
    public void Dispose() { }
}
