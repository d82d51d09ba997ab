using System.Numerics;
using System.Runtime.CompilerServices;

namespace Holdout.Engine;

/// <summary>
/// The channels a set of clips animate on one object tree, resolved to that tree's components. Clips write
/// channel values (blending when asked), then <see cref="Apply"/> sets each target's properties once, so a
/// part whose three angles are keyed is moved with one transform write.
/// </summary>
internal sealed class PoseBinder
{
    private const int FirstOtherProperty = PoseLayout.FirstOtherProperty;

    /// <summary>Which channels exist and which parts they drive; shared with other binders until this one adds a clip.</summary>
    private PoseLayout m_Layout;
    private bool m_SharesLayout;
    /// <summary>
    /// Data Locality: what this binder keeps per animated part (the part itself, the rotation it last wrote), one
    /// struct per part in the layout's order, walked in order every frame.
    /// </summary>
    private Target[] m_Targets = [];
    /// <summary>
    /// Each channel's value, and the number of the pose that wrote it (written this pose when it equals
    /// <see cref="m_Pose"/>). The values live only from <see cref="BeginPose"/> to the end of <see cref="Apply"/>, so
    /// the binders of a thread share one table (see <see cref="t_Shared"/>) instead of each soldier keeping his own
    /// cold copy; this binder's own table serves only a pose begun while another is being applied.
    /// </summary>
    private ChannelValue[] m_Values = [];
    private ChannelValue[]? m_Own;
    private bool m_UsesShared;
    private int m_Pose;

    [ThreadStatic] private static ChannelValue[]? t_Shared;
    [ThreadStatic] private static bool t_SharedInUse;
    /// <summary>How many <see cref="Apply"/> calls are under way on this thread: poses begin inside others only there.</summary>
    [ThreadStatic] private static int t_Applying;
    /// <summary>Numbers every pose begun on this thread, so no channel looks written by another binder's pose.</summary>
    [ThreadStatic] private static int t_Poses;
    /// <summary>Counts the times <see cref="t_Poses"/> started again; an own table written before then is cleared before use.</summary>
    [ThreadStatic] private static int t_PoseEra;
    private int m_OwnEra;
    private bool m_Resolved;
    /// <summary>How many cache lines of the parts a look ahead asks for, kept here: reading an array's length waits for the array.</summary>
    private int m_TargetLines;

    private struct ChannelValue
    {
        public float Value;
        public int Pose;
    }

    /// <summary>Half a cache line: a soldier's dozen parts fit in six.</summary>
    private struct Target
    {
        public Transform? Transform;
        /// <summary>The angles this binder last wrote, valid while <see cref="RotationWritten"/>.</summary>
        public Vector3 LastEuler;
        /// <summary>The part's own count of changes when this binder last left it (see <see cref="Transform.OwnVersion"/>).</summary>
        public int VersionLeft;
        public bool Missing;
        public bool RotationWritten;
        /// <summary>Which of the part's fields a look ahead asks for (see <see cref="Transform.PoseKind"/>).</summary>
        public byte PoseKind;
    }

    /// <summary>Per part, the widgets its widget channels drive; made only for a layout that has such channels.</summary>
    private Widgets?[]? m_Widgets;

    /// <summary>The widget components a part's widget channels drive.</summary>
    private sealed class Widgets
    {
        public RectTransform? Rect;
        public CanvasGroup? Group;
        public Graphic? Graphic;
        public Image? Image;
    }

    public GameObject Root { get; }

    /// <summary>A binder for <paramref name="root"/>; with <paramref name="layout"/>, one that starts from that shared layout.</summary>
    public PoseBinder(GameObject root, PoseLayout? layout = null)
    {
        Root = root;
        m_Layout = layout ?? new PoseLayout();
        m_SharesLayout = layout != null;
        FitLayout();
    }

    /// <summary>Registers a clip's curves as channels (set-up time only); returns the clip's number for <see cref="Sample(int, float, float)"/>.</summary>
    public int AddClip(AnimationClip clip)
    {
        if (m_Layout.TryGetClip(clip, out int known)) return known;
        if (m_SharesLayout)
        {
            m_Layout = m_Layout.Copy();
            m_SharesLayout = false;
        }
        int id = m_Layout.AddClip(clip);
        FitLayout();
        return id;
    }

