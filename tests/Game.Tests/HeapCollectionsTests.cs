/*
 * Checks that an array surviving a whole-heap collection ends in the oldest generation; KeepAlive
 * guarantees its survival.
 */
namespace Holdout.Game.Tests;

public sealed class HeapCollectionsTests
{
    [Fact]
    public void The_whole_heap_collection_leaves_what_survives_in_the_oldest_generation()
    {
        var kept = new object[64];
        HeapCollections.CollectWholeHeap();
        Assert.Equal(GC.MaxGeneration, GC.GetGeneration(kept));
        GC.KeepAlive(kept);
    }
}
