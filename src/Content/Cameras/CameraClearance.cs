using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Content.Cameras;

/// <summary>
/// Keeps a following virtual camera out of the props. Each frame, before the camera works out where it films
/// from, the line of sight from its look-at point to the place its authored offset asks for is tested against the
/// room the props take up (<see cref="PropBulks"/>), and the offset is drawn in along that line to stop a margin
/// short of the first prop met. An orbiting camera also looks ahead along its circle, so it closes in before a
/// prop comes between it and the soldier rather than jumping when one does, and it eases back out afterwards.
/// </summary>
public sealed class CameraClearance : Component
{
    /// <summary>How far from any prop the camera stays, in metres.</summary>
    public float Margin { get; init; } = 0.6f;

    /// <summary>The least share of its authored distance the camera keeps from its look-at point.</summary>
    public float MinShare { get; init; } = 0.2f;

    /// <summary>How far ahead along its circle an orbiting camera looks for props, in degrees.</summary>
    public float LookAheadDegrees { get; init; } = 36f;

    /// <summary>How fast the camera closes in on a prop that is still ahead, and moves back out, in shares per second.</summary>
    public float EaseRate { get; init; } = 0.6f;

    /// <summary>
    /// The point the line of sight is tested from and the camera draws in towards; the camera's look-at point when
    /// not set. The results cameras look at a point that moves to frame the soldier, but it is the soldier they keep
    /// in sight of.
    /// </summary>
    public Transform? Sight { get; init; }

    /// <summary>
    /// A point of the filmed subject low down (the middle of the soldier, standing or fallen), or null. An orbiting
    /// camera rises over a prop that stands between it and this point, as far as <see cref="MaxLift"/>: the line
    /// from the look-at point passes over a low crate that still hides a soldier lying behind it.
    /// </summary>
    public Transform? Subject { get; init; }

    /// <summary>How high above its authored place the camera may rise to see the subject, in metres.</summary>
    public float MaxLift { get; init; } = 4f;

    /// <summary>How fast the camera rises and sinks back, in metres per second.</summary>
    public float LiftRate { get; init; } = 2f;

    private const int LookAheadSteps = 6;
    private const int LiftSteps = 8;
    private float m_Lift;

    private VirtualCamera m_Camera = null!;
    private Vector3 m_Authored;
    private float m_Share = 1f;
    private bool m_Settled;

    /// <summary>The share of the authored distance the camera keeps this frame (1 when nothing is in the way).</summary>
    public float Share => m_Share;

    protected override void Awake()
    {
        m_Camera = GetComponent<VirtualCamera>()!;
        m_Authored = m_Camera.FollowOffset;
    }

    protected override void OnEnable()
    {
        m_Settled = false;
        m_Lift = 0f;
    }

    protected override void OnDisable() => m_Camera.FollowOffset = m_Authored;

    protected override void LateUpdate()
    {
        Transform? follow = m_Camera.Follow;
        if (follow == null) return;
        PropBulks bulks = PropBulks.Of(GameObject.World);
        float dt = Time.DeltaTime;
        bool orbit = m_Camera.Body == CameraBody.Orbital;
        // The angle the camera will film from this frame: the orbit turns before the offset is applied.
        float angle = orbit ? m_Camera.Orbit.Angle + m_Camera.Orbit.HorizontalInputValue * m_Camera.Orbit.MaxSpeed * dt : 0f;

        if (Subject != null && orbit)
        {
            float lift = LiftToSee(bulks, follow, angle);
            float turn = MathF.Sign(m_Camera.Orbit.HorizontalInputValue) * LookAheadDegrees / LookAheadSteps;
            for (int i = 1; i <= LookAheadSteps && turn != 0f; i++) lift = MathF.Max(lift, LiftToSee(bulks, follow, angle + turn * i));
            m_Lift = m_Settled ? Mathf.MoveTowards(m_Lift, lift, LiftRate * dt) : lift;
        }

        float here = ClearShare(bulks, follow, angle);
        float wanted = here;
        if (orbit)
        {
            float turn = MathF.Sign(m_Camera.Orbit.HorizontalInputValue) * LookAheadDegrees / LookAheadSteps;
            for (int i = 1; i <= LookAheadSteps && turn != 0f; i++) wanted = MathF.Min(wanted, ClearShare(bulks, follow, angle + turn * i));
        }

        if (!m_Settled) m_Share = wanted;
        else m_Share = Mathf.MoveTowards(m_Share, wanted, EaseRate * dt);
        // Never nearer the props than the line of sight allows right now, whatever the easing says.
        m_Share = MathF.Min(m_Share, here);
        m_Settled = true;
        m_Camera.FollowOffset = OffsetAt(m_Share, follow, angle);
    }

