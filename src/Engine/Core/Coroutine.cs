/*
 * Steps iterator-based routines forward, one yield at a time, on behalf of the component that owns
 * each. Start runs a routine straight away up to its first wait; after that each Run asks Ready
 * whether the wait recorded on the Coroutine is over, and Advance moves it to the next one.
 * Stopping only sets IsDone, and Run drops finished routines from the list once its walk is over.
 */
using System.Collections;

namespace Holdout.Engine;

/// <summary>A routine started on a component; finished when it runs out, is stopped, or its owner goes away.</summary>
public sealed class Coroutine
{
    /// <summary>
    /// The innermost routine is on top: a yielded IEnumerator is pushed here, and the one below it
    /// continues when it runs out.
    /// </summary>
    internal readonly Stack<IEnumerator> Frames = new();
    internal Component Owner = null!;
    /// <summary>
    /// Time on the clock picked by ResumeOnRealTime from which the routine may go on; 0 means no
    /// timed wait.
    /// </summary>
    internal double ResumeAt;
    internal bool ResumeOnRealTime;
    internal Func<bool>? WaitCondition;
    internal AsyncOperation? WaitOperation;
    internal Coroutine? WaitRoutine;

    public bool IsDone { get; internal set; }
}

/// <summary>Yield from a routine to wait this many seconds of scaled time.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait this many seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to wait until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}

internal sealed class RoutineRunner
{
    private readonly List<Coroutine> m_Routines = new(32);
    private readonly TimeState m_Time;

    public RoutineRunner(TimeState time)
    {
        m_Time = time;
    }

    public int Count => m_Routines.Count;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var c = new Coroutine { Owner = owner };
        c.Frames.Push(routine);
        if (!owner.IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{owner.Name}' is switched off.");
            c.IsDone = true;
            return c;
        }
        m_Routines.Add(c);
        Advance(c);
        return c;
    }

    /// <summary>
    /// Marks only, so a routine can be stopped from inside another's step without shifting the
    /// indices Run is walking.
    /// </summary>
    public void Stop(Coroutine routine) => routine.IsDone = true;

    public void StopAll(Component owner)
    {
        for (int i = 0; i < m_Routines.Count; i++)
        {
            if (m_Routines[i].Owner == owner) m_Routines[i].IsDone = true;
        }
    }

    public void Run()
    {
        // The count is taken up front: routines started during this walk have already run to their
        // first wait in Start and must not be stepped again in the same pass.
        int count = m_Routines.Count;
        for (int i = 0; i < count && i < m_Routines.Count; i++)
        {
            Coroutine c = m_Routines[i];
            if (c.IsDone || !Ready(c)) continue;
            Advance(c);
        }
        m_Routines.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// Clears each wait as it is met, so a condition that has held once is not asked again. A
    /// routine waiting on another can resume in the same Run if the other finished earlier in the
    /// walk.
    /// </summary>
    private bool Ready(Coroutine c)
    {
        if (c.WaitCondition != null)
        {
            if (!c.WaitCondition()) return false;
            c.WaitCondition = null;
        }
        if (c.WaitOperation != null)
        {
            if (!c.WaitOperation.IsDone) return false;
            c.WaitOperation = null;
        }
        if (c.WaitRoutine != null)
        {
            if (!c.WaitRoutine.IsDone) return false;
            c.WaitRoutine = null;
        }
        double now = c.ResumeOnRealTime ? m_Time.UnscaledTime : m_Time.Time;
        return now >= c.ResumeAt;
    }

    private static void Advance(Coroutine c)
    {
        // Drops the old deadline, so a plain yield of null passes the time test on the next Run.
        c.ResumeAt = 0;
        while (c.Frames.Count > 0)
        {
            // Checked before every MoveNext: an owner found switched off ends the routine for good
            // rather than pausing it.
            if (c.Owner.IsDestroyed || !c.Owner.IsActiveAndEnabled) { c.IsDone = true; return; }
            IEnumerator top = c.Frames.Peek();
            if (!top.MoveNext())
            {
                c.Frames.Pop();
                // The outer routine goes on at once, without losing a frame to the nested one's
                // end.
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    c.ResumeOnRealTime = false;
                    // Waiting 0.5 s from time 2.0 gives 2.5; the first Run at or past that
                    // resumes.
                    c.ResumeAt = World.Current!.Time.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    c.ResumeOnRealTime = true;
                    c.ResumeAt = World.Current!.Time.UnscaledTime + w.Seconds;
                    return;
                case WaitUntil w:
                    c.WaitCondition = w.Condition;
                    return;
                case AsyncOperation op:
                    c.WaitOperation = op;
                    return;
                case Coroutine other:
                    c.WaitRoutine = other;
                    return;
                case IEnumerator nested:
                    c.Frames.Push(nested);
                    // Enters the nested routine in this same step, up to its own first wait.
                    continue;
                default:
                    return;
            }
        }
        c.IsDone = true;
    }
}
