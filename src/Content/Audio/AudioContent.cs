/*
 * Turns two static tables into the audio manager's runtime lists and resolves the clip names in
 * them to samples. CreateManager walks s_Sounds through ClipFor and s_Music through Joined;
 * AllClips takes the same two routes without making a manager. Plain names go to the shared
 * SynthBank, while the ambient bed and multi-part music are assembled here and kept in s_Derived.
 * The tables hold only names, so nothing is synthesised until one of those two methods asks for a
 * clip.
 */
using Holdout.Engine;
using Holdout.Game;
using Sound = Holdout.Game.cAudioManager.Sound;
using Music = Holdout.Game.cAudioManager.Music;

namespace Holdout.Content.Audio;

/// <summary>
/// The game's sound table and music table, every entry backed by a synthesised clip, and the mixer they play
/// through. Volumes are set low enough that a screen full of gunfire and explosions stays clear of clipping.
/// </summary>
public static class AudioContent
{
    public const string MixerName = "Main";

    /// <summary>
    /// Clips holds names for ClipFor, not audio. InGame picks the mixer group, and Loop also
    /// decides the fade-out that CreateManager sets.
    /// </summary>
    private readonly record struct Entry(Sound Id, string[] Clips, float MinVolume, float MaxVolume, float MinPitch, float MaxPitch, bool Is3D, bool Loop, bool InGame);

    /// <summary>
    /// Equal minimum and maximum leave no random spread, so an interface sound is the same at each
    /// press. InGame is false, which routes it to the SFX group itself.
    /// </summary>
    private static Entry Ui(Sound id, string clip, float volume, float pitch = 1f) => new(id, [clip], volume, volume, pitch, pitch, false, false, false);
    /// <summary>
    /// The given volume is the top of the range, not its middle: 0.20 gives 0.17 to 0.20.
    /// </summary>
    private static Entry Shot2D(Sound id, string clip, float volume) => new(id, [clip], volume * 0.85f, volume, 0.94f, 1.06f, false, false, true);
    /// <summary>
    /// Pitch spreads evenly around 1 while volume only drops: 0.20 with a spread of 0.15 gives
    /// volume 0.17 to 0.20 and pitch 0.85 to 1.15.
    /// </summary>
    private static Entry World3D(Sound id, string clip, float volume, float pitchSpread = 0.08f) => new(id, [clip], volume * 0.85f, volume, 1f - pitchSpread, 1f + pitchSpread, true, false, true);
    private static Entry Loop3D(Sound id, string clip, float volume) => new(id, [clip], volume, volume, 1f, 1f, true, true, true);

