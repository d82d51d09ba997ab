/*
 * Carries one pooled sound from its start until its channel can be reused. The manager calls Init
 * and then Play when it hands the channel out, and afterwards ProcessSound once a frame; a false
 * result tells it to take the channel back. Stop either ends the sound at once or only starts a
 * fade-out, which ProcessSound finishes by calling Stop again with zero. The methods work together
 * through the delay timer, the fade state and the follow target.
 */
using Holdout.Engine;

namespace Holdout.Game;

public partial class cAudioManager
{
    /// <summary>One reusable sound channel: its source, what it follows, the id of the sound on it, its fade and delay.</summary>
    public sealed class SoundSource
    {
        public enum eFade { NONE = 0, FADE_IN = 1, FADE_OUT = 2 }

        public AudioSource? m_AudioSource;
        public Transform? m_TransformToFollow;
        public bool m_ShouldFollowTransform;
        /// <summary>
        /// The id the manager's lookups match; -1 means that no sound holds the channel.
        /// </summary>
        public int m_UniqueId = -1;
        public eFade m_FadeState;
        public float m_InitialFadeVolume;
        public float m_TargetFadeVolume;
        /// <summary>
        /// Seconds of the fade already run: it starts at 0 and grows to m_TargetFadeTime.
        /// </summary>
        public float m_InitialFadeTime;
        public float m_TargetFadeTime;
        /// <summary>
        /// Seconds left before the source starts; zero or less means nothing is waiting.
        /// </summary>
        public float m_DelayTimer = -1f;

        public SoundSource(AudioSource audioSource)
        {
            m_AudioSource = audioSource;
        }

        /// <summary>Takes a sound id and either follows a node or sits where the sound was asked for.</summary>
        public void Init(int uniqueId, bool is3D, Transform? transformToFollow, System.Numerics.Vector3 position)
        {
            // Reset before the null check, so a reused channel carries over no fade or delay from
            // its last sound.
            m_UniqueId = uniqueId;
            m_FadeState = eFade.NONE;
            m_DelayTimer = -1f;
            if (m_AudioSource == null) return;
            if (!is3D)
            {
                m_AudioSource.SpatialBlend = 0f;
                m_TransformToFollow = null;
                m_ShouldFollowTransform = false;
                return;
            }
            m_AudioSource.SpatialBlend = 1f;
            if (transformToFollow != null)
            {
                m_TransformToFollow = transformToFollow;
                m_ShouldFollowTransform = true;
                m_AudioSource.Transform.Position = transformToFollow.Position;
            }
            else
            {
                m_TransformToFollow = null;
                m_ShouldFollowTransform = false;
                m_AudioSource.Transform.Position = position;
            }
        }

        public void Play(float delay, float fadeInTime)
        {
            if (m_AudioSource == null) return;
            if (fadeInTime > 0f)
            {
                m_FadeState = eFade.FADE_IN;
                // The volume already on the source becomes the fade's goal, so the clip's settings
                // must be applied before Play. With 0.8 set and a 2 second fade, the source starts
                // at 0 and reaches 0.2 after 0.5 seconds.
                m_TargetFadeVolume = m_AudioSource.Volume;
                m_InitialFadeVolume = 0f;
                m_InitialFadeTime = 0f;
                m_TargetFadeTime = fadeInTime;
                m_AudioSource.Volume = 0f;
            }
            if (delay > 0f) m_DelayTimer = delay;
            else m_AudioSource.Play();
        }

        public void Stop(float fadeOutTime)
        {
            if (m_AudioSource == null)
            {
                Log.Error("Missing m_AudioSource reference");
                return;
            }
            // A sound still waiting on its delay has made no noise yet, so it skips the fade and
            // is cancelled at once.
            if (fadeOutTime > 0f && m_DelayTimer <= 0f)
            {
                m_FadeState = eFade.FADE_OUT;
                m_InitialFadeVolume = m_AudioSource.Volume;
                m_TargetFadeVolume = 0f;
                m_InitialFadeTime = 0f;
                m_TargetFadeTime = fadeOutTime;
                return;
            }
            m_AudioSource.Loop = false;
            m_AudioSource.Stop();
            m_TransformToFollow = null;
            m_ShouldFollowTransform = false;
            m_UniqueId = -1;
            m_FadeState = eFade.NONE;
            m_DelayTimer = -1f;
        }

        /// <summary>
        /// Runs delay, following and fades for one frame; true while the channel is still in use. A sound whose
        /// followed object is switched off stops at once, unless it is already fading out: then it stays where the
        /// object was and finishes its fade, so a loop stopped with its object still dies away softly.
        /// </summary>
        public bool ProcessSound(float deltaTime)
        {
            AudioSource? source = m_AudioSource;
            if (source == null) return false;

            // While the delay runs the method leaves early, so following and fading wait until the
            // sound starts.
            if (!source.IsPlaying && m_DelayTimer > 0f)
            {
                m_DelayTimer -= deltaTime;
                if (m_DelayTimer > 0f) return true;
                source.Play();
                m_DelayTimer = -1f;
            }

            if (m_ShouldFollowTransform)
            {
                Transform? target = m_TransformToFollow;
                if (target == null || target.GameObject.IsDestroyed) Stop(0f);
                else if (!source.IsPlaying) { m_TransformToFollow = null; m_ShouldFollowTransform = false; }
                else if (target.GameObject.ActiveInHierarchy) source.Transform.Position = target.Position;
                else if (m_FadeState == eFade.FADE_OUT) { m_TransformToFollow = null; m_ShouldFollowTransform = false; }
                else Stop(0f);
            }

            if (m_FadeState != eFade.NONE)
            {
                // Clamping the elapsed time keeps t at 1 or below, so a long frame can't overshoot
                // the target volume. A fade-out from 0.8 over 0.5 seconds stands at t = 0.25 and
                // volume 0.6 after 0.125 seconds.
                m_InitialFadeTime = MathF.Min(m_InitialFadeTime + deltaTime, m_TargetFadeTime);
                float t = m_TargetFadeTime > 0f ? m_InitialFadeTime / m_TargetFadeTime : 1f;
                source.Volume = m_InitialFadeVolume + (m_TargetFadeVolume - m_InitialFadeVolume) * t;
                if (m_InitialFadeTime >= m_TargetFadeTime)
                {
                    if (m_FadeState == eFade.FADE_OUT) Stop(0f);
                    else m_FadeState = eFade.NONE;
                }
            }

            return source.IsPlaying;
        }
    }
}
