using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// Plays the engine's audio sources through raylib. A one-shot clip becomes one raylib sound, and each source
/// that plays it gets its own alias, so many sources can play one clip at once. A looping source streams its
/// clip as raylib music, which loops without a seam. Timings stay in the engine: this only starts, stops and
/// sets gain, pan and pitch. Without a sound device the world gets the silent backend instead, with one warning.
/// </summary>
public sealed class AudioRaylibBackend : IAudioBackend, IHostModule
{
    private readonly Dictionary<AudioClip, Sound> m_Sounds = new();
    private readonly Dictionary<AudioClip, (IntPtr Data, int Size)> m_Wavs = new();
    private readonly Dictionary<AudioSource, Voice> m_Voices = new();
    private readonly List<Voice> m_Streams = new();
    private readonly AliasPool<AudioClip, Sound> m_Aliases = new();
    private readonly Func<AudioClip, Sound> m_MakeAlias;

    private sealed class Voice
    {
        public Sound Sound;
        public Music Music;
        public bool IsStream;
        public AudioClip? Clip;
        public float Gain = -1f, Pan = -2f, Pitch = -1f;
    }

    private AudioRaylibBackend() => m_MakeAlias = clip => Raylib.LoadSoundAlias(SoundFor(clip));

    public string Name => "raylib";
    public bool HasDevice => true;