    /// <summary>The share of the authored distance along the line of sight that is clear of props at the orbit angle.</summary>
    private float ClearShare(PropBulks bulks, Transform follow, float angle)
    {
        Quaternion frame = Frame(follow, angle);
        Vector3 from = LookPoint(follow);
        Vector3 to = follow.Position + Vector3.Transform(Lifted(), frame);
        float length = Vector3.Distance(from, to);
        if (length < 1e-4f) return 1f;
        float hit = bulks.FirstHit(from, to, Margin);
        if (hit >= 1f) return 1f;
        // A hand's breadth short of the grown prop, so rounding never leaves the camera on its skin.
        return MathF.Max(MinShare, hit - 0.05f / length);
    }

    /// <summary>The offset that puts the camera at the share of the way from the look-at point to the authored place.</summary>
    private Vector3 OffsetAt(float share, Transform follow, float angle)
    {
        if (share >= 1f) return Lifted();
        Vector3 look = Vector3.Transform(LookPoint(follow) - follow.Position, Quaternion.Conjugate(Frame(follow, angle)));
        return look + (Lifted() - look) * share;
    }

    private Vector3 Lifted() => m_Authored + new Vector3(0f, m_Lift, 0f);

    /// <summary>The least rise, in steps up to the greatest, from which the subject is clear of props at the orbit angle.</summary>
    private float LiftToSee(PropBulks bulks, Transform follow, float angle)
    {
        Vector3 subject = Subject!.Position;
        Vector3 place = follow.Position + Vector3.Transform(m_Authored, Frame(follow, angle));
        for (int i = 0; i <= LiftSteps; i++)
        {
            Vector3 eye = place + new Vector3(0f, MaxLift * i / LiftSteps, 0f);
            // From a body's breadth out of the subject: what he lies on or leans against does not hide him.
            Vector3 towards = eye - subject;
            float length = towards.Length();
            Vector3 from = length > SubjectBreadth ? subject + towards * (SubjectBreadth / length) : subject;
            if (bulks.FirstHit(from, eye, SubjectMargin) >= 1f) return MaxLift * i / LiftSteps;
        }
        return MaxLift;
    }

    /// <summary>How far the line to the subject keeps off the props, in metres.</summary>
    private const float SubjectMargin = 0.1f;
    private const float SubjectBreadth = 0.5f;

    private Vector3 LookPoint(Transform follow) => Sight != null ? Sight.Position : m_Camera.LookAt != null ? m_Camera.LookAt.Position : follow.Position;

    /// <summary>The frame the offset is given in, as the virtual camera turns it, at the orbit angle.</summary>
    private Quaternion Frame(Transform follow, float angle)
    {
        Quaternion frame = m_Camera.Binding switch
        {
            FollowBinding.LockToTarget => follow.Rotation,
            FollowBinding.LockToTargetYaw => Quat.AngleAxis(Quat.ToEuler(follow.Rotation).Y, Vec.Up),
            _ => Quaternion.Identity,
        };
        return m_Camera.Body == CameraBody.Orbital ? Quat.AngleAxis(angle, Vec.Up) * frame : frame;
    }
}
