namespace Holdout.Engine;

/// <summary>Records trail points once a frame, after everything has moved.</summary>
internal sealed class TrailSimulation(RenderRegistry registry) : IEngineSystem
{
    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public void Step(float deltaTime)
    {
        SlotList<TrailRenderer> trails = registry.TrailWalk;
        int end = trails.End;
        for (int i = 0; i < end; i++)
        {
            // Two stages: the trail itself first, then, once it has arrived, what it points to.
            if (i + Prefetch.Distance < end) Prefetch.Object(trails[i + Prefetch.Distance], 3);
            if (i + Prefetch.Distance / 2 < end) trails[i + Prefetch.Distance / 2]?.PrefetchParts();
            trails[i]?.Simulate(deltaTime);
        }
    }
}
