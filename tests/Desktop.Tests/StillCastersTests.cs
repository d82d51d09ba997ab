/*
 * Checks how StillCasters sorts shadow casters into a still map and a moving pass. Observe runs
 * once a frame and reports whether the map is stale and whether a rebuild would take in more
 * casters; Build then fixes which casters the map holds, and InStill tells whether one of them is
 * in it. The tests share one tracker per instance, and most first bring their casters to rest
 * through Settled.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Desktop.Tests;

public sealed class StillCastersTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly StillCasters m_Still = new();
    private readonly Holdout.Engine.Mesh m_Box = Primitives.Box(1f, 1f, 1f);

    public void Dispose() => m_Host.Dispose();

    private MeshRenderer Caster(string name, Transform? parent = null)
    {
        var r = new GameObject(name, parent).AddComponent<MeshRenderer>();
        r.Mesh = m_Box;
        r.SharedMaterial = new Holdout.Engine.Material(Holdout.Engine.Shader.Lit);
        return r;
    }

    /// <summary>Observes the casters for a number of frames; true when any frame found the still map stale.</summary>
    private bool Frames(int frames, MeshRenderer[] casters, out bool promote)
    {
        bool stale = false;
        promote = false;
        for (int i = 0; i < frames; i++)
        {
            // The non-short-circuit |= matters: with || the first stale frame would stop Observe
            // from being called for the rest.
            stale |= m_Still.Observe(casters, out bool p);
            promote |= p;
        }
        return stale;
    }

    /// <summary>
    /// Brings the casters to rest, builds the map with all of them and checks that ten more frames
    /// ask for nothing, so a test that follows starts from a quiet, current map.
    /// </summary>
    private MeshRenderer[] Settled(params MeshRenderer[] casters)
    {
        Frames(StillCasters.SettleFrames + 1, casters, out bool promote);
        Assert.True(promote);
        Assert.Equal(casters.Length, m_Still.Build(casters));
        Assert.False(Frames(10, casters, out promote));
        Assert.False(promote);
        return casters;
    }

    [Fact]
    public void A_caster_joins_the_still_map_only_after_standing_still_and_then_stays_out_of_the_moving_pass()
    {
        MeshRenderer r = Caster("Rock");
        MeshRenderer[] casters = [r];
        // One frame short of settling, so Build runs but takes in nothing and returns 0.
        Frames(StillCasters.SettleFrames - 1, casters, out bool promote);
        Assert.False(promote);
        Assert.Equal(0, m_Still.Build(casters));
        Assert.False(m_Still.InStill(r));

        Settled(r);
        Assert.True(m_Still.InStill(r));
        Assert.Equal(1, m_Still.StillCount);
    }

    /// <summary>
    /// Each change must be noticed by the next single Observe, whether it comes through the
    /// caster's own transform, its parent's, a different mesh object or an edit to the same mesh.
    /// </summary>
    public static TheoryData<string, Action<MeshRenderer>> Changes => new()
    {
        { "moved", r => r.Transform.Position += new Vector3(0.5f, 0f, 0f) },
        { "turned", r => r.Transform.Rotate(0f, 30f, 0f) },
        { "parent moved", r => r.Transform.Parent!.Position += new Vector3(0f, 1f, 0f) },
        { "mesh swapped", r => r.Mesh = Primitives.Sphere(0.5f, 8, 6) },
        { "mesh edited", r => r.Mesh!.MarkChanged() },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_caster_that_changes_makes_the_still_map_stale_and_is_drawn_as_moving(string what, Action<MeshRenderer> change)
    {
        var parent = new GameObject("Tower");
        MeshRenderer r = Caster("Roof", parent.Transform);
        // Caster hands out the shared m_Box; the roof needs its own mesh, or "mesh edited" would
        // mark the wall's mesh as changed too and the wall would leave the still map.
        r.Mesh = Primitives.Box(1f, 1f, 1f);
        MeshRenderer other = Caster("Wall");
        MeshRenderer[] casters = Settled(r, other);

        change(r);
        Assert.True(m_Still.Observe(casters, out _), what);
        Assert.False(m_Still.InStill(r));
        Assert.True(m_Still.InStill(other));
    }

    [Fact]
    public void A_still_caster_that_goes_away_makes_the_still_map_stale_until_it_is_drawn_again()
    {
        MeshRenderer a = Caster("A"), b = Caster("B");
        Settled(a, b);
        MeshRenderer[] left = [a];
        Assert.True(m_Still.Observe(left, out _));
        Assert.Equal(1, m_Still.Build(left));
        // Build without the missing caster settles the matter: the same list is no longer stale.
        Assert.False(m_Still.Observe(left, out _));

        // Coming back unchanged, it is not in the map that was drawn without it: drawn as moving until it rejoins.
        Assert.False(m_Still.Observe([a, b], out bool promote));
        Assert.False(m_Still.InStill(b));
        // It still counts as settled after its absence, so a rebuild is offered at once without
        // another wait.
        Assert.True(promote);
    }

    [Fact]
    public void Casters_not_seen_for_a_while_are_forgotten()
    {
        MeshRenderer a = Caster("A"), b = Caster("B");
        Frames(1, [a, b], out _);
        Frames(20, [a], out _);
        // B was last seen 20 observations ago, beyond the limit of 10, while A was in the latest
        // one, so one remains.
        m_Still.Forget(10);
        Assert.Equal(1, m_Still.Known);
    }

    [Fact]
    public void Watching_still_casters_allocates_nothing()
    {
        MeshRenderer[] casters = Settled(Caster("A"), Caster("B"), Caster("C"));
        m_Still.Observe(casters, out _);
        // The counter covers this thread alone, and the earlier calls have already grown any
        // collections, so the 100 frames and the rebuild must add exactly 0 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) m_Still.Observe(casters, out _);
        m_Still.Build(casters);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
