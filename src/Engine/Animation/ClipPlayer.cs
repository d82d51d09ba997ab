/*
 * Keeps a clock for one clip and poses the object tree from it through a PoseBinder. Enabling
 * registers the player with the world's AnimationSystem and disabling removes it. Play rewinds and
 * poses at once; each Advance then moves the clock and poses again.
 */
namespace Holdout.Engine;

/// <summary>
/// Plays one clip on its object without a state machine: idle loops of props and decorative widgets.
/// With <see cref="AnimationCullingMode.BasedOnRenderers"/> it pauses while <see cref="IsVisible"/> is false.
/// </summary>
public sealed class ClipPlayer : Component, IAnimated
{
    private AnimationClip? m_Clip;
    private PoseBinder? m_Binder;
    private float m_Time;

    public AnimationClip? Clip
    {
        get => m_Clip;
        set
        {
            m_Clip = value;
            // The binder holds the old clip's channels, so the next Sample must build another.
            m_Binder = null;
            m_Time = 0f;
        }
    }

    public bool PlayAutomatically { get; set; } = true;
    public AnimationCullingMode CullingMode { get; set; }

    /// <summary>Set by the renderer when the object's renderers are seen; true headless.</summary>
    public bool IsVisible { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public float Time => m_Time;
    public bool UsesUnscaledTime => false;
    int IAnimated.AnimationSlot { get; set; } = -1;

    public void Play()
    {
        if (m_Clip == null) return;
        m_Time = 0f;
        IsPlaying = true;
        Sample();
    }

    public void Stop() => IsPlaying = false;

    public void Advance(float deltaTime)
    {
        if (!IsPlaying || m_Clip == null) return;
        if (CullingMode == AnimationCullingMode.BasedOnRenderers && !IsVisible) return;
        m_Time += deltaTime;
        // A clip that does not loop ends on its exact last pose: at length 2, a step to 2.05 is
        // cut to 2 and sampled once more.
        if (!m_Clip.Loop && m_Time >= m_Clip.Length)
        {
            m_Time = m_Clip.Length;
            IsPlaying = false;
        }
        Sample();
    }

    void IAnimated.PrefetchParts(int stage)
    {
        if (stage == 0) Prefetch.Object(m_Binder);
        else if (stage == 1) m_Binder?.PrefetchParts();
        else m_Binder?.PrefetchFirstTargets();
    }

    protected override void OnEnable()
    {
        AnimationSystem.Get(GameObject.World).Add(this);
        // Enabling again rewinds the clip; with PlayAutomatically off, one still playing resumes
        // from its old time.
        if (PlayAutomatically) Play();
    }

    protected override void OnDisable() => AnimationSystem.Get(GameObject.World).Remove(this);

    private void Sample()
    {
        if (m_Clip == null) return;
        if (m_Binder == null)
        {
            m_Binder = new PoseBinder(GameObject);
            m_Binder.AddClip(m_Clip);
        }
        m_Binder.BeginPose();
        float length = m_Clip.Length;
        // A looping clock grows unwrapped, so 2.5 in a clip of length 2 samples 0.5.
        m_Binder.Sample(m_Clip, m_Clip.Loop && length > 0f ? Mathf.Repeat(m_Time, length) : m_Time, 1f);
        m_Binder.Apply();
    }
}
