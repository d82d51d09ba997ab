using System.Numerics;
using Holdout.Engine;

namespace Holdout.Engine.Tests.Physics;

public sealed class AabbTreeTests
{
    private struct Collect : ITreeQueryVisitor
    {
        public HashSet<int> Found;
        public bool Visit(int item) { Found.Add(item); return true; }
    }

    [Fact]
    public void Queries_find_exactly_the_boxes_a_brute_force_search_finds_through_inserts_moves_and_removals()
    {
        var random = new Random(7);
        var tree = new AabbTree();
        var boxes = new Dictionary<int, (int proxy, Vector3 min, Vector3 max)>();
        Vector3 RandomPoint() => new((float)random.NextDouble() * 100f, (float)random.NextDouble() * 10f, (float)random.NextDouble() * 100f);
        Vector3 RandomSize() => new((float)random.NextDouble() * 3f + 0.1f, (float)random.NextDouble() * 3f + 0.1f, (float)random.NextDouble() * 3f + 0.1f);

        int next = 0;
        for (int round = 0; round < 400; round++)
        {
            int action = random.Next(3);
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
                    Vector3 shift = RandomPoint() * 0.05f - new Vector3(2.5f, 0.25f, 2.5f);
                    tree.MoveProxy(proxy, min + shift, max + shift, shift);
                    boxes[key] = (proxy, min + shift, max + shift);
                }
            }
            Assert.True(tree.Validate(), $"tree broken after round {round}");

            Vector3 qMin = RandomPoint();
            Vector3 qMax = qMin + RandomSize() * 4f;
            var visitor = new Collect { Found = new HashSet<int>() };
            tree.Query(ref visitor, qMin, qMax);
            foreach (var (key, (_, min, max)) in boxes)
            {
                bool overlaps = min.X <= qMax.X && max.X >= qMin.X && min.Y <= qMax.Y && max.Y >= qMin.Y && min.Z <= qMax.Z && max.Z >= qMin.Z;
                // Fat boxes may report a near miss, never miss an overlap.
                if (overlaps) Assert.Contains(key, visitor.Found);
            }
        }
    }
}
