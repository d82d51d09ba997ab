namespace Holdout.Game;

/// <summary>
/// The collections the game asks for itself, at the moments it picks (the splash's hold, a level swap). Each request
/// is counted, so those moments can be checked apart from the collections the runtime makes on its own.
/// </summary>
public static class HeapCollections
{
    /// <summary>How many whole-heap collections the game has asked for in this process.</summary>
    public static int WholeHeapRequests { get; private set; }

    /// <summary>How many youngest-generation collections the game has asked for in this process.</summary>
    public static int YoungestRequests { get; private set; }

    /// <summary>
    /// Collects and compacts the whole heap, blocking, twice: one collection moves what survives up one generation
    /// only, so the boot's long-lived objects would sit in the middle one, the oldest would stay nearly empty and
    /// its allowance be sized to that. The first level swap that reached the middle generation then moved them all
    /// up at once, and with the small allowance used up a full collection followed some levels later, in a load.
    /// The second collection puts them where they belong, and the allowance is sized to the heap the game keeps.
    /// </summary>
    public static void CollectWholeHeap()
    {
        WholeHeapRequests++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Collects the youngest generation only, blocking.</summary>
    public static void CollectYoungest()
    {
        YoungestRequests++;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
