/*
 * Drives a cAudioManager through its channels, delays, fades, following, music switching and saved
 * settings. MakeManager fills a manager with three silent sounds and two music pieces, whose
 * lengths, delays and fades set the times the tests wait for. Tests start sounds by id, advance
 * m_Host in frames, and look into m_UsedChannels or CurrentMusicSource for the result. Since
 * playback only moves on when the host steps, plays made without a step fall in the same frame.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly HeadlessHost m_Host = new();
    private readonly cAudioManager m_Manager;

    /// <summary>
    /// The registry must be empty before MakeManager runs, because a manager that finds another one
    /// registered destroys itself.
    /// </summary>
    public AudioManagerTests()
    {
        Core.ClearRegistry();
        m_Manager = MakeManager();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    private static cAudioManagerClip Clip(string name, float seconds, bool loop = false, bool is3D = false, float delay = 0f, float fadeIn = 0f, float fadeOut = 0f) =>
        new(name)
        {
            m_AudioClips = { AudioClip.Silence(name, seconds) },
            m_Loop = loop,
            m_3DSound = is3D,
            m_Delay = delay,
            m_FadeIn = fadeIn,
            m_FadeOut = fadeOut,
        };

    /// <summary>
    /// The clip takes the enum value's name, which lets the music tests tell from Clip.Name which
    /// piece a source holds.
    /// </summary>
    private static cAudioManager.cMusicClipInfo Piece(cAudioManager.Music music) =>
        new() { music = music, clip = AudioClip.Silence(music.ToString(), 30f), looped = true, volume = 1f };

    /// <summary>
    /// The object stays inactive until both lists are filled, so the manager finds its sounds and
    /// music when it is activated. HEADSHOT is left out on purpose for the test of a missing entry;
    /// adding it here would break that test.
    /// </summary>
    private static cAudioManager MakeManager()
    {
        var go = new GameObject("AudioManager");
        go.SetActive(false);
        cAudioManager manager = go.AddComponent<cAudioManager>();
        manager.m_SoundsList.Add(new cAudioManager.sSoundData { m_SoundId = cAudioManager.Sound.MACHINE_GUN, m_AudioClip = Clip("gun", 0.3f) });
        manager.m_SoundsList.Add(new cAudioManager.sSoundData { m_SoundId = cAudioManager.Sound.TANK_ENGINE_LOOP, m_AudioClip = Clip("engine", 1f, loop: true, is3D: true, fadeOut: 0.25f) });
        manager.m_SoundsList.Add(new cAudioManager.sSoundData { m_SoundId = cAudioManager.Sound.PICKUP, m_AudioClip = Clip("pickup", 1f, delay: 0.5f, fadeIn: 0.2f) });
        manager.m_MusicList.Add(Piece(cAudioManager.Music.MAP));
        manager.m_MusicList.Add(Piece(cAudioManager.Music.RESULTS_FAILED));
        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Works only while the sound still holds its channel; once it is released, Find gives null and
    /// the test fails here.
    /// </summary>
    private AudioSource SourceOf(int id) =>
        m_Manager.m_UsedChannels.Find(c => c.m_UniqueId == id)!.m_AudioSource!;

    /// <summary>
    /// Ids count plays, not channels: the 65th play returns 64 although only 64 channels exist. No
    /// frame runs in the loop, so none is freed and the last play has to take over a used one,
    /// which keeps the count at 64.
    /// </summary>
    [Fact]
    public void The_65th_sound_in_one_frame_steals_one_of_the_first_64_and_warns_once()
    {
        for (int i = 0; i < 65; i++) Assert.Equal(i, m_Manager.PlaySound2D(cAudioManager.Sound.MACHINE_GUN));
        Assert.Equal(64, m_Manager.ChannelCount);
        Assert.Equal(64, m_Manager.m_UsedChannels.Count);
        Assert.Equal(1, m_Host.Log!.Entries.Count(e => e.Message.StartsWith("No free audio channels found (oldest", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Looping sounds are not stolen, so the 65th play adds a channel. Channel names count from
    /// zero, which makes the new one Channel_64.
    /// </summary>
    [Fact]
    public void With_every_channel_looping_a_new_channel_is_made_and_an_error_logged()
    {
        var target = new GameObject("tank").Transform;
        for (int i = 0; i < 64; i++) m_Manager.PlayAndFollow(cAudioManager.Sound.TANK_ENGINE_LOOP, target);
        m_Manager.PlayAndFollow(cAudioManager.Sound.TANK_ENGINE_LOOP, target);
        Assert.Equal(65, m_Manager.ChannelCount);
        Assert.NotNull(m_Manager.Transform.Find("Channel_64"));
        Assert.True(m_Host.Log!.Contains(LogLevel.Error, "creating new channel"));
    }

    /// <summary>
    /// The delay ends at 0.5 s and the fade at 0.7 s. At 0.55 s the volume should be near 0.25, and
    /// the wide range allows for where the frames fall. At 0.75 s it is full.
    /// </summary>
    [Fact]
    public void A_delayed_sound_is_silent_for_its_delay_then_fades_in()
    {
        int id = m_Manager.PlaySound2D(cAudioManager.Sound.PICKUP);
        AudioSource source = SourceOf(id);
        m_Host.RunSeconds(0.45f, Frame);
        Assert.False(source.IsPlaying);
        m_Host.RunSeconds(0.1f, Frame);
        Assert.True(source.IsPlaying);
        Assert.InRange(source.Volume, 0.01f, 0.6f);
        m_Host.RunSeconds(0.2f, Frame);
        Assert.Equal(1f, source.Volume, 3);
    }

    /// <summary>
    /// Left alone, this sound would still hold its channel after 1 s, since a 0.5 s delay and a 1 s
    /// clip take 1.5 s. The empty list therefore comes from the stop.
    /// </summary>
    [Fact]
    public void Stopping_a_delayed_sound_with_a_fade_stops_it_at_once()
    {
        int id = m_Manager.PlaySound2D(cAudioManager.Sound.PICKUP);
        m_Manager.StopSound(id, 0.5f);
        m_Host.RunSeconds(1f, Frame);
        Assert.Empty(m_Manager.m_UsedChannels);
    }

    /// <summary>
    /// The first step starts the sound at the old position, so the second shows that the source
    /// moves with its target. The clip loops and would not end by itself, so the empty list comes
    /// from losing the target.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_followed_sound_stops_when_its_target_is_switched_off_or_destroyed(bool destroy)
    {
        var enemy = new GameObject("enemy");
        enemy.Transform.Position = new Vector3(3, 0, 20);
        int id = m_Manager.PlayAndFollow(cAudioManager.Sound.TANK_ENGINE_LOOP, enemy.Transform);
        m_Host.Step(Frame);
        enemy.Transform.Position = new Vector3(5, 0, 10);
        m_Host.Step(Frame);
        Assert.Equal(new Vector3(5, 0, 10), SourceOf(id).Transform.Position);

        if (destroy) enemy.Destroy();
        else enemy.SetActive(false);
        m_Host.RunFrames(2);
        Assert.Empty(m_Manager.m_UsedChannels);
    }

    /// <summary>
    /// A muted play still takes a channel and returns a valid id, so callers need no special case;
    /// the next frame frees the channel. The setting is read with a default of 1, so a value that
    /// was not saved would fail.
    /// </summary>
    [Fact]
    public void With_sound_switched_off_plays_return_ids_but_nothing_is_heard()
    {
        m_Manager.ToggleAudio(false);
        int id = m_Manager.PlaySound2D(cAudioManager.Sound.MACHINE_GUN);
        Assert.True(id >= 0);
        Assert.False(m_Manager.m_UsedChannels[0].m_AudioSource!.IsPlaying);
        m_Host.Step(Frame);
        Assert.Empty(m_Manager.m_UsedChannels);
        Assert.Equal(0, Prefs.GetInt(cAudioManager.PREFS_AUDIO_ENABLED, 1));
    }

    /// <summary>
    /// A missing entry and a null target both give -1, which no real play returns, as ids start at
    /// 0.
    /// </summary>
    [Fact]
    public void A_sound_without_an_entry_logs_and_gives_minus_one()
    {
        Assert.Equal(-1, m_Manager.PlaySound2D(cAudioManager.Sound.HEADSHOT));
        Assert.True(m_Host.Log!.Contains(LogLevel.Error, "Failed to play sound -> HEADSHOT. Check sounds list."));
        Assert.Equal(-1, m_Manager.PlayAndFollow(cAudioManager.Sound.TANK_ENGINE_LOOP, null!));
    }

    /// <summary>
    /// Replaying MAP leaves the switch state at DONE, so no new fade begins. In the change of piece
    /// the old source is near half volume at 0.25 s of its 0.5 s fade and has stopped by 0.55 s.
    /// The new one is checked for full volume at 1.05 s, which leaves time for one fade after the
    /// other.
    /// </summary>
    [Fact]
    public void Playing_the_music_already_at_full_volume_does_nothing_and_another_piece_cross_fades()
    {
        m_Manager.PlayMusic(cAudioManager.Music.MAP, true, 0.5f);
        m_Host.RunSeconds(0.6f, Frame);
        // Kept in a variable because CurrentMusicSource returns a different source once the pieces
        // have changed.
        AudioSource first = m_Manager.CurrentMusicSource!;
        Assert.Equal(1f, first.Volume, 3);

        m_Manager.PlayMusic(cAudioManager.Music.MAP, true, 0.5f);
        Assert.Equal(cAudioManager.MusicSwitchState.DONE, m_Manager.m_MusicSwitchState);

        m_Manager.PlayMusic(cAudioManager.Music.RESULTS_FAILED, true, 0.5f);
        m_Host.RunSeconds(0.25f, Frame);
        Assert.InRange(first.Volume, 0.3f, 0.7f);
        m_Host.RunSeconds(0.3f, Frame);
        AudioSource second = m_Manager.CurrentMusicSource!;
        Assert.NotSame(first, second);
        Assert.False(first.IsPlaying);
        m_Host.RunSeconds(0.5f, Frame);
        Assert.Equal(1f, second.Volume, 3);
        Assert.Equal("RESULTS_FAILED", second.Clip!.Name);
    }

    /// <summary>
    /// The music starts without a fade, so it is at full volume when the 2 s fade begins. It passes
    /// about half at 1 s and has stopped at 2.05 s.
    /// </summary>
    [Fact]
    public void Stopping_the_music_with_a_fade_reaches_silence_after_the_fade_time()
    {
        m_Manager.PlayMusic(cAudioManager.Music.MAP, false, 0f);
        m_Host.Step(Frame);
        AudioSource music = m_Manager.CurrentMusicSource!;
        m_Manager.StopMusic(true, 2f, false);
        m_Host.RunSeconds(1f, Frame);
        Assert.InRange(music.Volume, 0.4f, 0.6f);
        m_Host.RunSeconds(1.05f, Frame);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// The current piece is remembered while music is off, so switching it on needs no new
    /// PlayMusic call. The setting is read with a default of 0, so only a saved 1 passes.
    /// </summary>
    [Fact]
    public void Switching_music_off_and_on_restarts_the_current_piece()
    {
        m_Manager.PlayMusic(cAudioManager.Music.MAP, false, 0f);
        m_Host.Step(Frame);
        m_Manager.ToggleMusicGlobal(false);
        Assert.False(m_Manager.CurrentMusicSource!.IsPlaying);
        m_Manager.ToggleMusicGlobal(true);
        m_Host.RunSeconds(0.6f, Frame);
        Assert.True(m_Manager.CurrentMusicSource!.IsPlaying);
        Assert.Equal("MAP", m_Manager.CurrentMusicSource!.Clip!.Name);
        Assert.Equal(1, Prefs.GetInt(cAudioManager.PREFS_MUSIC_ENABLED, 0));
    }

    /// <summary>
    /// Nothing is playing when the piece is queued, so the manager's own update has to take it off
    /// the queue and make it current.
    /// </summary>
    [Fact]
    public void A_queued_piece_starts_once_nothing_plays()
    {
        m_Manager.QueueMusic(cAudioManager.Music.RESULTS_FAILED);
        m_Host.RunSeconds(0.6f, Frame);
        Assert.Equal(cAudioManager.Music.RESULTS_FAILED, m_Manager.m_CurrentMusic);
        Assert.Empty(m_Manager.m_MusicQueue);
    }

    /// <summary>
    /// The copy is destroyed during AddComponent, without a frame in between, and the registry
    /// keeps the first manager.
    /// </summary>
    [Fact]
    public void A_second_manager_removes_itself()
    {
        var second = new GameObject("AudioManager (copy)").AddComponent<cAudioManager>();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.Same(m_Manager, Core.AudioManager);
    }

    /// <summary>
    /// The first 200 frames let lists and pools grow to their working size. Two 0.3 s shots per
    /// frame at 60 frames a second keep about 36 channels busy, below 64, so no stealing and no
    /// warning text comes into the measurement.
    /// </summary>
    [Fact]
    public void Steady_play_allocates_nothing()
    {
        for (int i = 0; i < 200; i++)
        {
            m_Manager.PlaySound2D(cAudioManager.Sound.MACHINE_GUN);
            m_Manager.PlaySound3D(cAudioManager.Sound.MACHINE_GUN, new Vector3(i, 0, 0));
            m_Host.Step(Frame);
        }
        // The runtime may allocate once while it recompiles hot methods; steady state means a clean run of frames.
        long least = long.MaxValue;
        // Stops at the first run that allocates nothing and otherwise keeps the smallest of three,
        // so a single allocation by the runtime does not fail the test.
        for (int trial = 0; trial < 3 && least > 0; trial++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++)
            {
                m_Manager.PlaySound2D(cAudioManager.Sound.MACHINE_GUN);
                m_Manager.PlaySound3D(cAudioManager.Sound.MACHINE_GUN, new Vector3(i, 0, 0));
                m_Host.Step(Frame);
            }
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }
}
