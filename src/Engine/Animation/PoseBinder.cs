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
    /// <summary>Properties from here on are those of widgets and the active flag, kept out of the hot part.</summary>
    private const int FirstOtherProperty = (int)AnimatedProperty.AnchoredX;
    private const uint OtherProperties = ~0u << FirstOtherProperty;

    private readonly List<string> m_Paths = new();
    /// <summary>
    /// Data Locality: one struct per animated part, in one array, walked in order every frame. The few parts with
    /// widget or active channels keep those in <see cref="Target.Others"/>.
    /// </summary>
    private Target[] m_Targets = [];
    private int m_TargetCount;
    private readonly Dictionary<AnimationClip, int> m_ClipIds = new();
    private readonly List<ClipChannels> m_Clips = new();
    /// <summary>Each channel's value, and the number of the pose that wrote it (written this pose when it equals <see cref="m_Pose"/>).</summary>
    private ChannelValue[] m_Values = [];
    private int m_Pose = 1;
    private int m_ChannelCount;
    private bool m_Resolved;

    /// <summary>A clip's curves and the channel each one writes, in the clip's order.</summary>
    private sealed class ClipChannels(Curve[] curves, int[] channels, bool[] angles)
    {
        public readonly Curve[] Curves = curves;
        public readonly int[] Channels = channels;
        public readonly bool[] Angles = angles;
    }

    private struct ChannelValue
    {
        public float Value;
        public int Pose;
    }

    [System.Runtime.CompilerServices.InlineArray(FirstOtherProperty)]
    private struct TransformChannels
    {
        private int m_First;
    }

    private struct Target
    {
        public Transform? Transform;
        /// <summary>Bit n set: property n has a channel. Most parts of a rig only turn, so most checks end here.</summary>
        public uint Bound;
        /// <summary>Whether all three angles are animated, and the angles and rotation this binder last wrote.</summary>
        public bool FullRotation;
        public bool RotationWritten;
        public bool Missing;
        public Vector3 LastEuler;
        public Quaternion LastRotation;
        /// <summary>Channels of position, rotation and scale (−1 where not animated).</summary>
        public TransformChannels Channels;
        public OtherTargets? Others;
    }

    /// <summary>A part's widget and active channels, and the widget components they drive.</summary>
    private sealed class OtherTargets
    {
        public readonly int[] Channels = new int[PropertyCount - FirstOtherProperty];
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public Graphic? Graphic;
        public Image? Image;

        public OtherTargets() => Array.Fill(Channels, -1);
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
                if (m_TargetCount == m_Targets.Length) Array.Resize(ref m_Targets, Math.Max(4, m_Targets.Length * 2));
                m_Targets[m_TargetCount] = default;
                ((Span<int>)m_Targets[m_TargetCount].Channels).Fill(-1);
                m_TargetCount++;
            }
            ref Target target = ref m_Targets[t];
            ref int channel = ref ChannelOf(ref target, c.Property);
            if (channel < 0) channel = m_ChannelCount++;
            target.Bound |= 1u << (int)c.Property;
            map[i] = channel;
            curves[i] = c.Curve;
            angles[i] = c.Property is AnimatedProperty.RotationX or AnimatedProperty.RotationY or AnimatedProperty.RotationZ;
        }
        int id = m_Clips.Count;
        m_Clips.Add(new ClipChannels(curves, map, angles));
        m_ClipIds[clip] = id;
        for (int t = 0; t < m_TargetCount; t++)
        {
            ref Target target = ref m_Targets[t];
            target.FullRotation = Bound(in target, AnimatedProperty.RotationX) && Bound(in target, AnimatedProperty.RotationY) && Bound(in target, AnimatedProperty.RotationZ);
        }
        Array.Resize(ref m_Values, m_ChannelCount);
        m_Resolved = false;
        return id;
    }

    private static ref int ChannelOf(ref Target target, AnimatedProperty p)
    {
        if ((int)p < FirstOtherProperty) return ref target.Channels[(int)p];
        target.Others ??= new OtherTargets();
        return ref target.Others.Channels[(int)p - FirstOtherProperty];
    }

    private static bool Bound(in Target target, AnimatedProperty p) => (target.Bound & (1u << (int)p)) != 0;

    public void BeginPose()
    {
        if (++m_Pose != int.MaxValue) return;
        // Once in two billion poses the numbers start again, and no channel may look written by the old ones.
        for (int i = 0; i < m_Values.Length; i++) m_Values[i].Pose = 0;
        m_Pose = 1;
    }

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
        ChannelValue[] values = m_Values;
        int pose = m_Pose;
        for (int i = 0; i < curves.Length; i++)
        {
            ref ChannelValue slot = ref values[map[i]];
            float v = curves[i].Evaluate(time);
            if (weight < 1f && slot.Pose == pose)
                v = clip.Angles[i] ? Mathf.LerpAngle(slot.Value, v, weight) : Mathf.LerpUnclamped(slot.Value, v, weight);
            slot.Value = v;
            slot.Pose = pose;
        }
    }

    public void Apply()
    {
        if (!m_Resolved) Resolve();
        Target[] targets = m_Targets;
        for (int t = 0; t < m_TargetCount; t++)
        {
            ref Target target = ref targets[t];
            if (target.Missing || target.Transform == null || target.Transform.GameObject.IsDestroyed) continue;
            ApplyTarget(ref target);
        }
    }

    private void ApplyTarget(ref Target target)
    {
        Transform tr = target.Transform!;
        // A value the part already holds is not written again: the transform (and whatever watches its
        // version, as colliders do) is left alone while a pose holds still.
        if (Any(ref target, AnimatedProperty.PositionX, AnimatedProperty.PositionZ))
        {
            Vector3 p = tr.LocalPosition;
            var q = new Vector3(Read(ref target, AnimatedProperty.PositionX, p.X), Read(ref target, AnimatedProperty.PositionY, p.Y), Read(ref target, AnimatedProperty.PositionZ, p.Z));
            if (q != p) tr.LocalPosition = q;
        }
        if (target.FullRotation && Has(ref target, AnimatedProperty.RotationX) && Has(ref target, AnimatedProperty.RotationY) && Has(ref target, AnimatedProperty.RotationZ))
        {
            var e = new Vector3(Read(ref target, AnimatedProperty.RotationX, 0f), Read(ref target, AnimatedProperty.RotationY, 0f), Read(ref target, AnimatedProperty.RotationZ, 0f));
            // The same angles over the rotation this binder wrote last would give that rotation again.
            if (!target.RotationWritten || e != target.LastEuler || tr.LocalRotation != target.LastRotation)
            {
                tr.LocalEulerAngles = e;
                target.LastEuler = e;
                target.LastRotation = tr.LocalRotation;
                target.RotationWritten = true;
            }
        }
        else if (Any(ref target, AnimatedProperty.RotationX, AnimatedProperty.RotationZ))
        {
            bool all = Has(ref target, AnimatedProperty.RotationX) && Has(ref target, AnimatedProperty.RotationY) && Has(ref target, AnimatedProperty.RotationZ);
            Vector3 e = all ? Vector3.Zero : tr.LocalEulerAngles;
            tr.LocalEulerAngles = new Vector3(Read(ref target, AnimatedProperty.RotationX, e.X), Read(ref target, AnimatedProperty.RotationY, e.Y), Read(ref target, AnimatedProperty.RotationZ, e.Z));
            target.RotationWritten = false;
        }
        if (Any(ref target, AnimatedProperty.ScaleX, AnimatedProperty.ScaleZ))
        {
            Vector3 s = tr.LocalScale;
            var q = new Vector3(Read(ref target, AnimatedProperty.ScaleX, s.X), Read(ref target, AnimatedProperty.ScaleY, s.Y), Read(ref target, AnimatedProperty.ScaleZ, s.Z));
            if (q != s) tr.LocalScale = q;
        }
        if ((target.Bound & OtherProperties) != 0) ApplyOthers(ref target);
    }

    private void ApplyOthers(ref Target target)
    {
        OtherTargets o = target.Others!;
        if (o.Rect != null)
        {
            if (Any(ref target, AnimatedProperty.AnchoredX, AnimatedProperty.AnchoredY))
            {
                Vector2 a = o.Rect.AnchoredPosition;
                o.Rect.AnchoredPosition = new Vector2(Read(ref target, AnimatedProperty.AnchoredX, a.X), Read(ref target, AnimatedProperty.AnchoredY, a.Y));
            }
            if (Any(ref target, AnimatedProperty.SizeX, AnimatedProperty.SizeY))
            {
                Vector2 s = o.Rect.SizeDelta;
                o.Rect.SizeDelta = new Vector2(Read(ref target, AnimatedProperty.SizeX, s.X), Read(ref target, AnimatedProperty.SizeY, s.Y));
            }
        }
        if (o.Group != null && Has(ref target, AnimatedProperty.GroupAlpha)) o.Group.Alpha = Read(ref target, AnimatedProperty.GroupAlpha, 0f);
        if (o.Graphic != null && Any(ref target, AnimatedProperty.ColorR, AnimatedProperty.ColorA))
        {
            Color c = o.Graphic.Color;
            o.Graphic.Color = new Color(Read(ref target, AnimatedProperty.ColorR, c.R), Read(ref target, AnimatedProperty.ColorG, c.G), Read(ref target, AnimatedProperty.ColorB, c.B), Read(ref target, AnimatedProperty.ColorA, c.A));
        }
        if (o.Image != null && Has(ref target, AnimatedProperty.FillAmount)) o.Image.FillAmount = Read(ref target, AnimatedProperty.FillAmount, 0f);
        if (Has(ref target, AnimatedProperty.Active))
        {
            bool active = Read(ref target, AnimatedProperty.Active, 0f) > 0.5f;
            GameObject go = target.Transform!.GameObject;
            if (go.ActiveSelf != active) go.SetActive(active);
        }
    }

    /// <summary>The channel of a bound property (call only when <see cref="Bound"/>).</summary>
    private static int Channel(ref Target target, AnimatedProperty p) =>
        (int)p < FirstOtherProperty ? target.Channels[(int)p] : target.Others!.Channels[(int)p - FirstOtherProperty];

    private bool Written(ref Target target, AnimatedProperty p) => m_Values[Channel(ref target, p)].Pose == m_Pose;

    private bool Has(ref Target target, AnimatedProperty p) => Bound(in target, p) && Written(ref target, p);

    private bool Any(ref Target target, AnimatedProperty first, AnimatedProperty last)
    {
        uint span = (2u << (int)last) - (1u << (int)first);
        if ((target.Bound & span) == 0) return false;
        for (int p = (int)first; p <= (int)last; p++)
        {
            if (Has(ref target, (AnimatedProperty)p)) return true;
        }
        return false;
    }

    private float Read(ref Target target, AnimatedProperty p, float fallback)
    {
        if (!Bound(in target, p)) return fallback;
        ref ChannelValue slot = ref m_Values[Channel(ref target, p)];
        return slot.Pose == m_Pose ? slot.Value : fallback;
    }

    private void Resolve()
    {
        m_Resolved = true;
        for (int t = 0; t < m_TargetCount; t++)
        {
            ref Target target = ref m_Targets[t];
            Transform? part = FindPath(Root.Transform, m_Paths[t]);
            target.Transform = part;
            target.Missing = part == null;
            if (part == null)
            {
                Log.Warning($"Animation target '{m_Paths[t]}' was not found under the animated object.", Root);
                continue;
            }
            if (target.Others is not { } o) continue;
            GameObject go = part.GameObject;
            o.Rect = go.GetComponent<RectTransform>();
            o.Group = go.GetComponent<CanvasGroup>();
            o.Graphic = go.GetComponent<Graphic>();
            o.Image = o.Graphic as Image;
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
