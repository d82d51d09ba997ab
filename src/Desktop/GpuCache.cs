namespace Holdout.Desktop;

/// <summary>
/// One GPU copy per engine resource, uploaded on first use and again when the resource's version moves; a copy
/// nobody used for <see cref="IdleFrames"/> frames is let go (and uploaded again if it comes back).
/// </summary>
internal abstract class GpuCache<TSource, TGpu> : IDisposable where TSource : class
{
    protected const int IdleFrames = 600;

    private readonly Dictionary<TSource, Entry> m_Entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> m_Idle = new();
    private int m_Frame;

    private sealed class Entry
    {
        public int LastUsed;
        public TGpu Gpu = default!;
        public int Version;
    }

    public int Count => m_Entries.Count;

    protected abstract int VersionOf(TSource source);
    protected abstract TGpu Upload(TSource source);
    protected abstract void Unload(TGpu gpu);

    public TGpu Get(TSource source)
    {
        int version = VersionOf(source);
        if (m_Entries.TryGetValue(source, out Entry? entry))
        {
            entry.LastUsed = m_Frame;
            if (entry.Version == version) return entry.Gpu;
            Unload(entry.Gpu);
            entry.Gpu = Upload(source);
            entry.Version = version;
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(source), Version = version, LastUsed = m_Frame };
        m_Entries[source] = entry;
        return entry.Gpu;
    }

    /// <summary>Call once per frame: every so often, frees the copies that are no longer used.</summary>
    public void EndFrame()
    {
        m_Frame++;
        if (m_Frame % IdleFrames != 0) return;
        foreach (KeyValuePair<TSource, Entry> kv in m_Entries)
        {
            if (m_Frame - kv.Value.LastUsed > IdleFrames) m_Idle.Add(kv.Key);
        }
        foreach (TSource key in m_Idle)
        {
            Unload(m_Entries[key].Gpu);
            m_Entries.Remove(key);
        }
        m_Idle.Clear();
    }

    public void Dispose()
    {
        foreach (Entry e in m_Entries.Values) Unload(e.Gpu);
        m_Entries.Clear();
    }
}
