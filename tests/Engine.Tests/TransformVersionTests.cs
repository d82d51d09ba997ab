/*
 * Checks the change counters of transforms on a small tree: root holds mid and sibling, and mid
 * holds leaf. A test notes the versions, changes or only reads something, and compares; other
 * tests check the world values themselves, since a version that moves is of no use if a stale
 * position is returned. Changes are made both with and without reads in between, because world
 * values worked out on demand could lose a move that nobody asked about. The constructor builds
 * the tree anew for each test.
 */
using System.Numerics;

namespace Holdout.Engine.Tests;

/// <summary>
/// A transform's version moves whenever it or anything above it changes, however many changes come between two
/// reads and whether or not anyone asked for world values in between; reading never moves it. Colliders, the
/// still shadow casters and the UI layout skip work on an unchanged version.
/// </summary>
public sealed class TransformVersionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly Transform m_Root, m_Mid, m_Leaf, m_Sibling;

    public TransformVersionTests()
    {
        // Field initialisers run before this body, so the host is already there when the objects
        // are made.
        m_Root = new GameObject("root").Transform;
        m_Mid = new GameObject("mid", m_Root).Transform;
        m_Leaf = new GameObject("leaf", m_Mid).Transform;
        m_Sibling = new GameObject("sibling", m_Root).Transform;
    }

    public void Dispose() => m_Host.Dispose();

    public enum Change { RootPosition, RootRotation, RootScale, MidPosition, MidEuler, LeafPosition }

    /// <summary>
    /// Makes one real change of the given kind. n must start at 1: with 0 the assigned values are
    /// those of a new transform, and nothing would change. Successive n give different values, so
    /// calling it twice makes two changes.
    /// </summary>
    private void Make(Change change, int n)
    {
        switch (change)
        {
            case Change.RootPosition: m_Root.Position = new Vector3(n, 0f, 0f); break;
            case Change.RootRotation: m_Root.Rotation = Quat.Euler(0f, n * 10f, 0f); break;
            case Change.RootScale: m_Root.LocalScale = new Vector3(1f + n); break;
            case Change.MidPosition: m_Mid.LocalPosition = new Vector3(0f, n, 0f); break;
            case Change.MidEuler: m_Mid.LocalEulerAngles = new Vector3(n * 5f, 0f, 0f); break;
            default: m_Leaf.LocalPosition = new Vector3(0f, 0f, n); break;
        }
    }

    [Theory]
    [InlineData(Change.RootPosition, true, true, true)]
    [InlineData(Change.RootRotation, true, true, true)]
    [InlineData(Change.RootScale, true, true, true)]
    [InlineData(Change.MidPosition, false, true, true)]
    [InlineData(Change.MidEuler, false, true, true)]
    [InlineData(Change.LeafPosition, false, false, true)]
    public void A_change_moves_the_version_of_its_transform_and_everything_below_it_and_nothing_else(
        Change change, bool root, bool mid, bool leaf)
    {
        // Twice each: the second change comes while nothing below has been read since the first.
        for (int n = 1; n <= 2; n++)
        {
            // The notes are taken again on each pass, so the second change is judged by itself and
            // not together with the first.
            int r = m_Root.Version, m = m_Mid.Version, l = m_Leaf.Version, s = m_Sibling.Version;
            Make(change, n);
            Assert.Equal(root, m_Root.Version != r);
            Assert.Equal(mid, m_Mid.Version != m);
            Assert.Equal(leaf, m_Leaf.Version != l);
            // The sibling shares only the root with the changed branch, so it follows the root's
            // column: a change to mid or leaf must not reach it.
            Assert.Equal(root, m_Sibling.Version != s);
        }
    }

    [Fact]
    public void A_new_parent_with_a_longer_history_takes_neither_count_back()
    {
        // Twenty moves push the sibling's counts well past the leaf's, so the two histories differ
        // when they are joined.
        for (int i = 1; i <= 20; i++) m_Sibling.LocalPosition = new Vector3(i, 0f, 0f);
        int own = m_Leaf.OwnVersion, version = m_Leaf.Version;

        // With worldPositionStays false the local values are kept, so the rise has to come from
        // the change of parent. The test asks for greater and not just different, since counts may
        // only go up.
        m_Leaf.SetParent(m_Sibling, worldPositionStays: false);
        Assert.True(m_Leaf.OwnVersion > own, $"own count {own} -> {m_Leaf.OwnVersion}");
        Assert.True(m_Leaf.Version > version, $"version {version} -> {m_Leaf.Version}");
    }

    [Fact]
    public void Setting_the_position_or_rotation_a_transform_already_has_moves_no_version()
    {
        m_Root.Position = new Vector3(1f, 2f, 3f);
        m_Root.Rotation = Quat.Euler(0f, 30f, 0f);
        m_Mid.LocalPosition = new Vector3(0f, 1f, 0f);
        int root = m_Root.Version, leaf = m_Leaf.Version;

        // These are newly built but equal values, so the setters must compare by value; both world
        // and local setters are tried.
        m_Root.Position = new Vector3(1f, 2f, 3f);
        m_Root.Rotation = Quat.Euler(0f, 30f, 0f);
        m_Mid.LocalPosition = new Vector3(0f, 1f, 0f);
        Assert.Equal(root, m_Root.Version);
        Assert.Equal(leaf, m_Leaf.Version);

        // One degree of difference has to count, which shows that the equal values above were not
        // ignored for some other reason.
        m_Root.Rotation = Quat.Euler(0f, 31f, 0f);
        Assert.NotEqual(root, m_Root.Version);
        Assert.NotEqual(leaf, m_Leaf.Version);
    }

    [Fact]
    public void Reading_values_moves_no_version_and_a_deep_part_follows_every_move_above_it()
    {
        m_Mid.LocalPosition = new Vector3(0f, 1f, 0f);
        m_Leaf.LocalPosition = new Vector3(0f, 0f, 1f);
        int before = m_Leaf.Version;
        // These reads may work out world values on demand, but that work must not count as a
        // change.
        _ = m_Leaf.Position;
        _ = m_Leaf.LocalToWorld;
        _ = m_Root.Rotation;
        Assert.Equal(before, m_Leaf.Version);

        for (int n = 1; n <= 3; n++)
        {
            m_Root.Position = new Vector3(n, 0f, 0f);
            // Read the leaf only every other move: the moves between reads must still land.
            if (n % 2 == 1) continue;
            // Reached only for n = 2, giving (2, 1, 1). The move to x = 3 comes after it and is
            // first seen by the read below.
            Assert.Equal(new Vector3(n, 1f, 1f), m_Leaf.Position);
        }
        m_Root.Rotation = Quat.Euler(0f, 90f, 0f);
        m_Mid.LocalScale = new Vector3(2f);
        Vector3 p = m_Leaf.Position;
        // The leaf's (0, 0, 1) doubled by mid's scale is (0, 0, 2), and mid's offset makes it (0,
        // 1, 2). The quarter turn carries z onto x, giving (2, 1, 0), and the root at x = 3 gives
        // (5, 1, 0). The turn rounds, hence the tolerance.
        Assert.Equal(new Vector3(5f, 1f, 0f), p, new Vector3Comparer(1e-5f));
    }

    [Fact]
    public void A_child_of_a_parent_at_the_origin_follows_the_parent_once_it_moves_and_back()
    {
        // The holder sits at the origin unturned, as a pool's does: its children's world values are their own.
        Transform holder = new GameObject("holder", m_Root).Transform;
        Transform shot = new GameObject("shot", holder).Transform;
        shot.Position = new Vector3(1f, 2f, 3f);
        shot.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f);
        // Everything above the shot is still at the origin and unturned, so no rounding is allowed
        // and the comparison is exact.
        Assert.Equal(new Vector3(1f, 2f, 3f), shot.Position);
        Assert.Equal(new Vector3(1f, 2f, 3f), shot.LocalPosition);

        m_Root.Position = new Vector3(10f, 0f, 0f);
        m_Root.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f);
        // The holder adds nothing, so the root alone places the shot: the quarter turn takes (1,
        // 2, 3) to (3, 2, -1), and the shift gives (13, 2, -1).
        AssertNear(m_Root.TransformPoint(new Vector3(1f, 2f, 3f)), shot.Position);
        // In a quaternion product the right-hand turn is applied first: the shot's own, then the
        // root's.
        AssertNear(Vector3.Transform(Vec.Forward, m_Root.Rotation * Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f)), shot.Forward);
        // The root's origin is at this point, so the setter must undo the root's placement to
        // reach a local zero.
        shot.Position = new Vector3(10f, 0f, 0f);
        AssertNear(Vector3.Zero, shot.LocalPosition);

        // With the root back at the origin, world and local must agree exactly again; a remembered
        // placement of the root would show here.
        m_Root.Position = Vector3.Zero;
        m_Root.Rotation = Quaternion.Identity;
        shot.Position = new Vector3(4f, 5f, 6f);
        Assert.Equal(new Vector3(4f, 5f, 6f), shot.LocalPosition);
        Assert.Equal(new Vector3(4f, 5f, 6f), shot.Position);
        AssertNear(shot.Position, shot.TransformPoint(Vector3.Zero));
    }

    /// <summary>
    /// For values that have been through a rotation, where rounding makes exact equality too
    /// strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Reparenting_moves_the_version_of_the_moved_part_and_below_even_to_a_parent_that_never_changed()
    {
        Transform other = new GameObject("other").Transform;
        int leaf = m_Leaf.Version, mid = m_Mid.Version, root = m_Root.Version;
        // All the transforms here still have their starting values, so the world placement stays
        // the same; the version must move all the same.
        m_Mid.SetParent(other);
        Assert.NotEqual(mid, m_Mid.Version);
        Assert.NotEqual(leaf, m_Leaf.Version);
        Assert.Equal(root, m_Root.Version);

        // Back under the old parent, and again: no version seen before comes back.
        var seen = new HashSet<int> { leaf, m_Leaf.Version };
        m_Mid.SetParent(m_Root);
        // Add returns false for a number already in the set. If going back to the old parent
        // brought back the old version, a reader that had stored it would wrongly take the leaf
        // for unchanged.
        Assert.True(seen.Add(m_Leaf.Version));
        m_Mid.SetParent(other, worldPositionStays: false);
        Assert.True(seen.Add(m_Leaf.Version));
        m_Mid.SetParent(null);
        Assert.True(seen.Add(m_Leaf.Version));
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash code, and a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
