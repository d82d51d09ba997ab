using System.Diagnostics;
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The physics simulation of one world: rigid bodies moved by forces and contacts on every fixed step, the
/// broad phase of all enabled colliders, ray and sphere casts, and the trigger and contact callbacks.
/// The broad phase keeps one tree per layer: a body looks for partners only in the trees of the layers its
/// own layer collides with, and a cast walks only the trees of the layers in its mask, so layers that never
/// meet (shots and shots, shots and the ground) cost nothing however many colliders they hold.
/// Installed on a world as a service and as its after-fixed-step system; colliders and bodies install it on
/// demand. A step: read poses → forces → broad phase → contact manifolds → sequential impulses → move (with
/// a sweep for fast bodies) → write poses → pair bookkeeping → callbacks (an Event Queue, delivered once the
/// step has settled so handlers may switch anything on or off).
/// </summary>
public sealed class PhysicsWorld : IEngineSystem
{
    /// <summary>Surfaces closer than this count as touching.</summary>
    public const float ContactOffset = 0.01f;

    private const float SpeculativeMargin = 0.05f;
    private const float CcdSkin = 0.01f;

    private readonly World m_World;
    private readonly SlotList<Collider> m_Colliders = new(256);
    private readonly SlotList<Rigidbody> m_Bodies = new(128);
    private readonly AabbTree?[] m_Trees = new AabbTree?[LayerMask.LayerCount];
    /// <summary>Bit n set: the tree of layer n holds at least one collider.</summary>
    private uint m_OccupiedLayers;
    private readonly uint[] m_LayerCollides = new uint[LayerMask.LayerCount];
    private readonly HashSet<long> m_IgnoredPairs = new();
    private readonly ContactSolver m_Solver = new();
    private readonly ContactEvents m_Events;

    /// <summary>
    /// The tree layer of the collider in each slot of <see cref="m_Colliders"/> (<see cref="NoTree"/> for an
    /// empty slot), beside the list so a walk can pass over the layers it leaves alone without loading their
    /// colliders.
    /// </summary>
    private byte[] m_SlotTree = new byte[256];
    /// <summary>
    /// What a refresh of each slot's collider needs to see that nothing changed (see <see cref="SyncRecord"/>),
    /// beside the list like <see cref="m_SlotTree"/>, so the walks pass over unchanged colliders without loading them.
    /// </summary>
    private SyncRecord[] m_Sync = new SyncRecord[256];

    /// <summary>
    /// A collider's state as the broad phase last saw it: the transform version its shape was built from (or
    /// <see cref="Stale"/> once anything else about it changed), its body's slot, its leaf and its shape's box.
    /// </summary>
    private struct SyncRecord
    {
        public Transform? Transform;
        public int Version;
        public int Body;
        public int Proxy;
        public Vector3 Min, Max;

        /// <summary>The record was made from a collider, so its body slot and box hold.</summary>
        public readonly bool IsMade => Version != Stale && Transform != null;

        /// <summary>Nothing about the collider changed since the record was made, its transform included.</summary>
        public readonly bool IsCurrent => IsMade && Transform!.Version == Version;
    }

    private const int Stale = -1;
    /// <summary>How far each body slot's dynamic body moves in this step at its velocity after forces (zero for the others).</summary>
    private Vector3[] m_BodyMotion = new Vector3[128];
    /// <summary>The slots a walk visits, gathered from <see cref="m_SlotTree"/> before it starts.</summary>
    private int[] m_Walk = new int[256];
    private int m_WalkCount;

    /// <summary>
    /// What each body slot's last <see cref="PrepareBodies"/> found it to be (a <see cref="BodyWork"/>): the
    /// move that follows passes over the bodies with nothing to move without loading them, and the next step's
    /// look ahead does not ask for the pose of a body it will not read.
    /// </summary>
    private byte[] m_BodyWork = new byte[128];

    private enum BodyWork : byte
    {
        /// <summary>Kinematic, no collider in the world, no move to make: its pose is not read at all.</summary>
        Idle,
        /// <summary>Kinematic with no move to make.</summary>
        Still,
        Dynamic,
        /// <summary>Kinematic, told where to go.</summary>
        Moved,
    }

    private int m_NextColliderId;
    private int m_NextBodyId;
    private int m_StepCount;
    // Shapes and trees are brought up to date layer by layer, as a step or a query needs them: these say which
    // layers are current for the frame and step below.
    private int m_SyncedFrame = -1;
    private int m_SyncedStep = -1;
    private uint m_SyncedLayers;
    /// <summary>Layers a query asked for since the last step: the step keeps their boxes grown ahead of their motion too.</summary>
    private uint m_QueriedLayers;

    private const byte NoTree = 0xFF;

    private PhysicsWorld(World world)
    {
        m_World = world;
        m_Events = new ContactEvents(world);
        for (int i = 0; i < m_LayerCollides.Length; i++) m_LayerCollides[i] = uint.MaxValue;
        Array.Fill(m_SlotTree, NoTree);
    }

    public EnginePhase Phase => EnginePhase.AfterFixedStep;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether casts and overlaps report triggers when the query says <see cref="QueryTriggerInteraction.UseGlobal"/>.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Velocity passes of the contact solver per step.</summary>
    public int SolverIterations { get; set; } = 8;

    /// <summary>Set to collect where the step's time goes (see <see cref="PhysicsStepProfile"/>); null collects nothing.</summary>
    public PhysicsStepProfile? Profile { get; set; }

    public int ColliderCount => m_Colliders.Count;
    public int BodyCount => m_Bodies.Count;

    /// <summary>Touching or overlapping pairs whose enter has been sent.</summary>
    public int ActivePairCount => m_Events.ActivePairCount;

