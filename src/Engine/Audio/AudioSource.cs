using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Plays a clip from its object. Playback time runs on unscaled frame time (sound does not slow down with the
/// game's time scale) times the pitch; a clip that does not loop stops by itself at its end. While a delayed
/// start is pending the source already reports that it is playing, at time 0. Disabling the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? m_Clip;
    private float m_Volume = 1f;
    private float m_Pitch = 1f;
    private float m_SpatialBlend;
    private float m_Time;
    private float m_Delay;
    private bool m_Playing;
    private bool m_Paused;
    private bool m_VoiceStarted;
    private AudioSystem? m_System;

    public AudioClip? Clip
    {
        get => m_Clip;
        set
        {
            if (m_Clip == value) return;
            if (m_Playing) Stop();
            m_Clip = value;
        }
    }

    public float Volume { get => m_Volume; set => m_Volume = Mathf.Clamp01(value); }

    /// <summary>Playback rate: 2 plays an octave higher and twice as fast. Negative values play at their size.</summary>
    public float Pitch { get => m_Pitch; set => m_Pitch = Mathf.Clamp(value, -3f, 3f); }

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>0 = flat 2D (no panning or distance), 1 = fully positional.</summary>
    public float SpatialBlend { get => m_SpatialBlend; set => m_SpatialBlend = Mathf.Clamp01(value); }

    /// <summary>
    /// Distance up to which a 3D sound is at full volume (beyond it the volume halves with each doubling), and
    /// the distance beyond which it fades no more. The default minimum suits the game's scale, where fights
    /// happen ten to sixty metres out.
    /// </summary>
    public float MinDistance { get; set; } = 10f;
    public float MaxDistance { get; set; } = 500f;

    /// <summary>The listener's volume does not apply (music sources).</summary>
    public bool IgnoreListenerVolume { get; set; }
    public bool IgnoreListenerPause { get; set; }
    public bool BypassReverbZones { get; set; }
    public bool BypassEffects { get; set; }

    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Playing, or waiting for a delayed start; false while paused.</summary>
    public bool IsPlaying => m_Playing && !m_Paused;

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get => m_Time;
        set
        {
            float length = m_Clip?.Length ?? 0f;
            m_Time = Mathf.Clamp(value, 0f, length);
            if (m_Playing && m_VoiceStarted && m_Clip != null) System.Backend.Play(this, m_Clip, m_Time);
        }
    }

    /// <summary>Seconds left before a delayed start; 0 when none is pending.</summary>
    public float PendingDelay => m_Delay;

    /// <summary>The gain the backend got last frame (after mixer, listener and distance), for tests and meters.</summary>
    public float LastGain { get; internal set; }

    public float LastPan { get; internal set; }

    public void Play() => PlayDelayed(0f);

    public void PlayDelayed(float delaySeconds)
    {
        if (m_Clip == null) return;
        if (!IsActiveAndEnabled)
        {
            Log.Warning("Can not play a disabled audio source.", this);
            return;
        }
        if (m_VoiceStarted) System.Backend.Stop(this);
        m_Playing = true;
        m_Paused = false;
        m_Time = 0f;
        m_Delay = MathF.Max(0f, delaySeconds);
        m_VoiceStarted = false;
        System.Track(this);
        if (m_Delay <= 0f) StartVoice();
    }

    public void Stop()
    {
        if (!m_Playing) return;
        if (m_VoiceStarted) System.Backend.Stop(this);
        m_Playing = false;
        m_Paused = false;
        m_VoiceStarted = false;
        m_Delay = 0f;
        m_Time = 0f;
    }

    public void Pause()
    {
        if (!m_Playing || m_Paused) return;
        m_Paused = true;
        if (m_VoiceStarted) System.Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!m_Paused) return;
        m_Paused = false;
        if (m_VoiceStarted) System.Backend.Resume(this);
    }

    protected override void OnEnable()
    {
        if (PlayOnAwake && m_Clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        m_System?.Untrack(this);
    }

    protected override void OnDestroy()
    {
        Stop();
        m_System?.Untrack(this);
        m_System?.Backend.Release(this);
    }

    /// <summary>The game went to the background: the voice holds until it comes back, as the game's time does.</summary>
    protected internal override void OnApplicationPause(bool paused)
    {
        if (!m_VoiceStarted || !IsPlaying) return;
        if (paused) System.Backend.Pause(this);
        else if (!System.ListenerPaused || IgnoreListenerPause) System.Backend.Resume(this);
    }

    private AudioSystem System => m_System ??= AudioSystem.Get(GameObject.World);

    private void StartVoice()
    {
        m_VoiceStarted = true;
        System.Backend.Play(this, m_Clip!, m_Time);
    }

    /// <summary>Advances playback; false once the source has stopped (the system forgets it).</summary>
    internal bool Advance(float unscaledDelta, bool listenerPaused, IAudioBackend backend)
    {
        if (!m_Playing || m_Clip == null) return false;
        if (m_Paused || (listenerPaused && !IgnoreListenerPause)) return true;
        float dt = unscaledDelta;
        if (m_Delay > 0f)
        {
            m_Delay -= dt;
            if (m_Delay > 0f) return true;
            // The part of the frame after the delay ran out already plays.
            dt = -m_Delay;
            m_Delay = 0f;
            StartVoice();
        }
        float length = m_Clip.Length;
        m_Time += dt * MathF.Abs(m_Pitch);
        if (m_Time >= length)
        {
            if (Loop && length > 0f)
            {
                m_Time = Mathf.Repeat(m_Time, length);
                backend.Wrapped(this, m_Clip, m_Time);
            }
            else
            {
                Stop();
                return false;
            }
        }
        return true;
    }

    internal Vector3 WorldPosition => Transform.Position;
}
