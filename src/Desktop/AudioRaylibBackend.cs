using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib. Each clip becomes one raylib sound; each source that
/// plays gets its own alias of it, so many sources can play one clip at once. Timings stay in the engine:
/// this only starts, restarts (loops), stops and sets gain, pan and pitch. Without a sound device the
/// world gets the silent backend instead, with one warning.
/// </summary>
public sealed class AudioRaylibBackend : IAudioBackend, IHostModule
{
    private readonly Dictionary<AudioClip, Sound> m_Clips = new();
    private readonly Dictionary<AudioSource, Voice> m_Voices = new();

    private sealed class Voice
    {
        public Sound Sound;
        public AudioClip? Clip;
        public float Gain = -1f, Pan = -2f, Pitch = -1f;
    }

    private AudioRaylibBackend() { }

    public string Name => "raylib";
    public bool HasDevice => true;

    /// <summary>Opens the sound device and makes it the world's audio backend; false (silent backend) without one.</summary>
    public static AudioRaylibBackend? Install(World world)
    {
        if (!MightHaveSound())
        {
            world.SetService<IAudioBackend>(new NullAudioBackend("no sound card or sound server found"));
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            world.SetService<IAudioBackend>(new NullAudioBackend("no sound device could be opened"));
            return null;
        }
        var backend = new AudioRaylibBackend();
        world.SetService<IAudioBackend>(backend);
        return backend;
    }

    /// <summary>
    /// On Linux, opening the device with neither a sound card nor a sound server only prints a page of
    /// library errors before failing: look first. Elsewhere, always try.
    /// </summary>
    private static bool MightHaveSound()
    {
        if (!OperatingSystem.IsLinux()) return true;
        // HOLDOUT_AUDIO=try opens the device anyway (an ALSA setup without a card, such as a null device).
        if (Environment.GetEnvironmentVariable("HOLDOUT_AUDIO") == "try") return true;
        if (Directory.Exists("/dev/snd")) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public void Start(World world) { }
    public void AfterStep(World world) { }

    public void Play(AudioSource source, AudioClip clip, float fromSeconds)
    {
        Voice voice = VoiceFor(source, clip);
        // raylib sounds cannot seek; a start part-way (rare: loops restart at 0) plays from the top.
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
    }

    public void Stop(AudioSource source)
    {
        if (m_Voices.TryGetValue(source, out Voice? v)) Raylib.StopSound(v.Sound);
    }

    public void Pause(AudioSource source)
    {
        if (m_Voices.TryGetValue(source, out Voice? v)) Raylib.PauseSound(v.Sound);
    }

    public void Resume(AudioSource source)
    {
        if (m_Voices.TryGetValue(source, out Voice? v)) Raylib.ResumeSound(v.Sound);
    }

    public void SetVoice(AudioSource source, float gain, float pan, float pitch)
    {
        if (!m_Voices.TryGetValue(source, out Voice? v)) return;
        if (MathF.Abs(v.Gain - gain) > 1e-4f) { Raylib.SetSoundVolume(v.Sound, gain); v.Gain = gain; }
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right): measured on a captured stereo output.
        if (MathF.Abs(v.Pan - pan) > 1e-3f) { Raylib.SetSoundPan(v.Sound, 0.5f - 0.5f * pan); v.Pan = pan; }
        if (MathF.Abs(v.Pitch - pitch) > 1e-4f) { Raylib.SetSoundPitch(v.Sound, MathF.Max(0.05f, pitch)); v.Pitch = pitch; }
    }

    public void Update() { }

    public void Release(AudioSource source)
    {
        if (!m_Voices.Remove(source, out Voice? v) || v.Clip == null) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void Dispose()
    {
        foreach (Voice v in m_Voices.Values) Raylib.UnloadSoundAlias(v.Sound);
        m_Voices.Clear();
        foreach (Sound s in m_Clips.Values) Raylib.UnloadSound(s);
        m_Clips.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (!m_Voices.TryGetValue(source, out Voice? voice))
        {
            voice = new Voice();
            m_Voices[source] = voice;
        }
        if (voice.Clip != clip)
        {
            if (voice.Clip != null) Raylib.UnloadSoundAlias(voice.Sound);
            voice.Sound = Raylib.LoadSoundAlias(SoundFor(clip));
            voice.Clip = clip;
            voice.Gain = -1f;
            voice.Pan = -2f;
            voice.Pitch = -1f;
        }
        return voice;
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (m_Clips.TryGetValue(clip, out Sound sound)) return sound;
        fixed (float* data = clip.Samples)
        {
            var wave = new Wave
            {
                // raylib-cs calls the first field SampleCount; raylib reads it as the frame count.
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = data,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        m_Clips[clip] = sound;
        return sound;
    }
}