    /// <summary>Adds the physics world to <paramref name="world"/>, or returns the one already there.</summary>
    public static PhysicsWorld Install(World world)
    {
        PhysicsWorld? existing = world.GetService<PhysicsWorld>();
        if (existing != null) return existing;
        var physics = new PhysicsWorld(world);
        world.SetService(physics);
        world.AddSystem(physics);
        return physics;
    }

    public static PhysicsWorld For(World world) => world.GetService<PhysicsWorld>() ?? Install(world);

    // ---- Layers ----------------------------------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        if (ignore)
        {
            m_LayerCollides[layer1] &= ~(1u << layer2);
            m_LayerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            m_LayerCollides[layer1] |= 1u << layer2;
            m_LayerCollides[layer2] |= 1u << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return (m_LayerCollides[layer1] & (1u << layer2)) == 0;
    }

    /// <summary>Makes two colliders pass through each other (and report nothing), whatever their layers.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (a.Id == 0) a.Id = ++m_NextColliderId;
        if (b.Id == 0) b.Id = ++m_NextColliderId;
        if (ignore) m_IgnoredPairs.Add(ContactEvents.Key(a, b));
        else m_IgnoredPairs.Remove(ContactEvents.Key(a, b));
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => a.Id != 0 && b.Id != 0 && m_IgnoredPairs.Contains(ContactEvents.Key(a, b));

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public LayerMask GetLayerCollisionMask(int layer)
    {
        CheckLayer(layer);
        return new LayerMask((int)m_LayerCollides[layer]);
    }

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerMask.LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Physics layers are 0..31.");
    }

    private bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (m_LayerCollides[a] & (1u << b)) != 0;

    /// <summary>The occupied layers a collider on <paramref name="layer"/> may touch (none for a layer outside 0..31).</summary>
    private uint PartnerLayers(int layer) => (uint)layer < 32 ? m_LayerCollides[layer] & m_OccupiedLayers : 0u;

    /// <summary>The tree a collider's proxy lives in: its layer's (a layer outside 0..31 is filed as a mask would see it).</summary>
    private static int TreeOf(int layer) => layer & 31;

    private AabbTree TreeFor(int treeLayer) => m_Trees[treeLayer] ??= new AabbTree();

    /// <summary>Lowest set bit of <paramref name="bits"/>, cleared from it.</summary>
    private static int NextLayer(ref uint bits)
    {
        int layer = System.Numerics.BitOperations.TrailingZeroCount(bits);
        bits &= bits - 1;
        return layer;
    }

    // ---- Queries ---------------------------------------------------------------------------------------

    /// <summary>The nearest collider on <paramref name="layerMask"/> along the ray; colliders the ray starts in are skipped.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, triggers);

    /// <summary>
    /// Sweeps a sphere along the ray and reports the first collider it touches: the touched point on the
    /// collider, its normal and how far the centre travelled. Colliders the sphere starts in are skipped.
    /// </summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, triggers);

    /// <summary>Colliders overlapping the ball, written into <paramref name="results"/>; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = ~0,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        long start = Profile != null ? Stopwatch.GetTimestamp() : 0;
        EnsureSynced((uint)layerMask);
        var probe = default(WorldShape);
        probe.SetRound(ShapeKind.Sphere, center, center, MathF.Max(0f, radius));
        var visitor = new OverlapVisitor
        {
            World = this,
            Probe = probe,
            Mask = layerMask,
            Triggers = HitsTriggers(triggers),
            Results = results,
        };
        for (uint layers = (uint)layerMask & m_OccupiedLayers; layers != 0 && !visitor.Done;)
            m_Trees[NextLayer(ref layers)]!.Query(ref visitor, probe.Min, probe.Max);
        QueryDone(start);
        return visitor.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = ~0, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        long start = Profile != null ? Stopwatch.GetTimestamp() : 0;
        EnsureSynced((uint)layerMask);
        var probe = default(WorldShape);
        probe.SetRound(ShapeKind.Sphere, center, center, MathF.Max(0f, radius));
        var visitor = new OverlapVisitor { World = this, Probe = probe, Mask = layerMask, Triggers = HitsTriggers(triggers) };
        for (uint layers = (uint)layerMask & m_OccupiedLayers; layers != 0 && !visitor.Done;)
            m_Trees[NextLayer(ref layers)]!.Query(ref visitor, probe.Min, probe.Max);
        QueryDone(start);
        return visitor.Count > 0;
    }

    private void QueryDone(long start)
    {
        PhysicsStepProfile? profile = Profile;
        if (profile == null) return;
        profile.Add(PhysicsStepProfile.Phase.Queries, start, Stopwatch.GetTimestamp());
        profile.Queries++;
    }

    private bool HitsTriggers(QueryTriggerInteraction q) => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        Vector3 dir = direction.Normalized();
        if (dir == Vector3.Zero || !(maxDistance >= 0f)) return false;
        long start = Profile != null ? Stopwatch.GetTimestamp() : 0;
        EnsureSynced((uint)layerMask);
        var visitor = new CastVisitor
        {
            World = this,
            Origin = origin,
            Direction = dir,
            Radius = radius,
            Mask = layerMask,
            Triggers = HitsTriggers(triggers),
        };
        // Each layer's tree in turn; a hit found in one shortens the reach searched in the next.
        Vector3 invDir = AabbTree.InverseDirection(dir);
        for (uint layers = (uint)layerMask & m_OccupiedLayers; layers != 0;)
        {
            float reach = visitor.Hit.Collider != null ? visitor.Hit.Distance : maxDistance;
            m_Trees[NextLayer(ref layers)]!.RayCastInverse(ref visitor, origin, invDir, radius, reach);
        }
        QueryDone(start);
        if (visitor.Hit.Collider == null) return false;
        hit = visitor.Hit;
        return true;
    }

    private struct CastVisitor : ITreeRayVisitor
    {
        public PhysicsWorld World;
        public Vector3 Origin, Direction;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public RaycastHit Hit;

        public float Visit(int item, float maxDistance)
        {
            Collider c = World.m_Colliders[item]!;
            if ((Mask & (1 << c.Layer)) == 0 || (c.IsTrigger && !Triggers)) return maxDistance;
            if (!ShapeQueries.Cast(in c.Shape, Origin, Direction, Radius, maxDistance, out float t, out Vector3 p, out Vector3 n)) return maxDistance;
            Hit = new RaycastHit { Point = p, Normal = n, Distance = t, Collider = c };
            return t;
        }
    }

    private struct OverlapVisitor : ITreeQueryVisitor
    {
        public PhysicsWorld World;
        public WorldShape Probe;
        public int Mask;
        public bool Triggers;
        public Collider[]? Results;
        public int Count;
        /// <summary>The buffer is full (or, without one, a collider was found): no further tree is worth asking.</summary>
        public bool Done;

        public bool Visit(int item)
        {
            Collider c = World.m_Colliders[item]!;
            if ((Mask & (1 << c.Layer)) == 0 || (c.IsTrigger && !Triggers)) return true;
            if (!ShapeQueries.Overlap(in Probe, in c.Shape)) return true;
            if (Results == null) { Count++; Done = true; return false; }
            if (Count < Results.Length) Results[Count++] = c;
            Done = Count >= Results.Length;
            return !Done;
        }
    }

    // ---- Registration ----------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.World != null) return;
        c.World = this;
        // Ids stay with a collider for good, so pairs told to ignore each other survive switching off and on.
        if (c.Id == 0) c.Id = ++m_NextColliderId;
        c.Slot = m_Colliders.Add(c, c.Slot);
        AttachToBody(c, c.FindBody());
        c.RefreshShape();
        c.ProxyStale = false;
        InsertProxy(c);
    }

    private void InsertProxy(Collider c)
    {
        c.Layer = c.GameObject.Layer;
        int layer = TreeOf(c.Layer);
        c.TreeLayer = layer;
        c.Proxy = TreeFor(layer).CreateProxy(c.Shape.Min, c.Shape.Max, c.Slot);
        m_OccupiedLayers |= 1u << layer;
        if (c.Slot >= m_SlotTree.Length)
        {
            int old = m_SlotTree.Length;
            Array.Resize(ref m_SlotTree, Math.Max(old * 2, c.Slot + 1));
            Array.Fill(m_SlotTree, NoTree, old, m_SlotTree.Length - old);
            m_Walk = new int[m_SlotTree.Length];
            Array.Resize(ref m_Sync, m_SlotTree.Length);
        }
        m_SlotTree[c.Slot] = (byte)layer;
        MarkStale(c);
    }

    /// <summary>The next refresh visits the collider itself, and notes again what it found.</summary>
    internal void MarkStale(Collider c)
    {
        if (c.World == this && (uint)c.Slot < (uint)m_Sync.Length) m_Sync[c.Slot].Version = Stale;
    }

    private void RemoveProxy(Collider c)
    {
        AabbTree tree = m_Trees[c.TreeLayer]!;
        tree.DestroyProxy(c.Proxy);
        if (tree.Count == 0) m_OccupiedLayers &= ~(1u << c.TreeLayer);
        c.Proxy = -1;
        m_SlotTree[c.Slot] = NoTree;
        m_Sync[c.Slot] = default;
    }

    /// <summary>The collider's object moved to another layer: its proxy moves to that layer's tree.</summary>
    internal void LayerChanged(Collider c)
    {
        if (c.World != this) return;
        c.Layer = c.GameObject.Layer;
        if (c.TreeLayer == TreeOf(c.Layer)) return;
        RemoveProxy(c);
        // Its old layer may not have been brought up to date lately; its new one may be.
        c.RefreshShape();
        InsertProxy(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.World != this) return;
        m_Events.EndPairsOf(c);
        RemoveProxy(c);
        // The collider keeps its slot for when it comes back (see SlotList).
        m_Colliders.Remove(c.Slot);
        c.World = null;
        // Keep c.Body: exits still queued for this collider are delivered to its body's object too.
        if (c.Body != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body.MassPropertiesDirty = true;
            c.Body.SolidCollidersDirty = true;
        }
    }

    /// <summary>A collider was destroyed: its slot may go to a newcomer.</summary>
    internal void ReleaseCollider(Collider c) => m_Colliders.Release(c, c.Slot);

    /// <summary>A body was destroyed: its slot may go to a newcomer.</summary>
    internal void ReleaseBody(Rigidbody b) => m_Bodies.Release(b, b.Slot);

    internal void AddBody(Rigidbody b)
    {
        if (b.World != null) return;
        b.World = this;
        b.Pose = b.Transform;
        b.Id = ++m_NextBodyId;
        b.Slot = m_Bodies.Add(b, b.Slot);
        if (b.Slot >= m_BodyWork.Length)
        {
            Array.Resize(ref m_BodyWork, Math.Max(m_BodyWork.Length * 2, b.Slot + 1));
            Array.Resize(ref m_BodyMotion, m_BodyWork.Length);
        }
        m_BodyMotion[b.Slot] = Vector3.Zero;
        // Its colliders may have joined it before it had a slot.
        for (int i = 0; i < b.Colliders.Count; i++) MarkStale(b.Colliders[i]);
        // Not idle until a step has looked at it.
        m_BodyWork[b.Slot] = (byte)BodyWork.Still;
        b.MassPropertiesDirty = true;
        // Colliders already in the world below this body now move with it. Only the body's own tree is
        // looked at: pooled shots come and go every step, and the world may hold thousands of colliders.
        AdoptColliders(b, b.Transform);
    }

    private void AdoptColliders(Rigidbody b, Transform t)
    {
        GameObject go = t.GameObject;
        for (int i = 0; i < go.ComponentCount; i++)
        {
            if (go.GetComponentAt(i) is Collider c && c.World == this && c.Body != b && c.FindBody() == b) AttachToBody(c, b);
        }
        List<Transform> children = t.ChildList;
        for (int i = 0; i < children.Count; i++) AdoptColliders(b, children[i]);
    }

    internal void RemoveBody(Rigidbody b)
    {
        if (b.World != this) return;
        for (int i = b.Colliders.Count - 1; i >= 0; i--)
        {
            Collider c = b.Colliders[i];
            AttachToBody(c, c.FindBody());
        }
        m_Bodies.Remove(b.Slot);
        b.World = null;
    }

    private void AttachToBody(Collider c, Rigidbody? body)
    {
        MarkStale(c);
        if (c.Body != null && c.Body.World != null)
        {
            c.Body.Colliders.Remove(c);
            c.Body.MassPropertiesDirty = true;
            c.Body.SolidCollidersDirty = true;
        }
        c.Body = body;
        if (body != null)
        {
            body.Colliders.Add(c);
            body.MassPropertiesDirty = true;
            body.SolidCollidersDirty = true;
        }
    }

    // ---- Stepping --------------------------------------------------------------------------------------

    public void Step(float deltaTime)
    {
        if (deltaTime <= 0f) return;
        m_StepCount++;
        PhysicsStepProfile? profile = Profile;
        long mark = profile != null ? Stopwatch.GetTimestamp() : 0;
        long allocated = profile != null ? GC.GetAllocatedBytesForCurrentThread() : 0;
        // Exits of colliders switched off since the last step.
        m_Events.Dispatch();
        Lap(profile, PhysicsStepProfile.Phase.EarlyCallbacks, ref mark);

        PrepareBodies(deltaTime);
        Lap(profile, PhysicsStepProfile.Phase.Bodies, ref mark);
        uint meeting = MeetingLayers();
        // Layers the queries keep asking for (the targets of the shots' sweeps) are brought up to date here as
        // well: synced only by the queries, with no motion to grow their boxes by, moving ones would be
        // re-filed in their trees at every query.
        uint synced = meeting | (m_QueriedLayers & m_OccupiedLayers);
        m_QueriedLayers = 0;
        GatherWalk(synced);
        SyncShapes(deltaTime);
        m_SyncedFrame = m_World.Time.FrameCount;
        m_SyncedStep = m_StepCount;
        m_SyncedLayers = synced;
        Lap(profile, PhysicsStepProfile.Phase.Shapes, ref mark);
        FindContacts(deltaTime, meeting);
        Lap(profile, PhysicsStepProfile.Phase.Pairs, ref mark);
        m_Solver.Solve(Math.Max(1, SolverIterations));
        for (int i = 0; i < m_Solver.ManifoldCount; i++)
        {
            if (m_Solver.IsTouching(i)) m_Events.Mark(m_Solver.Manifold(i).A, m_Solver.Manifold(i).B, trigger: false, manifold: i);
        }
        Lap(profile, PhysicsStepProfile.Phase.Solver, ref mark);
        Integrate(deltaTime);
        m_SyncedStep = -1;
        Lap(profile, PhysicsStepProfile.Phase.Integrate, ref mark);
        m_Events.Update(m_Solver);
        Lap(profile, PhysicsStepProfile.Phase.PairEvents, ref mark);
        int queued = m_Events.QueuedCount;
        m_Events.Dispatch();
        Lap(profile, PhysicsStepProfile.Phase.Callbacks, ref mark);
        if (profile == null) return;
        profile.Steps++;
        profile.Manifolds += m_Solver.ManifoldCount;
        profile.CallbacksQueued += queued;
        profile.AllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    private static void Lap(PhysicsStepProfile? profile, PhysicsStepProfile.Phase phase, ref long mark)
    {
        if (profile == null) return;
        long now = Stopwatch.GetTimestamp();
        profile.Add(phase, mark, now);
        mark = now;
    }

    /// <summary>
    /// The occupied layers that meet some occupied layer: the only ones pair finding looks at. The others (shots,
    /// say, when nothing they pass through is about) are brought up to date only when a query asks for them.
    /// </summary>
    private uint MeetingLayers()
    {
        uint meeting = 0;
        for (uint layers = m_OccupiedLayers; layers != 0;)
        {
            int layer = NextLayer(ref layers);
            if ((m_LayerCollides[layer] & m_OccupiedLayers) != 0) meeting |= 1u << layer;
        }
        return meeting;
    }

    /// <summary>Brings the shapes and broad-phase boxes of the colliders on <paramref name="mask"/>'s layers up to date with the transforms.</summary>
    private void EnsureSynced(uint mask)
    {
        int frame = m_World.Time.FrameCount;
        if (m_SyncedFrame != frame || m_SyncedStep != m_StepCount)
        {
            m_SyncedFrame = frame;
            m_SyncedStep = m_StepCount;
            m_SyncedLayers = 0;
        }
        m_QueriedLayers |= mask;
        uint stale = mask & m_OccupiedLayers & ~m_SyncedLayers;
        if (stale == 0) return;
        long start = Profile != null ? Stopwatch.GetTimestamp() : 0;
        GatherWalk(stale);
        SyncShapes(0f);
        m_SyncedLayers |= stale;
        Profile?.Add(PhysicsStepProfile.Phase.QueryRefresh, start, Stopwatch.GetTimestamp());
    }

    /// <summary>Lists the slots of the colliders in the trees of <paramref name="layers"/>, in slot order.</summary>
    private void GatherWalk(uint layers)
    {
        // Every slot in use had its proxy filed when it was given out, so both arrays reach the end of the list.
        byte[] trees = m_SlotTree;
        int end = Math.Min(m_Colliders.End, trees.Length);
        int n = 0;
        if (layers == m_OccupiedLayers)
        {
            for (int i = 0; i < end; i++) if (trees[i] != NoTree) m_Walk[n++] = i;
        }
        else
        {
            for (int i = 0; i < end; i++)
            {
                byte tree = trees[i];
                if (tree != NoTree && (layers & (1u << tree)) != 0) m_Walk[n++] = i;
            }
        }
        m_WalkCount = n;
    }

    /// <summary>
    /// Brings the colliders of the gathered walk up to date. A collider whose transform has not moved since its
    /// shape was built, and nothing else about it changed, is passed over from its record alone (in a step, its
    /// box is still made to hold the motion ahead); only the others are visited.
    /// </summary>
    private void SyncShapes(float dt)
    {
        int moved = 0;
        SyncRecord[] records = m_Sync;
        for (int k = 0; k < m_WalkCount; k++)
        {
            LookAheadRecords(k, dt > 0f);
            int slot = m_Walk[k];
            ref SyncRecord r = ref records[slot];
            if (r.IsCurrent)
            {
                if (dt <= 0f || r.Body < 0) continue;
                Vector3 motion = m_BodyMotion[r.Body];
                if (motion == Vector3.Zero) continue;
                if (m_Trees[m_SlotTree[slot]]!.MoveProxy(r.Proxy, r.Min, r.Max, motion, shrink: true)) moved++;
                continue;
            }
            Collider? c = m_Colliders[slot];
            if (c == null) continue;
            bool changed = c.RefreshShape() | c.ProxyStale;
            // The body's slot stays the record's until the collider changes bodies, which marks it stale: a query's
            // refresh then need not load the body at all.
            int body = r.IsMade ? r.Body : c.Body?.Slot ?? -1;
            Vector3 displacement = dt > 0f && body >= 0 ? m_BodyMotion[body] : Vector3.Zero;
            r = new SyncRecord { Transform = c.AttachedTransform, Version = c.ShapeVersion, Body = body, Proxy = c.Proxy, Min = c.Shape.Min, Max = c.Shape.Max };
            if (!changed && displacement == Vector3.Zero) continue;
            c.ProxyStale = false;
            if (m_Trees[c.TreeLayer]!.MoveProxy(c.Proxy, c.Shape.Min, c.Shape.Max, displacement, shrink: dt > 0f)) moved++;
        }
        if (Profile == null) return;
        Profile.ShapesWalked += m_WalkCount;
        Profile.ProxiesMoved += moved;
    }

    /// <summary>
    /// For the refresh walk: the transforms of the records a few places on (their versions are all an unchanged
    /// collider needs), and, half as far on, where the transform has moved, the collider, which will be visited.
    /// </summary>
    private void LookAheadRecords(int k, bool step)
    {
        if (k + Prefetch.Distance < m_WalkCount)
        {
            int far = m_Walk[k + Prefetch.Distance];
            Prefetch.Object(m_Sync[far].Transform, 3);
            // Between steps most colliders walked have moved since (the step moved them): ask for them all at once.
            if (!step) Prefetch.Object(m_Colliders[far], 4);
        }
        if (!step || k + Prefetch.Distance / 2 >= m_WalkCount) return;
        int slot = m_Walk[k + Prefetch.Distance / 2];
        ref SyncRecord r = ref m_Sync[slot];
        if (r.IsCurrent) return;
        Prefetch.Object(m_Colliders[slot], 4);
    }

    private void PrepareBodies(float dt)
    {
        Vector3 gravity = Gravity;
        for (int i = 0; i < m_Bodies.End; i++)
        {
            LookAhead(m_Bodies, i, poses: true);
            Rigidbody? b = m_Bodies[i];
            if (b == null) continue;
            if (!b.IsDynamic && b.Colliders.Count == 0 && !b.HasMovePosition && !b.HasMoveRotation)
            {
                // A kinematic body with no collider in the world (a wreck's parts, a ragdoll, before they are let
                // go) meets nothing and nobody moves it: its pose, deep in an animated model, is not worth reading.
                b.SolverV = b.SolverW = Vector3.Zero;
                b.InvMass = 0f;
                m_BodyWork[i] = (byte)BodyWork.Idle;
                m_BodyMotion[i] = Vector3.Zero;
                continue;
            }
            m_BodyWork[i] = (byte)(b.IsDynamic ? BodyWork.Dynamic : b.HasMovePosition || b.HasMoveRotation ? BodyWork.Moved : BodyWork.Still);
            Transform t = b.Pose;
            if (b.IsDynamic)
            {
                // A dynamic body told where to go is placed there and keeps its velocity.
                if (b.HasMovePosition) { t.Position = b.MoveTargetPosition; b.HasMovePosition = false; }
                if (b.HasMoveRotation) { t.Rotation = b.MoveTargetRotation; b.HasMoveRotation = false; }
            }
            b.PosePosition = t.Position;
            b.PoseRotation = t.Rotation;
            EnsureMassProperties(b);
            // A body centred on its object (a shot's ball) has its centre of mass where it stands, however turned.
            b.Com = b.LocalCenterOfMass == Vector3.Zero ? b.PosePosition : b.PosePosition + Vector3.Transform(b.LocalCenterOfMass, b.PoseRotation);

            if (b.IsDynamic)
            {
                Vector3 v = b.LinearVelocity + b.ForceAccumulator * dt;
                if (b.UseGravity) v += gravity * dt;
                v *= 1f / (1f + b.Drag * dt);
                Vector3 w = b.Spin + b.TorqueAccumulator * dt;
                w *= 1f / (1f + b.AngularDrag * dt);
                b.ForceAccumulator = Vector3.Zero;
                b.TorqueAccumulator = Vector3.Zero;
                if (!float.IsFinite(v.X + v.Y + v.Z + w.X + w.Y + w.Z))
                {
                    // A velocity or force that is not a number would poison the broad phase: stop the body.
                    Log.Warning("A rigid body was given a velocity or force that is not a number; it has been stopped.", b);
                    v = w = Vector3.Zero;
                }
                b.SolverV = b.ApplyPositionConstraints(v);
                b.SolverW = Vec.ClampMagnitude(b.ApplyRotationConstraints(w), b.MaxAngularVelocity);
                b.InvMass = (b.Constraints & RigidbodyConstraints.FreezePosition) == RigidbodyConstraints.FreezePosition ? 0f : 1f / b.Mass;
                m_BodyMotion[i] = b.SolverV * dt;
            }
            else
            {
                m_BodyMotion[i] = Vector3.Zero;
                b.SolverV = b.HasMovePosition ? (b.MoveTargetPosition - b.PosePosition) / dt : Vector3.Zero;
                b.SolverW = Vector3.Zero;
                if (b.HasMoveRotation)
                {
                    Quaternion delta = Quaternion.Normalize(b.MoveTargetRotation * Quaternion.Conjugate(b.PoseRotation));
                    if (delta.W < 0f) delta = -delta;
                    float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    Vector3 axis = new Vector3(delta.X, delta.Y, delta.Z).Normalized();
                    b.SolverW = axis * (angle / dt);
                }
                b.InvMass = 0f;
            }
        }
    }

    /// <summary>
    /// The walks over bodies and colliders visit thousands of objects spread over the heap: ask for the ones a
    /// few places on, and for the transform of those half as far on, which have arrived by then.
    /// </summary>
    private void LookAhead(SlotList<Rigidbody> bodies, int i, bool poses)
    {
        // A body's step state spans most of its object (about six cache lines); a transform's, three. The move
        // reads only the bodies it moves; the poses of idle bodies are read by neither.
        int far = i + Prefetch.Distance, near = i + Prefetch.Distance / 2;
        if (far < bodies.End && (poses || m_BodyWork[far] >= (byte)BodyWork.Dynamic)) Prefetch.Object(bodies[far], 6);
        if (near < bodies.End && m_BodyWork[near] != (byte)BodyWork.Idle && (poses || m_BodyWork[near] >= (byte)BodyWork.Dynamic))
            Prefetch.Object(bodies[near]?.Pose, 3);
    }

    /// <summary>
    /// The same for the walk over colliders, by place in the gathered walk: the transforms for a walk that
    /// refreshes shapes, the bodies for one that reads their motion.
    /// </summary>
    private void LookAhead(int k, bool transforms, bool bodies)
    {
        if (k + Prefetch.Distance < m_WalkCount) Prefetch.Object(m_Colliders[m_Walk[k + Prefetch.Distance]], 4);
        if (k + Prefetch.Distance / 2 >= m_WalkCount) return;
        Collider? c = m_Colliders[m_Walk[k + Prefetch.Distance / 2]];
        if (c == null) return;
        if (transforms) Prefetch.Object(c.AttachedTransform, 3);
        if (bodies) Prefetch.Object(c.Body, 6);
    }

    /// <summary>Centre of mass, inverse inertia and sweep radius from the body's colliders (volume weighted).</summary>
    internal void EnsureMassProperties(Rigidbody b)
    {
        if (!b.MassPropertiesDirty) return;
        b.MassPropertiesDirty = false;
        Transform t = b.Transform;
        Vector3 pos = t.Position;
        Quaternion inv = Quaternion.Conjugate(t.Rotation);
        List<Collider> cols = b.Colliders;
        float totalVolume = 0f;
        Vector3 weighted = Vector3.Zero;
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        float ccd = float.PositiveInfinity;
        int solid = 0;
        for (int pass = 0; pass < 2 && solid == 0; pass++)
        {
            for (int i = 0; i < cols.Count; i++)
            {
                Collider c = cols[i];
                if (pass == 0 && c.IsTrigger) continue;
                solid++;
                c.RefreshShape();
                ref WorldShape s = ref c.Shape;
                float volume;
                Vector3 localMin, localMax;
                if (s.IsRound)
                {
                    float r = s.Radius;
                    volume = MathF.PI * r * r * (Vector3.Distance(s.A, s.B) + 4f / 3f * r);
                    Vector3 la = Vector3.Transform(s.A - pos, inv), lb = Vector3.Transform(s.B - pos, inv);
                    localMin = Vector3.Min(la, lb) - new Vector3(r);
                    localMax = Vector3.Max(la, lb) + new Vector3(r);
                    if (!c.IsTrigger) ccd = MathF.Min(ccd, r);
                }
                else
                {
                    Vector3 h = s.HalfExtents;
                    volume = 8f * h.X * h.Y * h.Z;
                    var rel = Matrix4x4.CreateFromQuaternion(inv * s.Rotation);
                    Vector3 e = new(
                        MathF.Abs(rel.M11) * h.X + MathF.Abs(rel.M21) * h.Y + MathF.Abs(rel.M31) * h.Z,
                        MathF.Abs(rel.M12) * h.X + MathF.Abs(rel.M22) * h.Y + MathF.Abs(rel.M32) * h.Z,
                        MathF.Abs(rel.M13) * h.X + MathF.Abs(rel.M23) * h.Y + MathF.Abs(rel.M33) * h.Z);
                    Vector3 lc = Vector3.Transform(s.Center - pos, inv);
                    localMin = lc - e;
                    localMax = lc + e;
                    if (!c.IsTrigger) ccd = MathF.Min(ccd, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
                }
                volume = MathF.Max(volume, 1e-9f);
                totalVolume += volume;
                weighted += (localMin + localMax) * 0.5f * volume;
                min = Vector3.Min(min, localMin);
                max = Vector3.Max(max, localMax);
            }
        }

        float m = b.Mass;
        Vector3 inertia;
        if (totalVolume <= 0f)
        {
            b.LocalCenterOfMass = Vector3.Zero;
            inertia = new Vector3(0.4f * m * 0.25f);
            ccd = 0.5f;
        }
        else
        {
            Vector3 com = weighted / totalVolume;
            b.LocalCenterOfMass = com;
            if (cols.Count == 1 && cols[0].Shape.Kind == ShapeKind.Sphere)
            {
                float r = cols[0].Shape.Radius;
                inertia = new Vector3(0.4f * m * r * r);
            }
            else
            {
                // The box around all colliders stands in for the body's shape, shifted to the centre of mass.
                Vector3 size = max - min;
                Vector3 d = (min + max) * 0.5f - com;
                inertia = new Vector3(
                    m / 12f * (size.Y * size.Y + size.Z * size.Z) + m * (d.Y * d.Y + d.Z * d.Z),
                    m / 12f * (size.X * size.X + size.Z * size.Z) + m * (d.X * d.X + d.Z * d.Z),
                    m / 12f * (size.X * size.X + size.Y * size.Y) + m * (d.X * d.X + d.Y * d.Y));
            }
        }
        inertia = Vector3.Max(inertia, new Vector3(1e-6f));
        Vector3 invI = Vector3.One / inertia;
        RigidbodyConstraints k = b.Constraints;
        if ((k & RigidbodyConstraints.FreezeRotationX) != 0) invI.X = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationY) != 0) invI.Y = 0f;
        if ((k & RigidbodyConstraints.FreezeRotationZ) != 0) invI.Z = 0f;
        b.InverseInertiaLocal = invI;
        b.CcdRadius = float.IsPositiveInfinity(ccd) ? 0.5f : MathF.Max(ccd, 0.01f);
    }

    // ---- Contacts --------------------------------------------------------------------------------------

    private void FindContacts(float dt, uint meeting)
    {
        m_Events.Stamp++;
        m_Solver.Clear();
        var visitor = new PairVisitor { World = this, Dt = dt };
        // The walk gathered for this step's sync, less the layers that meet none (those only queries look at).
        if (meeting != m_SyncedLayers) GatherWalk(meeting);
        for (int k = 0; k < m_WalkCount; k++)
        {
            LookAhead(k, transforms: false, bodies: true);
            Collider? c = m_Colliders[m_Walk[k]];
            if (c == null) continue;
            Rigidbody? b = c.Body;
            if (b == null || !b.DetectCollisions) continue;
            Vector3 displacement = b.SolverV * dt;
            Vector3 grow = new(SpeculativeMargin);
            Vector3 min = Vector3.Min(c.Shape.Min, c.Shape.Min + displacement) - grow;
            Vector3 max = Vector3.Max(c.Shape.Max, c.Shape.Max + displacement) + grow;
            visitor.Self = c;
            for (uint layers = PartnerLayers(c.Layer); layers != 0;)
                m_Trees[NextLayer(ref layers)]!.Query(ref visitor, min, max);
        }
        if (Profile != null) Profile.PairsVisited += visitor.Visits;
    }

    private struct PairVisitor : ITreeQueryVisitor
    {
        public PhysicsWorld World;
        public Collider Self;
        public float Dt;

        public int Visits;

        public bool Visit(int item)
        {
            Visits++;
            World.ConsiderPair(Self, World.m_Colliders[item]!, Dt);
            return true;
        }
    }

    private void ConsiderPair(Collider c, Collider o, float dt)
    {
        if (ReferenceEquals(c, o)) return;
        Rigidbody a = c.Body!;
        Rigidbody? ob = o.Body;
        if (ReferenceEquals(ob, a)) return;
        // Both bodies query the broad phase: the one with the lower id handles the pair.
        if (ob != null && (ob.Id < a.Id || !ob.DetectCollisions)) return;
        if (!LayersCollide(c.Layer, o.Layer)) return;
        if (m_IgnoredPairs.Count > 0 && m_IgnoredPairs.Contains(ContactEvents.Key(c, o))) return;

        if (c.IsTrigger || o.IsTrigger)
        {
            if (TriggerOverlap(c, o, ((ob?.SolverV ?? Vector3.Zero) - a.SolverV) * dt)) m_Events.Mark(c, o, trigger: true, manifold: -1);
            return;
        }
        bool aDynamic = a.IsDynamic, bDynamic = ob != null && ob.IsDynamic;
        if (!aDynamic && !bDynamic) return;

        Vector3 vb = ob?.SolverV ?? Vector3.Zero;
        float margin = SpeculativeMargin + (vb - a.SolverV).Length() * dt;
        Span<ManifoldPoint> points = stackalloc ManifoldPoint[Collision.MaxContacts];
        int n = ShapeQueries.Collide(in c.Shape, in o.Shape, margin, points);
        if (n == 0) return;

        m_Solver.AddManifold(c, o, a, ob, points[..n], dt);
    }

    /// <summary>
    /// Trigger overlap now or along this step's motion: a fast round shape is swept (as a capsule along its
    /// path), so a shot crossing a small zone between two steps is still seen. <paramref name="motionOfO"/> is
    /// how far O moves relative to C in the step.
    /// </summary>
    private static bool TriggerOverlap(Collider c, Collider o, Vector3 motionOfO)
    {
        if (ShapeQueries.Overlap(in c.Shape, in o.Shape)) return true;
        float travel2 = motionOfO.LengthSquared();
        if (c.Shape.IsRound && travel2 > c.Shape.Radius * c.Shape.Radius)
        {
            WorldShape swept = Swept(in c.Shape, -motionOfO);
            return ShapeQueries.Overlap(in swept, in o.Shape);
        }
        if (o.Shape.IsRound && travel2 > o.Shape.Radius * o.Shape.Radius)
        {
            WorldShape swept = Swept(in o.Shape, motionOfO);
            return ShapeQueries.Overlap(in c.Shape, in swept);
        }
        return false;
    }

    /// <summary>A round shape stretched along a motion; a capsule is widened to cover its own length too.</summary>
    private static WorldShape Swept(in WorldShape s, Vector3 motion)
    {
        var swept = default(WorldShape);
        Vector3 centre = (s.A + s.B) * 0.5f;
        float radius = s.Radius + Vector3.Distance(s.A, s.B) * 0.5f;
        swept.SetRound(ShapeKind.Capsule, centre, centre + motion, radius);
        return swept;
    }

    private void Integrate(float dt)
    {
        byte[] work = m_BodyWork;
        for (int i = 0; i < m_Bodies.End; i++)
        {
            LookAhead(m_Bodies, i, poses: false);
            // Kinematic bodies with no move to make: nothing to write, nothing to read.
            if (work[i] < (byte)BodyWork.Dynamic) continue;
            Rigidbody? b = m_Bodies[i];
            if (b == null) continue;
            Transform t = b.Pose;
            if (!b.IsDynamic)
            {
                if (b.HasMovePosition) { t.Position = b.MoveTargetPosition; b.HasMovePosition = false; }
                if (b.HasMoveRotation) { t.Rotation = b.MoveTargetRotation; b.HasMoveRotation = false; }
                continue;
            }

            Vector3 v = b.ApplyPositionConstraints(b.SolverV);
            Vector3 w = Vec.ClampMagnitude(b.ApplyRotationConstraints(b.SolverW), b.MaxAngularVelocity);
            b.LinearVelocity = v;
            b.Spin = w;

            Vector3 displacement = v * dt;
            float length2 = displacement.LengthSquared();
            // A body of triggers only (a shot) sweeps nothing: asked first, it is not looked through collider by collider.
            if (length2 > b.CcdRadius * b.CcdRadius * 0.25f && b.DetectCollisions && b.HasSolidCollider) displacement *= SweepFraction(b, displacement);

            Quaternion rotation = b.PoseRotation;
            float spin = w.Length();
            if (spin > 1e-9f) rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(w / spin, spin * dt) * rotation);
            Vector3 com = b.Com + displacement;
            Vector3 position = b.LocalCenterOfMass == Vector3.Zero ? com : com - Vector3.Transform(b.LocalCenterOfMass, rotation);

            if (position != b.PosePosition) t.Position = position;
            if (rotation != b.PoseRotation) t.Rotation = rotation;
        }
    }

    /// <summary>
    /// Continuous collision for a fast body: sweeps each solid collider (as a ball of its thinnest size)
    /// against static and kinematic colliders and returns how much of the step's motion is free. Their
    /// shapes are current: they were synced at the start of the step and only dynamic bodies moved since.
    /// </summary>
    private float SweepFraction(Rigidbody b, Vector3 displacement)
    {
        float length = displacement.Length();
        Vector3 dir = displacement / length;
        float best = length;
        for (int i = 0; i < b.Colliders.Count; i++)
        {
            Collider c = b.Colliders[i];
            if (c.IsTrigger) continue;
            float radius = c.Shape.IsRound ? c.Shape.Radius : MathF.Min(c.Shape.HalfExtents.X, MathF.Min(c.Shape.HalfExtents.Y, c.Shape.HalfExtents.Z));
            var visitor = new SweepVisitor { World = this, Self = c, Origin = c.Shape.Center, Direction = dir, Radius = radius, Best = best };
            for (uint layers = PartnerLayers(c.Layer); layers != 0;)
                m_Trees[NextLayer(ref layers)]!.RayCast(ref visitor, c.Shape.Center, dir, radius, visitor.Best);
            best = MathF.Min(best, visitor.Best);
        }
        if (best >= length) return 1f;
        return MathF.Max(0f, best - CcdSkin) / length;
    }

    private struct SweepVisitor : ITreeRayVisitor
    {
        public PhysicsWorld World;
        public Collider Self;
        public Vector3 Origin, Direction;
        public float Radius;
        public float Best;

        public float Visit(int item, float maxDistance)
        {
            Collider o = World.m_Colliders[item]!;
            if (o.IsTrigger || ReferenceEquals(o.Body, Self.Body) || (o.Body != null && o.Body.IsDynamic)) return maxDistance;
            if (!World.LayersCollide(Self.Layer, o.Layer)) return maxDistance;
            if (World.m_IgnoredPairs.Count > 0 && World.m_IgnoredPairs.Contains(ContactEvents.Key(Self, o))) return maxDistance;
            if (!ShapeQueries.Cast(in o.Shape, Origin, Direction, Radius, maxDistance, out float t, out _, out _)) return maxDistance;
            Best = MathF.Min(Best, t);
            return t;
        }
    }
}
