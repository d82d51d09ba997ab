using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Projectiles;

/// <summary>
/// An enemy shot coming at the player thins its trail and hides its body in the last metres before the camera.
/// Seen from the player, a tracer flying into the lens grows into a wedge that covers the very target the player
/// aims at; far off it stays a full streak, so incoming fire still warns, and the hit itself is shown by the hit
/// flash and the arrow towards the shooter.
/// </summary>
public sealed class NearCameraFade : Component
{
    /// <summary>Closer than this the shot shows nothing, in metres from the camera.</summary>
    public float m_HideDistance = 2f;
    /// <summary>Farther than this the shot shows in full.</summary>
    public float m_FullDistance = 9f;

    private TrailRenderer? m_Trail;
    private MeshRenderer[] m_Bodies = [];
    private float m_StartWidth, m_EndWidth, m_StartAlpha;
    private float m_Shown = 1f;
    private RenderRegistry? m_Registry;

    protected override void Awake()
    {
        m_Registry = RenderRegistry.Of(GameObject.World);
        m_Trail = GetComponent<TrailRenderer>();
        if (m_Trail != null)
        {
            m_StartWidth = m_Trail.StartWidth;
            m_EndWidth = m_Trail.EndWidth;
            m_StartAlpha = m_Trail.StartColor.A;
        }
        m_Bodies = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
    }

    protected override void OnEnable() => Apply(1f);

    protected override void LateUpdate()
    {
        // Looked up once a frame for all shots (cameras move after the late step), through the registry this
        // shot found when it woke: no visit to its object, no service lookup, no walk over the cameras.
        Camera? camera = m_Registry!.MainCameraThisFrame;
        if (camera == null) return;
        float distance = Vector3.Distance(Transform.Position, camera.Transform.Position);
        Apply(Mathf.Clamp01((distance - m_HideDistance) / (m_FullDistance - m_HideDistance)));
    }

    private void Apply(float shown)
    {
        if (shown == m_Shown) return;
        m_Shown = shown;
        if (m_Trail != null)
        {
            m_Trail.StartWidth = m_StartWidth * shown;
            m_Trail.EndWidth = m_EndWidth * shown;
            m_Trail.StartColor = m_Trail.StartColor.WithAlpha(m_StartAlpha * shown);
        }
        for (int i = 0; i < m_Bodies.Length; i++) m_Bodies[i].Enabled = shown > 0f;
    }
}
