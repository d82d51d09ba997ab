using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A solid or trigger shape on an object. Its layer is its object's layer. A collider belongs to the nearest
/// rigid body on its object or above it, and all such colliders make up that body's shape (make a part a
/// trigger, or use the layer matrix, if it should not push); without a body it is static. Switching the
/// collider or its object off takes it out of the physics world and sends the exits of everything it was
/// touching.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 m_Center;
    private bool m_IsTrigger;
    private int m_ShapeTransformVersion = -1;
    private int m_ParamsVersion;
    private int m_ShapeParamsVersion = -1;
    private Transform? m_ShapeTransform;

    internal WorldShape Shape;
    internal PhysicsWorld? World;
    internal Rigidbody? Body;
    /// <summary>Its place in the physics world's walk, kept while it is switched off (see <see cref="SlotList{T}"/>).</summary>
    internal int Slot = -1;
    internal int Proxy = -1;
    /// <summary>Its object's layer, kept here while the collider is in a world: the broad phase reads it for every pair it weighs.</summary>
    internal int Layer;
    /// <summary>The layer whose broad-phase tree holds <see cref="Proxy"/>.</summary>
    internal int TreeLayer;
    internal int Id;
    /// <summary>Contact pairs the physics world keeps for this collider, touching or overlapping lately.</summary>
    internal int PairCount;
    /// <summary>Where in the physics world's list of pairs one of this collider's pairs was last found (a hint, checked before use).</summary>
    internal int PairHint;
    /// <summary>The shape changed since the broad phase last saw it.</summary>
    internal bool ProxyStale;

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => m_Center;
        set { m_Center = value; ShapeChanged(); }
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => m_IsTrigger;
        set
        {
            if (m_IsTrigger == value) return;
            m_IsTrigger = value;
            if (Body != null) Body.SolidCollidersDirty = true;
        }
    }

    /// <summary>Coulomb friction against other colliders (the pair uses the mean of both).</summary>
    public float Friction { get; set; } = 0.6f;

    /// <summary>0 for no bounce, 1 for a perfectly elastic one (the pair uses the larger of both).</summary>
    public float Bounciness { get; set; }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => World != null ? Body : FindBody();

    /// <summary>World-space box around the shape.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(Shape.Min, Shape.Max);
        }
    }

    public Vector3 ClosestPointOnBounds(Vector3 point) => Bounds.ClosestPoint(point);

    /// <summary>The point of the shape nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        RefreshShape();
        return ShapeQueries.ClosestPoint(in Shape, point);
    }

    /// <summary>Casts a ray against this collider alone, whatever its layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        RefreshShape();
        if (!ShapeQueries.Cast(in Shape, ray.Origin, ray.Direction, 0f, maxDistance, out float t, out Vector3 point, out Vector3 normal)) return false;
        hit = new RaycastHit { Point = point, Normal = normal, Distance = t, Collider = this };
        return true;
    }

    protected override void OnEnable() => PhysicsWorld.For(GameObject.World).AddCollider(this);

    protected override void OnDisable() => World?.RemoveCollider(this);

    protected override void OnDestroy() => GameObject.World.GetService<PhysicsWorld>()?.ReleaseCollider(this);

    /// <summary>Fills the world shape from the current transform and the collider's own size values.</summary>
    private protected abstract void BuildShape(Transform transform, ref WorldShape shape);

    private protected void ShapeChanged()
    {
        m_ParamsVersion++;
        World?.MarkStale(this);
    }

    /// <summary>The version of the transform the shape was last built from.</summary>
    internal int ShapeVersion => m_ShapeTransformVersion;

    /// <summary>Recomputes the world shape if the transform or the size changed; true if it did.</summary>
    internal bool RefreshShape()
    {
        // A component never changes objects: the transform seen last is the one to check.
        Transform t = m_ShapeTransform ?? Transform;
        if (t.Version == m_ShapeTransformVersion && m_ParamsVersion == m_ShapeParamsVersion && ReferenceEquals(t, m_ShapeTransform)) return false;
        BuildShape(t, ref Shape);
        ProxyStale = true;
        // Read the version after building: building refreshes the cached world values up the hierarchy.
        m_ShapeTransformVersion = t.Version;
        m_ShapeParamsVersion = m_ParamsVersion;
        m_ShapeTransform = t;
        return true;
    }

    internal Rigidbody? FindBody()
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            Rigidbody? body = t.GameObject.GetComponent<Rigidbody>();
            if (body != null && body.IsActiveAndEnabled) return body;
        }
        return null;
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
