/*
 * Hands sounds to a pool of channels and steps two music sources through their fades. Each
 * successful play call ends in PlaySound, which moves a channel from the free stack to the used
 * list and returns an id; StopSound and the setters find the channel again by that id, and Update
 * returns finished channels to the stack. A faded music request only sets up state that
 * RunMusicFade advances each frame, and ServeMusicQueue starts the next queued track once no fade
 * is running. Awake must come first, since it builds the channels, the music sources and the
 * lookup tables.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Plays every sound effect on a fixed set of reusable channels (with delay, fades and position following; each
/// play gets an id for stopping or changing it) and the music on two sources that cross-fade, with a queue.
/// Lives for the whole run; a second copy removes itself.
/// </summary>
public partial class cAudioManager : Component
{
    /// <summary>
    /// AMBIENT_DEFAULT must keep the highest value: BuildSoundNames sizes its array from it, and a
    /// larger member would be written past the end.
    /// </summary>
    public enum Sound
    {
        NOT_SET = -1,
        MACHINE_GUN = 0,
        BUTTON_PRESS = 1,
        BUTTON_LOCKED = 2,
        BUTTON_UPGRADE = 3,
        BULLET_FLY_BY = 4,
        EXPLOSION_BOMBER = 5,
        EXPLOSION_DRONE = 6,
        EXPLOSION_PLANE = 7,
        EXPLOSION_ROCKET = 8,
        EXPLOSION_TANK = 9,
        GUN_HELPER = 10,
        GUN_SNIPER = 11,
        PICKUP = 12,
        TANK_FIRE = 13,
        PLANE_FIRE = 14,
        DRONE_FIRE = 15,
        PLANE_FLYING = 16,
        DRONE_HIT = 17,
        ENEMY_HIT = 18,
        ENEMY_ATTACK = 19,
        ENEMY_HIT_LARGE = 20,
        PICKUP_HIT = 21,
        PARACHUTE_HIT = 22,
        HEADSHOT = 23,
        IMPACT_GRASS_FX = 24,
        IMPACT_GROUND_FX = 25,
        IMPACT_METAL_FX = 26,
        IMPACT_WIRE_FX = 27,
        IMPACT_ROCK_FX = 28,
        IMPACT_WOOD_FX = 29,
        TANK_ENGINE_LOOP = 30,
        MENU_OPEN = 31,
        MENU_CLOSE = 32,
        IMPACT_CONCRETE_FX = 33,
        TITLE_GAME_START = 34,
        TOWER_FALL = 35,
        AMBIENT_DEFAULT = 36,
    }

    /// <summary>
    /// The values from 0 up index m_Musiclips and COUNT sets its length, so a new track takes
    /// COUNT's old value and COUNT moves up by one.
    /// </summary>
    public enum Music { NOT_SET = -1, MAP = 0, RESULTS_COMPLETE = 1, RESULTS_FAILED = 2, COUNT = 3 }

    public enum PlayMode { DEFAULT = 0, FORCE_2D = 1, FORCE_3D = 2 }

    /// <summary>
    /// A faded change of track goes FADE_OUT_THEN_IN, FADE_IN, DONE; a faded start from silence
    /// skips the first step, and a faded stop goes FADE_OUT, DONE.
    /// </summary>
    public enum MusicSwitchState { FADE_OUT_THEN_IN = 0, FADE_IN = 1, FADE_OUT = 2, DONE = 3 }

    public struct sSoundData
    {
        public cAudioManagerClip m_AudioClip;
        public Sound m_SoundId;
    }

    public sealed class cMusicClipInfo
    {
        public string name = "";
        public Music music = Music.NOT_SET;
        public string filePath = "";
        public AudioClip? clip;
        public bool looped;
        public float volume = 1f;
    }

    /// <summary>
    /// A waiting track. m_Fade and m_FadeTime count only when m_OverrideFade is set; otherwise the
    /// manager's global fade settings apply. m_FadeAfter is a position in the track playing before
    /// it, or null to wait until that track ends.
    /// </summary>
    public struct sQueue
    {
        public Music m_Music;
        public bool m_OverrideFade;
        public float m_FadeTime;
        public bool m_Fade;
        public float? m_FadeAfter;
    }

    /// <summary>Sounds compared by their number, so the map never boxes an enumeration value.</summary>
    public sealed class eSoundComparer : IEqualityComparer<Sound>
    {
        public bool Equals(Sound x, Sound y) => (int)x == (int)y;
        public int GetHashCode(Sound obj) => (int)obj;
    }

    public const int AUDIO_CHANNELS = 64;
    public const string PARAMETER_SFX_VOLUME = "SFXVolume";
    public const string PARAMETER_MUSIC_VOLUME = "MusicVolume";
    public const string PARAMETER_INGAME_SFX_VOLUME = "InGameVolume";
    public const string PREFS_AUDIO_ENABLED = "AudioEnabled";
    public const string PREFS_MUSIC_ENABLED = "MusicEnabled";

    private const float MUTED_DB = -80f;

    // Music fade in/out global settings
    public bool m_MusicShouldFadeInOut = true;
    public float m_MusicFadeTime = 0.5f;
    public AudioMixer? m_MainAudioMixer;
    public AudioMixerGroup? m_MusicAudioMixerGroup;

    // Sounds played directly from code using enum (eSound)
    public List<sSoundData> m_SoundsList = new();
    public List<cMusicClipInfo> m_MusicList = new();

    public readonly Dictionary<Sound, cAudioManagerClip> m_AvailableSounds = new(64, new eSoundComparer());
    public bool m_AudioEnabled = true;
    public bool m_MusicEnabled = true;
    /// <summary>
    /// Between calls a channel sits either here or in m_UsedChannels, never in both; PlaySound,
    /// Update, ToggleAudio and FreeAChannel move it across.
    /// </summary>
    public readonly Stack<SoundSource> m_FreeChannels = new(64);
    public readonly List<SoundSource> m_UsedChannels = new(64);
    public readonly AudioSource?[] m_MusicSource = new AudioSource?[2];
    /// <summary>
    /// Id the next sound will get; it starts at 0 and rises by one per play, leaving -1 to mean no
    /// sound.
    /// </summary>
    public int m_SoundUniqueId;
    public Music m_CurrentMusic = Music.NOT_SET;
    /// <summary>
    /// Index 0 or 1 into m_MusicSource. During FADE_OUT_THEN_IN it still points at the outgoing
    /// track, although m_CurrentMusic already names the incoming one.
    /// </summary>
    public int m_CurrentMusicSource;
    public MusicSwitchState m_MusicSwitchState = MusicSwitchState.DONE;
    public float m_CurrentMusicFadeTime;
    /// <summary>
    /// Progress of the running fade as a share from 0 to 1, not in seconds.
    /// </summary>
    public float m_MusicFadeTimer;
    public float m_MusicFadeStartVolume;
    public float m_MusicFadeEndVolume;
    public readonly AudioClip?[] m_Musiclips = new AudioClip?[(int)Music.COUNT];
    public readonly Dictionary<Music, cMusicClipInfo> m_MusicClipInfo = new();
    public readonly List<sQueue> m_MusicQueue = new();
    public int m_LastChannelCut;

    private int m_ChannelCount;

    public bool IsSfxMuted { get; private set; }
    public bool IsMusicMuted { get; private set; }

    /// <summary>Channels made so far (64, plus any made when every busy channel loops).</summary>
    public int ChannelCount => m_ChannelCount;

    protected override void Awake()
    {
        // A second manager destroys itself before building anything, so Core.AudioManager keeps
        // pointing at the first one and its channels.
        if (Core.AudioManager != null && Core.AudioManager != this)
        {
            GameObject.Destroy();
            return;
        }
        Core.AudioManager = this;
        GameObject.DontDestroyOnLoad();

        for (int i = 0; i < m_SoundsList.Count; i++)
        {
            sSoundData entry = m_SoundsList[i];
            if (entry.m_SoundId == Sound.NOT_SET || entry.m_AudioClip == null) continue;
            entry.m_AudioClip.OnEnable();
            m_AvailableSounds[entry.m_SoundId] = entry.m_AudioClip;
        }

        for (int i = 0; i < AUDIO_CHANNELS; i++) m_FreeChannels.Push(CreateChannel());

        for (int i = 0; i < m_MusicList.Count; i++) m_MusicClipInfo[m_MusicList[i].music] = m_MusicList[i];

        // Two sources let the next track be loaded, silent, while the old one is still fading out.
        for (int i = 0; i < 2; i++)
        {
            var node = new GameObject("Music_" + i, Transform);
            AudioSource source = node.AddComponent<AudioSource>();
            source.IgnoreListenerVolume = true;
            source.PlayOnAwake = false;
            source.BypassReverbZones = true;
            source.OutputGroup = m_MusicAudioMixerGroup;
            m_MusicSource[i] = source;
        }

        for (int m = 0; m < (int)Music.COUNT; m++)
        {
            if (m_MusicClipInfo.TryGetValue((Music)m, out cMusicClipInfo? info)) m_Musiclips[m] = info.clip;
        }

        // A missing setting counts as 1, so sound and music are on until they are switched off.
        m_AudioEnabled = Prefs.GetInt(PREFS_AUDIO_ENABLED, 1) == 1;
        m_MusicEnabled = Prefs.GetInt(PREFS_MUSIC_ENABLED, 1) == 1;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // Runs backwards because RemoveAt shifts the later entries down, and those have already
        // been handled.
        for (int i = m_UsedChannels.Count - 1; i >= 0; i--)
        {
            SoundSource channel = m_UsedChannels[i];
            if (channel.ProcessSound(dt)) continue;
            // A sound that ended by itself never went through Stop, so its id is cleared here.
            channel.m_UniqueId = -1;
            m_FreeChannels.Push(channel);
            m_UsedChannels.RemoveAt(i);
        }
        // The fade runs before the queue, so a fade that ends in this frame lets the next track
        // start in the same frame.
        RunMusicFade(dt);
        ServeMusicQueue();
    }

    // ---- Sound effects -------------------------------------------------------------------------------------

    public int PlaySound2D(Sound sound)
    {
        if (!m_AvailableSounds.TryGetValue(sound, out cAudioManagerClip? clip))
        {
            Log.Error("Failed to play sound -> " + SoundName(sound) + ". Check sounds list.", this);
            return -1;
        }
        return PlaySound(clip, null, PlayMode.FORCE_2D);
    }

    public int PlaySound3D(Sound sound, Vector3 position)
    {
        if (!m_AvailableSounds.TryGetValue(sound, out cAudioManagerClip? clip))
        {
            Log.Error("Failed to play sound -> " + SoundName(sound) + ". Check sounds list.", this);
            return -1;
        }
        // The position travels on the shared clip object: PlaySound reads it back at once, and the
        // next positioned play of this clip overwrites it.
        clip.Position = position;
        return PlaySound(clip, null, PlayMode.FORCE_3D);
    }

    public int PlayAndFollow(Sound sound, Transform transformToFollow)
    {
        if (!m_AvailableSounds.TryGetValue(sound, out cAudioManagerClip? clip))
        {
            Log.Error("Failed to play and follow sound -> " + SoundName(sound) + ". Check sounds list.", this);
            return -1;
        }
        return PlayAndFollow(clip, transformToFollow);
    }

    public int PlayAndFollow(cAudioManagerClip audioClip, Transform? transformToFollow)
    {
        if (transformToFollow == null || transformToFollow.GameObject.IsDestroyed)
        {
            Log.Error("Failed to play and follow a sound -> " + audioClip.Name + ". Transform to follow is null.", this);
            return -1;
        }
        audioClip.Position = transformToFollow.Position;
        return PlaySound(audioClip, transformToFollow, PlayMode.FORCE_3D);
    }

    public int PlaySound(cAudioManagerClip soundData) => PlaySound(soundData, null, PlayMode.DEFAULT);

    public int PlaySound(cAudioManagerClip audioClip, Transform? transformToFollow, PlayMode playMode)
    {
        // FreeAChannel leaves a channel on the stack whichever way it ends, so the Pop below has
        // one to take.
        if (m_FreeChannels.Count == 0) FreeAChannel();

        SoundSource channel = m_FreeChannels.Pop();
        m_UsedChannels.Add(channel);

        // The settings go on first: Init then sets the spatial blend over them, and Play takes the
        // volume they left as the goal of a fade-in.
        audioClip.ApplySoundSettings(channel.m_AudioSource!);
        bool is3D = playMode == PlayMode.FORCE_3D || (playMode == PlayMode.DEFAULT && audioClip.IsSound3D());
        channel.Init(m_SoundUniqueId, is3D, transformToFollow, audioClip.Position);

        // With audio off the channel is taken but not started, and the next Update finds it silent
        // and returns it. The caller still gets a normal id.
        if (m_AudioEnabled) channel.Play(audioClip.GetDelay(), audioClip.GetFadeInTime());

        int id = m_SoundUniqueId;
        m_SoundUniqueId += 1;
        return id;
    }

    public void StopSound(int soundId, float fadeOutTime)
    {
        // An id whose sound has ended finds no channel, and the call does nothing. A channel
        // stopped here stays in the used list until the next Update collects it.
        SoundSource? channel = FindChannel(soundId);
        channel?.Stop(fadeOutTime);
    }

    public void SetSoundPitch(int soundId, float pitch)
    {
        SoundSource? channel = FindChannel(soundId);
        if (channel?.m_AudioSource != null) channel.m_AudioSource.Pitch = pitch;
    }

    public void SetSoundVolume(int soundId, float volume)
    {
        SoundSource? channel = FindChannel(soundId);
        if (channel?.m_AudioSource != null) channel.m_AudioSource.Volume = volume;
    }

    public void ToggleAudio(bool bEnabled)
    {
        if (!bEnabled && m_AudioEnabled)
        {
            // Cuts each busy channel without a fade and frees it right away instead of waiting for
            // Update. Turning audio back on does not resume these sounds.
            for (int i = m_UsedChannels.Count - 1; i >= 0; i--)
            {
                m_UsedChannels[i].Stop(0f);
                m_FreeChannels.Push(m_UsedChannels[i]);
            }
            m_UsedChannels.Clear();
        }
        m_AudioEnabled = bEnabled;
        Prefs.SetInt(PREFS_AUDIO_ENABLED, bEnabled ? 1 : 0);
    }

    public bool IsAudioEnabled() => m_AudioEnabled;

    // ---- Music ---------------------------------------------------------------------------------------------

    public void PlayMusic(Music music)
    {
        if (m_Musiclips.Length == 0 || !m_MusicClipInfo.ContainsKey(music)) return;
        PlayMusic(music, m_MusicShouldFadeInOut, m_MusicFadeTime);
    }

    public void PlayMusic(Music music, bool bFade, float fFadeTime)
    {
        if (!m_MusicClipInfo.TryGetValue(music, out cMusicClipInfo? info))
        {
            Log.Warning("No music entry for " + MusicName(music) + ".", this);
            return;
        }
        AudioSource? current = m_MusicSource[m_CurrentMusicSource];
        if (current == null) return;

        // Asking for the track that is already audible and settled changes nothing; without this
        // check it would fade out and start over.
        if (music == m_CurrentMusic && current.Clip != null && current.IsPlaying && current.Volume > 0f && m_MusicSwitchState == MusicSwitchState.DONE) return;

        if (!bFade)
        {
            // Without a fade the new track takes the other source at its own volume straight away.
            // Subtracting the index from 1 swaps 0 and 1.
            if (current.Clip != null && m_MusicEnabled) current.Stop();
            m_CurrentMusic = music;
            m_CurrentMusicSource = 1 - m_CurrentMusicSource;
            AudioSource next = m_MusicSource[m_CurrentMusicSource]!;
            next.Clip = info.clip;
            next.Loop = info.looped;
            next.Volume = info.volume;
            if (m_MusicEnabled) next.Play();
            return;
        }

        // Nothing is playing, so there is nothing to fade out: the track goes on the current
        // source and rises from 0 to info.volume. With music off it is loaded but not started, and
        // RunMusicFade holds the fade.
        if (current.Clip == null || !current.IsPlaying)
        {
            current.Clip = info.clip;
            current.Loop = info.looped;
            current.Volume = 0f;
            m_CurrentMusic = music;
            m_CurrentMusicFadeTime = fFadeTime;
            if (m_MusicEnabled) current.Play();
            m_MusicFadeStartVolume = 0f;
            m_MusicFadeTimer = 0f;
            m_MusicFadeEndVolume = info.volume;
            m_MusicSwitchState = MusicSwitchState.FADE_IN;
            return;
        }

        // The new track waits silent on the other source. RunMusicFade brings the old one down,
        // then swaps the sources and starts this one, so the two don't sound together and the
        // change takes twice fFadeTime: about 1 second for 0.5.
        AudioSource other = m_MusicSource[1 - m_CurrentMusicSource]!;
        other.Clip = info.clip;
        other.Loop = info.looped;
        other.Volume = 0f;
        m_CurrentMusicFadeTime = fFadeTime;
        m_MusicFadeStartVolume = current.Volume;
        m_MusicFadeTimer = 0f;
        m_MusicFadeEndVolume = info.volume;
        m_CurrentMusic = music;
        m_MusicSwitchState = MusicSwitchState.FADE_OUT_THEN_IN;
    }

    public void StopMusic() => StopMusic(m_MusicShouldFadeInOut, m_MusicFadeTime, false);

    public void StopMusic(bool bFadeOut, float fFadeOutTime, bool clearQueue)
    {
        m_CurrentMusicFadeTime = fFadeOutTime;
        AudioSource? current = m_MusicSource[m_CurrentMusicSource];
        if (current != null)
        {
            if (bFadeOut)
            {
                m_MusicFadeStartVolume = current.Volume;
                m_MusicFadeTimer = 0f;
                m_MusicSwitchState = MusicSwitchState.FADE_OUT;
            }
            else
            {
                current.Stop();
            }
        }
        if (clearQueue) ClearQueue();
    }

    public void QueueMusic(Music music, float? fFadeAfter = null) =>
        m_MusicQueue.Add(new sQueue { m_Music = music, m_FadeAfter = fFadeAfter });

    public void QueueMusic(Music music, bool bFade, float fFadeTime, float? fFadeAfter = null) =>
        m_MusicQueue.Add(new sQueue { m_Music = music, m_OverrideFade = true, m_Fade = bFade, m_FadeTime = fFadeTime, m_FadeAfter = fFadeAfter });

    public void ClearQueue() => m_MusicQueue.Clear();

    public void ToggleMusicGlobal(bool bEnabled)
    {
        if (bEnabled != m_MusicEnabled)
        {
            // Set first, because PlayMusic reads it to decide whether to start the source.
            m_MusicEnabled = bEnabled;
            if (bEnabled)
            {
                // m_CurrentMusic is kept while music is off, and PlayMusic calls made meanwhile
                // still update it, so the last track requested is the one that comes back.
                if (m_CurrentMusic != Music.NOT_SET) PlayMusic(m_CurrentMusic);
            }
            else
            {
                for (int i = 0; i < 2; i++)
                {
                    if (m_MusicSource[i]?.Clip != null) m_MusicSource[i]!.Stop();
                }
            }
        }
        m_MusicEnabled = bEnabled;
        Prefs.SetInt(PREFS_MUSIC_ENABLED, bEnabled ? 1 : 0);
    }

    public bool IsMusicEnabled() => m_MusicEnabled;

    /// <summary>The music source that is playing or about to play.</summary>
    public AudioSource? CurrentMusicSource => m_MusicSource[m_CurrentMusicSource];

    // ---- Mixer ---------------------------------------------------------------------------------------------

    public void MuteSFX(bool value)
    {
        IsSfxMuted = value;
        // Unmuting writes 0 and does not bring back an earlier mixer level.
        m_MainAudioMixer?.SetFloat(PARAMETER_SFX_VOLUME, value ? MUTED_DB : 0f);
    }

    public void MuteMusic(bool value)
    {
        IsMusicMuted = value;
        m_MainAudioMixer?.SetFloat(PARAMETER_MUSIC_VOLUME, value ? MUTED_DB : 0f);
    }

    public void MuteInGame(bool value) => m_MainAudioMixer?.SetFloat(PARAMETER_INGAME_SFX_VOLUME, value ? MUTED_DB : 0f);

    // ---- Inside ---------------------------------------------------------------------------------------------

    private SoundSource CreateChannel()
    {
        var node = new GameObject("Channel_" + m_ChannelCount, Transform);
        m_ChannelCount++;
        AudioSource source = node.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        // The fight happens 10 to 80 units away: keep it at full volume close by and audible at the far end.
        source.MinDistance = 10f;
        source.MaxDistance = 150f;
        return new SoundSource(source);
    }

    /// <summary>Steals the first non-looping busy channel from the cursor on, or grows the pool when all loop.</summary>
    private void FreeAChannel()
    {
        int count = m_UsedChannels.Count;
        for (int looked = 0; looked < count; looked++)
        {
            if (m_LastChannelCut >= m_UsedChannels.Count) m_LastChannelCut = 0;
            SoundSource channel = m_UsedChannels[m_LastChannelCut];
            if (channel.m_AudioSource != null && !channel.m_AudioSource.Loop)
            {
                // Stop also clears the id, so the holder of the old id can't alter the sound that
                // takes over the channel.
                channel.Stop(0f);
                // The cursor stays put: removing entry 4 moves entry 5 into its place, so the next
                // search starts with the one that followed.
                m_UsedChannels.RemoveAt(m_LastChannelCut);
                m_FreeChannels.Push(channel);
                Log.Warning("No free audio channels found (oldest non-looping sound was stopped), consider increasing the number of audio channels...", this);
                return;
            }
            m_LastChannelCut++;
            if (m_LastChannelCut >= m_UsedChannels.Count) m_LastChannelCut = 0;
        }
        m_FreeChannels.Push(CreateChannel());
        Log.Error("No free audio channels found (creating new channel), consider increasing the number of audio channels...", this);
    }

    private SoundSource? FindChannel(int soundId)
    {
        // Stopped channels hold -1 until Update collects them, so the -1 of a failed play has to
        // be refused here or it could match one.
        if (soundId < 0) return null;
        for (int i = 0; i < m_UsedChannels.Count; i++)
        {
            if (m_UsedChannels[i].m_UniqueId == soundId) return m_UsedChannels[i];
        }
        return null;
    }

    private void RunMusicFade(float dt)
    {
        // Switching music off holds a running fade where it is.
        if (!m_MusicEnabled || m_MusicSwitchState == MusicSwitchState.DONE) return;
        AudioSource? current = m_MusicSource[m_CurrentMusicSource];
        if (current == null) return;

        // Each frame adds its share of the fade time, capped at 1; a fade time of zero goes
        // straight to 1 and avoids the division. With 0.5 seconds and frames of 0.1 the share
        // grows by 0.2, so a fade-out from 0.8 stands at 0.48 after two frames.
        m_MusicFadeTimer = m_CurrentMusicFadeTime > 0f ? MathF.Min(1f, m_MusicFadeTimer + dt / m_CurrentMusicFadeTime) : 1f;
        float target = m_MusicSwitchState == MusicSwitchState.FADE_IN ? m_MusicFadeEndVolume : 0f;
        current.Volume = m_MusicFadeStartVolume + (target - m_MusicFadeStartVolume) * m_MusicFadeTimer;
        if (m_MusicFadeTimer < 1f) return;

        switch (m_MusicSwitchState)
        {
            case MusicSwitchState.FADE_OUT_THEN_IN:
                // The outgoing source is stopped before the index flips, and the timer and start
                // volume go back to 0 so the fade-in begins from silence. PlayMusic has already
                // set m_MusicFadeEndVolume for it.
                current.Stop();
                m_MusicFadeTimer = 0f;
                m_MusicFadeStartVolume = 0f;
                m_CurrentMusicSource = 1 - m_CurrentMusicSource;
                m_MusicSwitchState = MusicSwitchState.FADE_IN;
                m_MusicSource[m_CurrentMusicSource]?.Play();
                break;
            case MusicSwitchState.FADE_IN:
                m_MusicSwitchState = MusicSwitchState.DONE;
                break;
            case MusicSwitchState.FADE_OUT:
                current.Stop();
                m_MusicSwitchState = MusicSwitchState.DONE;
                break;
        }
    }

    private void ServeMusicQueue()
    {
        if (m_MusicQueue.Count == 0 || m_MusicSwitchState != MusicSwitchState.DONE) return;
        sQueue next = m_MusicQueue[0];
        AudioSource? current = m_MusicSource[m_CurrentMusicSource];
        if (current != null && current.IsPlaying)
        {
            // Without m_FadeAfter the entry waits for the track to end, so a looping track holds
            // the queue. With a value of 10 it waits at 9.9 and starts at 10.1.
            if (!next.m_FadeAfter.HasValue || current.Time <= next.m_FadeAfter.Value) return;
        }
        // The entry is removed whatever PlayMusic does with it, so one without clip info is
        // dropped instead of blocking those behind it.
        m_MusicQueue.RemoveAt(0);
        if (next.m_OverrideFade) PlayMusic(next.m_Music, next.m_Fade, next.m_FadeTime);
        else PlayMusic(next.m_Music);
    }

    private static readonly string[] s_SoundNames = BuildSoundNames();

    // Names by value, made once, so a failed play neither boxes its value nor formats it.
    private static string[] BuildSoundNames()
    {
        // Two more than the highest value: one because indexes start at 0, one for NOT_SET at -1.
        // That gives 38 slots, with NOT_SET in 0 and AMBIENT_DEFAULT in 37.
        var names = new string[(int)Sound.AMBIENT_DEFAULT + 2];
        foreach (Sound s in Enum.GetValues<Sound>()) names[(int)s + 1] = s.ToString();
        return names;
    }

    private static string SoundName(Sound sound)
    {
        // A value with no name, such as 40, gives index 41 and comes out as "sound 40".
        int index = (int)sound + 1;
        return index >= 0 && index < s_SoundNames.Length ? s_SoundNames[index] : "sound " + ((int)sound).ToString(Invariant.Culture);
    }

    private static string MusicName(Music music) => music switch
    {
        Music.MAP => "MAP",
        Music.RESULTS_COMPLETE => "RESULTS_COMPLETE",
        Music.RESULTS_FAILED => "RESULTS_FAILED",
        _ => "NOT_SET",
    };
}
