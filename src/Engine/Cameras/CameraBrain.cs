namespace Holdout.Engine;

/// <summary>
/// Sits on the real camera and hands it to the live virtual camera. When another virtual camera goes live
/// (or the live one is enabled again) it blends from the previous live camera to the new one over the blend
/// time, eased by the blend style. A previous camera that stays enabled keeps moving during the blend; one that
/// was switched off, or a blend cut short by another switch, blends from what the camera showed at that
/// moment. With no live virtual camera the camera stays put.
/// </summary>
public sealed class CameraBrain : Component, IRegistered
{
    private VirtualCamera? m_Live;
    private VirtualCamera? m_Outgoing;
    private int m_LiveStamp;
    private CameraState m_From;
    private CameraBlend m_Blend;
    private float m_BlendElapsed;
    private bool m_Blending;

    /// <summary>Blend for cameras that do not name their own.</summary>
    public CameraBlend DefaultBlend { get; set; } = new(BlendStyle.EaseInOut, 2f);

    /// <summary>Blend on unscaled time, so slow motion does not slow camera moves.</summary>
    public bool IgnoreTimeScale { get; set; }

    public VirtualCamera? ActiveVirtualCamera => m_Live;
    public bool IsBlending => m_Blending;

    /// <summary>Linear progress 0..1 of the current blend (1 when not blending).</summary>
    public float BlendProgress => m_Blending ? Mathf.Clamp01(m_BlendElapsed / m_Blend.Time) : 1f;

    /// <summary>What the camera shows, as of the last camera step.</summary>
    public CameraState CurrentState { get; private set; }

    /// <summary>The live virtual camera: highest priority among the enabled ones, the most recently enabled on a tie.</summary>
    public static VirtualCamera? FindLive(ReadOnlySpan<VirtualCamera> cameras)
    {
        VirtualCamera? best = null;
        foreach (VirtualCamera v in cameras)
        {
            if (best == null || v.Priority > best.Priority || (v.Priority == best.Priority && v.ActivationStamp > best.ActivationStamp)) best = v;
        }
        return best;
    }

    /// <summary>Picks the live camera, moves the blend on and writes the result to the camera and its object.</summary>
    public void Step(float scaledDeltaTime, float unscaledDeltaTime)
    {
        float dt = IgnoreTimeScale ? unscaledDeltaTime : scaledDeltaTime;
        RenderRegistry registry = RenderRegistry.Of(GameObject.World);
        Camera? camera = GetComponent<Camera>();
        CameraState shown = CurrentState;
        if (!m_HasShown) shown = new CameraState(Transform.Position, Transform.Rotation, camera?.FieldOfView ?? 60f);

        VirtualCamera? live = FindLive(registry.VirtualCameras);
        if (live != null && (live != m_Live || live.ActivationStamp != m_LiveStamp))
        {
            CameraBlend blend = live.BlendIn ?? DefaultBlend;
            bool first = m_Live == null && !m_HasShown;
            // Only a camera that was shown whole can be followed out; from the middle of a blend start from the picture.
            m_Outgoing = m_Blending || m_Live == live ? null : m_Live;
            m_Live = live;
            m_LiveStamp = live.ActivationStamp;
            m_From = shown;
            m_Blend = blend;
            m_BlendElapsed = 0f;
            m_Blending = !first && !blend.IsCut;
        }
        else if (live == null)
        {
            m_Live = null;
            m_Outgoing = null;
            m_Blending = false;
        }

        CameraState state = shown;
        if (m_Live != null)
        {
            state = m_Live.State;
            if (m_Blending)
            {
                m_BlendElapsed += dt;
                float t = m_BlendElapsed / m_Blend.Time;
                if (t >= 1f - 1e-4f)
                {
                    m_Blending = false; // float sums of frame times land a hair short
                    m_Outgoing = null;
                }
                else
                {
                    CameraState from = m_Outgoing != null && m_Outgoing.IsActiveAndEnabled ? m_Outgoing.State : m_From;
                    state = CameraState.Lerp(from, state, m_Blend.Evaluate(t));
                }
            }
        }

        CurrentState = state;
        m_HasShown = true;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (camera != null) camera.FieldOfView = state.FieldOfView;
    }

    private bool m_HasShown;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderRegistry.Of(GameObject.World).BrainList.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(GameObject.World).BrainList.Remove(this);
}
