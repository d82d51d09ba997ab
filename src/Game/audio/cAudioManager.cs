using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Placeholder until its subsystem is built: the names and calls other parts of the game already use.
/// Nothing is played yet.
/// </summary>
public class cAudioManager : Component
{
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

    public enum Music { NOT_SET = -1, MAP = 0, RESULTS_COMPLETE = 1, RESULTS_FAILED = 2, COUNT = 3 }

    protected override void Awake() => Core.AudioManager = this;

    public int PlaySound2D(Sound sound) => -1;

    public int PlaySound3D(Sound sound, System.Numerics.Vector3 position) => -1;

    public int PlayAndFollow(Sound sound, Transform transformToFollow) => -1;

    public void SetSoundPitch(int soundId, float pitch)
    {
    }

    public void SetSoundVolume(int soundId, float volume)
    {
    }

    public void ToggleAudio(bool bEnabled)
    {
    }

    public bool IsAudioEnabled() => true;

    public void ToggleMusicGlobal(bool bEnabled)
    {
    }

    public bool IsMusicEnabled() => true;

    public void PlayMusic(Music music)
    {
    }

    public void StopMusic()
    {
    }

    public void StopSound(int soundId, float fadeOutTime)
    {
    }

    public void PlayMusic(Music music, bool bFade, float fFadeTime)
    {
    }

    public void StopMusic(bool bFadeOut, float fFadeOutTime, bool clearQueue)
    {
    }
}
