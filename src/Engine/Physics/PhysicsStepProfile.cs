using System.Diagnostics;

namespace Holdout.Engine;

/// <summary>
/// Where a physics world's time goes, phase by phase, summed over the steps since it was last cleared, and a
/// few counts that say how much work each phase had. Set on <see cref="PhysicsWorld.Profile"/> to collect;
/// the benchmarks read it. Collecting allocates nothing; queries are timed one by one, which costs a little.
/// </summary>
public sealed class PhysicsStepProfile
{
    public enum Phase
    {
        /// <summary>Exits of colliders switched off between steps.</summary>
        EarlyCallbacks,
        /// <summary>Reading poses, forces and gravity into the bodies.</summary>
        Bodies,
        /// <summary>Shapes and broad-phase boxes brought up to date.</summary>
        Shapes,
        /// <summary>Pair finding and contact manifolds.</summary>
        Pairs,
        /// <summary>The contact solver and marking the touching pairs.</summary>
        Solver,
        /// <summary>Moving the bodies and writing their poses.</summary>
        Integrate,
        /// <summary>Pair bookkeeping: enters, stays and exits queued.</summary>
        PairEvents,
        /// <summary>Delivering the queued callbacks.</summary>
        Callbacks,
        /// <summary>Ray and sphere casts and overlaps asked between steps, their refreshes included...</summary>
        Queries,
        /// <summary>... of which shapes and boxes brought up to date for them.</summary>
        QueryRefresh,
    }

    public const int PhaseCount = (int)Phase.QueryRefresh + 1;

    private readonly long[] m_Ticks = new long[PhaseCount];

    public int Steps { get; internal set; }
    public long Queries { get; internal set; }
    /// <summary>Colliders whose shape or broad-phase box the step brought up to date.</summary>
    public long ShapesWalked { get; internal set; }
    /// <summary>Broad-phase leaves re-filed because their collider left its box.</summary>
    public long ProxiesMoved { get; internal set; }
    /// <summary>Candidate pairs the broad phase handed to the narrow phase.</summary>
    public long PairsVisited { get; internal set; }
    public long Manifolds { get; internal set; }
    public long CallbacksQueued { get; internal set; }
    /// <summary>Bytes the steps allocated, callbacks included (on the stepping thread).</summary>
    public long AllocatedBytes { get; internal set; }

    /// <summary>Total milliseconds spent in <paramref name="phase"/>.</summary>
    public double Milliseconds(Phase phase) => m_Ticks[(int)phase] * 1000.0 / Stopwatch.Frequency;

    internal void Add(Phase phase, long since, long now) => m_Ticks[(int)phase] += now - since;

    public void Clear()
    {
        Array.Clear(m_Ticks);
        Steps = 0;
        Queries = ShapesWalked = ProxiesMoved = PairsVisited = Manifolds = CallbacksQueued = AllocatedBytes = 0;
    }
}
