using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The authored description of one sound effect: which clips, volume and pitch ranges, delay, fades, 2D or 3D,
/// looping. Shared by every play of the sound; <see cref="Position"/> is the last position any play set.
/// </summary>
public sealed class cAudioManagerClip
{
    // Sound settings
    public AudioMixerGroup? m_AudioMixerGroup;
    public List<AudioClip> m_AudioClips = new();
    public float m_MinVolume = 1f;
    public float m_MaxVolume = 1f;
    public float m_MinPitch = 1f;
    public float m_MaxPitch = 1f;
    public float m_Delay;
    public float m_FadeIn;
    public float m_FadeOut;
    public bool m_3DSound;
    public bool m_Loop;

    public bool m_RandomiseClip;
    public bool m_RandomiseVolume;
    public bool m_RandomisePitch;
    public int m_AudioClipsCount;

    private bool m_Prepared;

    public cAudioManagerClip(string name = "Clip")
    {
        Name = name;
    }

    public string Name { get; }

    /// <summary>Where the next 3D play without a followed node happens.</summary>
    public Vector3 Position { get; set; }

    /// <summary>
    /// Works out the randomisation flags once the authored values are in place. The audio manager does it for its
    /// sounds list at creation; any other clip does it on its first play.
    /// </summary>
    public void OnEnable()
    {
        m_Prepared = true;
        m_AudioClipsCount = m_AudioClips.Count;
        m_RandomiseClip = m_AudioClipsCount > 1;
        m_RandomiseVolume = m_MinVolume < m_MaxVolume;
        m_RandomisePitch = m_MinPitch < m_MaxPitch;
    }

    public int Play() => Core.AudioManager != null ? Core.AudioManager.PlaySound(this, null, cAudioManager.PlayMode.DEFAULT) : -1;

    public int PlayOnPosition(Vector3 position)
    {
        Position = position;
        return Play();
    }

    public int PlayAndFollow(Transform transformToFollow) =>
        Core.AudioManager != null ? Core.AudioManager.PlayAndFollow(this, transformToFollow) : -1;

    public void StopSound(int uniqueId) => Core.AudioManager?.StopSound(uniqueId, m_FadeOut);

    /// <summary>The settings step of a play: output group, one of the clips, pitch, volume, spatial blend, loop.</summary>
    public void ApplySoundSettings(AudioSource audioSource)
    {
        if (!m_Prepared) OnEnable();
        audioSource.OutputGroup = m_AudioMixerGroup;
        audioSource.Clip = PickClip();
        audioSource.Pitch = m_RandomisePitch ? GetRandomPitch() : m_MinPitch;
        audioSource.Volume = m_RandomiseVolume ? GetRandomVolume() : m_MinVolume;
        audioSource.SpatialBlend = m_3DSound ? 1f : 0f;
        audioSource.Loop = m_Loop;
    }

    public float GetRandomPitch() => Rng.Range(m_MinPitch, m_MaxPitch);
    public float GetRandomVolume() => Rng.Range(m_MinVolume, m_MaxVolume);
    public bool IsSound3D() => m_3DSound;
    public float GetDelay() => m_Delay;
    public bool IsLooped() => m_Loop;
    public float GetFadeInTime() => m_FadeIn;
    public float GetFadeOutTime() => m_FadeOut;

    public override string ToString() => Name;

    private AudioClip? PickClip()
    {
        if (m_AudioClips.Count == 0) return null;
        if (m_RandomiseClip) return m_AudioClips[Rng.Range(0, m_AudioClips.Count)];
        return m_AudioClips[0];
    }
}
