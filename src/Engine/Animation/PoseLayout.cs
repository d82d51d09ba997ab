namespace Holdout.Engine;

/// <summary>
/// Which parts a set of clips animates, which channel each of their properties writes, and each clip's curves
/// with the channels they feed. It depends only on the clips, so every animator of one controller shares one
/// (built once, then read-only), and a frame of a thousand soldiers reads the same few arrays.
/// </summary>
internal sealed class PoseLayout
{
    internal const int PropertyCount = (int)AnimatedProperty.Active + 1;
    /// <summary>Properties from here on are those of widgets and the active flag, kept out of the hot part.</summary>
    internal const int FirstOtherProperty = (int)AnimatedProperty.AnchoredX;
    internal const uint OtherProperties = ~0u << FirstOtherProperty;

    private readonly List<string> m_Paths = new();
    private readonly Dictionary<AnimationClip, int> m_ClipIds = new();
    private readonly List<ClipChannels> m_Clips = new();
    private Part[] m_Parts = [];

    /// <summary>A clip's curves and the channel each one writes, in the clip's order.</summary>
    internal sealed class ClipChannels(Curve[] curves, int[] channels, bool[] angles)
    {
        public readonly Curve[] Curves = curves;
        public readonly int[] Channels = channels;
        public readonly bool[] Angles = angles;
    }

    [System.Runtime.CompilerServices.InlineArray(FirstOtherProperty)]
    internal struct TransformChannels
    {
        private int m_First;
    }

    /// <summary>An animated part: the properties it has channels for, and those channels.</summary>
    internal struct Part
    {
        /// <summary>Bit n set: property n has a channel. Most parts of a rig only turn, so most checks end here.</summary>
        public uint Bound;
        /// <summary>Channels of position, rotation and scale (−1 where not animated).</summary>
        public TransformChannels Channels;
        /// <summary>Channels of the widget properties and the active flag, for the few parts that have any.</summary>
        public int[]? OtherChannels;
    }

    public int PartCount { get; private set; }
    public int ChannelCount { get; private set; }
    public Part[] Parts => m_Parts;
    public string PathOf(int part) => m_Paths[part];
    public ClipChannels Clip(int id) => m_Clips[id];
    public bool TryGetClip(AnimationClip clip, out int id) => m_ClipIds.TryGetValue(clip, out id);

    /// <summary>A copy that can take more clips without touching the layout others share.</summary>
    public PoseLayout Copy()
    {
        var copy = new PoseLayout();
        copy.m_Paths.AddRange(m_Paths);
        foreach (KeyValuePair<AnimationClip, int> kv in m_ClipIds) copy.m_ClipIds.Add(kv.Key, kv.Value);
        copy.m_Clips.AddRange(m_Clips);
        copy.m_Parts = (Part[])m_Parts.Clone();
        for (int i = 0; i < PartCount; i++)
        {
            if (copy.m_Parts[i].OtherChannels is { } others) copy.m_Parts[i].OtherChannels = (int[])others.Clone();
        }
        copy.PartCount = PartCount;
        copy.ChannelCount = ChannelCount;
        return copy;
    }

    /// <summary>Registers a clip's curves as channels (set-up time only); returns the clip's number.</summary>
    public int AddClip(AnimationClip clip)
    {
        if (m_ClipIds.TryGetValue(clip, out int known)) return known;
        var map = new int[clip.Curves.Count];
        var curves = new Curve[map.Length];
        var angles = new bool[map.Length];
        for (int i = 0; i < clip.Curves.Count; i++)
        {
            AnimationCurveBinding c = clip.Curves[i];
            int t = m_Paths.IndexOf(c.Path);
            if (t < 0)
            {
                t = m_Paths.Count;
                m_Paths.Add(c.Path);
                if (PartCount == m_Parts.Length) Array.Resize(ref m_Parts, Math.Max(4, m_Parts.Length * 2));
                m_Parts[PartCount] = default;
                ((Span<int>)m_Parts[PartCount].Channels).Fill(-1);
                PartCount++;
            }
            ref Part part = ref m_Parts[t];
            ref int channel = ref ChannelOf(ref part, c.Property);
            if (channel < 0) channel = ChannelCount++;
            part.Bound |= 1u << (int)c.Property;
            map[i] = channel;
            curves[i] = c.Curve;
            angles[i] = c.Property is AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ;
        }
        int id = m_Clips.Count;
        m_Clips.Add(new ClipChannels(curves, map, angles));
        m_ClipIds[clip] = id;
        return id;
    }

    private static ref int ChannelOf(ref Part part, AnimatedProperty p)
    {
        if ((int)p < FirstOtherProperty) return ref part.Channels[(int)p];
        if (part.OtherChannels == null)
        {
            part.OtherChannels = new int[PropertyCount - FirstOtherProperty];
            Array.Fill(part.OtherChannels, -1);
        }
        return ref part.OtherChannels[(int)p - FirstOtherProperty];
    }

    /// <summary>The layout of a controller's state clips, in state order, and the clip count it was made from.</summary>
    internal sealed class ForController(PoseLayout layout, AnimationClip?[] clips, int[] clipIds, int[] curveCounts)
    {
        public readonly PoseLayout Layout = layout;
        /// <summary>Per state (by index): the clip it had when the layout was made, and that clip's number (−1 without one).</summary>
        public readonly AnimationClip?[] Clips = clips;
        public readonly int[] ClipIds = clipIds;
        private readonly int[] m_CurveCounts = curveCounts;

        /// <summary>Whether the controller's states still carry the clips, with the curves, the layout was made from.</summary>
        public bool Fits(AnimatorController controller)
        {
            IReadOnlyList<AnimatorState> states = controller.States;
            if (states.Count != Clips.Length) return false;
            for (int s = 0; s < states.Count; s++)
            {
                AnimationClip? clip = states[s].Clip;
                // Clips only ever gain curves, so the same clip with as many curves has the same ones.
                if (!ReferenceEquals(clip, Clips[s]) || (clip != null && clip.Curves.Count != m_CurveCounts[s])) return false;
            }
            return true;
        }

        public static ForController Build(AnimatorController controller)
        {
            IReadOnlyList<AnimatorState> states = controller.States;
            var layout = new PoseLayout();
            var clips = new AnimationClip?[states.Count];
            var ids = new int[states.Count];
            var counts = new int[states.Count];
            for (int s = 0; s < states.Count; s++)
            {
                AnimationClip? clip = states[s].Clip;
                clips[s] = clip;
                ids[s] = -1;
                if (clip == null) continue;
                counts[s] = clip.Curves.Count;
                ids[s] = layout.AddClip(clip);
            }
            return new ForController(layout, clips, ids, counts);
        }
    }
}
