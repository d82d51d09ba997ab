namespace Holdout.Game;

/// <summary>
/// The collections the game asks for itself, at the moments it picks (the splash's hold, a level's results, a level
/// swap). Each request is counted, so those moments can be checked apart from the collections the runtime makes on
/// its own.
/// </summary>
public static class HeapCollections
{
    /// <summary>How many whole-heap collections the game has asked for in this process.</summary>
    public static int WholeHeapRequests { get; private set; }

    /// <summary>How many youngest-generation collections the game has asked for in this process.</summary>
    public static int YoungestRequests { get; private set; }

    /// <summary>Collects and compacts the whole heap, blocking.</summary>
    public static void CollectWholeHeap()
    {
        WholeHeapRequests++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>How many whole-heap collections in the background the game has asked for in this process.</summary>
    public static int BackgroundRequests { get; private set; }

    /// <summary>
    /// Starts a collection of the whole heap that runs beside the game, stopping it only for moments: what each level
    /// swap moves up into the oldest generation would otherwise, every few levels, have the runtime raise a swap's
    /// collection to a full one in the middle of the next load.
    /// </summary>
    public static void CollectWholeHeapInBackground()
    {
        BackgroundRequests++;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Levels between two of the results' collections: often enough that no load between them trips one.</summary>
    public const int LEVELS_PER_BACKGROUND_COLLECTION = 4;

    private static int s_LevelsEnded;

    /// <summary>How many levels' results have held still in this process.</summary>
    public static int LevelsEnded => Volatile.Read(ref s_LevelsEnded);

    /// <summary>A level's results hold still: every few levels, the moment for <see cref="CollectWholeHeapInBackground"/>.</summary>
    public static void LevelEnded()
    {
        if (Interlocked.Increment(ref s_LevelsEnded) % LEVELS_PER_BACKGROUND_COLLECTION == 0) CollectWholeHeapInBackground();
    }

    /// <summary>Collects the youngest generation only, blocking.</summary>
    public static void CollectYoungest()
    {
        YoungestRequests++;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
    }
}
