/*
 * Turns one step's contact points into changes of the bodies' SolverV and SolverW; positions are
 * not touched here. PhysicsWorld calls Clear, then AddManifold for each solid pair, then Solve,
 * and only then IsTouching, which reads the impulses Solve left behind. Each point becomes a
 * ContactConstraint whose masses and bias are worked out once, so the iterations only measure
 * speeds and apply impulses. Constraints of one manifold lie side by side in a shared array, and
 * the manifold finds them by range.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The contact solver: sequential impulses over this step's contact manifolds. Normal impulses keep bodies
/// apart (pushing out overlaps gently, and letting a gap close only as far as it is wide, which is what keeps
/// fast bodies from sinking in); friction is bounded by the normal impulse; bounce applies above 1 unit/s.
/// </summary>
internal sealed class ContactSolver
{
    /// <summary>
    /// Share of the overlap beyond the slop that one step tries to remove.
    /// </summary>
    private const float Baumgarte = 0.2f;
    /// <summary>
    /// Overlap this shallow is left alone, so resting bodies stay in contact instead of being
    /// pushed apart and falling back.
    /// </summary>
    private const float PenetrationSlop = 0.005f;
    private const float MaxDepenetrationVelocity = 10f;
    private const float RestitutionThreshold = 1f;

    /// <summary>
    /// Both arrays only grow and are reused from step to step; entries at or past the counts are
    /// leftovers.
    /// </summary>
    private ContactConstraint[] m_Constraints = new ContactConstraint[256];
    private ContactManifold[] m_Manifolds = new ContactManifold[128];

    public int ConstraintCount { get; private set; }
    public int ManifoldCount { get; private set; }

    /// <summary>
    /// The reference points into the current array: an AddManifold that grows the array leaves it
    /// on the old copy, so don't hold it across one.
    /// </summary>
    public ref ContactManifold Manifold(int index) => ref m_Manifolds[index];
    public ref ContactConstraint Constraint(int index) => ref m_Constraints[index];

    /// <summary>
    /// Only the counts are reset, so PrepareConstraint must overwrite whatever the solver will read
    /// from an old entry.
    /// </summary>
    public void Clear()
    {
        ConstraintCount = 0;
        ManifoldCount = 0;
    }

    /// <summary>Adds the contact points of collider C (on body A) against O (on body B, or static).</summary>
    public void AddManifold(Collider c, Collider o, Rigidbody a, Rigidbody? b, ReadOnlySpan<ManifoldPoint> points, float dt)
    {
        int n = points.Length;
        if (ManifoldCount == m_Manifolds.Length) Array.Resize(ref m_Manifolds, m_Manifolds.Length * 2);
        // Doubling may not be enough for one large batch, hence the larger of the two sizes.
        if (ConstraintCount + n > m_Constraints.Length) Array.Resize(ref m_Constraints, Math.Max(m_Constraints.Length * 2, ConstraintCount + n));
        int manifold = ManifoldCount++;
        // Starts at infinity, so a manifold without points would not count as touching.
        float minSeparation = float.PositiveInfinity;
        // Friction is averaged (0.4 against 0.8 gives 0.6), while the bouncier surface alone
        // decides the bounce.
        float friction = (c.Friction + o.Friction) * 0.5f;
        float bounce = MathF.Max(c.Bounciness, o.Bounciness);
        int first = ConstraintCount;
        for (int i = 0; i < n; i++)
        {
            ref ContactConstraint k = ref m_Constraints[ConstraintCount++];
            ManifoldPoint p = points[i];
            minSeparation = MathF.Min(minSeparation, p.Separation);
            PrepareConstraint(ref k, a, b, manifold, in p, friction, bounce, dt);
        }
        m_Manifolds[manifold] = new ContactManifold
        {
            A = c,
            B = o,
            First = first,
            Count = n,
            RelativeVelocity = (b?.SolverV ?? Vector3.Zero) - a.SolverV,
            MinSeparation = minSeparation,
        };
    }

    /// <summary>A manifold touches when the solver had to push or the surfaces are within the contact offset.</summary>
    public bool IsTouching(int index)
    {
        // Manifolds are also made for gaps wider than ContactOffset, so that fast bodies are
        // stopped in time; such a pair touches only if some point needed an impulse.
        ref ContactManifold m = ref m_Manifolds[index];
        if (m.MinSeparation <= PhysicsWorld.ContactOffset) return true;
        for (int j = m.First; j < m.First + m.Count; j++)
        {
            if (m_Constraints[j].NormalImpulse > 0f) return true;
        }
        return false;
    }

    /// <summary>
    /// Each constraint sees the velocities its predecessors just changed, so repeated passes
    /// converge on impulses that suit all of them together.
    /// </summary>
    public void Solve(int iterations)
    {
        for (int it = 0; it < iterations; it++)
        {
            for (int i = 0; i < ConstraintCount; i++)
            {
                ref ContactConstraint k = ref m_Constraints[i];
                if (k.Linear)
                {
                    SolveLinear(ref k);
                    continue;
                }

                // Friction first, bounded by the normal impulse found so far.
                float maxFriction = k.Friction * k.NormalImpulse;
                // The running total is clamped, not the single change: with 3 applied, 4 more
                // wanted and a limit of 5, only 2 is pushed. The normal impulse starts at 0, so
                // friction does nothing in the first iteration.
                float lambda = -Speed(k.A, k.B, k.Tangent1, k.ArmAT1, k.ArmBT1) * k.TangentMass1;
                float next = Math.Clamp(k.TangentImpulse1 + lambda, -maxFriction, maxFriction);
                lambda = next - k.TangentImpulse1;
                k.TangentImpulse1 = next;
                Push(k.A, k.B, k.Tangent1, lambda, k.TurnAT1, k.TurnBT1);

                lambda = -Speed(k.A, k.B, k.Tangent2, k.ArmAT2, k.ArmBT2) * k.TangentMass2;
                next = Math.Clamp(k.TangentImpulse2 + lambda, -maxFriction, maxFriction);
                lambda = next - k.TangentImpulse2;
                k.TangentImpulse2 = next;
                Push(k.A, k.B, k.Tangent2, lambda, k.TurnAT2, k.TurnBT2);

                // Aims for a speed of Bias along the normal. Keeping the total at zero or above
                // lets a later pass take back an earlier push, but never pull the bodies together.
                lambda = (-Speed(k.A, k.B, k.Normal, k.ArmAN, k.ArmBN) + k.Bias) * k.NormalMass;
                next = MathF.Max(k.NormalImpulse + lambda, 0f);
                lambda = next - k.NormalImpulse;
                k.NormalImpulse = next;
                Push(k.A, k.B, k.Normal, lambda, k.TurnAN, k.TurnBN);
            }
        }
    }

    /// <summary>
    /// One iteration of a constraint between bodies that do not turn: the same sums as the general case with
    /// the spin terms, which are zero, left out, and the velocities kept at hand between the three directions.
    /// </summary>
    private static void SolveLinear(ref ContactConstraint k)
    {
        Rigidbody a = k.A;
        Rigidbody? b = k.B;
        // A kinematic body's velocity counts in the relative speed, but no impulse changes it.
        bool pushA = a.IsDynamic, pushB = b != null && b.IsDynamic;
        float invMassA = a.InvMass, invMassB = b?.InvMass ?? 0f;
        Vector3 va = a.SolverV;
        Vector3 vb = b?.SolverV ?? Vector3.Zero;

        float maxFriction = k.Friction * k.NormalImpulse;
        float lambda = -LinearSpeed(va, vb, b != null, k.Tangent1) * k.TangentMass1;
        float next = Math.Clamp(k.TangentImpulse1 + lambda, -maxFriction, maxFriction);
        lambda = next - k.TangentImpulse1;
        k.TangentImpulse1 = next;
        if (pushA) va += k.Tangent1 * (lambda * invMassA);
        if (pushB) vb -= k.Tangent1 * (lambda * invMassB);

        lambda = -LinearSpeed(va, vb, b != null, k.Tangent2) * k.TangentMass2;
        next = Math.Clamp(k.TangentImpulse2 + lambda, -maxFriction, maxFriction);
        lambda = next - k.TangentImpulse2;
        k.TangentImpulse2 = next;
        if (pushA) va += k.Tangent2 * (lambda * invMassA);
        if (pushB) vb -= k.Tangent2 * (lambda * invMassB);

        lambda = (-LinearSpeed(va, vb, b != null, k.Normal) + k.Bias) * k.NormalMass;
        next = MathF.Max(k.NormalImpulse + lambda, 0f);
        lambda = next - k.NormalImpulse;
        k.NormalImpulse = next;
        if (pushA) va += k.Normal * (lambda * invMassA);
        if (pushB) vb -= k.Normal * (lambda * invMassB);

        // The next constraint reads these velocities from the bodies, so they must be stored
        // before returning.
        if (pushA) a.SolverV = va;
        if (pushB) b!.SolverV = vb;
    }

    /// <summary>
    /// Positive when A moves along d relative to B; for the normal, which points towards A, that
    /// means separating.
    /// </summary>
    private static float LinearSpeed(Vector3 va, Vector3 vb, bool hasB, Vector3 d)
    {
        float v = Vector3.Dot(va, d);
        if (hasB) v -= Vector3.Dot(vb, d);
        return v;
    }

    /// <summary>
    /// Reads the Com, InvMass and solver velocities that PhysicsWorld.PrepareBodies set for this
    /// step, before any impulse has changed them.
    /// </summary>
    private static void PrepareConstraint(ref ContactConstraint k, Rigidbody a, Rigidbody? b, int manifold, in ManifoldPoint p,
        float friction, float bounce, float dt)
    {
        Vector3 n = p.Normal;
        k.A = a;
        k.B = b;
        k.Manifold = manifold;
        k.Point = p.Point;
        k.Normal = n;
        k.Separation = p.Separation;
        k.Friction = friction;
        // Crossing with an axis nearly parallel to the normal would give a vector too short to
        // normalize, so Y replaces X once the normal leans towards X. A normal of (0, 1, 0) gives
        // tangents (0, 0, -1) and (-1, 0, 0).
        k.Tangent1 = MathF.Abs(n.X) < 0.57f ? Vector3.Normalize(Vector3.Cross(n, Vector3.UnitX)) : Vector3.Normalize(Vector3.Cross(n, Vector3.UnitY));
        k.Tangent2 = Vector3.Cross(n, k.Tangent1);
        Vector3 ra = p.Point - a.Com;
        Vector3 rb = b != null ? p.Point - b.Com : Vector3.Zero;
        Matrix4x4 ia = a.InverseInertiaWorld();
        Matrix4x4 ib = b != null ? b.InverseInertiaWorld() : default;
        float invMassA = a.InvMass, invMassB = b?.InvMass ?? 0f;
        k.NormalImpulse = k.TangentImpulse1 = k.TangentImpulse2 = 0f;
        // Spin is tested as well as inertia: a kinematic body being rotated cannot be turned by
        // impulses, yet its surface moves at the contact.
        k.Linear = ia == default && ib == default && a.SolverW == Vector3.Zero && (b == null || b.SolverW == Vector3.Zero);
        float vn;
        if (k.Linear)
        {
            // No turn: the arms and their images would all add zeros; the solver's linear case never reads them.
            float sum = invMassA + invMassB;
            // When neither body can be moved the mass becomes 0, which yields zero impulses
            // instead of a division by zero.
            float mass = sum > 1e-12f ? 1f / sum : 0f;
            k.NormalMass = k.TangentMass1 = k.TangentMass2 = mass;
            vn = LinearSpeed(a.SolverV, b?.SolverV ?? Vector3.Zero, b != null, n);
        }
        else
        {
            k.NormalMass = Direction(n, ra, rb, in ia, in ib, invMassA, invMassB, out k.ArmAN, out k.ArmBN, out k.TurnAN, out k.TurnBN);
            k.TangentMass1 = Direction(k.Tangent1, ra, rb, in ia, in ib, invMassA, invMassB, out k.ArmAT1, out k.ArmBT1, out k.TurnAT1, out k.TurnBT1);
            k.TangentMass2 = Direction(k.Tangent2, ra, rb, in ia, in ib, invMassA, invMassB, out k.ArmAT2, out k.ArmBT2, out k.TurnAT2, out k.TurnBT2);
            vn = Speed(a, b, n, k.ArmAN, k.ArmBN);
        }
        // The speed wanted along the normal. With dt 0.02, a gap of 0.02 gives -1, so the bodies
        // may close at 1 unit/s and just meet; an overlap of 0.105 gives 0.2 * 0.1 / 0.02 = 1
        // unit/s apart.
        float bias = p.Separation > 0f
            ? -p.Separation / dt
            : MathF.Min(Baumgarte * MathF.Max(-p.Separation - PenetrationSlop, 0f) / dt, MaxDepenetrationVelocity);
        // Uses the approach speed from before solving: bounce 0.5 at vn -4 asks for 2 units/s
        // apart. The larger value wins, so a bounce never weakens the push out of an overlap.
        if (bounce > 0f && vn < -RestitutionThreshold) bias = MathF.Max(bias, -bounce * vn);
        k.Bias = bias;
    }

    /// <summary>Lever arms, their turn per unit impulse, and the effective mass along one direction.</summary>
    private static float Direction(Vector3 d, Vector3 ra, Vector3 rb, in Matrix4x4 ia, in Matrix4x4 ib, float invMassA, float invMassB,
        out Vector3 armA, out Vector3 armB, out Vector3 turnA, out Vector3 turnB)
    {
        armA = Vector3.Cross(ra, d);
        armB = Vector3.Cross(rb, d);
        turnA = Vector3.TransformNormal(armA, ia);
        turnB = Vector3.TransformNormal(armB, ib);
        // Speed gained along d per unit impulse, from shifting and turning both bodies; its
        // inverse is the impulse needed per unit of speed. A static B adds nothing, as its inverse
        // mass and inertia are zero.
        float k = invMassA + invMassB + Vector3.Dot(armA, turnA) + Vector3.Dot(armB, turnB);
        return k > 1e-12f ? 1f / k : 0f;
    }

    /// <summary>Speed of A's material relative to B's at the contact, along a direction with the given arms.</summary>
    private static float Speed(Rigidbody a, Rigidbody? b, Vector3 d, Vector3 armA, Vector3 armB)
    {
        // Dot(W, Cross(r, d)) equals Dot(Cross(W, r), d), so the stored arm gives the spin's share
        // of the speed without another cross product.
        float v = Vector3.Dot(a.SolverV, d) + Vector3.Dot(a.SolverW, armA);
        if (b != null) v -= Vector3.Dot(b.SolverV, d) + Vector3.Dot(b.SolverW, armB);
        return v;
    }

    /// <summary>
    /// Applies lambda to A and its opposite to B, which conserves momentum between two dynamic
    /// bodies; static and kinematic ones stay as they are.
    /// </summary>
    private static void Push(Rigidbody a, Rigidbody? b, Vector3 d, float lambda, Vector3 turnA, Vector3 turnB)
    {
        if (a.IsDynamic)
        {
            a.SolverV += d * (lambda * a.InvMass);
            a.SolverW += turnA * lambda;
        }
        if (b != null && b.IsDynamic)
        {
            b.SolverV -= d * (lambda * b.InvMass);
            b.SolverW -= turnB * lambda;
        }
    }
}
