using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Which shadow casters have stood still long enough to live in the sun's still map, and whether that map still
/// matches the world: a caster in it that moved (itself or through a parent), changed its mesh or went away makes
/// it stale. Kept apart from the drawing so the bookkeeping can be checked without a GPU.
/// </summary>
internal sealed class StillCasters
{
    /// <summary>Frames a caster must stand still before it joins the still map.</summary>
    public const int SettleFrames = 45;

    private struct Caster
    {
        public int Version;
        public Holdout.Engine.Mesh? Mesh;
        public int MeshVersion;
        public int StillFrames;
        public int SeenFrame;
        public int Build; // the still map this caster was drawn into; in it while that is the latest
    }

    private readonly Dictionary<MeshRenderer, Caster> m_Casters = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshRenderer> m_Gone = new();
    private int m_Frame;
    private int m_Build = 1;

    /// <summary>How many casters the still map was last drawn with.</summary>
    public int StillCount { get; private set; }

    /// <summary>
    /// One frame's casters (those in the map's box). True when the still map no longer matches them;
    /// <paramref name="promote"/> when some caster is ready to join it.
    /// </summary>
    public bool Observe(ReadOnlySpan<MeshRenderer> casters, out bool promote)
    {
        m_Frame++;
        promote = false;
        bool stale = false;
        int stillSeen = 0;
        foreach (MeshRenderer r in casters)
        {
            ref Caster c = ref CollectionsMarshal.GetValueRefOrAddDefault(m_Casters, r, out bool known);
            Holdout.Engine.Mesh? mesh = r.Mesh;
            int meshVersion = mesh?.Version ?? 0;
            // Reading the world matrix settles the transform, so its next change (or its parent's) bumps the version.
            _ = r.Transform.LocalToWorld;
            int version = r.Transform.Version;
            bool inStill = c.Build == m_Build;
            if (!known || c.Version != version || c.Mesh != mesh || c.MeshVersion != meshVersion)
            {
                if (inStill) stale = true;
                c.Version = version;
                c.Mesh = mesh;
                c.MeshVersion = meshVersion;
                c.StillFrames = 0;
                c.Build = 0;
                inStill = false;
            }
            else if (c.StillFrames < SettleFrames)
            {
                c.StillFrames++;
                if (c.StillFrames == SettleFrames) promote = true;
            }
            else if (!inStill) promote = true;
            if (inStill) stillSeen++;
            c.SeenFrame = m_Frame;
        }
        // A caster of the still map that is no longer among them (gone, switched off, turned see-through).
        return stale || stillSeen != StillCount;
    }

    /// <summary>The still map is being drawn again: the settled casters are in it from now on. Returns how many.</summary>
    public int Build(ReadOnlySpan<MeshRenderer> casters)
    {
        m_Build++;
        int count = 0;
        foreach (MeshRenderer r in casters)
        {
            ref Caster c = ref CollectionsMarshal.GetValueRefOrNullRef(m_Casters, r);
            if (Unsafe.IsNullRef(ref c) || c.StillFrames < SettleFrames) continue;
            c.Build = m_Build;
            count++;
        }
        StillCount = count;
        return count;
    }

    /// <summary>True when the caster is drawn in the still map (so not again each frame).</summary>
    public bool InStill(MeshRenderer r)
    {
        ref Caster c = ref CollectionsMarshal.GetValueRefOrNullRef(m_Casters, r);
        return !Unsafe.IsNullRef(ref c) && c.Build == m_Build;
    }

    /// <summary>Drops the records of casters not seen for <paramref name="frames"/> frames (destroyed, or far away).</summary>
    public void Forget(int frames)
    {
        foreach (KeyValuePair<MeshRenderer, Caster> kv in m_Casters)
        {
            if (m_Frame - kv.Value.SeenFrame > frames) m_Gone.Add(kv.Key);
        }
        foreach (MeshRenderer r in m_Gone) m_Casters.Remove(r);
        m_Gone.Clear();
    }

    public int Known => m_Casters.Count;
}
