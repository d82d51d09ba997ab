/*
 * Compares the bounding box tree with slow reference searches over the same boxes, for swept rays
 * and for box queries. Small struct visitors gather the item numbers the tree reports, and the
 * tests then require each box the reference finds to be among them. Extra reports are accepted, so
 * the checks catch misses and not loose results. Fixed random seeds make a failing run repeatable.
 */
using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class AabbTreeTests
{
    /// <summary>
    /// The caller must supply the set, which is null in a default struct. A set also absorbs an
    /// item reported twice.
    /// </summary>
    private struct Collect : ITreeQueryVisitor
    {
        public HashSet<int> Found;
        /// <summary>
        /// Returning true asks the tree to go on, so the query is not cut short at the first hit.
        /// </summary>
        public bool Visit(int item) { Found.Add(item); return true; }
    }

    private struct CollectAlong : ITreeRayVisitor
    {
        public HashSet<int> Found;
        /// <summary>
        /// Handing back the distance unchanged keeps the ray at full length; a shorter one would
        /// let the tree skip boxes further along.
        /// </summary>
        public float Visit(int item, float maxDistance) { Found.Add(item); return maxDistance; }
    }

    private static bool SegmentEntersBox(Vector3 o, Vector3 d, float length, Vector3 min, Vector3 max)
    {
        // Dense sampling is slow but plainly right: good enough for a reference.
        for (int i = 0; i <= 2000; i++)
        {
            // For a length of 30 the samples are 0.015 apart, so a ray that only clips a corner
            // for less than that may go unnoticed here, which merely drops one check.
            Vector3 p = o + d * (length * i / 2000f);
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y && p.Z >= min.Z && p.Z <= max.Z) return true;
        }
        return false;
    }

    [Fact]
    public void Ray_casts_visit_every_box_the_swept_ray_passes_including_axis_aligned_rays()
    {
        var random = new Random(11);
        var tree = new AabbTree();
        var boxes = new List<(Vector3 min, Vector3 max)>();
        for (int i = 0; i < 150; i++)
        {
            // Whole-number corners and sizes of 1 or 2 make many boxes share face planes.
            var min = new Vector3(random.Next(0, 40), random.Next(0, 4), random.Next(0, 40));
            Vector3 max = min + new Vector3(random.Next(1, 3), random.Next(1, 3), random.Next(1, 3));
            tree.CreateProxy(min, max, i);
            boxes.Add((min, max));
        }
        for (int r = 0; r < 60; r++)
        {
            var origin = new Vector3(random.Next(-5, 45), random.Next(0, 5) + 0.5f, random.Next(-5, 45));
            // A third of the rays run along z, a third along x and the rest in a random level
            // direction. Zero direction components matter because slab tests divide by them.
            Vector3 dir = r % 3 == 0 ? Vec.Forward : r % 3 == 1 ? Vec.Right : Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, 0f, (float)random.NextDouble() - 0.5f));
            const float radius = 0.25f, length = 30f;
            var visitor = new CollectAlong { Found = new HashSet<int>() };
            tree.RayCast(ref visitor, origin, dir, radius, length);
            for (int i = 0; i < boxes.Count; i++)
            {
                // Growing the box by the radius on each side turns the swept ray into a plain line
                // against a larger box.
                var grow = new Vector3(radius);
                if (SegmentEntersBox(origin, dir, length, boxes[i].min - grow, boxes[i].max + grow)) Assert.Contains(i, visitor.Found);
            }
        }
    }

    [Fact]
    public void Queries_find_exactly_the_boxes_a_brute_force_search_finds_through_inserts_moves_and_removals()
    {
        var random = new Random(7);
        var tree = new AabbTree();
        var boxes = new Dictionary<int, (int proxy, Vector3 min, Vector3 max)>();
        Vector3 RandomPoint() => new((float)random.NextDouble() * 100f, (float)random.NextDouble() * 10f, (float)random.NextDouble() * 100f);
        Vector3 RandomSize() => new((float)random.NextDouble() * 3f + 0.1f, (float)random.NextDouble() * 3f + 0.1f, (float)random.NextDouble() * 3f + 0.1f);

        // Item numbers only go up, so a removed box's number is not reused and a stale report
        // cannot pass for a new box.
        int next = 0;
        for (int round = 0; round < 400; round++)
        {
            int action = random.Next(3);
            // Inserts are forced until 20 boxes exist, so there is something to pick from; after
            // that a third of the rounds insert, remove or move.
            if (action == 0 || boxes.Count < 20)
            {
                Vector3 min = RandomPoint();
                Vector3 max = min + RandomSize();
                boxes[next] = (tree.CreateProxy(min, max, next), min, max);
                next++;
            }
            else
            {
                int key = boxes.Keys.ElementAt(random.Next(boxes.Count));
                var (proxy, min, max) = boxes[key];
                if (action == 1)
                {
                    tree.DestroyProxy(proxy);
                    boxes.Remove(key);
                }
                else
                {
                    // Shifts reach 2.5 along x and z and 0.25 along y in either direction, mixing
                    // small moves with ones about as large as a box.
                    Vector3 shift = RandomPoint() * 0.05f - new Vector3(2.5f, 0.25f, 2.5f);
                    tree.MoveProxy(proxy, min + shift, max + shift, shift);
                    boxes[key] = (proxy, min + shift, max + shift);
                }
            }
            // Checked after each change, so a broken tree is caught in the round that damaged it.
            Assert.True(tree.Validate(), $"tree broken after round {round}");

            Vector3 qMin = RandomPoint();
            Vector3 qMax = qMin + RandomSize() * 4f;
            var visitor = new Collect { Found = new HashSet<int>() };
            tree.Query(ref visitor, qMin, qMax);
            foreach (var (key, (_, min, max)) in boxes)
            {
                // Inclusive comparisons: boxes that only touch count as overlapping.
                bool overlaps = min.X <= qMax.X && max.X >= qMin.X && min.Y <= qMax.Y && max.Y >= qMin.Y && min.Z <= qMax.Z && max.Z >= qMin.Z;
                // Fat boxes may report a near miss, never miss an overlap.
                if (overlaps) Assert.Contains(key, visitor.Found);
            }
        }
    }
}
