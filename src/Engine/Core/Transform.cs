using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent. World values are cached and
/// recomputed only after this transform or one of its parents moved (dirty flag). A change marks only the
/// transform it is made on: a transform finds out that a parent moved when its world values are asked for,
/// by comparing the parent's version with the one it last built on, so moving a soldier does not visit
/// every part below him, step after step.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_Children = new();
    private Transform? m_Parent;
    // The runtime places these after the version and flags, in this order: a pose writing a part's rotation
    // then touches one stretch of memory (flags, version, rotation), not two.
    private Quaternion m_LocalRotation = Quaternion.Identity;
    private Vector3 m_LocalPosition;
    private Vector3 m_LocalScale = Vector3.One;

    /// <summary>The local values changed since the world values were last built.</summary>
    private bool m_Dirty = true;
    /// <summary>
    /// The world values, as last built, are the origin, no turn and unit scale (a pool's holder, a scene's root
    /// group): a child's world position and rotation are then its local ones, read and written without building
    /// or storing world values of its own. Valid right after <see cref="RefreshAndGetVersion"/>.
    /// </summary>
    private bool m_WorldIsIdentity;
    /// <summary>Counts this transform's own changes; <see cref="Version"/> adds the parents' counts to it.</summary>
    private int m_OwnVersion;
    /// <summary>The parent's <see cref="Version"/> the world values were last built on.</summary>
    private int m_ParentVersionBuilt;
    private Vector3 m_WorldPosition;
    private Quaternion m_WorldRotation = Quaternion.Identity;
    private Vector3 m_WorldScale = Vector3.One;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => m_Parent;
    public int ChildCount => m_Children.Count;
    public Transform GetChild(int index) => m_Children[index];

    /// <summary>
    /// This transform's own count of changes (its parents' not included): equal to an earlier reading, nothing
    /// here was set since. On the same stretch of memory as the local rotation.
    /// </summary>
    internal int OwnVersion => m_OwnVersion;

    /// <summary>
    /// Asks for the memory a pose reads and writes on a part, its flags, own count, local rotation and, for a part
    /// whose position or scale it moves (<paramref name="kind"/>, see <see cref="PoseKind"/>), those, and no more:
    /// a fight poses some twelve thousand parts a frame, and their world values are not read there. Each stretch is
    /// shorter than a line, as the runtime keeps these fields together.
    /// </summary>
    internal static void PrefetchLocal(Transform? t, int kind) => Prefetch.Bytes(t, s_PoseFirst[kind & 3], s_PoseLast[kind & 3]);

    /// <summary>Which stretch of a part <see cref="PrefetchLocal"/> asks for: 1 adds the position, 2 the scale.</summary>
    internal static int PoseKind(bool position, bool scale) => (position ? 1 : 0) | (scale ? 2 : 0);

    /// <summary>From the start of a transform, the first and last byte of the fields a pose touches, per kind, found once.</summary>
    private static readonly int[] s_PoseFirst = new int[4], s_PoseLast = new int[4];

    static Transform()
    {
        var probe = new Transform(null!);
        int version = FieldOffset(probe, ref probe.m_OwnVersion);
        int dirty = FieldOffset(probe, ref probe.m_Dirty), destroyed = FieldOffset(probe, ref probe.m_IsDestroyed);
        int rotation = FieldOffset(probe, ref probe.m_LocalRotation);
        int position = FieldOffset(probe, ref probe.m_LocalPosition), scale = FieldOffset(probe, ref probe.m_LocalScale);
        for (int kind = 0; kind < 4; kind++)
        {
            int first = Math.Min(Math.Min(version, rotation), Math.Min(dirty, destroyed));
            int last = Math.Max(Math.Max(version + 3, rotation + 15), Math.Max(dirty, destroyed));
            if ((kind & 1) != 0) (first, last) = (Math.Min(first, position), Math.Max(last, position + 11));
            if ((kind & 2) != 0) (first, last) = (Math.Min(first, scale), Math.Max(last, scale + 11));
            s_PoseFirst[kind] = first;
            s_PoseLast[kind] = last;
        }
    }

    private static unsafe int FieldOffset<T>(Transform owner, ref T field)
    {
        ref byte start = ref System.Runtime.CompilerServices.Unsafe.As<RawObject>(owner).Data;
        // The object's first field sits one pointer past its start.
        return (int)System.Runtime.CompilerServices.Unsafe.ByteOffset(ref start, ref System.Runtime.CompilerServices.Unsafe.As<T, byte>(ref field)) + IntPtr.Size;
    }

    private sealed class RawObject
    {
        public byte Data;
    }

    /// <summary>Its object was destroyed: kept beside the pose, so code that walks many parts need not visit their objects.</summary>
    internal bool IsDestroyed
    {
        get => m_IsDestroyed;
        set => m_IsDestroyed = value;
    }
    private bool m_IsDestroyed;

    /// <summary>
    /// Moves on every change here or above (it is the sum of this transform's own count of changes and its
    /// parents'); renderers and physics use it to skip unchanged objects. Reading it changes nothing.
    /// </summary>
    public int Version
    {
        get
        {
            int version = 0;
            for (Transform? t = this; t != null; t = t.m_Parent) version += t.m_OwnVersion;
            return version;
        }
    }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    // Setting the value a transform already has is no change: its version stays, so what watches it (the physics
    // world's shapes, the renderers) need not redo anything for an enemy that faces the way it already faced.
    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set
        {
            if (value == m_LocalPosition) return;
            m_LocalPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        set
        {
            Quaternion rotation = Quaternion.Normalize(value);
            if (rotation == m_LocalRotation) return;
            m_LocalRotation = rotation;
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(m_LocalRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    // A root's world values are its local ones, and so are those of a child of a parent that sits at the origin
    // unturned (thousands of pooled shots under their holders): read and written where they are, without
    // building the copies. The rotation is normalised as building it would.
    public Vector3 Position
    {
        get
        {
            Transform? p = m_Parent;
            if (p == null) return m_LocalPosition;
            int parentVersion = p.RefreshAndGetVersion();
            if (p.m_WorldIsIdentity) return m_LocalPosition;
            BuildOn(p, parentVersion);
            return m_WorldPosition;
        }
        set
        {
            Transform? p = m_Parent;
            if (p == null) LocalPosition = value;
            else
            {
                p.RefreshAndGetVersion();
                LocalPosition = p.m_WorldIsIdentity ? value : p.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Transform? p = m_Parent;
            if (p == null) return m_LocalRotation;
            int parentVersion = p.RefreshAndGetVersion();
            if (p.m_WorldIsIdentity) return Quaternion.Normalize(m_LocalRotation);
            BuildOn(p, parentVersion);
            return m_WorldRotation;
        }
        set
        {
            Transform? p = m_Parent;
            if (p == null) LocalRotation = value;
            else
            {
                p.RefreshAndGetVersion();
                LocalRotation = p.m_WorldIsIdentity ? value : Quaternion.Inverse(p.m_WorldRotation) * value;
            }
        }
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    /// <summary>World scale as the product of the scales up the hierarchy (rotation is ignored).</summary>
    public Vector3 LossyScale
    {
        get
        {
            if (m_Parent == null) return m_LocalScale;
            Refresh();
            return m_WorldScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vec.Forward, Rotation);
        set => Rotation = Quat.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vec.Right, Rotation);
    public Vector3 Up => Vector3.Transform(Vec.Up, Rotation);

    /// <summary>Row-vector matrix (System.Numerics convention) from this object's space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(m_WorldScale) * Matrix4x4.CreateFromQuaternion(m_WorldRotation) * Matrix4x4.CreateTranslation(m_WorldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        m_LocalPosition = position;
        m_LocalRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_Parent) return;
        for (Transform? p = parent; p != null; p = p.m_Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
        }

        Vector3 worldPosition = Position;
        Quaternion worldRotation = Rotation;
        Vector3 worldScale = LossyScale;
        int version = Version;

        m_Parent?.m_Children.Remove(this);
        m_Parent = parent;
        parent?.m_Children.Add(this);

        if (worldPositionStays)
        {
            if (parent == null)
            {
                m_LocalPosition = worldPosition;
                m_LocalRotation = worldRotation;
                m_LocalScale = worldScale;
            }
            else
            {
                m_LocalPosition = parent.InverseTransformPoint(worldPosition);
                m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                Vector3 ps = parent.LossyScale;
                m_LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
            }
        }
        // Under another parent the sum of counts starts from elsewhere: carry on from just past the old version,
        // so no reader mistakes the new place for one it has seen, and never take the own count back either, as a
        // pose compares it with the one it left.
        m_OwnVersion = Math.Max(m_OwnVersion, version - (parent?.Version ?? 0));
        MarkDirty();
        GameObject.OnParentChanged();
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vec.Up);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        Vector3 direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = Quat.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Rotates by Euler angles in degrees, about local axes by default.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        Quaternion delta = Quat.Euler(eulerDegrees);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = m_LocalRotation * delta;
    }

    public void Rotate(float x, float y, float z, bool worldSpace = false) => Rotate(new Vector3(x, y, z), worldSpace);

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        Quaternion delta = Quat.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = delta * Rotation;
        else LocalRotation = m_LocalRotation * delta;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        if (worldSpace) Position += delta;
        else Position += TransformDirection(delta);
    }

    public Vector3 TransformPoint(Vector3 localPoint)
    {
        Refresh();
        return m_WorldPosition + Vector3.Transform(Vec.Scale(localPoint, m_WorldScale), m_WorldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Refresh();
        Vector3 local = Vector3.Transform(worldPoint - m_WorldPosition, Quaternion.Inverse(m_WorldRotation));
        return new Vector3(SafeDiv(local.X, m_WorldScale.X), SafeDiv(local.Y, m_WorldScale.Y), SafeDiv(local.Z, m_WorldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale but not position.</summary>
    public Vector3 TransformVector(Vector3 localVector)
    {
        Refresh();
        return Vector3.Transform(Vec.Scale(localVector, m_WorldScale), m_WorldRotation);
    }

    /// <summary>Depth-first search for a descendant by name, this transform excluded.</summary>
    public Transform? Find(string name)
    {
        foreach (Transform child in m_Children)
        {
            if (child.Name == name) return child;
            Transform? deeper = child.Find(name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t.m_Parent)
        {
            if (t == other) return true;
        }
        return false;
    }

    public int GetSiblingIndex() => m_Parent == null ? 0 : m_Parent.m_Children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (m_Parent == null) return;
        m_Parent.m_Children.Remove(this);
        m_Parent.m_Children.Insert(Math.Clamp(index, 0, m_Parent.m_Children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    internal List<Transform> ChildList => m_Children;

    private void MarkDirty()
    {
        m_OwnVersion++;
        m_Dirty = true;
    }

    private void Refresh() => RefreshAndGetVersion();

    /// <summary>Brings the world values up to date, parents first, and returns <see cref="Version"/>.</summary>
    private int RefreshAndGetVersion()
    {
        if (m_Parent == null)
        {
            if (m_Dirty)
            {
                m_WorldPosition = m_LocalPosition;
                m_WorldRotation = m_LocalRotation;
                m_WorldScale = m_LocalScale;
                m_WorldIsIdentity = IsIdentity(m_WorldPosition, m_WorldRotation, m_WorldScale);
                m_Dirty = false;
            }
            return m_OwnVersion;
        }
        Transform p = m_Parent;
        int parentVersion = p.RefreshAndGetVersion();
        BuildOn(p, parentVersion);
        return parentVersion + m_OwnVersion;
    }

    /// <summary>Builds the world values on the parent's, brought up to date at <paramref name="parentVersion"/>, unless they are current.</summary>
    private void BuildOn(Transform p, int parentVersion)
    {
        if (!m_Dirty && parentVersion == m_ParentVersionBuilt) return;
        m_WorldPosition = p.m_WorldPosition + Vector3.Transform(Vec.Scale(m_LocalPosition, p.m_WorldScale), p.m_WorldRotation);
        m_WorldRotation = Quaternion.Normalize(p.m_WorldRotation * m_LocalRotation);
        m_WorldScale = Vec.Scale(p.m_WorldScale, m_LocalScale);
        m_WorldIsIdentity = IsIdentity(m_WorldPosition, m_WorldRotation, m_WorldScale);
        m_ParentVersionBuilt = parentVersion;
        m_Dirty = false;
    }

    private static bool IsIdentity(Vector3 position, Quaternion rotation, Vector3 scale) =>
        position == Vector3.Zero && rotation == Quaternion.Identity && scale == Vector3.One;

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;
}
