namespace Holdout.Engine;

/// <summary>
/// Update Method pattern: the live components that override a step, kept sorted by execution order and then
/// creation order. Additions wait until the next phase; removals only clear a flag and are compacted after the
/// phase, so components may switch each other on and off from inside a step.
/// </summary>
internal sealed class ComponentDispatch
{
    private readonly List<Component> m_Live = new(256);
    private readonly List<Component> m_Pending = new(64);
    private readonly List<Component> m_StartQueue = new(64);
    private readonly HashSet<Component> m_Listed = new(256, ReferenceEqualityComparer.Instance);
    private readonly HashSet<Component> m_Active = new(256, ReferenceEqualityComparer.Instance);
    private bool m_HasRemovals;

    public int LiveCount => m_Active.Count;

    public void Add(Component component)
    {
        ComponentInfo info = component.Info;
        if (!component.Started) m_StartQueue.Add(component);
        if (!(info.HasFixedUpdate || info.HasUpdate || info.HasLateUpdate || info.HasPause)) return;
        if (!m_Active.Add(component)) return;
        if (!m_Listed.Contains(component)) m_Pending.Add(component);
    }

    public void Remove(Component component)
    {
        if (m_Active.Remove(component)) m_HasRemovals = true;
    }

    /// <summary>Calls Start on every component that became live since the last call and has not started.</summary>
    public void RunStarts()
    {
        for (int i = 0; i < m_StartQueue.Count; i++)
        {
            Component c = m_StartQueue[i];
            if (c.IsActiveAndEnabled && !c.Started) c.RunStart();
        }
        m_StartQueue.Clear();
    }

    public void FixedStep()
    {
        Prepare();
        for (int i = 0; i < m_Live.Count; i++)
        {
            Component c = m_Live[i];
            if (c.Info.HasFixedUpdate && c.IsActiveAndEnabled && c.Started) c.FixedUpdate();
        }
        Compact();
    }

    public void Step()
    {
        Prepare();
        for (int i = 0; i < m_Live.Count; i++)
        {
            Component c = m_Live[i];
            if (c.Info.HasUpdate && c.IsActiveAndEnabled && c.Started) c.Update();
        }
        Compact();
    }

    public void LateStep()
    {
        Prepare();
        for (int i = 0; i < m_Live.Count; i++)
        {
            Component c = m_Live[i];
            if (c.Info.HasLateUpdate && c.IsActiveAndEnabled && c.Started) c.LateUpdate();
        }
        Compact();
    }

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void Pause(bool paused)
    {
        Prepare();
        for (int i = 0; i < m_Live.Count; i++)
        {
            Component c = m_Live[i];
            if (c.Info.HasPause && c.IsActiveAndEnabled) c.OnApplicationPause(paused);
        }
        Compact();
    }

    private void Prepare()
    {
        RunStarts();
        if (m_Pending.Count == 0) return;
        for (int i = 0; i < m_Pending.Count; i++)
        {
            Component c = m_Pending[i];
            if (!m_Active.Contains(c) || !m_Listed.Add(c)) continue;
            m_Live.Insert(InsertionIndex(c), c);
        }
        m_Pending.Clear();
    }

    private int InsertionIndex(Component c)
    {
        int lo = 0, hi = m_Live.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(m_Live[mid], c)) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static bool Before(Component a, Component b) =>
        a.Info.Order != b.Info.Order ? a.Info.Order < b.Info.Order : a.CreationIndex < b.CreationIndex;

    private void Compact()
    {
        if (!m_HasRemovals) return;
        m_HasRemovals = false;
        int write = 0;
        for (int read = 0; read < m_Live.Count; read++)
        {
            Component c = m_Live[read];
            if (m_Active.Contains(c)) m_Live[write++] = c;
            else m_Listed.Remove(c);
        }
        m_Live.RemoveRange(write, m_Live.Count - write);
    }
}
