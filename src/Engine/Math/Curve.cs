namespace Holdout.Engine;

/// <summary>One key of a curve: value at a time with incoming and outgoing slopes.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>
/// A float curve evaluated with cubic Hermite segments between keys, held flat outside the first and last key.
/// </summary>
public sealed class Curve
{
    private static int s_Edits;
    private Keyframe[] m_Keys;
    /// <summary>Whether every key holds <see cref="m_FlatValue"/> with level slopes between them, so every time gives that value.</summary>
    private bool m_Flat;
    private float m_FlatValue;

    /// <summary>
    /// Bumped whenever the keys of any curve change after it was made: whoever caches something derived from
    /// curves (a clip's length) recomputes it when this has moved. Curves are rarely edited once built.
    /// </summary>
    internal static int Edits => Volatile.Read(ref s_Edits);

    public Curve(params Keyframe[] keys)
    {
        SetSorted(keys);
    }

    public ReadOnlySpan<Keyframe> Keys => m_Keys;
    public int Length => m_Keys.Length;

    public void SetKeys(params Keyframe[] keys)
    {
        SetSorted(keys);
        Interlocked.Increment(ref s_Edits);
    }

    public void AddKey(Keyframe key)
    {
        var keys = new Keyframe[m_Keys.Length + 1];
        m_Keys.CopyTo(keys, 0);
        keys[^1] = key;
        SetSorted(keys);
        Interlocked.Increment(ref s_Edits);
    }

    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new Curve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new Curve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public float Evaluate(float time)
    {
        // Rigs key many angles that hold still through a clip: those cost one test, and hold their value exactly.
        if (m_Flat) return m_FlatValue;
        var keys = m_Keys;
        if (keys.Length == 0) return 0f;
        if (keys.Length == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[^1].Time) return keys[^1].Value;

        int hi = 1;
        while (keys[hi].Time < time) hi++;
        Keyframe a = keys[hi - 1];
        Keyframe b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float t = (time - a.Time) / dt;
        float t2 = t * t;
        float t3 = t2 * t;
        float h00 = 2f * t3 - 3f * t2 + 1f;
        float h10 = t3 - 2f * t2 + t;
        float h01 = -2f * t3 + 3f * t2;
        float h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(m_Keys))]
    private void SetSorted(Keyframe[] keys)
    {
        m_Keys = Sorted(keys);
        m_Flat = IsFlat(m_Keys);
        m_FlatValue = m_Keys.Length == 0 ? 0f : m_Keys[0].Value;
    }

    /// <summary>One value at every key, and no segment between two keys that bends away from it.</summary>
    private static bool IsFlat(Keyframe[] keys)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            Keyframe a = keys[i - 1], b = keys[i];
            if (b.Value != keys[0].Value) return false;
            // An infinite slope makes a step, which holds the earlier key's value.
            bool step = float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent);
            if (!step && (a.OutTangent != 0f || b.InTangent != 0f)) return false;
        }
        return true;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
