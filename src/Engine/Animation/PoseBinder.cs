using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// The channels a set of clips animate on one object tree, resolved to that tree's components. Clips write
/// channel values (blending when asked), then <see cref="Apply"/> sets each target's properties once, so a
/// part whose three angles are keyed is moved with one transform write.
/// </summary>
internal sealed class PoseBinder
{
    private const int PropertyCount = (int)AnimatedProperty.Active + 1;

    private readonly List<string> m_Paths = new();
    private readonly List<Target> m_Targets = new();
    private readonly Dictionary<AnimationClip, int> m_ClipIds = new();
    private readonly List<ClipChannels> m_Clips = new();
    private float[] m_Values = [];
    private bool[] m_Written = [];
    private int m_ChannelCount;
    private bool m_Resolved;

    /// <summary>A clip's curves and the channel each one writes, in the clip's order.</summary>
    private sealed class ClipChannels(Curve[] curves, int[] channels, bool[] angles)
    {
        public readonly Curve[] Curves = curves;
        public readonly int[] Channels = channels;
        public readonly bool[] Angles = angles;
    }

    private sealed class Target
    {
        public readonly int[] Channels = new int[PropertyCount];
        /// <summary>Bit n set: property n has a channel. Most parts of a rig only turn, so most checks end here.</summary>
        public uint Bound;
        /// <summary>Whether all three angles are animated, and the angles and rotation this binder last wrote.</summary>
        public bool FullRotation;
        public bool RotationWritten;
        public Vector3 LastEuler;
        public Quaternion LastRotation;
        public GameObject? Object;
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public Graphic? Graphic;
        public Image? Image;
        public bool Missing;
    }

    public GameObject Root { get; }

    public PoseBinder(GameObject root)
    {
        Root = root;
    }

