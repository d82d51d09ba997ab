/*
 * Keeps a flat list of pending calls and, on each Run, invokes those whose due time has come.
 * Cancelling or running a call only clears its Owner, which marks the entry dead; Run sweeps dead
 * entries out at its end, so indices hold still while calls add or cancel others.
 */
namespace Holdout.Engine;

/// <summary>One-shot calls keyed by owner and name, due on the scaled clock.</summary>
internal sealed class DelayedCalls
{
    private struct Entry
    {
        public Component? Owner;
        public string Name;
        public Action Action;
        public double Due;
    }

    private readonly List<Entry> m_Entries = new(64);
    private readonly Func<double> m_Now;

    public DelayedCalls(Func<double> now)
    {
        m_Now = now;
    }

    /// <summary>
    /// Includes dead entries not yet swept out by Run.
    /// </summary>
    public int Count => m_Entries.Count;

    /// <summary>
    /// A negative delay counts as zero: at time 10 a delay of -1 is due at 10. The same owner and
    /// name may be added repeatedly, and each entry runs separately.
    /// </summary>
    public void Add(Component owner, string name, Action action, float delay) =>
        m_Entries.Add(new Entry { Owner = owner, Name = name, Action = action, Due = m_Now() + Math.Max(0f, delay) });

    public void Cancel(Component owner, string name)
    {
        for (int i = 0; i < m_Entries.Count; i++)
        {
            Entry e = m_Entries[i];
            if (e.Owner == owner && e.Name == name) Kill(i);
        }
    }

    public void CancelAll(Component owner)
    {
        for (int i = 0; i < m_Entries.Count; i++)
        {
            if (m_Entries[i].Owner == owner) Kill(i);
        }
    }

    public bool IsPending(Component owner, string name)
    {
        for (int i = 0; i < m_Entries.Count; i++)
        {
            Entry e = m_Entries[i];
            if (e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    /// <summary>Runs the calls that are due. Calls added while running wait for the next frame.</summary>
    public void Run()
    {
        double now = m_Now();
        int count = m_Entries.Count;
        bool anyDead = false;
        for (int i = 0; i < count && i < m_Entries.Count; i++)
        {
            Entry e = m_Entries[i];
            if (e.Owner == null) { anyDead = true; continue; }
            if (e.Due > now) continue;
            // Killed before it is invoked, so the action sees itself as no longer pending and can
            // add itself again under the same name.
            Kill(i);
            anyDead = true;
            e.Action();
        }
        if (anyDead) m_Entries.RemoveAll(static e => e.Owner == null);
    }

    private void Kill(int index)
    {
        // Entry is a struct, so the indexer hands out a copy that has to be written back.
        Entry e = m_Entries[index];
        e.Owner = null;
        m_Entries[index] = e;
    }
}