    private void FitLayout()
    {
        if (m_Targets.Length < m_Layout.PartCount) Array.Resize(ref m_Targets, m_Layout.PartCount);
        m_TargetLines = Math.Min(PrefetchLines, 1 + m_Targets.Length * Unsafe.SizeOf<Target>() / 64);
        m_Resolved = false;
    }

    /// <summary>Whether this binder's pose writes into the thread's shared table (for tests).</summary>
    internal bool UsesSharedTable => m_UsesShared;

    /// <summary>Whether a pose holds the thread's shared table now (for tests).</summary>
    internal static bool SharedTableInUse => t_SharedInUse;

    public void BeginPose()
    {
        int channels = m_Layout.ChannelCount;
        // Only a pose being applied can see another begin (a part it switches on poses itself at once). Outside
        // one, a table still marked in use belongs to a pose given up half way, by an exception between its
        // begin and its apply, and is taken over: left marked, every later pose would fall back on its own table.
        if (!t_SharedInUse || t_Applying == 0)
        {
            if (t_Shared == null || t_Shared.Length < channels) t_Shared = new ChannelValue[Math.Max(channels, 64)];
            t_SharedInUse = true;
            m_UsesShared = true;
            m_Values = t_Shared;
        }
        else
        {
            // A pose begun from inside another's (a part switched on whose own player poses it at once).
            if (m_Own == null || m_Own.Length < channels) m_Own = new ChannelValue[channels];
            else if (m_OwnEra != t_PoseEra) Array.Clear(m_Own);
            m_OwnEra = t_PoseEra;
            m_UsesShared = false;
            m_Values = m_Own;
        }
        m_Pose = ++t_Poses;
        if (m_Pose != int.MaxValue) return;
        // Once in two billion poses the numbers start again, and no channel may look written by the old ones.
        Array.Clear(m_Values);
        if (t_Shared != null && !ReferenceEquals(t_Shared, m_Values)) Array.Clear(t_Shared);
        t_PoseEra++;
        m_OwnEra = t_PoseEra;
        t_Poses = m_Pose = 1;
    }

    /// <summary>Writes the clip at <paramref name="time"/> seconds, blended over what is already written by <paramref name="weight"/>.</summary>
    public void Sample(AnimationClip clip, float time, float weight)
    {
        if (m_Layout.TryGetClip(clip, out int id)) Sample(id, time, weight);
    }