    /// <summary>Registers a clip's curves as channels (set-up time only); returns the clip's number for <see cref="Sample(int, float, float)"/>.</summary>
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
                var target = new Target();
                Array.Fill(target.Channels, -1);
                m_Targets.Add(target);
            }
            ref int channel = ref m_Targets[t].Channels[(int)c.Property];
            if (channel < 0) channel = m_ChannelCount++;
            m_Targets[t].Bound |= 1u << (int)c.Property;
            map[i] = channel;
            curves[i] = c.Curve;
            angles[i] = c.Property is AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ;
        }
        int id = m_Clips.Count;
        m_Clips.Add(new ClipChannels(curves, map, angles));
        m_ClipIds[clip] = id;
        foreach (Target target in m_Targets)
        {
            int[] ch = target.Channels;
            target.FullRotation = ch[(int)AnimatedProperty.RotationX] >= 0 && ch[(int)AnimatedProperty.RotationY] >= 0 && ch[(int)AnimatedProperty.RotationZ] >= 0;
        }
        Array.Resize(ref m_Values, m_ChannelCount);
        Array.Resize(ref m_Written, m_ChannelCount);
        m_Resolved = false;
        return id;
    }

    public void BeginPose() => Array.Clear(m_Written);

    /// <summary>Writes the clip at <paramref name="time"/> seconds, blended over what is already written by <paramref name="weight"/>.</summary>
    public void Sample(AnimationClip clip, float time, float weight)
    {
        if (m_ClipIds.TryGetValue(clip, out int id)) Sample(id, time, weight);
    }

    /// <summary>As <see cref="Sample(AnimationClip, float, float)"/>, for the clip <see cref="AddClip"/> numbered <paramref name="clipId"/>.</summary>
    public void Sample(int clipId, float time, float weight)
    {
        ClipChannels clip = m_Clips[clipId];
        Curve[] curves = clip.Curves;
        int[] map = clip.Channels;
        float[] values = m_Values;
        bool[] written = m_Written;
        for (int i = 0; i < curves.Length; i++)
        {
            int ch = map[i];
            float v = curves[i].Evaluate(time);
            if (weight < 1f && written[ch])
                v = clip.Angles[i] ? Mathf.LerpAngle(values[ch], v, weight) : Mathf.LerpUnclamped(values[ch], v, weight);
            values[ch] = v;
            written[ch] = true;
        }
    }

    public void Apply()
    {
        if (!m_Resolved) Resolve();
        for (int t = 0; t < m_Targets.Count; t++)
        {
            Target target = m_Targets[t];
            if (target.Missing || target.Object == null || target.Object.IsDestroyed) continue;
            ApplyTarget(target);
        }
    }

    private void ApplyTarget(Target target)
    {
        int[] ch = target.Channels;
        Transform tr = target.Object!.Transform;
        // A value the part already holds is not written again: the transform (and whatever watches its
        // version, as colliders do) is left alone while a pose holds still.
        if (Any(target, AnimatedProperty.PositionX, AnimatedProperty.PositionZ))
        {
            Vector3 p = tr.LocalPosition;
            var q = new Vector3(Read(ch, AnimatedProperty.PositionX, p.X), Read(ch, AnimatedProperty.PositionY, p.Y), Read(ch, AnimatedProperty.PositionZ, p.Z));
            if (q != p) tr.LocalPosition = q;
        }
        if (target.FullRotation && Has(ch, AnimatedProperty.RotationX) && Has(ch, AnimatedProperty.RotationY) && Has(ch, AnimatedProperty.RotationZ))
        {
            var e = new Vector3(m_Values[ch[(int)AnimatedProperty.RotationX]], m_Values[ch[(int)AnimatedProperty.RotationY]], m_Values[ch[(int)AnimatedProperty.RotationZ]]);
            // The same angles over the rotation this binder wrote last would give that rotation again.
            if (!target.RotationWritten || e != target.LastEuler || tr.LocalRotation != target.LastRotation)
            {
                tr.LocalEulerAngles = e;
                target.LastEuler = e;
                target.LastRotation = tr.LocalRotation;
                target.RotationWritten = true;
            }
        }
        else if (Any(target, AnimatedProperty.RotationX, AnimatedProperty.RotationZ))
        {
            bool all = Has(ch, AnimatedProperty.RotationX) && Has(ch, AnimatedProperty.RotationY) && Has(ch, AnimatedProperty.RotationZ);
            Vector3 e = all ? Vector3.Zero : tr.LocalEulerAngles;
            tr.LocalEulerAngles = new Vector3(Read(ch, AnimatedProperty.RotationX, e.X), Read(ch, AnimatedProperty.RotationY, e.Y), Read(ch, AnimatedProperty.RotationZ, e.Z));
            target.RotationWritten = false;
        }
        if (Any(target, AnimatedProperty.ScaleX, AnimatedProperty.ScaleZ))
        {
            Vector3 s = tr.LocalScale;
            var q = new Vector3(Read(ch, AnimatedProperty.ScaleX, s.X), Read(ch, AnimatedProperty.ScaleY, s.Y), Read(ch, AnimatedProperty.ScaleZ, s.Z));
            if (q != s) tr.LocalScale = q;
        }
        if (target.Rect != null)
        {
            if (Any(target, AnimatedProperty.AnchoredX, AnimatedProperty.AnchoredY))
            {
                Vector2 a = target.Rect.AnchoredPosition;
                target.Rect.AnchoredPosition = new Vector2(Read(ch, AnimatedProperty.AnchoredX, a.X), Read(ch, AnimatedProperty.AnchoredY, a.Y));
            }
            if (Any(target, AnimatedProperty.SizeX, AnimatedProperty.SizeY))
            {
                Vector2 s = target.Rect.SizeDelta;
                target.Rect.SizeDelta = new Vector2(Read(ch, AnimatedProperty.SizeX, s.X), Read(ch, AnimatedProperty.SizeY, s.Y));
            }
        }
        if (target.Group != null && Has(target, AnimatedProperty.GroupAlpha)) target.Group.Alpha = m_Values[ch[(int)AnimatedProperty.GroupAlpha]];
        if (target.Graphic != null && Any(target, AnimatedProperty.ColorR, AnimatedProperty.ColorA))
        {
            Color c = target.Graphic.Color;
            target.Graphic.Color = new Color(Read(ch, AnimatedProperty.ColorR, c.R), Read(ch, AnimatedProperty.ColorG, c.G), Read(ch, AnimatedProperty.ColorB, c.B), Read(ch, AnimatedProperty.ColorA, c.A));
        }
        if (target.Image != null && Has(target, AnimatedProperty.FillAmount)) target.Image.FillAmount = m_Values[ch[(int)AnimatedProperty.FillAmount]];
        if (Has(target, AnimatedProperty.Active))
        {
            bool active = m_Values[ch[(int)AnimatedProperty.Active]] > 0.5f;
            if (target.Object!.ActiveSelf != active) target.Object.SetActive(active);
        }
    }

    private bool Has(Target target, AnimatedProperty p) => (target.Bound & (1u << (int)p)) != 0 && Has(target.Channels, p);

    private bool Has(int[] channels, AnimatedProperty p)
    {
        int c = channels[(int)p];
        return c >= 0 && m_Written[c];
    }

    private bool Any(Target target, AnimatedProperty first, AnimatedProperty last)
    {
        uint span = (2u << (int)last) - (1u << (int)first);
        if ((target.Bound & span) == 0) return false;
        int[] channels = target.Channels;
        for (int p = (int)first; p <= (int)last; p++)
        {
            int c = channels[p];
            if (c >= 0 && m_Written[c]) return true;
        }
        return false;
    }

    private float Read(int[] channels, AnimatedProperty p, float fallback)
    {
        int c = channels[(int)p];
        return c >= 0 && m_Written[c] ? m_Values[c] : fallback;
    }

    private void Resolve()
    {
        m_Resolved = true;
        for (int t = 0; t < m_Targets.Count; t++)
        {
            Target target = m_Targets[t];
            GameObject? go = FindPath(Root.Transform, m_Paths[t])?.GameObject;
            target.Object = go;
            target.Missing = go == null;
            if (go == null)
            {
                Log.Warning($"Animation target '{m_Paths[t]}' was not found under the animated object.", Root);
                continue;
            }
            target.Rect = go.GetComponent<RectTransform>();
            target.Group = go.GetComponent<CanvasGroup>();
            target.Graphic = go.GetComponent<Graphic>();
            target.Image = target.Graphic as Image;
        }
    }

    internal static Transform? FindPath(Transform root, string path)
    {
        if (path.Length == 0) return root;
        Transform node = root;
        // Walked over the string itself, without splitting it: a pooled copy binds when it first plays, mid-game.
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> part = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < node.ChildCount; i++)
            {
                if (node.GetChild(i).Name.AsSpan().SequenceEqual(part)) { next = node.GetChild(i); break; }
            }
            next ??= FindDeep(node, part);
            if (next == null) return null;
            node = next;
            if (slash < 0) return node;
            start = slash + 1;
        }
    }

    /// <summary>Depth first, as <see cref="Transform.Find"/>, for a name given as part of a path.</summary>
    private static Transform? FindDeep(Transform node, ReadOnlySpan<char> name)
    {
        for (int i = 0; i < node.ChildCount; i++)
        {
            Transform child = node.GetChild(i);
            if (child.Name.AsSpan().SequenceEqual(name)) return child;
            Transform? deeper = FindDeep(child, name);
            if (deeper != null) return deeper;
        }
        return null;
    }
}
