namespace Holdout.Engine;

/// <summary>Records trail points once a frame, after everything has moved.</summary>
internal sealed class TrailSimulation(RenderRegistry registry) : IEngineSystem
{
    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public void Step(float deltaTime)
    {
        SlotList<TrailRenderer> trails = registry.TrailWalk;
        for (int i = 0; i < trails.End; i++) trails[i]?.Simulate(deltaTime);
    }
}