    /// <summary>Opens the sound device and makes it the world's audio backend; null (silent backend) without one.</summary>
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
        Voice voice = VoiceFor(source, clip, source.Loop);
        if (voice.IsStream)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.PlayMusicStream(voice.Music);
            if (fromSeconds > 0f) Raylib.SeekMusicStream(voice.Music, fromSeconds);
            return;
        }
        // raylib sounds cannot seek; a start part-way (rare) plays from the top.
        Raylib.StopSound(voice.Sound);
        Raylib.PlaySound(voice.Sound);
    }

    public void Wrapped(AudioSource source, AudioClip clip, float atSeconds)
    {
        // Streams loop by themselves; a sound that was not started as a loop is restarted.
        if (m_Voices.TryGetValue(source, out Voice? v) && v.IsStream && v.Clip == clip) return;
        Play(source, clip, atSeconds);
    }

    public void Stop(AudioSource source)
    {
        if (!m_Voices.TryGetValue(source, out Voice? v)) return;
        if (v.IsStream) Raylib.StopMusicStream(v.Music);
        else Raylib.StopSound(v.Sound);
    }

    public void Pause(AudioSource source)
    {
        if (!m_Voices.TryGetValue(source, out Voice? v)) return;
        if (v.IsStream) Raylib.PauseMusicStream(v.Music);
        else Raylib.PauseSound(v.Sound);
    }

    public void Resume(AudioSource source)
    {
        if (!m_Voices.TryGetValue(source, out Voice? v)) return;
        if (v.IsStream) Raylib.ResumeMusicStream(v.Music);
        else Raylib.ResumeSound(v.Sound);
    }

    public void SetVoice(AudioSource source, float gain, float pan, float pitch)
    {
        if (!m_Voices.TryGetValue(source, out Voice? v)) return;
        // raylib's pan runs from 1 (left) through 0.5 (centre) to 0 (right): measured on a captured stereo output.
        float rlPan = 0.5f - 0.5f * pan;
        float rlPitch = MathF.Max(0.05f, pitch);
        bool setGain = MathF.Abs(v.Gain - gain) > 1e-4f, setPan = MathF.Abs(v.Pan - pan) > 1e-3f, setPitch = MathF.Abs(v.Pitch - pitch) > 1e-4f;
        if (v.IsStream)
        {
            if (setGain) Raylib.SetMusicVolume(v.Music, gain);
            if (setPan) Raylib.SetMusicPan(v.Music, rlPan);
            if (setPitch) Raylib.SetMusicPitch(v.Music, rlPitch);
        }
        else
        {
            if (setGain) Raylib.SetSoundVolume(v.Sound, gain);
            if (setPan) Raylib.SetSoundPan(v.Sound, rlPan);
            if (setPitch) Raylib.SetSoundPitch(v.Sound, rlPitch);
        }
        if (setGain) v.Gain = gain;
        if (setPan) v.Pan = pan;
        if (setPitch) v.Pitch = pitch;
    }

    /// <summary>Streams are fed once a frame; their buffers last a slow frame (<see cref="MusicStreamBuffer"/>).</summary>
    public void Update()
    {
        for (int i = 0; i < m_Streams.Count; i++) Raylib.UpdateMusicStream(m_Streams[i].Music);
    }

    public void Release(AudioSource source)
    {
        if (!m_Voices.Remove(source, out Voice? v)) return;
        Unload(v);
    }

    public void Dispose()
    {
        foreach (Voice v in m_Voices.Values) Unload(v);
        m_Voices.Clear();
        m_Aliases.Clear(Raylib.UnloadSoundAlias);
        foreach (Sound s in m_Sounds.Values) Raylib.UnloadSound(s);
        m_Sounds.Clear();
        foreach ((IntPtr data, _) in m_Wavs.Values) Marshal.FreeHGlobal(data);
        m_Wavs.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }

    private void Unload(Voice v)
    {
        if (v.Clip == null) return;
        if (v.IsStream)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            m_Streams.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.Sound);
            m_Aliases.Give(v.Clip, v.Sound);
        }
        v.Clip = null;
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip, bool loop)
    {
        if (!m_Voices.TryGetValue(source, out Voice? voice))
        {
            voice = new Voice();
            m_Voices[source] = voice;
        }
        if (voice.Clip == clip && voice.IsStream == loop) return voice;
        Unload(voice);
        if (loop)
        {
            voice.Music = StreamFor(clip);
            voice.IsStream = true;
            m_Streams.Add(voice);
        }
        else
        {
            voice.Sound = m_Aliases.Take(clip, m_MakeAlias);
            // A spare alias keeps the last source's voice: it starts as a fresh one would.
            Raylib.SetSoundVolume(voice.Sound, 1f);
            Raylib.SetSoundPan(voice.Sound, 0.5f);
            Raylib.SetSoundPitch(voice.Sound, 1f);
            voice.IsStream = false;
        }
        voice.Clip = clip;
        voice.Gain = -1f;
        voice.Pan = -2f;
        voice.Pitch = -1f;
        return voice;
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (m_Sounds.TryGetValue(clip, out Sound sound)) return sound;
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
        m_Sounds[clip] = sound;
        return sound;
    }

    /// <summary>A looping stream decodes the clip from a WAV image in native memory, kept until the device closes.</summary>
    private unsafe Music StreamFor(AudioClip clip)
    {
        if (!m_Wavs.TryGetValue(clip, out (IntPtr Data, int Size) wav))
        {
            wav = FloatWav(clip);
            m_Wavs[clip] = wav;
        }
        sbyte* type = stackalloc sbyte[5] { (sbyte)'.', (sbyte)'w', (sbyte)'a', (sbyte)'v', 0 };
        // Halves long enough to last from one frame's refill to the next, however slowly frames come.
        Raylib.SetAudioStreamBufferSizeDefault(MusicStreamBuffer.HalfFrames(clip.SampleRate));
        Music music = Raylib.LoadMusicStreamFromMemory(type, (byte*)wav.Data, wav.Size);
        Raylib.SetAudioStreamBufferSizeDefault(0);
        music.Looping = true;
        return music;
    }

    private const int WavHeaderBytes = 44;

    /// <summary>
    /// A 32-bit float WAV file of the clip, written straight into native memory (free it with
    /// <see cref="Marshal.FreeHGlobal"/>). A loop runs to megabytes: built as a managed array first, as it once was,
    /// each loop's first play left a large object behind, and enough of them cost a full collection in play.
    /// </summary>
    internal static unsafe (IntPtr Data, int Size) FloatWav(AudioClip clip)
    {
        int dataBytes = clip.Samples.Length * sizeof(float);
        int size = WavHeaderBytes + dataBytes;
        IntPtr data = Marshal.AllocHGlobal(size);
        var bytes = new Span<byte>((void*)data, size);
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(bytes[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[20..], 3); // IEEE float
        BinaryPrimitives.WriteInt16LittleEndian(bytes[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[28..], clip.SampleRate * clip.Channels * sizeof(float));
        BinaryPrimitives.WriteInt16LittleEndian(bytes[32..], (short)(clip.Channels * sizeof(float)));
        BinaryPrimitives.WriteInt16LittleEndian(bytes[34..], 32);
        "data"u8.CopyTo(bytes[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[40..], dataBytes);
        Span<byte> samples = bytes[WavHeaderBytes..];
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(clip.Samples.AsSpan()).CopyTo(samples);
        else
        {
            for (int i = 0; i < clip.Samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(samples[(i * sizeof(float))..], clip.Samples[i]);
        }
        return (data, size);
    }
}
