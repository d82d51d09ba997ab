using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Event Queue for contacts: the pairs of colliders that touch or overlap, step by step, and the enter, stay
/// and exit callbacks they owe. Events are queued while the step runs and delivered once it has settled, in
/// order; events raised by handlers (switching an object off sends its exits) join the same delivery. Every
/// enter is matched by one exit. A callback that no component of the objects it reaches implements is not
/// queued at all (the pair's bookkeeping still runs, so enters and exits stay matched).
/// </summary>
internal sealed class ContactEvents
{
    private readonly World m_World;
    private readonly Dictionary<long, int> m_PairIndex = new(256);
    private readonly Collision m_Collision = new();
    private ContactPair[] m_Pairs = new ContactPair[128];
    private int m_PairCount;
    private PhysicsEvent[] m_Events = new PhysicsEvent[128];
    private int m_EventCount;
    private ManifoldPoint[] m_EventPoints = new ManifoldPoint[256];
    private int m_EventPointCount;
    private bool m_Dispatching;

    public ContactEvents(World world) => m_World = world;

    /// <summary>Callbacks waiting to be delivered.</summary>
    public int QueuedCount => m_EventCount;

    /// <summary>The current step; pairs marked with an older stamp have ended.</summary>
    public int Stamp { get; set; }

    /// <summary>Touching or overlapping pairs whose enter has been sent.</summary>
    public int ActivePairCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < m_PairCount; i++) if (m_Pairs[i].Announced) n++;
            return n;
        }
    }

    internal static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>The pair touches (solid) or overlaps (trigger) in the current step.</summary>
    public void Mark(Collider a, Collider b, bool trigger, int manifold)
    {
        int index = FindPair(a, b);
        if (index >= 0)
        {
            ref ContactPair pair = ref m_Pairs[index];
            if (pair.Trigger != trigger)
            {
                // A collider turned trigger (or back): the old kind of contact ends, the new one begins.
                if (pair.Announced) QueueExit(ref pair);
                pair.Announced = false;
                pair.Trigger = trigger;
            }
            // Other bodies, other objects to tell.
            if (!SameBodies(in pair, a.Body, b.Body)) pair.ListenersAt = -1;
            pair.A = a;
            pair.B = b;
            pair.BodyA = a.Body;
            pair.BodyB = b.Body;
            pair.Stamp = Stamp;
            pair.Manifold = manifold;
            return;
        }
        if (m_PairCount == m_Pairs.Length) Array.Resize(ref m_Pairs, m_Pairs.Length * 2);
        m_Pairs[m_PairCount] = new ContactPair { A = a, B = b, BodyA = a.Body, BodyB = b.Body, Trigger = trigger, Stamp = Stamp, Manifold = manifold, ListenersAt = -1 };
        m_PairIndex[Key(a, b)] = m_PairCount;
        a.PairHint = b.PairHint = m_PairCount;
        m_PairCount++;
        a.PairCount++;
        b.PairCount++;
    }

    /// <summary>
    /// The place of the pair of <paramref name="a"/> and <paramref name="b"/>, or -1. Each collider remembers the
    /// place of a pair it was last found in, which for most (an enemy on the ground) is its only one: looked at
    /// first, it spares the hashing of the pair's key at every step.
    /// </summary>
    private int FindPair(Collider a, Collider b)
    {
        if (Holds(a.PairHint, a, b)) return a.PairHint;
        if (Holds(b.PairHint, a, b)) return b.PairHint;
        if (!m_PairIndex.TryGetValue(Key(a, b), out int index)) return -1;
        a.PairHint = b.PairHint = index;
        return index;
    }

    private bool Holds(int index, Collider a, Collider b)
    {
        if ((uint)index >= (uint)m_PairCount) return false;
        ref ContactPair pair = ref m_Pairs[index];
        return (ReferenceEquals(pair.A, a) && ReferenceEquals(pair.B, b)) || (ReferenceEquals(pair.A, b) && ReferenceEquals(pair.B, a));
    }

    /// <summary>The pair's bodies are these two, in either order (either side may report the pair).</summary>
    private static bool SameBodies(in ContactPair pair, Rigidbody? x, Rigidbody? y) =>
        (ReferenceEquals(pair.BodyA, x) && ReferenceEquals(pair.BodyB, y)) || (ReferenceEquals(pair.BodyA, y) && ReferenceEquals(pair.BodyB, x));

    private void RemovePairAt(int index)
    {
        m_Pairs[index].A.PairCount--;
        m_Pairs[index].B.PairCount--;
        m_PairIndex.Remove(Key(m_Pairs[index].A, m_Pairs[index].B));
        int last = m_PairCount - 1;
        if (index != last)
        {
            m_Pairs[index] = m_Pairs[last];
            m_PairIndex[Key(m_Pairs[index].A, m_Pairs[index].B)] = index;
        }
        m_Pairs[last] = default;
        m_PairCount--;
    }

    /// <summary>A collider left the world: every pair it had ends now, and owed exits are queued.</summary>
    public void EndPairsOf(Collider c)
    {
        // Pooled shots leave by the hundred with no pair at all: no need to look through every pair for them.
        for (int i = m_PairCount - 1; i >= 0 && c.PairCount > 0; i--)
        {
            ref ContactPair pair = ref m_Pairs[i];
            if (!ReferenceEquals(pair.A, c) && !ReferenceEquals(pair.B, c)) continue;
            if (pair.Announced) QueueExit(ref pair);
            RemovePairAt(i);
        }
    }

    /// <summary>Queues enters for new pairs, stays for kept ones and exits for pairs not seen in this step.</summary>
    public void Update(ContactSolver solver)
    {
        for (int i = m_PairCount - 1; i >= 0; i--)
        {
            ref ContactPair pair = ref m_Pairs[i];
            if (pair.Stamp != Stamp)
            {
                if (pair.Announced) QueueExit(ref pair);
                RemovePairAt(i);
                continue;
            }
            PhysicsEventKind kind = pair.Trigger
                ? (pair.Announced ? PhysicsEventKind.TriggerStay : PhysicsEventKind.TriggerEnter)
                : (pair.Announced ? PhysicsEventKind.CollisionStay : PhysicsEventKind.CollisionEnter);
            pair.Announced = true;
            if (!Heard(ref pair, kind)) continue;
            ref PhysicsEvent e = ref NewEvent(kind, pair.A, pair.B, pair.BodyA, pair.BodyB);
            if (pair.Trigger || pair.Manifold < 0) continue;

            ref ContactManifold m = ref solver.Manifold(pair.Manifold);
            if (!ReferenceEquals(e.A, m.A)) (e.A, e.B, e.BodyA, e.BodyB) = (e.B, e.A, e.BodyB, e.BodyA);
            e.RelativeVelocity = m.RelativeVelocity;
            if (m_EventPointCount + m.Count > m_EventPoints.Length) Array.Resize(ref m_EventPoints, Math.Max(m_EventPoints.Length * 2, m_EventPointCount + m.Count));
            e.PointStart = m_EventPointCount;
            e.PointCount = m.Count;
            Vector3 impulse = Vector3.Zero;
            for (int j = 0; j < m.Count; j++)
            {
                ref ContactConstraint k = ref solver.Constraint(m.First + j);
                impulse += k.Normal * k.NormalImpulse + k.Tangent1 * k.TangentImpulse1 + k.Tangent2 * k.TangentImpulse2;
                // A contact caught ahead of the touch reports where the surfaces meet: on B's surface.
                Vector3 point = k.Separation > 0f ? k.Point - k.Normal * (k.Separation * 0.5f) : k.Point;
                m_EventPoints[m_EventPointCount++] = new ManifoldPoint { Point = point, Normal = k.Normal, Separation = k.Separation };
            }
            e.Impulse = impulse;
        }
    }

    private void QueueExit(ref ContactPair pair)
    {
        PhysicsEventKind kind = pair.Trigger ? PhysicsEventKind.TriggerExit : PhysicsEventKind.CollisionExit;
        if (Heard(ref pair, kind)) NewEvent(kind, pair.A, pair.B, pair.BodyA, pair.BodyB);
    }

    /// <summary>
    /// Whether a component of either collider's object or either body's object implements the callback. Worked
    /// out again only once an object of the world has been given a contact handler since, so a standing pair costs no
    /// visit to its objects.
    /// </summary>
    private bool Heard(ref ContactPair pair, PhysicsEventKind kind)
    {
        int now = m_World.ContactHandlersAdded;
        if (pair.ListenersAt != now)
        {
            pair.Listeners = ContactListeners.Of(pair.A.GameObject) | ContactListeners.Of(pair.BodyA?.GameObject) |
                             ContactListeners.Of(pair.B.GameObject) | ContactListeners.Of(pair.BodyB?.GameObject);
            pair.ListenersAt = now;
        }
        return (pair.Listeners & ContactListeners.Bit(kind)) != 0;
    }

    private ref PhysicsEvent NewEvent(PhysicsEventKind kind, Collider a, Collider b, Rigidbody? bodyA, Rigidbody? bodyB)
    {
        if (m_EventCount == m_Events.Length) Array.Resize(ref m_Events, m_Events.Length * 2);
        ref PhysicsEvent e = ref m_Events[m_EventCount++];
        e = new PhysicsEvent { Kind = kind, A = a, B = b, BodyA = bodyA, BodyB = bodyB };
        return ref e;
    }

    /// <summary>Delivers queued events in order; events raised by handlers are delivered in the same pass.</summary>
    public void Dispatch()
    {
        if (m_Dispatching || m_EventCount == 0) return;
        m_Dispatching = true;
        try
        {
            for (int i = 0; i < m_EventCount; i++)
            {
                LookAhead(i);
                PhysicsEvent e = m_Events[i];
                m_Events[i] = default;
                Deliver(in e);
            }
        }
        finally
        {
            m_EventCount = 0;
            m_EventPointCount = 0;
            m_Dispatching = false;
        }
    }

    /// <summary>
    /// An event reaches both colliders, their objects and each object's components, all spread over the heap:
    /// ask for the colliders a few events on, then for the objects (and bodies) of the events half as far on,
    /// whose colliders have arrived by then, then for those objects' component lists.
    /// </summary>
    private void LookAhead(int i)
    {
        if (i + Prefetch.Distance < m_EventCount)
        {
            ref PhysicsEvent far = ref m_Events[i + Prefetch.Distance];
            Prefetch.Object(far.A);
            Prefetch.Object(far.B);
        }
        if (i + Prefetch.Distance / 2 < m_EventCount)
        {
            ref PhysicsEvent near = ref m_Events[i + Prefetch.Distance / 2];
            Prefetch.Object(near.A?.AttachedObject);
            Prefetch.Object(near.B?.AttachedObject);
            Prefetch.Object(near.BodyA);
            Prefetch.Object(near.BodyB);
        }
        if (i + 1 < m_EventCount)
        {
            ref PhysicsEvent next = ref m_Events[i + 1];
            next.A?.AttachedObject?.PrefetchComponents();
            next.B?.AttachedObject?.PrefetchComponents();
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        bool stay = e.Kind == PhysicsEventKind.TriggerStay || e.Kind == PhysicsEventKind.CollisionStay;
        // A stay queued before one side left the world is stale; its exit follows.
        if (stay && (e.A.World == null || e.B.World == null)) return;
        switch (e.Kind)
        {
            case PhysicsEventKind.TriggerEnter:
            case PhysicsEventKind.TriggerStay:
            case PhysicsEventKind.TriggerExit:
                SendTrigger(e.Kind, e.A, e.BodyA, e.B);
                SendTrigger(e.Kind, e.B, e.BodyB, e.A);
                break;
            default:
                SendCollision(in e, e.A, e.BodyA, e.B, 1f);
                SendCollision(in e, e.B, e.BodyB, e.A, -1f);
                break;
        }
    }

    private static void SendTrigger(PhysicsEventKind kind, Collider self, Rigidbody? body, Collider other)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed) return;
        NotifyTrigger(go, kind, other);
        GameObject? bodyObject = body?.GameObject;
        if (bodyObject != null && !ReferenceEquals(bodyObject, go)) NotifyTrigger(bodyObject, kind, other);
    }

    private static void NotifyTrigger(GameObject go, PhysicsEventKind kind, Collider other)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (c.IsDestroyed || c is not ITriggerHandler h) continue;
            switch (kind)
            {
                case PhysicsEventKind.TriggerEnter: h.OnTriggerEnter(other); break;
                case PhysicsEventKind.TriggerStay: h.OnTriggerStay(other); break;
                default: h.OnTriggerExit(other); break;
            }
        }
    }

    private void SendCollision(in PhysicsEvent e, Collider self, Rigidbody? body, Collider other, float sign)
    {
        if (self.GameObject.IsDestroyed) return;
        Collision collision = m_Collision;
        collision.Set(self, other, e.RelativeVelocity * sign, e.Impulse * sign);
        for (int i = 0; i < e.PointCount; i++)
        {
            ManifoldPoint p = m_EventPoints[e.PointStart + i];
            collision.AddContact(new ContactPoint(p.Point, p.Normal * sign, p.Separation, self, other));
        }
        GameObject go = self.GameObject;
        NotifyCollision(go, e.Kind, collision);
        GameObject? bodyObject = body?.GameObject;
        if (bodyObject != null && !ReferenceEquals(bodyObject, go)) NotifyCollision(bodyObject, e.Kind, collision);
    }

    private static void NotifyCollision(GameObject go, PhysicsEventKind kind, Collision collision)
    {
        for (int i = 0; i < go.ComponentCount; i++)
        {
            Component c = go.GetComponentAt(i);
            if (c.IsDestroyed || c is not ICollisionHandler h) continue;
            switch (kind)
            {
                case PhysicsEventKind.CollisionEnter: h.OnCollisionEnter(collision); break;
                case PhysicsEventKind.CollisionStay: h.OnCollisionStay(collision); break;
                default: h.OnCollisionExit(collision); break;
            }
        }
    }
}