    private static readonly Entry[] s_Sounds =
    [
        Shot2D(Sound.MACHINE_GUN, SynthBank.MachineGun, 0.21f),
        Ui(Sound.BUTTON_PRESS, SynthBank.UiClick, 0.6f),
        Ui(Sound.BUTTON_LOCKED, SynthBank.UiLocked, 0.6f),
        Ui(Sound.BUTTON_UPGRADE, SynthBank.UiUpgrade, 0.7f),
        World3D(Sound.BULLET_FLY_BY, SynthBank.BulletFlyBy, 0.29f, 0.15f),
        World3D(Sound.EXPLOSION_BOMBER, SynthBank.ExplosionBomber, 0.49f),
        World3D(Sound.EXPLOSION_DRONE, SynthBank.ExplosionDrone, 0.36f),
        World3D(Sound.EXPLOSION_PLANE, SynthBank.ExplosionPlane, 0.45f),
        World3D(Sound.EXPLOSION_ROCKET, SynthBank.ExplosionRocket, 0.39f),
        World3D(Sound.EXPLOSION_TANK, SynthBank.ExplosionTank, 0.45f),
        World3D(Sound.GUN_HELPER, SynthBank.HelperGun, 0.20f),
        Shot2D(Sound.GUN_SNIPER, SynthBank.Sniper, 0.33f),
        Ui(Sound.PICKUP, SynthBank.Pickup, 0.6f),
        World3D(Sound.TANK_FIRE, SynthBank.TankFire, 0.39f),
        World3D(Sound.PLANE_FIRE, SynthBank.PlaneFire, 0.26f),
        World3D(Sound.DRONE_FIRE, SynthBank.DroneFire, 0.23f),
        Loop3D(Sound.PLANE_FLYING, SynthBank.PlaneEngine, 0.26f),
        World3D(Sound.DRONE_HIT, SynthBank.DroneHit, 0.23f),
        World3D(Sound.ENEMY_HIT, SynthBank.EnemyHit, 0.20f, 0.12f),
        World3D(Sound.ENEMY_ATTACK, SynthBank.EnemyAttack, 0.26f),
        World3D(Sound.ENEMY_HIT_LARGE, SynthBank.EnemyHitLarge, 0.23f),
        World3D(Sound.PICKUP_HIT, SynthBank.ImpactMetal, 0.23f, 0.1f),
        World3D(Sound.PARACHUTE_HIT, SynthBank.Parachute, 0.26f),
        Ui(Sound.HEADSHOT, SynthBank.Headshot, 0.5f),
        World3D(Sound.IMPACT_GRASS_FX, SynthBank.ImpactGrass, 0.14f, 0.15f),
        new(Sound.IMPACT_GROUND_FX, [SynthBank.ImpactSand, SynthBank.ImpactSnow, SynthBank.ImpactRock], 0.12f, 0.16f, 0.85f, 1.15f, true, false, true),
        World3D(Sound.IMPACT_METAL_FX, SynthBank.ImpactMetal, 0.16f, 0.15f),
        World3D(Sound.IMPACT_WIRE_FX, SynthBank.ImpactWire, 0.14f, 0.15f),
        World3D(Sound.IMPACT_ROCK_FX, SynthBank.ImpactRock, 0.16f, 0.15f),
        World3D(Sound.IMPACT_WOOD_FX, SynthBank.ImpactWood, 0.18f, 0.15f),
        Loop3D(Sound.TANK_ENGINE_LOOP, SynthBank.TankEngine, 0.23f),
        Ui(Sound.MENU_OPEN, SynthBank.PageSwoosh, 0.4f),
        Ui(Sound.MENU_CLOSE, SynthBank.PageSwoosh, 0.35f, 0.8f),
        World3D(Sound.IMPACT_CONCRETE_FX, SynthBank.ImpactConcrete, 0.18f, 0.15f),
        Ui(Sound.TITLE_GAME_START, SynthBank.JingleStart, 0.7f),
        World3D(Sound.TOWER_FALL, SynthBank.TowerFall, 0.45f, 0.03f),
        new(Sound.AMBIENT_DEFAULT, [AmbientBed], 0.35f, 0.35f, 1f, 1f, false, true, true),
    ];

    /// <summary>The level's bed: wind with the gameplay loop under it, built by <see cref="Bank"/>.</summary>
    public const string AmbientBed = "ambient_bed";

    /// <summary>
    /// Created on first use of Bank and then shared, so a sound already synthesised is not built
    /// again for a second manager.
    /// </summary>
    private static SynthBank? s_Bank;

    /// <summary>The clips, built once per process (they are plain sample arrays, shared by every world).</summary>
    public static SynthBank Bank => s_Bank ??= new SynthBank();

    /// <summary>Every sound and music entry the audio manager gets, with the clip each one plays.</summary>
    public static IEnumerable<(string Entry, AudioClip Clip)> AllClips()
    {
        // This is an iterator, so clips are resolved as the caller advances; stopping early leaves
        // the rest unbuilt.
        foreach (Entry e in s_Sounds)
        {
            // An entry with several clips appears once per clip under the same name:
            // IMPACT_GROUND_FX comes out three times. A clip used by two entries, such as the page
            // swoosh, also comes out twice.
            foreach (string clip in e.Clips) yield return (e.Id.ToString(), ClipFor(clip));
        }
        foreach ((Music music, string[] parts, bool _) in s_Music) yield return (music.ToString(), Joined(parts));
    }

    /// <summary>
    /// Parts are played in array order as one joined clip, so the looped flag covers the whole of
    /// it, jingle included.
    /// </summary>
    private static readonly (Music Music, string[] Parts, bool Looped)[] s_Music =
    [
        (Music.MAP, [SynthBank.MusicTitle], true),
        (Music.RESULTS_COMPLETE, [SynthBank.JingleWin, SynthBank.MusicResults], true),
        (Music.RESULTS_FAILED, [SynthBank.JingleLoss], false),
    ];

