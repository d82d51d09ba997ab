namespace Holdout.Engine;

/// <summary>Records trail points once a frame, after everything has moved.</summary>
internal sealed class TrailSimulation(RenderRegistry registry) : IEngineSystem
{
    /// <summary>How many trails ahead of the one stepped the next ones' memory is asked for.</summary>
    private const int LookAhead = 16;

    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public void Step(float deltaTime)
    {
        SlotList<TrailRenderer> trails = registry.TrailWalk;
        int end = trails.End;
        for (int i = 0; i < end; i++)
        {
            // Two stages: the trail itself first, then, once it has arrived, what it points to.
            if (i + LookAhead < end) Prefetch.Object(trails[i + LookAhead], 3);
            if (i + LookAhead / 2 < end) trails[i + LookAhead / 2]?.PrefetchParts();
            trails[i]?.Simulate(deltaTime);
        }
    }
}
