using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The world's sound service: advances every playing source once a frame on unscaled time, works out its
/// gain (volume × mixer groups × listener volume × distance for 3D) and pan, and hands both to the backend.
/// The backend is the world's <see cref="IAudioBackend"/> service, or the silent one.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> m_Playing = new();
    private readonly World m_World;
    private float m_ListenerVolume = 1f;
    private bool m_ListenerPaused;

    private AudioSystem(World world, IAudioBackend backend)
    {
        m_World = world;
        Backend = backend;
    }

    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public IAudioBackend Backend { get; }
    public AudioListener? Listener { get; internal set; }

    public float ListenerVolume { get => m_ListenerVolume; set => m_ListenerVolume = Mathf.Clamp01(value); }

    public bool ListenerPaused
    {
        get => m_ListenerPaused;
        set
        {
            if (m_ListenerPaused == value) return;
            m_ListenerPaused = value;
            for (int i = 0; i < m_Playing.Count; i++)
            {
                AudioSource s = m_Playing[i];
                if (s.IgnoreListenerPause) continue;
                if (value) Backend.Pause(s);
                else Backend.Resume(s);
            }
        }
    }

    /// <summary>Sources playing or waiting for a delayed start.</summary>
    public int PlayingCount => m_Playing.Count;

    public static AudioSystem Get(World world)
    {
        AudioSystem? system = world.GetService<AudioSystem>();
        if (system != null) return system;
        IAudioBackend backend = world.GetService<IAudioBackend>() ?? new NullAudioBackend();
        system = new AudioSystem(world, backend);
        world.SetService(system);
        world.AddSystem(system);
        return system;
    }

    public void Step(float deltaTime)
    {
        float dt = m_World.Time.UnscaledDeltaTime;
        Transform? ears = Listener != null && Listener.IsActiveAndEnabled ? Listener.Transform : Camera.MainOf(m_World)?.Transform;
        for (int i = m_Playing.Count - 1; i >= 0; i--)
        {
            AudioSource s = m_Playing[i];
            if (s.IsDestroyed || !s.Advance(dt, m_ListenerPaused, Backend))
            {
                m_Playing.RemoveAt(i);
                continue;
            }
            if (s.PendingDelay > 0f) continue;
            Mix(s, ears, out float gain, out float pan);
            s.LastGain = gain;
            s.LastPan = pan;
            Backend.SetVoice(s, gain, pan, MathF.Abs(s.Pitch));
        }
        Backend.Update();
    }

    /// <summary>The gain and pan a source plays at for a listener (null: no listener, 3D sources play flat).</summary>
    public void Mix(AudioSource s, Transform? ears, out float gain, out float pan)
    {
        gain = s.Mute ? 0f : s.Volume;
        if (s.OutputGroup != null) gain *= s.OutputGroup.EffectiveGain;
        if (!s.IgnoreListenerVolume) gain *= m_ListenerVolume;
        pan = 0f;
        float blend = s.SpatialBlend;
        if (blend <= 0f || ears == null) return;
        Vector3 offset = s.WorldPosition - ears.Position;
        float distance = offset.Length();
        float min = MathF.Max(0.01f, s.MinDistance);
        float d = Mathf.Clamp(distance, min, MathF.Max(min, s.MaxDistance));
        // Inverse-distance roll-off: full volume inside the minimum distance, halving with every doubling beyond.
        float attenuation = min / d;
        gain *= 1f + (attenuation - 1f) * blend;
        if (distance > 1e-4f)
        {
            Vector3 local = ears.InverseTransformDirection(offset / distance);
            pan = Mathf.Clamp(local.X, -1f, 1f) * blend;
        }
    }

    internal void Track(AudioSource source)
    {
        if (!m_Playing.Contains(source)) m_Playing.Add(source);
    }

    internal void Untrack(AudioSource source) => m_Playing.Remove(source);
}
