using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Picks an index in proportion to float weights. One shared instance: a caller finishes its
/// Clear / AddValue / GetNext sequence before another starts.
/// </summary>
public static class cWeightedValue
{
    public static float m_WeightSum;
    public static readonly List<float> m_Values = new();

    public static void Clear()
    {
        m_WeightSum = 0f;
        m_Values.Clear();
    }

    public static void AddValue(float value)
    {
        m_Values.Add(value);
        m_WeightSum += value;
    }

    /// <summary>−1 without weights. The last index takes whatever no earlier index claimed, even at weight 0.</summary>
    public static int GetNext() => GetNext(Rng.Value);

    internal static int GetNext(float r)
    {
        float threshold = m_WeightSum * r;
        float sum = 0f;
        for (int i = 0; i < m_Values.Count; i++)
        {
            if (i == m_Values.Count - 1) return i;
            sum += m_Values[i];
            if (threshold < sum) return i;
        }
        return -1;
    }
}
