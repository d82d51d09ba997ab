using System.Numerics;
using Holdout.Content.Pages;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Cameras;

/// <summary>
/// Films the soldier in the clear band the results page leaves between its
/// panel and its tap prompt. Each frame it moves the results camera's look-at point to where the camera has to
/// look for the drawn parts to sit in that band: standing after a win, or wherever he fell after a loss. Looking at
/// a fixed point above his pivot put him behind the panel, and a fallen soldier at the foot of the screen. On a
/// helicopter level the soldier is framed too, the helicopter round him.
/// </summary>
public sealed class ResultsFraming : Component
{
    /// <summary>The look-at point this component moves; the results camera looks at it.</summary>
    public Transform Target { get; init; } = null!;

    /// <summary>Where the camera looks when nothing of the subject is drawn (the soldier's own look point).</summary>
    public Transform? Fallback { get; init; }

    /// <summary>Kept at the middle of the subject's parts: the point the camera keeps in sight (see <see cref="CameraClearance.Subject"/>).</summary>
    public Transform? Middle { get; init; }

    private readonly List<MeshRenderer> m_Parts = new(64);
    private VirtualCamera m_Camera = null!;
    private float m_BandBottom = 0.16f, m_BandTop = 0.48f;

    /// <summary>The band the subject is framed in, fractions of the screen's height from its foot.</summary>
    public (float Bottom, float Top) Band => (m_BandBottom, m_BandTop);

    protected override void Awake() => m_Camera = GetComponent<VirtualCamera>()!;

    protected override void OnEnable()
    {
        m_Parts.Clear();
        FirstPersonHide? soldier = GameObject.World.FindObjectOfType<FirstPersonHide>();
        soldier?.GameObject.GetComponentsInChildren(m_Parts, includeInactive: true);

        Canvas? canvas = Core.ResultsScreen?.GetComponentInParent<Canvas>();
        (m_BandBottom, m_BandTop) = ResultsPage.ClearBand(canvas?.Size.Y ?? Canvas.DefaultReferenceResolution.Y);
        Place();
    }

    protected override void LateUpdate() => Place();

    private void Place()
    {
        Transform? follow = m_Camera.Follow;
        // Another caller has pointed the camera elsewhere (the slow-motion strike follows an enemy): leave it be.
        if (follow == null || m_Camera.LookAt != Target) return;
        if (!Frame(follow, out Vector3 look)) look = Fallback != null ? Fallback.Position : follow.Position;
        Target.Position = look;
    }

    /// <summary>
    /// The point to look at from where the camera films this frame so that the subject's drawn parts come to the
    /// band: their middle on the band's middle, or, when they are taller than the band, their top on its top.
    /// </summary>
    private bool Frame(Transform follow, out Vector3 look)
    {
        look = default;
        Vector3 eye = follow.Position + Vector3.Transform(m_Camera.FollowOffset, Quat.AngleAxis(m_Camera.Orbit.Angle, Vec.Up));
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < m_Parts.Count; i++)
        {
            MeshRenderer part = m_Parts[i];
            if (part.Mesh == null || !part.IsAlive || !part.GameObject.ActiveInHierarchy) continue;
            Matrix4x4 world = part.Transform.LocalToWorld;
            Vector3 a = part.Mesh.BoundsMin, b = part.Mesh.BoundsMax;
            for (int c = 0; c < 8; c++)
            {
                Vector3 corner = Vector3.Transform(new Vector3((c & 1) == 0 ? a.X : b.X, (c & 2) == 0 ? a.Y : b.Y, (c & 4) == 0 ? a.Z : b.Z), world);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
                float flat = MathF.Sqrt((corner.X - eye.X) * (corner.X - eye.X) + (corner.Z - eye.Z) * (corner.Z - eye.Z));
                float elevation = MathF.Atan2(corner.Y - eye.Y, flat);
                lowest = MathF.Min(lowest, elevation);
                highest = MathF.Max(highest, elevation);
            }
        }
        if (min.X > max.X) return false;

        Vector3 centre = (min + max) * 0.5f;
        if (Middle != null) Middle.Position = centre;
        Vector2 across = new(centre.X - eye.X, centre.Z - eye.Z);
        float distance = across.Length();
        if (distance < 0.1f) return false;

        // Screen heights as the lens sees them: -1 at the foot, +1 at the top, tan of the angle off the view's centre.
        float halfTan = MathF.Tan(m_Camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        float top = m_BandTop * 2f - 1f, bottom = m_BandBottom * 2f - 1f;
        float pitch = (lowest + highest) * 0.5f - MathF.Atan((top + bottom) * 0.5f * halfTan);
        if (MathF.Tan(highest - pitch) > top * halfTan) pitch = highest - MathF.Atan(top * halfTan);

        Vector2 towards = across / distance;
        look = new Vector3(eye.X + towards.X * distance, eye.Y + distance * MathF.Tan(pitch), eye.Z + towards.Y * distance);
        return true;
    }
}
