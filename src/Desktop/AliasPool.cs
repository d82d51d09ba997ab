namespace Holdout.Desktop;

/// <summary>
/// Spare aliases of each clip's sound, kept for the next source that plays that clip. The sound channels play one
/// clip after another, a few a second: loading a fresh alias for each and unloading the old one cost an allocation
/// and a converter set-up in the sound library every time, some two hundred a level. Aliases are made only when
/// none of that clip is spare, so there are never more than the most that clip ever played at once.
/// </summary>
internal sealed class AliasPool<TClip, TAlias> where TClip : class
{
    private readonly Dictionary<TClip, Stack<TAlias>> m_Spare = new(ReferenceEqualityComparer.Instance);

    /// <summary>Aliases made so far.</summary>
    public int Made { get; private set; }

    /// <summary>A spare alias of <paramref name="clip"/>, or a new one from <paramref name="make"/>.</summary>
    public TAlias Take(TClip clip, Func<TClip, TAlias> make)
    {
        if (m_Spare.TryGetValue(clip, out Stack<TAlias>? spare) && spare.TryPop(out TAlias? alias)) return alias;
        Made++;
        return make(clip);
    }

    /// <summary>An alias of <paramref name="clip"/> that no source plays any more (stopped first).</summary>
    public void Give(TClip clip, TAlias alias)
    {
        if (!m_Spare.TryGetValue(clip, out Stack<TAlias>? spare))
        {
            spare = new Stack<TAlias>();
            m_Spare[clip] = spare;
        }
        spare.Push(alias);
    }

    /// <summary>Unloads every spare alias.</summary>
    public void Clear(Action<TAlias> unload)
    {
        foreach (Stack<TAlias> spare in m_Spare.Values)
        {
            foreach (TAlias alias in spare) unload(alias);
        }
        m_Spare.Clear();
    }
}
