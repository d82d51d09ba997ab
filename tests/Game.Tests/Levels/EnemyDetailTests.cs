/*
 * Checks the coarse mesh that EnemyKit.Merge attaches to a part: one with round pieces gets a
 * version with fewer triangles, one made of boxes gets none. The first test also merges the same
 * pieces under the same name again and expects the same two mesh objects back.
 */
using System.Numerics;
using Holdout.Content.Enemies;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

public sealed class EnemyDetailTests
{
    [Fact]
    public void A_part_with_round_pieces_carries_a_coarse_version_of_the_same_size_and_paint()
    {
        // Each piece has its own colour, so a piece lost from the coarse mesh would show up in the
        // comparison of paints.
        Mesh head = EnemyKit.Merge("DetailTestHead",
            EnemyKit.Sphere(new Vector3(0f, 0.15f, 0f), new Vector3(0.27f, 0.3f, 0.27f), EnemyKit.Skin),
            EnemyKit.Cylinder(new Vector3(0f, 0.3f, 0f), new Vector3(0.32f, 0.07f, 0.32f), EnemyKit.Olive),
            EnemyKit.Box(new Vector3(0f, 0f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f), EnemyKit.Danger));
        Mesh coarse = head.Coarse!;
        Assert.NotNull(coarse);
        Assert.True(coarse.TriangleCount < head.TriangleCount * 0.75f, $"{coarse.TriangleCount} of {head.TriangleCount} triangles");
        // There is one coarser step only; the coarse mesh offers no further one.
        Assert.Null(coarse.Coarse);
        // Fewer sides take a little off the round pieces' width, never more than a side's sag.
        Assert.True(Vector3.Distance(head.BoundsMin, coarse.BoundsMin) < 0.03f && Vector3.Distance(head.BoundsMax, coarse.BoundsMax) < 0.03f);
        // Compared as sets, since a mesh with fewer triangles need not have its vertex colours in
        // matching positions or numbers.
        var paints = new HashSet<Color>(head.Colors);
        Assert.True(paints.SetEquals(coarse.Colors));
        // Shared like the fine mesh: every copy of the template asks again and gets the same pair.
        Mesh again = EnemyKit.Merge("DetailTestHead",
            EnemyKit.Sphere(new Vector3(0f, 0.15f, 0f), new Vector3(0.27f, 0.3f, 0.27f), EnemyKit.Skin),
            EnemyKit.Cylinder(new Vector3(0f, 0.3f, 0f), new Vector3(0.32f, 0.07f, 0.32f), EnemyKit.Olive),
            EnemyKit.Box(new Vector3(0f, 0f, 0.1f), new Vector3(0.1f, 0.1f, 0.1f), EnemyKit.Danger));
        Assert.Same(head, again);
        Assert.Same(coarse, again.Coarse);
    }

    [Fact]
    public void A_part_of_boxes_alone_has_nothing_coarser_to_offer()
    {
        Mesh crate = EnemyKit.Merge("DetailTestCrate", EnemyKit.Box(Vector3.Zero, Vector3.One, EnemyKit.Boots));
        Assert.Null(crate.Coarse);
    }
}
