namespace Holdout.Engine;

/// <summary>
/// Update Method pattern: the live components that override a step, one list per step (fixed, per-frame, late,
/// pause), each kept sorted by execution order and then creation order, so a step walks only the components
/// that take it. Additions wait until the next phase; removals only clear a flag, so components may switch each
/// other on and off from inside a step. A list is compacted after its own phase once an eighth of it may have
/// left: compacting reads every member behind the first that left, and with thousands of shots coming and going
/// some member leaves almost every frame, so compacting at each removal would cost a walk of the list each time.
/// The members that left and linger meanwhile are skipped as before, and one that comes back keeps its place.
/// </summary>
internal sealed class ComponentDispatch
{
    /// <summary>The components of one step, and how many left it since it was last compacted.</summary>
    private sealed class StepList(byte bit)
    {
        public readonly List<Component> Items = new(256);
        /// <summary>This list's bit in <see cref="Component.DispatchLists"/>.</summary>
        public readonly byte Bit = bit;
        /// <summary>Removals since the last compaction (one that came back since is still counted).</summary>
        public int Removals;
    }

    /// <summary>A list is compacted once this share of it (one in N) may have left, and never for fewer than <see cref="MinRemovals"/>.</summary>
    private const int CompactShare = 8;
    private const int MinRemovals = 16;

    private readonly StepList m_Fixed = new(1), m_Update = new(2), m_Late = new(4), m_Pause = new(8);
    private readonly List<Component> m_Pending = new(64);
    private readonly List<Component> m_StartQueue = new(64);
    private int m_LiveCount;

    public int LiveCount => m_LiveCount;

    /// <summary>Entries in the per-frame list, those that left and still linger among them.</summary>
    internal int UpdateListLength => m_Update.Items.Count;

    /// <summary>The bits of the lists a component of this kind belongs in.</summary>
    private static byte ListsOf(ComponentInfo info) =>
        (byte)((info.HasFixedUpdate ? 1 : 0) | (info.HasUpdate ? 2 : 0) | (info.HasLateUpdate ? 4 : 0) | (info.HasPause ? 8 : 0));

    public void Add(Component component)
    {
        ComponentInfo info = component.Info;
        if (!component.Started) m_StartQueue.Add(component);
        byte lists = ListsOf(info);
        if (lists == 0 || component.Dispatched) return;
        component.Dispatched = true;
        m_LiveCount++;
        // Still listed from before it left (its lists not yet compacted): it keeps its places.
        if ((component.DispatchLists & lists) != lists) m_Pending.Add(component);
    }

    public void Remove(Component component)
    {
        if (!component.Dispatched) return;
        component.Dispatched = false;
        m_LiveCount--;
        byte listed = component.DispatchLists;
        if ((listed & m_Fixed.Bit) != 0) m_Fixed.Removals++;
        if ((listed & m_Update.Bit) != 0) m_Update.Removals++;
        if ((listed & m_Late.Bit) != 0) m_Late.Removals++;
        if ((listed & m_Pause.Bit) != 0) m_Pause.Removals++;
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
        List<Component> items = m_Fixed.Items;
        for (int i = 0; i < items.Count; i++)
        {
            LookAhead(items, i);
            Component c = items[i];
            if (c.IsActiveAndEnabled && c.Started) c.FixedUpdate();
        }
        Compact(m_Fixed);
    }

    public void Step()
    {
        Prepare();
        List<Component> items = m_Update.Items;
        for (int i = 0; i < items.Count; i++)
        {
            LookAhead(items, i);
            Component c = items[i];
            if (c.IsActiveAndEnabled && c.Started) c.Update();
        }
        Compact(m_Update);
    }

    public void LateStep()
    {
        Prepare();
        List<Component> items = m_Late.Items;
        for (int i = 0; i < items.Count; i++)
        {
            LookAhead(items, i);
            Component c = items[i];
            if (c.IsActiveAndEnabled && c.Started) c.LateUpdate();
        }
        Compact(m_Late);
    }

    /// <summary>Tells every live component that the application was paused or resumed.</summary>
    public void Pause(bool paused)
    {
        Prepare();
        List<Component> items = m_Pause.Items;
        for (int i = 0; i < items.Count; i++)
        {
            Component c = items[i];
            if (c.IsActiveAndEnabled) c.OnApplicationPause(paused);
        }
        Compact(m_Pause);
    }

    /// <summary>
    /// Asks for the components a few places on and, once they have arrived, their transforms, the objects their
    /// steps also read, and the rest of the large ones (an enemy spans ten lines, and its steps read fields all over
    /// it): a step walks thousands of them spread over the heap, and most steps move or read their object.
    /// </summary>
    private static void LookAhead(List<Component> items, int i)
    {
        if (i + Prefetch.Distance < items.Count) Prefetch.Object(items[i + Prefetch.Distance], FirstLines);
        if (i + Prefetch.Distance / 2 < items.Count)
        {
            Component near = items[i + Prefetch.Distance / 2];
            Prefetch.Object(near.AttachedTransform, 3);
            Prefetch.Object(near.StepCompanion, 3);
            int lines = near.Info.Lines;
            if (lines > FirstLines) Prefetch.Lines(near, FirstLines, lines);
        }
    }

    /// <summary>Lines of a component asked for first, before its size can be read from it.</summary>
    private const int FirstLines = 4;

    private void Prepare()
    {
        RunStarts();
        if (m_Pending.Count == 0) return;
        for (int i = 0; i < m_Pending.Count; i++)
        {
            Component c = m_Pending[i];
            if (!c.Dispatched) continue;
            byte lists = ListsOf(c.Info);
            Insert(m_Fixed, c, lists);
            Insert(m_Update, c, lists);
            Insert(m_Late, c, lists);
            Insert(m_Pause, c, lists);
        }
        m_Pending.Clear();
    }

    private static void Insert(StepList list, Component c, byte lists)
    {
        if ((lists & list.Bit) == 0 || (c.DispatchLists & list.Bit) != 0) return;
        c.DispatchLists |= list.Bit;
        List<Component> items = list.Items;
        int lo = 0, hi = items.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(items[mid], c)) lo = mid + 1;
            else hi = mid;
        }
        items.Insert(lo, c);
    }

    private static bool Before(Component a, Component b) =>
        a.Info.Order != b.Info.Order ? a.Info.Order < b.Info.Order : a.CreationIndex < b.CreationIndex;

    private static void Compact(StepList list)
    {
        List<Component> items = list.Items;
        if (list.Removals == 0 || list.Removals < Math.Max(MinRemovals, items.Count / CompactShare)) return;
        list.Removals = 0;
        // Everything before the first that left stays where it is: no need to store it again.
        int write = 0;
        while (write < items.Count && items[write].Dispatched) write++;
        for (int read = write; read < items.Count; read++)
        {
            Component c = items[read];
            if (c.Dispatched) items[write++] = c;
            else c.DispatchLists &= (byte)~list.Bit;
        }
        items.RemoveRange(write, items.Count - write);
    }
}
