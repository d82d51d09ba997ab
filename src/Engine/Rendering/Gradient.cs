/*
 * Sorts a private copy of its colour keys once, so that Evaluate can scan them in time order and
 * blend the two around the given time.
 */
namespace Holdout.Engine;

/// <summary>Colours over a normalised time 0..1, linear between keys, held outside them.</summary>
public sealed class Gradient
{
    private readonly GradientKey[] m_Keys;

    public Gradient(params GradientKey[] keys)
    {
        // An empty list becomes one white key, so Evaluate can read the first key without a length
        // check.
        if (keys.Length == 0) keys = [new GradientKey(0f, Color.White)];
        m_Keys = (GradientKey[])keys.Clone();
        Array.Sort(m_Keys, (a, b) => a.Time.CompareTo(b.Time));
    }

    public ReadOnlySpan<GradientKey> Keys => m_Keys;

    public static Gradient Fade(Color from, Color to) => new(new GradientKey(0f, from), new GradientKey(1f, to));

    /// <summary>Full colour that fades its alpha out to 0 at the end.</summary>
    public static Gradient FadeOut(Color color) => Fade(color, color.WithAlpha(0f));

    public Color Evaluate(float t)
    {
        GradientKey[] k = m_Keys;
        if (t <= k[0].Time) return k[0].Color;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                float span = k[i].Time - k[i - 1].Time;
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way.
                return Color.Lerp(k[i - 1].Color, k[i].Color, span <= 0f ? 1f : (t - k[i - 1].Time) / span);
            }
        }
        return k[^1].Color;
    }
}
