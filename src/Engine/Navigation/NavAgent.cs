using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Walks its object over the walkable surfaces and links to a destination, speeding up at
/// <see cref="Acceleration"/>, turning at <see cref="AngularSpeed"/> and braking to a stop there. The object
/// is kept <see cref="BaseOffset"/> above the surface. Moving the object by hand while the agent is on
/// counts as a warp: the agent carries on from the new place. The agent moves the object itself every frame,
/// so a rigid body on the same object should be kinematic. Its radius is not kept clear of the surface edges.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>How far from a surface an agent may be placed and still snap onto it.</summary>
    public const float PlacementDistance = 2f;

    private readonly NavPath m_Path = new();
    private Vector3 m_Feet;
    private Vector3 m_Written;
    private Vector3 m_Velocity;
    private Vector3 m_Destination;
    private Vector3 m_Requested;
    private int m_PathMeshVersion = -1;
    private float m_Speed;
    private int m_Corner;
    private bool m_OnMesh;
    private bool m_HasPath;
    private int m_MeshVersionTried = -1;
    private NavMesh? m_Mesh;

    /// <summary>Top walking speed in units per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Turning speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>Units per second per second, both speeding up and braking.</summary>
    public float Acceleration { get; set; } = 8f;

    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;

    /// <summary>Height of the object's pivot above the walkable surface.</summary>
    public float BaseOffset { get; set; }

    /// <summary>The agent stops this far short of its destination.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Slow down before the destination so the agent stops on it rather than overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    public bool UpdatePosition { get; set; } = true;
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is without dropping its route.</summary>
    public bool IsStopped { get; set; }

    public Vector3 Destination => m_HasPath ? m_Destination : m_Feet;
    public bool HasPath => m_HasPath;
    public bool IsOnNavMesh => m_OnMesh && IsActiveAndEnabled;
    public NavPathStatus PathStatus => m_HasPath ? m_Path.Status : NavPathStatus.Invalid;
    public NavPath Path => m_Path;

    /// <summary>True while crossing a link.</summary>
    public bool IsOnOffMeshLink => m_HasPath && m_Corner < m_Path.CornerCount && m_Path.IsLinkSegment(m_Corner);

    /// <summary>The agent's point on the walkable surface (without the base offset).</summary>
    public Vector3 NextPosition => m_Feet;

    /// <summary>The corner the agent is walking towards.</summary>
    public Vector3 SteeringTarget => m_HasPath && m_Corner < m_Path.CornerCount ? m_Path.GetCorner(m_Corner) : m_Feet;

    /// <summary>How fast and which way the agent is walking now (zero when standing or switched off).</summary>
    public Vector3 Velocity => m_Velocity;

    /// <summary>Length of the route still to walk; 0 once arrived or without a route.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!m_HasPath || m_Corner >= m_Path.CornerCount) return 0f;
            return Vector3.Distance(m_Feet, m_Path.GetCorner(m_Corner)) + m_Path.LengthFrom(m_Corner);
        }
    }

    /// <summary>Plans a route to <paramref name="target"/> and starts walking; false (and a warning) when off the walkable surfaces.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning("A navigation agent that is switched off cannot be given a destination.", this);
            return false;
        }
        FollowExternalMove();
        if (!m_OnMesh && !TryPlace())
        {
            Log.Warning("The navigation agent is not on a walkable surface, so it cannot walk anywhere.", this);
            return false;
        }
        if (IsOnOffMeshLink)
        {
            // Halfway across a link the agent stands on no surface: finish the crossing, then plan.
            m_Requested = target;
            m_PathMeshVersion = -1;
            return true;
        }
        m_Destination = target;
        m_Requested = target;
        m_PathMeshVersion = m_Mesh!.Version;
        m_HasPath = m_Mesh.CalculatePath(m_Feet, target, m_Path);
        m_Corner = 1;
        if (m_HasPath && m_Path.CornerCount > 0) m_Destination = m_Path.GetCorner(m_Path.CornerCount - 1);
        return m_HasPath;
    }

    public void ResetPath()
    {
        m_HasPath = false;
        m_Path.Clear();
        m_Corner = 0;
        m_Speed = 0f;
        m_Velocity = Vector3.Zero;
    }

    /// <summary>Puts the agent at <paramref name="position"/> (snapped onto the nearest surface); keeps its destination.</summary>
    public bool Warp(Vector3 position)
    {
        Transform.Position = position + new Vector3(0f, BaseOffset, 0f);
        m_Written = Transform.Position;
        bool hadPath = m_HasPath;
        Vector3 destination = m_Requested;
        m_OnMesh = false;
        m_Speed = 0f;
        m_Velocity = Vector3.Zero;
        if (!TryPlace()) { ResetPath(); return false; }
        if (hadPath) SetDestination(destination);
        return true;
    }

    protected override void OnEnable()
    {
        m_Mesh = NavMesh.For(GameObject.World);
        m_OnMesh = false;
        m_MeshVersionTried = -1;
        TryPlace();
    }

    protected override void OnDisable()
    {
        ResetPath();
        m_OnMesh = false;
    }

    protected internal override void Update()
    {
        float dt = GameObject.World.Time.DeltaTime;
        FollowExternalMove();
        if (!m_OnMesh)
        {
            // Surfaces may register after the agent; try again whenever they change.
            if (m_Mesh == null || m_Mesh.Version == m_MeshVersionTried || !TryPlace()) return;
        }
        if (!m_HasPath || IsStopped || dt <= 0f)
        {
            if (!m_HasPath) m_Velocity = Vector3.Zero;
            return;
        }
        // Surfaces or links came or went (a stage placed, its links refreshed): plan again from where the
        // agent stands, but not halfway across a link, where it stands on no surface.
        bool walking = m_Corner < m_Path.CornerCount;
        if (m_Mesh!.Version != m_PathMeshVersion && !IsOnOffMeshLink && (walking || m_PathMeshVersion == -1))
        {
            float speed = m_Speed;
            SetDestination(m_Requested);
            m_Speed = speed;
        }
        Walk(dt);
    }

    private void Walk(float dt)
    {
        if (m_Corner >= m_Path.CornerCount) { Arrive(); return; }
        float remaining = RemainingDistance;
        if (remaining <= MathF.Max(StoppingDistance, 1e-4f)) { Arrive(); return; }

        float wanted = Speed;
        if (AutoBraking) wanted = MathF.Min(wanted, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, remaining - StoppingDistance)));
        m_Speed = Mathf.MoveTowards(m_Speed, wanted, Acceleration * dt);
        float travel = m_Speed * dt;
        if (travel >= remaining - StoppingDistance)
        {
            travel = remaining - StoppingDistance;
        }

        Vector3 heading = Vector3.Zero;
        while (travel > 0f && m_Corner < m_Path.CornerCount)
        {
            Vector3 corner = m_Path.GetCorner(m_Corner);
            Vector3 toCorner = corner - m_Feet;
            float length = toCorner.Length();
            if (length > 1e-6f) heading = toCorner / length;
            if (length <= travel)
            {
                m_Feet = corner;
                travel -= length;
                m_Corner++;
                continue;
            }
            m_Feet += toCorner * (travel / length);
            travel = 0f;
        }
        m_Velocity = heading * m_Speed;
        Place();
        Turn(heading, dt);
        if (m_Corner >= m_Path.CornerCount || RemainingDistance <= MathF.Max(StoppingDistance, 1e-4f)) Arrive();
    }

    private void Arrive()
    {
        m_Speed = 0f;
        m_Velocity = Vector3.Zero;
        m_Corner = m_Path.CornerCount;
        Place();
    }

    private void Turn(Vector3 heading, float dt)
    {
        if (!UpdateRotation) return;
        var flat = new Vector3(heading.X, 0f, heading.Z);
        if (flat.LengthSquared() < 1e-8f) return;
        Quaternion target = Quat.LookRotation(flat);
        Transform.Rotation = Quat.RotateTowards(Transform.Rotation, target, AngularSpeed * dt);
    }

    private void Place()
    {
        if (!UpdatePosition) return;
        Transform.Position = m_Feet + new Vector3(0f, BaseOffset, 0f);
        m_Written = Transform.Position;
    }

    /// <summary>Snaps the agent onto the nearest surface within reach of its object's position.</summary>
    private bool TryPlace()
    {
        if (m_Mesh == null) return false;
        m_MeshVersionTried = m_Mesh.Version;
        Vector3 feet = Transform.Position - new Vector3(0f, BaseOffset, 0f);
        if (!m_Mesh.SamplePosition(feet, out Vector3 onMesh, PlacementDistance)) return false;
        m_Feet = onMesh;
        m_OnMesh = true;
        Place();
        return true;
    }

    private void FollowExternalMove()
    {
        if (!m_OnMesh || !UpdatePosition) return;
        Vector3 now = Transform.Position;
        // A millimetre of slack: a parent's rounding must not count as a move.
        if (Vector3.DistanceSquared(now, m_Written) < 1e-6f) return;
        bool hadPath = m_HasPath;
        Vector3 destination = m_Requested;
        m_OnMesh = false;
        if (!TryPlace()) { ResetPath(); return; }
        if (hadPath) SetDestination(destination);
    }
}
