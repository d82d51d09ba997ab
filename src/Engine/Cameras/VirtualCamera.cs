using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A camera placement the real camera can be handed to: a lens, a body that follows a target, an aim that
/// looks at a target, and noise for shake. Among enabled virtual cameras the one with the highest
/// <see cref="Priority"/> is live (the most recently enabled on a tie); the <see cref="CameraBrain"/> on the
/// real camera blends to it. The virtual camera moves its own object to where it films from.
/// </summary>
public sealed class VirtualCamera : Component, IRegistered
{
    private Vector3 m_DampVelocity;
    private bool m_HasState;

    public int Priority { get; set; } = 10;

    /// <summary>Lens: vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Transform? Follow { get; set; }
    public Transform? LookAt { get; set; }

    public CameraBody Body { get; set; } = CameraBody.Follow;
    public FollowBinding Binding { get; set; } = FollowBinding.LockToTarget;

    /// <summary>Body offset from the follow target, in the frame chosen by <see cref="Binding"/>.</summary>
    public Vector3 FollowOffset { get; set; }

    /// <summary>Seconds the body takes to catch up with the target (0 = rigid).</summary>
    public float FollowDamping { get; set; }

    /// <summary>Without a look-at target: true to copy the follow target's rotation, false to keep the object's own.</summary>
    public bool MatchFollowRotation { get; set; }

    /// <summary>Blend used when this camera goes live; null uses the brain's default.</summary>
    public CameraBlend? BlendIn { get; set; }

    public CameraNoise Noise { get; } = new(seed: 0);
    public OrbitalBody Orbit { get; } = new();

    /// <summary>What this camera films from, noise included, as of the last camera step.</summary>
    public CameraState State { get; private set; }

    /// <summary>Bumped each time the camera is enabled: showing the live camera again restarts its blend.</summary>
    public int ActivationStamp { get; private set; }

    /// <summary>Works out this frame's state from the targets.</summary>
    public void UpdateState(float dt)
    {
        Transform own = Transform;
        Vector3 position = own.Position;
        if (Follow != null && Body != CameraBody.None)
        {
            if (Body == CameraBody.Orbital) Orbit.Advance(dt);
            Vector3 goal = Follow.Position + Vector3.Transform(FollowOffset, OffsetFrame(Follow));
            if (FollowDamping > 0f && m_HasState && dt > 0f) position = Vec.SmoothDamp(position, goal, ref m_DampVelocity, FollowDamping, dt);
            else position = goal;
        }

        Quaternion rotation = own.Rotation;
        if (LookAt != null)
        {
            Vector3 dir = LookAt.Position - position;
            if (dir.LengthSquared() > 1e-10f) rotation = Quat.LookRotation(dir, Vec.Up);
        }
        else if (MatchFollowRotation && Follow != null)
        {
            rotation = Follow.Rotation;
        }

        own.SetPositionAndRotation(position, rotation);
        Noise.Advance(dt);
        State = Noise.Apply(new CameraState(position, rotation, FieldOfView));
        m_HasState = true;
    }

    private Quaternion OffsetFrame(Transform target)
    {
        Quaternion frame = Binding switch
        {
            FollowBinding.LockToTarget => target.Rotation,
            FollowBinding.LockToTargetYaw => Quat.AngleAxis(Quat.ToEuler(target.Rotation).Y, Vec.Up),
            _ => Quaternion.Identity,
        };
        if (Body == CameraBody.Orbital) frame = Quat.AngleAxis(Orbit.Angle, Vec.Up) * frame;
        return frame;
    }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable()
    {
        RenderRegistry registry = RenderRegistry.Of(GameObject.World);
        ActivationStamp = registry.NextActivationStamp();
        m_HasState = false;
        m_DampVelocity = Vector3.Zero;
        registry.VirtualCameraList.Add(this);
    }

    protected override void OnDisable() => RenderRegistry.Of(GameObject.World).VirtualCameraList.Remove(this);
}