    /// <summary>Makes the audio manager with its tables and mixer, switched on once everything is in place.</summary>
    public static cAudioManager CreateManager()
    {
        var go = new GameObject("AudioManager");
        // The object is switched off before the component is added, so the manager becomes active
        // only at the end, with its mixer and lists filled. Moving this below AddComponent would
        // lose that order.
        go.SetActive(false);
        cAudioManager manager = go.AddComponent<cAudioManager>();

        var mixer = new AudioMixer(MixerName);
        AudioMixerGroup sfx = mixer.AddGroup("SFX");
        // InGame is a child of SFX, while Music has no parent here and stays apart from both.
        AudioMixerGroup inGame = mixer.AddGroup("InGame", sfx);
        AudioMixerGroup music = mixer.AddGroup("Music");
        // The parameter names come from the manager's own constants, so both sides use the same
        // keys.
        mixer.ExposeParameter(cAudioManager.PARAMETER_SFX_VOLUME, sfx);
        mixer.ExposeParameter(cAudioManager.PARAMETER_INGAME_SFX_VOLUME, inGame);
        mixer.ExposeParameter(cAudioManager.PARAMETER_MUSIC_VOLUME, music);
        manager.m_MainAudioMixer = mixer;
        manager.m_MusicAudioMixerGroup = music;

        foreach (Entry e in s_Sounds)
        {
            var clip = new cAudioManagerClip(e.Id.ToString())
            {
                m_AudioMixerGroup = e.InGame ? inGame : sfx,
                m_MinVolume = e.MinVolume,
                m_MaxVolume = e.MaxVolume,
                m_MinPitch = e.MinPitch,
                m_MaxPitch = e.MaxPitch,
                m_3DSound = e.Is3D,
                m_Loop = e.Loop,
                m_FadeOut = e.Loop ? 0.3f : 0f,
                m_FadeIn = e.Id == Sound.AMBIENT_DEFAULT ? 1f : 0f,
            };
            // Resolving a name builds its clip on this thread if the bank lacks it, so this method
            // can be slow unless the bank was preloaded.
            foreach (string name in e.Clips) clip.m_AudioClips.Add(ClipFor(name));
            manager.m_SoundsList.Add(new cAudioManager.sSoundData { m_SoundId = e.Id, m_AudioClip = clip });
        }
        foreach ((Music id, string[] parts, bool looped) in s_Music)
        {
            manager.m_MusicList.Add(new cAudioManager.cMusicClipInfo { name = id.ToString(), music = id, clip = Joined(parts), looped = looped, volume = 0.6f });
        }

        go.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Clips made from bank clips, keyed by clip name. It is also the lock object, held during
    /// assembly so that a second caller waits and receives the same clip.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> s_Derived = new(StringComparer.Ordinal);

    private static AudioClip ClipFor(string name)
    {
        // Names other than the bed go to the bank, which answers an unknown one with a warning and
        // a short silence.
        if (name != AmbientBed) return Bank.Get(name);
        lock (s_Derived)
        {
            if (s_Derived.TryGetValue(name, out AudioClip? bed)) return bed;
            // The gameplay music comes first, so it sets the length of the bed and the wind
            // repeats beneath it.
            bed = Mix(AmbientBed, Bank.Get(SynthBank.MusicGameplay), 0.55f, Bank.Get(SynthBank.Ambient), 0.6f);
            s_Derived[name] = bed;
            return bed;
        }
    }

    private static AudioClip Joined(string[] parts)
    {
        // A single part is the bank's own clip, neither copied nor stored again.
        if (parts.Length == 1) return Bank.Get(parts[0]);
        // The joined name doubles as the cache key, for example "jingle_win+music_results", so the
        // same parts in another order make a separate clip.
        string name = string.Join("+", parts);
        lock (s_Derived)
        {
            if (s_Derived.TryGetValue(name, out AudioClip? joined)) return joined;
            // One array of the final length: these pieces are long, and a growing list would copy them twice over.
            int total = 0, rate = 0;
            // The bank keeps its clips, so this pass measures the same arrays that the next one
            // copies.
            foreach (string part in parts) total += Bank.Get(part).Samples.Length;
            var samples = new float[total];
            int at = 0;
            foreach (string part in parts)
            {
                AudioClip c = Bank.Get(part);
                // The last part's rate is used for the whole. That holds because the bank makes
                // its clips mono at one sample rate, so parts can be laid end to end unconverted.
                rate = c.SampleRate;
                c.Samples.CopyTo(samples, at);
                at += c.Samples.Length;
            }
            joined = new AudioClip(name, samples, 1, rate);
            s_Derived[name] = joined;
            return joined;
        }
    }

    /// <summary>Lays a shorter loop under a longer one, wrapping it; the result is as long as the first.</summary>
    private static AudioClip Mix(string name, AudioClip main, float mainGain, AudioClip under, float underGain)
    {
        var samples = new float[main.Samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            // The index wraps over raw samples: with three samples underneath, main samples 0 to 4
            // meet 0, 1, 2, 0, 1. Both clips therefore need the same rate and channel count, and
            // the lower one at least one sample.
            float v = main.Samples[i] * mainGain + under.Samples[i % under.Samples.Length] * underGain;
            // Gains of 0.55 and 0.6 can add up to 1.15 when both peaks coincide, so the sum is
            // held within full scale.
            samples[i] = Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, samples, main.Channels, main.SampleRate);
    }
}
