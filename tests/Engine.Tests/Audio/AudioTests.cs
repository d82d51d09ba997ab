/*
 * Checks the timing, gain, panning and pausing of audio sources without any sound hardware. Tests
 * make a source through the Source helper, start it, step the host and read the time, gain and pan
 * that the audio system left on the source. Where the calls to the output matter, a
 * CountingBackend is registered with the world before the source plays, and its counters are
 * compared. Expected times are counts of frames divided by 16.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    // A power-of-two frame time keeps the sums exact.
    private const float Frame = 1f / 16f;

    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        // Does not start playback: callers first set pitch, volume, output group or position and
        // then call Play themselves.
        var s = new GameObject("source").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    /// <summary>
    /// The count of frames is seconds / pitch × 16: 1 s at pitch 2 lasts 0.5 s, which is 8 frames,
    /// and 0.5 s at pitch 0.5 lasts 1 s, which is 16.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 16)]
    [InlineData(1f, 2f, 8)]
    [InlineData(0.5f, 0.5f, 16)]
    public void A_clip_plays_for_its_length_over_the_pitch_without_a_device(float seconds, float pitch, int frames)
    {
        AudioSource s = Source(AudioClip.Silence("shot", seconds));
        s.Pitch = pitch;
        s.Play();
        // Stops one frame short, so the test catches a clip that ends early as well as one that
        // ends late.
        m_Host.RunFrames(frames - 1, Frame);
        Assert.True(s.IsPlaying);
        m_Host.Step(Frame);
        Assert.False(s.IsPlaying);
        // At its natural end the time returns to 0 and does not stay at the clip's length.
        Assert.Equal(0f, s.Time);
        // The lack of a device is reported once for the whole run, not once a frame, and playback
        // is still timed.
        Assert.Equal(1, m_Host.Log!.Count(LogLevel.Warning));
        Assert.False(AudioSystem.Get(m_Host.World).Backend.HasDevice);
    }

    [Fact]
    public void Looping_sources_wrap_their_time_and_keep_playing()
    {
        AudioSource s = Source(AudioClip.Silence("engine", 0.5f), loop: true);
        s.Play();
        // 13 frames are 0.8125 s; less one full pass of 0.5 s that leaves 0.3125 s.
        m_Host.RunFrames(13, Frame);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3125f, s.Time, 4);
        s.Stop();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void A_delayed_start_is_pending_and_playing_before_its_time_counts()
    {
        var backend = new CountingBackend();
        // Must be in place before the source plays, or the calls would go to another backend and
        // the counters would stay at 0.
        m_Host.World.SetService<IAudioBackend>(backend);
        AudioSource s = Source(AudioClip.Silence("late", 1f));
        s.PlayDelayed(0.5f);
        Assert.True(s.IsPlaying);
        // The delay of 0.5 s is eight frames. After seven, nothing has reached the backend, and
        // the eighth makes the one Play call.
        m_Host.RunFrames(7, Frame);
        Assert.Equal(0, backend.Plays);
        Assert.Equal(0f, s.Time);
        m_Host.Step(Frame);
        Assert.Equal(1, backend.Plays);
        // The frame that started the clip added nothing to its time, so the full sixteen frames of
        // 1 s are still to come: fifteen play on and the last one ends it.
        m_Host.RunFrames(15, Frame);
        Assert.True(s.IsPlaying);
        m_Host.Step(Frame);
        Assert.False(s.IsPlaying);
        // A clip that runs out by itself also sends a Stop to the backend.
        Assert.Equal(1, backend.Stops);
    }

    [Fact]
    public void Time_scale_does_not_slow_sound_but_disabling_the_object_stops_it()
    {
        AudioSource s = Source(AudioClip.Silence("music", 10f));
        m_Host.World.Time.TimeScale = 0f;
        s.Play();
        // With a time scale of 0 the source still advances 10 / 16 = 0.625 s, so audio time is
        // taken from the unscaled frame.
        m_Host.RunFrames(10, Frame);
        Assert.Equal(0.625f, s.Time, 4);
        s.GameObject.SetActive(false);
        // No step has run since the object was switched off, so the stop has to take effect at
        // once.
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Paused_sources_and_a_paused_listener_hold_their_time()
    {
        AudioSource effect = Source(AudioClip.Silence("fx", 5f));
        AudioSource music = Source(AudioClip.Silence("music", 5f));
        music.IgnoreListenerPause = true;
        effect.Play();
        music.Play();
        // Each block of four frames is 0.25 s. The effect plays in the first, is paused itself in
        // the second, is held by the listener in the third and plays again in the fourth, ending
        // at 0.5 s. The music ignores the listener's pause and has 0.75 s after three blocks.
        m_Host.RunFrames(4, Frame);
        effect.Pause();
        Assert.False(effect.IsPlaying);
        m_Host.RunFrames(4, Frame);
        Assert.Equal(0.25f, effect.Time, 4);
        effect.UnPause();
        AudioListener.Pause = true;
        m_Host.RunFrames(4, Frame);
        Assert.Equal(0.25f, effect.Time, 4);
        Assert.Equal(0.75f, music.Time, 4);
        AudioListener.Pause = false;
        m_Host.RunFrames(4, Frame);
        Assert.Equal(0.5f, effect.Time, 4);
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so −20 dB gives 0.1. At −80 dB that would be 0.0001, which is below
    /// the three decimals compared and passes as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Mixer_parameters_attenuate_their_group_in_decibels(float db, float expectedGain)
    {
        var mixer = new AudioMixer("Main");
        var sfx = mixer.AddGroup("SFX");
        // The source plays into this child group while the parameter drives its parent, so the
        // volume has to carry down the tree.
        var ingame = mixer.AddGroup("InGame", sfx);
        mixer.ExposeParameter("SFXVolume", sfx);
        Assert.True(mixer.SetFloat("SFXVolume", db));
        Assert.True(mixer.GetFloat("SFXVolume", out float read));
        // Values under the minimum are held at it: −200 reads back as MinDb, while −20 reads back
        // unchanged.
        Assert.Equal(MathF.Max(db, AudioMixer.MinDb), read, 3);

        AudioSource s = Source(AudioClip.Silence("hit", 1f));
        s.OutputGroup = ingame;
        s.Volume = 0.8f;
        s.Play();
        m_Host.Step(Frame);
        // The source's own volume multiplies the group's gain: at −6.0206 dB that is 0.8 × 0.5 =
        // 0.4.
        Assert.Equal(0.8f * expectedGain, s.LastGain, 3);
    }

    [Fact]
    public void Going_to_the_background_pauses_every_voice_and_coming_back_resumes_them()
    {
        var backend = new CountingBackend();
        m_Host.World.SetService<IAudioBackend>(backend);
        AudioSource s = Source(AudioClip.Silence("music", 5f));
        s.Play();
        m_Host.Step(Frame);
        // The backend is told during the call itself, as the counters are read with no step in
        // between.
        m_Host.World.SetPaused(true);
        Assert.Equal(1, backend.Pauses);
        m_Host.World.SetPaused(false);
        Assert.Equal(1, backend.Resumes);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void Unknown_mixer_parameters_are_refused()
    {
        var mixer = new AudioMixer("Main");
        // Nothing has been exposed on this mixer, so both calls answer with false and do not
        // throw.
        Assert.False(mixer.SetFloat("MusicVolume", -80f));
        Assert.False(mixer.GetFloat("MusicVolume", out _));
    }

    [Fact]
    public void Listener_volume_applies_unless_ignored_and_3D_sources_pan_and_fade()
    {
        var ears = new GameObject("camera").AddComponent<AudioListener>();
        AudioListener.Volume = 0.5f;
        AudioSource music = Source(AudioClip.Silence("m", 5f));
        music.IgnoreListenerVolume = true;
        AudioSource shot = Source(AudioClip.Silence("s", 5f));
        shot.SpatialBlend = 1f;
        shot.MinDistance = 2f;
        shot.Transform.Position = new Vector3(8f, 0f, 0f);
        music.Play();
        shot.Play();
        m_Host.Step(Frame);
        Assert.Equal(1f, music.LastGain, 3);
        // Beyond MinDistance the gain falls as minimum / distance: 2 / 8 = 0.25, halved again by
        // the listener's volume. The shot lies straight along +x, the listener's right, so the pan
        // is fully right.
        Assert.Equal(0.5f * 2f / 8f, shot.LastGain, 3);
        Assert.Equal(1f, shot.LastPan, 3);

        ears.Transform.LocalEulerAngles = new Vector3(0f, 180f, 0f); // facing back: the shot is now on the left
        m_Host.Step(Frame);
        Assert.Equal(-1f, shot.LastPan, 3);
    }

    [Fact]
    public void Without_a_listener_the_main_camera_hears()
    {
        var eye = new GameObject("camera") { Tag = Camera.MainCameraTag };
        eye.AddComponent<Camera>();
        AudioSource shot = Source(AudioClip.Silence("s", 5f));
        shot.SpatialBlend = 1f;
        shot.MinDistance = 1f;
        shot.Transform.Position = new Vector3(-4f, 0f, 0f);
        shot.Play();
        m_Host.Step(Frame);
        // The camera stands at the origin, 4 units from the shot: 1 / 4 = 0.25. An unturned view
        // has −x on its left, hence a pan of −1.
        Assert.Equal(0.25f, shot.LastGain, 3);
        Assert.Equal(-1f, shot.LastPan, 3);
    }

    [Fact]
    public void Audio_steps_allocate_nothing_while_sources_play()
    {
        AudioSource a = Source(AudioClip.Silence("a", 0.3f), loop: true);
        AudioSource b = Source(AudioClip.Silence("b", 0.2f));
        a.Play();
        m_Host.RunFrames(5, Frame);
        AudioSystem system = AudioSystem.Get(m_Host.World);
        // Runs the same pattern as the measured loop below, so memory taken on first use is
        // already taken when counting starts.
        for (int i = 0; i < 50; i++)
        {
            if (i % 10 == 0) b.Play();
            system.Step(Frame);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // The clip of b lasts 0.2 s, about four frames, and restarts every ten. The measured
            // loop therefore covers starts and ends, not just steady playing.
            if (i % 10 == 0) b.Play();
            system.Step(Frame);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Counts the control calls and plays nothing. SetVoice is ignored because the tests read gain
    /// and pan from the source instead.
    /// </summary>
    private sealed class CountingBackend : IAudioBackend
    {
        public int Plays, Stops, Pauses, Resumes;
        public string Name => "counting";
        public bool HasDevice => true;
        public void Play(AudioSource source, AudioClip clip, float fromSeconds) => Plays++;
        public void Stop(AudioSource source) => Stops++;
        public void Pause(AudioSource source) => Pauses++;
        public void Resume(AudioSource source) => Resumes++;
        public void SetVoice(AudioSource source, float gain, float pan, float pitch) { }
        public void Update() { }
        public void Dispose() { }
    }
}
