using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Makes its object move under forces, gravity and contacts on every fixed step. The colliders on the object
/// and its children (down to the next body) make up its shape. A kinematic body moves only where it is put
/// (<see cref="MovePosition"/> or its transform) and pushes dynamic bodies without being pushed back.
/// Angular values are in radians per second, in world space.
/// </summary>
public sealed class Rigidbody : Component
{
    /// <summary>The default limit of the spin, in radians per second.</summary>
    public const float DefaultMaxAngularVelocity = 7f;

    private float m_Mass = 1f;
    private bool m_IsKinematic;
    private RigidbodyConstraints m_Constraints;

    internal PhysicsWorld? World;
    /// <summary>The body's transform, held directly: the step reads it for every body, twice.</summary>
    internal Transform Pose = null!;
    /// <summary>Its place in the physics world's walk, kept while it is switched off (see <see cref="SlotList{T}"/>).</summary>
    internal int Slot = -1;
    internal int Id;
    internal Vector3 LinearVelocity;
    internal Vector3 Spin;
    internal Vector3 ForceAccumulator;
    internal Vector3 TorqueAccumulator;
    internal Vector3 PosePosition;
    internal Quaternion PoseRotation = Quaternion.Identity;
    internal int WrittenVersion = -1;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation = Quaternion.Identity;
    internal Vector3 LocalCenterOfMass;
    internal Vector3 InverseInertiaLocal;
    internal bool MassPropertiesDirty = true;
    internal readonly List<Collider> Colliders = new(4);
    /// <summary>A collider joined or left <see cref="Colliders"/>, or turned trigger or solid, since <see cref="HasSolidCollider"/> was worked out.</summary>
    internal bool SolidCollidersDirty = true;
    private bool m_HasSolidCollider;

    // Per-step solver state, valid inside the physics step only.
    internal float InvMass;
    internal Vector3 SolverV, SolverW;
    internal Vector3 Com;
    internal float CcdRadius = 0.5f;

    /// <summary>The physics world simulating the body, while it is switched on.</summary>
    public PhysicsWorld? PhysicsWorld => World;

    public float Mass
    {
        get => m_Mass;
        set { m_Mass = MathF.Max(1e-7f, value); MassPropertiesDirty = true; }
    }

    /// <summary>Linear velocity in units per second (world space).</summary>
    public Vector3 Velocity
    {
        get => LinearVelocity;
        set => LinearVelocity = value;
    }

    /// <summary>Spin in radians per second about world axes; limited to <see cref="MaxAngularVelocity"/>.</summary>
    public Vector3 AngularVelocity
    {
        get => Spin;
        set => Spin = Vec.ClampMagnitude(value, MaxAngularVelocity);
    }

    /// <summary>Linear damping per second: the velocity is divided by (1 + drag × step) every step.</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;

    public bool UseGravity { get; set; } = true;

    /// <summary>Kinematic bodies ignore forces and gravity. Switching it on drops the body's velocities.</summary>
    public bool IsKinematic
    {
        get => m_IsKinematic;
        set
        {
            if (m_IsKinematic == value) return;
            m_IsKinematic = value;
            LinearVelocity = Vector3.Zero;
            Spin = Vector3.Zero;
            ForceAccumulator = Vector3.Zero;
            TorqueAccumulator = Vector3.Zero;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => m_Constraints;
        set { m_Constraints = value; MassPropertiesDirty = true; }
    }

    public float MaxAngularVelocity { get; set; } = DefaultMaxAngularVelocity;

    /// <summary>Off: the body moves but its colliders touch nothing.</summary>
    public bool DetectCollisions { get; set; } = true;

    /// <summary>Where the body is; setting it moves the object at once (a teleport, no sweep).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; HasMovePosition = false; }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { Transform.Rotation = value; HasMoveRotation = false; }
    }

