using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Hands out its elements in random order without repetition: every cycle returns each stored element once,
/// then the next cycle starts over. Storing an element several times weights it. The list is permuted in place:
/// the drawn elements of a cycle collect at its end, and that order is carried into the next cycle.
/// </summary>
public class cShuffleBag<T>
{
    public readonly List<T> m_Elements;

    /// <summary>Elements 0 … m_Cursor are still to come in this cycle; those above it have been drawn.</summary>
    public int m_Cursor;

    public RandomSource m_Random;
    public bool m_Finished;

    /// <summary>
    /// Seeded from the local time at one-second resolution: bags made in different seconds draw differently,
    /// bags made in the same second with the same content draw alike.
    /// </summary>
    public cShuffleBag(int listSize)
    {
        m_Random = new RandomSource(StableHash(Core.GetTimeNowString()));
        m_Elements = listSize > 0 ? new List<T>(listSize) : new List<T>();
        m_Cursor = 0;
        m_Finished = false;
    }

    /// <summary>The same seed and the same adds give the same draws every time.</summary>
    public void PredefinedSeed(int seed) => m_Random = new RandomSource(seed);

    public void Add(T value)
    {
        m_Elements.Add(value);
        m_Cursor = m_Elements.Count - 1;
    }

    public void Add(T value, int count)
    {
        for (int i = 0; i < count; i++) m_Elements.Add(value);
        m_Cursor = m_Elements.Count - 1;
    }

    public T GetNext()
    {
        if (m_Elements.Count == 0) return default!;
        if (m_Cursor <= 0)
        {
            m_Finished = true;
            m_Cursor = m_Elements.Count - 1;
            return m_Elements[0];
        }
        int i = m_Random.Range(0, m_Cursor + 1);
        T result = m_Elements[i];
        m_Elements[i] = m_Elements[m_Cursor];
        m_Elements[m_Cursor] = result;
        m_Cursor--;
        return result;
    }

    public void Clear()
    {
        m_Elements.Clear();
        m_Cursor = 0;
        m_Finished = false;
    }

    public bool HasFinished() => m_Finished || m_Elements.Count == 0;

    public int GetNumberOfElements() => m_Elements.Count;

    public void Restart()
    {
        m_Finished = false;
        m_Cursor = m_Elements.Count - 1;
    }

    // string.GetHashCode differs between processes; this one does not, so a fixed clock repeats a run.
    private static int StableHash(string text)
    {
        uint hash = 2166136261;
        foreach (char c in text) hash = (hash ^ c) * 16777619;
        return (int)hash;
    }
}
