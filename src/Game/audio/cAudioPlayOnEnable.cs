using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Plays a clip whenever its object is switched on, and another when it is switched off.</summary>
public sealed class cAudioPlayOnEnable : Component
{
    public cAudioManagerClip? m_PlayOnEnable;
    public int m_OnEnableClipId = -1;
    public cAudioManagerClip? m_PlayOnDisable;

    protected override void OnEnable()
    {
        if (m_PlayOnEnable == null) return;
        if (m_PlayOnEnable.IsSound3D())
        {
            m_OnEnableClipId = m_PlayOnEnable.IsLooped()
                ? m_PlayOnEnable.PlayAndFollow(Transform)
                : m_PlayOnEnable.PlayOnPosition(Transform.Position);
        }
        else
        {
            m_OnEnableClipId = m_PlayOnEnable.Play();
        }
    }

    protected override void OnDisable()
    {
        if (m_PlayOnDisable != null)
        {
            if (m_PlayOnDisable.IsSound3D()) m_PlayOnDisable.PlayOnPosition(Transform.Position);
            else m_PlayOnDisable.Play();
        }
        // One-shot enable sounds are left to finish; only a loop is faded out with the object.
        if (m_PlayOnEnable != null && m_PlayOnEnable.IsLooped()) m_PlayOnEnable.StopSound(m_OnEnableClipId);
    }
}