    /// <summary>Centre of mass in world space (the volume-weighted middle of the body's colliders).</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.EnsureMassProperties(this);
            return Transform.Position + Vector3.Transform(LocalCenterOfMass, Transform.Rotation);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> at the next fixed step; a kinematic body pushes what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        MoveTargetPosition = position;
        HasMovePosition = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: ForceAccumulator += force / m_Mass; break;
            case ForceMode.Acceleration: ForceAccumulator += force; break;
            case ForceMode.Impulse: LinearVelocity += force / m_Mass; break;
            case ForceMode.VelocityChange: LinearVelocity += force; break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>A force at a world point: pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic) return;
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>A torque about world axes. Force and impulse modes go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (m_IsKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: TorqueAccumulator += ApplyInverseInertia(torque); break;
            case ForceMode.Acceleration: TorqueAccumulator += torque; break;
            case ForceMode.Impulse: Spin += ApplyInverseInertia(torque); break;
            case ForceMode.VelocityChange: Spin += torque; break;
        }
        Spin = ApplyRotationConstraints(Spin);
        Spin = Vec.ClampMagnitude(Spin, MaxAngularVelocity);
    }

    public void AddTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddTorque(new Vector3(x, y, z), mode);

    /// <summary>A torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    public void AddRelativeTorque(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddRelativeTorque(new Vector3(x, y, z), mode);

    /// <summary>The velocity of the body's material at a world point (linear plus spin).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => LinearVelocity + Vector3.Cross(Spin, worldPoint - WorldCenterOfMass);

    protected override void OnEnable() => PhysicsWorld.For(GameObject.World).AddBody(this);

    protected override void OnDisable() => World?.RemoveBody(this);

    protected override void OnDestroy() => GameObject.World.GetService<PhysicsWorld>()?.ReleaseBody(this);

    internal bool IsDynamic => !m_IsKinematic;

    /// <summary>Whether any of the body's colliders in the world is solid (not a trigger).</summary>
    internal bool HasSolidCollider
    {
        get
        {
            if (!SolidCollidersDirty) return m_HasSolidCollider;
            SolidCollidersDirty = false;
            m_HasSolidCollider = false;
            for (int i = 0; i < Colliders.Count; i++) m_HasSolidCollider |= !Colliders[i].IsTrigger;
            return m_HasSolidCollider;
        }
    }

    /// <summary>
    /// Inverse inertia about world axes at the step's starting pose (zero for a kinematic body). Worked out for
    /// the bodies the solver meets, not kept for every body: most bodies touch nothing in a step.
    /// </summary>
    internal Matrix4x4 InverseInertiaWorld()
    {
        // Rotation frozen on every axis (shots, most walkers): nothing to turn into world axes.
        if (m_IsKinematic || InverseInertiaLocal == Vector3.Zero) return default;
        var r = Matrix4x4.CreateFromQuaternion(PoseRotation);
        return Matrix4x4.Transpose(r) * Matrix4x4.CreateScale(InverseInertiaLocal) * r;
    }

    /// <summary>Inverse inertia applied to a world-space vector, with frozen rotation axes removed.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 worldVector)
    {
        World?.EnsureMassProperties(this);
        Quaternion r = Transform.Rotation;
        Vector3 local = Vector3.Transform(worldVector, Quaternion.Conjugate(r));
        return Vector3.Transform(local * InverseInertiaLocal, r);
    }

    internal Vector3 ApplyRotationConstraints(Vector3 worldSpin)
    {
        if ((m_Constraints & RigidbodyConstraints.FreezeRotation) == 0) return worldSpin;
        if ((m_Constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation) return Vector3.Zero;
        Quaternion r = Transform.Rotation;
        Vector3 local = Vector3.Transform(worldSpin, Quaternion.Conjugate(r));
        if ((m_Constraints & RigidbodyConstraints.FreezeRotationX) != 0) local.X = 0f;
        if ((m_Constraints & RigidbodyConstraints.FreezeRotationY) != 0) local.Y = 0f;
        if ((m_Constraints & RigidbodyConstraints.FreezeRotationZ) != 0) local.Z = 0f;
        return Vector3.Transform(local, r);
    }

    internal Vector3 ApplyPositionConstraints(Vector3 velocity)
    {
        if ((m_Constraints & RigidbodyConstraints.FreezePositionX) != 0) velocity.X = 0f;
        if ((m_Constraints & RigidbodyConstraints.FreezePositionY) != 0) velocity.Y = 0f;
        if ((m_Constraints & RigidbodyConstraints.FreezePositionZ) != 0) velocity.Z = 0f;
        return velocity;
    }
}