    /// <summary>As <see cref="Sample(AnimationClip, float, float)"/>, for the clip <see cref="AddClip"/> numbered <paramref name="clipId"/>.</summary>
    public void Sample(int clipId, float time, float weight)
    {
        PoseLayout.ClipChannels clip = m_Layout.Clip(clipId);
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

    /// <summary>The most cache lines of an array asked for ahead of a pose: a soldier's fit in them.</summary>
    private const int PrefetchLines = 16;
    /// <summary>How many parts ahead of the one posed its transform is asked for, on rigs longer than <see cref="PartsAskedFirst"/>.</summary>
    private const int PartsAhead = 3;
    /// <summary>The parts whose transforms are asked for a pose ahead: a whole soldier, most of a vehicle.</summary>
    private const int PartsAskedFirst = 12;

    /// <summary>Asks for the arrays a pose reads and writes (see <see cref="AnimationSystem"/>).</summary>
    public void PrefetchParts()
    {
        Prefetch.Object(m_Targets, m_TargetLines);
    }

    /// <summary>
    /// Asks for the transforms of the parts <see cref="Apply"/> moves, a player ahead: asked for only a few parts
    /// ahead, inside the pose, they came too late in a large fight. Longer rigs ask for the rest as they go.
    /// </summary>
    public void PrefetchFirstTargets()
    {
        Target[] targets = m_Targets;
        int count = Math.Min(m_Layout.PartCount, targets.Length);
        for (int t = 0; t < PartsAskedFirst && t < count; t++) Transform.PrefetchLocal(targets[t].Transform, targets[t].PoseKind);
    }

    /// <summary>Sets every part's properties from the channels written since <see cref="BeginPose"/>, and ends the pose.</summary>
    public void Apply()
    {
        t_Applying++;
        try
        {
            if (!m_Resolved) Resolve();
            Target[] targets = m_Targets;
            PoseLayout.Part[] parts = m_Layout.Parts;
            int count = m_Layout.PartCount;
            for (int t = 0; t < count; t++)
            {
                if (t + PartsAhead >= PartsAskedFirst && t + PartsAhead < count)
                    Transform.PrefetchLocal(targets[t + PartsAhead].Transform, targets[t + PartsAhead].PoseKind);
                ref Target target = ref targets[t];
                if (target.Missing || target.Transform == null || target.Transform.IsDestroyed) continue;
                ApplyTarget(ref target, ref parts[t], t);
            }
        }
        finally
        {
            t_Applying--;
            if (m_UsesShared)
            {
                m_UsesShared = false;
                t_SharedInUse = false;
            }
        }
    }

    private void ApplyTarget(ref Target target, ref PoseLayout.Part part, int index)
    {
        Transform tr = target.Transform!;
        // A value the part already holds is not written again: the transform (and whatever watches its
        // version, as colliders do) is left alone while a pose holds still.
        bool untouched = tr.OwnVersion == target.VersionLeft;
        Vector3 q = default;
        int written = ReadThree(ref part, AnimatedProperty.PositionX, ref q);
        if (written != 0)
        {
            Vector3 p = tr.LocalPosition;
            if (written != AllThree) q = Merge(written, q, p);
            if (q != p) tr.LocalPosition = q;
        }
        written = ReadThree(ref part, AnimatedProperty.RotationX, ref q);
        if (written == AllThree)
        {
            // The same angles on a part nobody changed since this binder left it would give the same rotation again.
            if (!target.RotationWritten || !untouched || q != target.LastEuler)
            {
                tr.LocalEulerAngles = q;
                target.LastEuler = q;
                target.RotationWritten = true;
            }
        }
        else if (written != 0)
        {
            tr.LocalEulerAngles = Merge(written, q, tr.LocalEulerAngles);
            target.RotationWritten = false;
        }
        written = ReadThree(ref part, AnimatedProperty.ScaleX, ref q);
        if (written != 0)
        {
            Vector3 s = tr.LocalScale;
            if (written != AllThree) q = Merge(written, q, s);
            if (q != s) tr.LocalScale = q;
        }
        // Left before the other properties: switching the part on runs its own code, and a turn made there is not
        // this pose's, so the next pose must see it and turn the part back.
        target.VersionLeft = tr.OwnVersion;
        if ((part.Bound & PoseLayout.OtherProperties) != 0) ApplyOthers(tr, m_Widgets?[index], ref part);
    }

    private const int AllThree = 7;

    /// <summary>
    /// The x, y and z of one transform property, starting at <paramref name="x"/>, that this pose wrote, into
    /// <paramref name="value"/>; returns which it wrote (bit 0 for x, 1 for y, 2 for z).
    /// </summary>
    private int ReadThree(ref PoseLayout.Part part, AnimatedProperty x, ref Vector3 value)
    {
        int first = (int)x;
        uint bound = (part.Bound >> first) & AllThree;
        if (bound == 0) return 0;
        ChannelValue[] values = m_Values;
        int pose = m_Pose;
        int written = 0;
        if ((bound & 1) != 0)
        {
            ref ChannelValue c = ref values[part.Channels[first]];
            if (c.Pose == pose) { value.X = c.Value; written = 1; }
        }
        if ((bound & 2) != 0)
        {
            ref ChannelValue c = ref values[part.Channels[first + 1]];
            if (c.Pose == pose) { value.Y = c.Value; written |= 2; }
        }
        if ((bound & 4) != 0)
        {
            ref ChannelValue c = ref values[part.Channels[first + 2]];
            if (c.Pose == pose) { value.Z = c.Value; written |= 4; }
        }
        return written;
    }

    /// <summary>The components of <paramref name="value"/> that were written, the others from <paramref name="current"/>.</summary>
    private static Vector3 Merge(int written, Vector3 value, Vector3 current) =>
        new((written & 1) != 0 ? value.X : current.X, (written & 2) != 0 ? value.Y : current.Y, (written & 4) != 0 ? value.Z : current.Z);

    private void ApplyOthers(Transform tr, Widgets? w, ref PoseLayout.Part part)
    {
        if (w != null) ApplyWidgets(w, ref part);
        if (Has(ref part, AnimatedProperty.Active))
        {
            bool active = Read(ref part, AnimatedProperty.Active, 0f) > 0.5f;
            GameObject go = tr.GameObject;
            if (go.ActiveSelf != active) go.SetActive(active);
        }
    }

    private void ApplyWidgets(Widgets w, ref PoseLayout.Part part)
    {
        if (w.Rect != null)
        {
            if (Any(ref part, AnimatedProperty.AnchoredX, AnimatedProperty.AnchoredY))
            {
                Vector2 a = w.Rect.AnchoredPosition;
                w.Rect.AnchoredPosition = new Vector2(Read(ref part, AnimatedProperty.AnchoredX, a.X), Read(ref part, AnimatedProperty.AnchoredY, a.Y));
            }
            if (Any(ref part, AnimatedProperty.SizeX, AnimatedProperty.SizeY))
            {
                Vector2 s = w.Rect.SizeDelta;
                w.Rect.SizeDelta = new Vector2(Read(ref part, AnimatedProperty.SizeX, s.X), Read(ref part, AnimatedProperty.SizeY, s.Y));
            }
        }
        if (w.Group != null && Has(ref part, AnimatedProperty.GroupAlpha)) w.Group.Alpha = Read(ref part, AnimatedProperty.GroupAlpha, 0f);
        if (w.Graphic != null && Any(ref part, AnimatedProperty.ColorR, AnimatedProperty.ColorA))
        {
            Color c = w.Graphic.Color;
            w.Graphic.Color = new Color(Read(ref part, AnimatedProperty.ColorR, c.R), Read(ref part, AnimatedProperty.ColorG, c.G), Read(ref part, AnimatedProperty.ColorB, c.B), Read(ref part, AnimatedProperty.ColorA, c.A));
        }
        if (w.Image != null && Has(ref part, AnimatedProperty.FillAmount)) w.Image.FillAmount = Read(ref part, AnimatedProperty.FillAmount, 0f);
    }

    private static bool Bound(ref PoseLayout.Part part, AnimatedProperty p) => (part.Bound & (1u << (int)p)) != 0;

    /// <summary>The channel of a bound property (call only when <see cref="Bound"/>).</summary>
    private static int Channel(ref PoseLayout.Part part, AnimatedProperty p) =>
        (int)p < FirstOtherProperty ? part.Channels[(int)p] : part.OtherChannels![(int)p - FirstOtherProperty];

    private bool Has(ref PoseLayout.Part part, AnimatedProperty p) => Bound(ref part, p) && m_Values[Channel(ref part, p)].Pose == m_Pose;

    private bool Any(ref PoseLayout.Part part, AnimatedProperty first, AnimatedProperty last)
    {
        uint span = (2u << (int)last) - (1u << (int)first);
        if ((part.Bound & span) == 0) return false;
        for (int p = (int)first; p <= (int)last; p++)
        {
            if (Has(ref part, (AnimatedProperty)p)) return true;
        }
        return false;
    }

    private float Read(ref PoseLayout.Part part, AnimatedProperty p, float fallback)
    {
        if (!Bound(ref part, p)) return fallback;
        ref ChannelValue slot = ref m_Values[Channel(ref part, p)];
        return slot.Pose == m_Pose ? slot.Value : fallback;
    }

    private void Resolve()
    {
        m_Resolved = true;
        for (int t = 0; t < m_Layout.PartCount; t++)
        {
            ref Target target = ref m_Targets[t];
            Transform? part = FindPath(Root.Transform, m_Layout.PathOf(t));
            target.Transform = part;
            target.Missing = part == null;
            target.RotationWritten = false;
            uint bound = m_Layout.Parts[t].Bound;
            target.PoseKind = (byte)Transform.PoseKind((bound & (7u << (int)AnimatedProperty.PositionX)) != 0, (bound & (7u << (int)AnimatedProperty.ScaleX)) != 0);
            if (m_Widgets != null && t < m_Widgets.Length) m_Widgets[t] = null;
            if (part == null)
            {
                Log.Warning($"Animation target '{m_Layout.PathOf(t)}' was not found under the animated object.", Root);
                continue;
            }
            if ((m_Layout.Parts[t].Bound & PoseLayout.OtherProperties) == 0) continue;
            GameObject go = part.GameObject;
            var w = new Widgets
            {
                Rect = go.GetComponent<RectTransform>(),
                Group = go.GetComponent<CanvasGroup>(),
                Graphic = go.GetComponent<Graphic>(),
            };
            w.Image = w.Graphic as Image;
            if (m_Widgets == null || m_Widgets.Length < m_Targets.Length) Array.Resize(ref m_Widgets, m_Targets.Length);
            m_Widgets[t] = w;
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
