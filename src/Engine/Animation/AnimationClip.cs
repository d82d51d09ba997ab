namespace Holdout.Engine;

/// <summary>
/// Curves over time for properties of an object and its children, plus events at normalised times.
/// Built in code: rigid-part characters key the local rotations of their parts, pages key the anchored
/// position and the group opacity of their content.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationCurveBinding> m_Curves = new();
    private readonly List<AnimationEvent> m_Events = new();
    private float m_Length = -1f;
    private float m_KeyedLength;
    /// <summary>The curve edit count <see cref="m_KeyedLength"/> was worked out at; stale when it differs.</summary>
    private int m_KeyedAt = -1;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }

    /// <summary>Seconds; by default the time of the last key of any curve.</summary>
    public float Length
    {
        get
        {
            if (m_Length >= 0f) return m_Length;
            // Asked several times per state and frame: worked out again only after a curve was added or edited.
            int edits = Curve.Edits;
            if (m_KeyedAt == edits) return m_KeyedLength;
            float last = 0f;
            foreach (AnimationCurveBinding c in m_Curves)
            {
                if (c.Curve.Length > 0) last = MathF.Max(last, c.Curve.Keys[^1].Time);
            }
            m_KeyedLength = last;
            m_KeyedAt = edits;
            return last;
        }
        set => m_Length = value;
    }

    public IReadOnlyList<AnimationCurveBinding> Curves => m_Curves;

    /// <summary>Events sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events => m_Events;

    public AnimationClip AddCurve(string path, AnimatedProperty property, Curve curve)
    {
        m_Curves.Add(new AnimationCurveBinding(path, property, curve));
        m_KeyedAt = -1;
        return this;
    }

    /// <summary>Keys the three local rotation angles at once (degrees), a common need of rigid-part poses.</summary>
    public AnimationClip AddRotation(string path, params (float Time, System.Numerics.Vector3 Euler)[] keys)
    {
        var x = new Keyframe[keys.Length];
        var y = new Keyframe[keys.Length];
        var z = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            x[i] = new Keyframe(keys[i].Time, keys[i].Euler.X);
            y[i] = new Keyframe(keys[i].Time, keys[i].Euler.Y);
            z[i] = new Keyframe(keys[i].Time, keys[i].Euler.Z);
        }
        AddCurve(path, AnimatedProperty.RotationX, Smooth(x));
        AddCurve(path, AnimatedProperty.RotationY, Smooth(y));
        AddCurve(path, AnimatedProperty.RotationZ, Smooth(z));
        return this;
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        int at = m_Events.Count;
        while (at > 0 && m_Events[at - 1].NormalizedTime > animationEvent.NormalizedTime) at--;
        m_Events.Insert(at, animationEvent);
        return this;
    }

    public AnimationClip AddEvent(float normalizedTime, string functionName) => AddEvent(new AnimationEvent(normalizedTime, functionName));

    /// <summary>A curve through the keys with slopes that average the neighbouring segments (Catmull-Rom-like).</summary>
    public static Curve Smooth(params Keyframe[] keys)
    {
        var result = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            float slope = 0f;
            if (keys.Length > 1)
            {
                Keyframe a = keys[Math.Max(0, i - 1)], b = keys[Math.Min(keys.Length - 1, i + 1)];
                if (b.Time > a.Time) slope = (b.Value - a.Value) / (b.Time - a.Time);
            }
            result[i] = new Keyframe(keys[i].Time, keys[i].Value, slope, slope);
        }
        return new Curve(result);
    }
}
