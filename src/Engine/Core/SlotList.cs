namespace Holdout.Engine;

/// <summary>
/// Members of a per-step walk (the physics world's colliders and bodies, the trails), each in a slot it keeps
/// while it is switched off, so that a walk over the slots meets them in the order they first joined. Things
/// built together (a pool's shots, an army's soldiers) sit together in memory in that order: a step walking
/// them in it reads memory forwards, where the order that swapping with the last leaves after a few thousand
/// shots have come and gone jumps about the heap for every one. A slot is given up only when its member is
/// destroyed; the walk skips the empty ones.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    /// <summary>The member in each slot while it is in the world; null while it is away or the slot is free.</summary>
    private T?[] m_Items;
    /// <summary>Who holds each slot, in the world or away; null for a free slot.</summary>
    private T?[] m_Holders;
    private int[] m_Free = new int[16];
    private int m_FreeCount;
    private int m_End;
    private int m_Count;

    public SlotList(int capacity)
    {
        m_Items = new T?[capacity];
        m_Holders = new T?[capacity];
    }

    /// <summary>Members in the world now.</summary>
    public int Count => m_Count;

    /// <summary>One past the last slot in use: walks run from 0 to here and skip empty slots.</summary>
    public int End => m_End;

    /// <summary>The member in <paramref name="slot"/>, or null when it is away or the slot is free.</summary>
    public T? this[int slot] => m_Items[slot];

    /// <summary>Puts <paramref name="item"/> in the world: back in <paramref name="slot"/> if it still holds it, else in a new slot. Returns its slot.</summary>
    public int Add(T item, int slot)
    {
        if ((uint)slot >= (uint)m_End || !ReferenceEquals(m_Holders[slot], item))
        {
            slot = m_FreeCount > 0 ? m_Free[--m_FreeCount] : Grow();
            m_Holders[slot] = item;
        }
        if (m_Items[slot] == null) m_Count++;
        m_Items[slot] = item;
        return slot;
    }

    /// <summary>Takes the member in <paramref name="slot"/> out of the world; the slot stays its own.</summary>
    public void Remove(int slot)
    {
        if ((uint)slot >= (uint)m_End || m_Items[slot] == null) return;
        m_Items[slot] = null;
        m_Count--;
    }

    /// <summary>Gives up the slot <paramref name="item"/> holds (it was destroyed); a later newcomer may take it.</summary>
    public void Release(T item, int slot)
    {
        if ((uint)slot >= (uint)m_End || !ReferenceEquals(m_Holders[slot], item)) return;
        Remove(slot);
        m_Holders[slot] = null;
        if (slot == m_End - 1)
        {
            // Free slots at the end shorten the walk instead of waiting for newcomers.
            m_End--;
            while (m_End > 0 && m_Holders[m_End - 1] == null) m_End--;
            int kept = 0;
            for (int i = 0; i < m_FreeCount; i++)
            {
                if (m_Free[i] < m_End) m_Free[kept++] = m_Free[i];
            }
            m_FreeCount = kept;
            return;
        }
        if (m_FreeCount == m_Free.Length) Array.Resize(ref m_Free, m_Free.Length * 2);
        m_Free[m_FreeCount++] = slot;
    }

    private int Grow()
    {
        if (m_End == m_Items.Length)
        {
            Array.Resize(ref m_Items, m_Items.Length * 2);
            Array.Resize(ref m_Holders, m_Holders.Length * 2);
        }
        return m_End++;
    }
}
