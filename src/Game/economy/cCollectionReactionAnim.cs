using System.Numerics;
using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// The pulse of the counter's icon when a collected icon lands: 0.2 seconds of the scale curve, the first half
/// played three times as fast so the swell is snappy and the settle slow. It switches itself off when done.
/// </summary>
public class cCollectionReactionAnim : Component
{
    public const float MAX_TIME = 0.2f;
    public const float HALF_TIME = 0.1f;

    public float m_Timer;
    public float m_ScaleOffset = 0.25f;
    public Curve m_ScaleCurve = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
    public RectTransform? m_Image;

    protected override void Awake() => Enabled = false;

    /// <summary>Restarts the pulse from its start.</summary>
    public void Execute()
    {
        m_Timer = 0f;
        Enabled = true;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        m_Timer += dt;
        float t = MathF.Min(m_Timer, MAX_TIME) / MAX_TIME;
        if (t < 0.5f)
        {
            m_Timer += dt * 2f;
            t = MathF.Min(m_Timer, MAX_TIME) / MAX_TIME;
        }
        float scale = 1f + m_ScaleCurve.Evaluate(t) * m_ScaleOffset;
        if (m_Image != null) m_Image.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (t >= 1f) Enabled = false;
    }
}
