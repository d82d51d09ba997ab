using System.Runtime.InteropServices;

namespace Holdout.Engine;

/// <summary>Something that sits in one <see cref="RegisteredList{T}"/> and remembers its slot there.</summary>
internal interface IRegistered
{
    int RegistryIndex { get; set; }
}

/// <summary>
/// An unordered list with O(1) add and remove by stored index (swap with the last). Enabled renderers,
/// emitters and cameras live in these, so the renderer walks arrays instead of the scene graph.
/// </summary>
internal sealed class RegisteredList<T> where T : class, IRegistered
{
    private readonly List<T> m_Items = new();

    public int Count => m_Items.Count;
    public T this[int index] => m_Items[index];
    public ReadOnlySpan<T> AsSpan() => CollectionsMarshal.AsSpan(m_Items);

    public void Add(T item)
    {
        if (item.RegistryIndex >= 0) return;
        item.RegistryIndex = m_Items.Count;
        m_Items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RegistryIndex;
        if (i < 0 || i >= m_Items.Count || m_Items[i] != item) return;
        int last = m_Items.Count - 1;
        if (i != last)
        {
            T moved = m_Items[last];
            m_Items[i] = moved;
            moved.RegistryIndex = i;
        }
        m_Items.RemoveAt(last);
        item.RegistryIndex = -1;
    }
}
