namespace Holdout.Engine;

/// <summary>
/// Steps every busy particle emitter (switched on, and playing or holding particles) once a frame, after the
/// per-frame step and routines. An idle emitter would change nothing, so it is not visited: one that goes idle
/// leaves the walk, and playing or emitting brings it back.
/// </summary>
internal sealed class ParticleSimulation(RenderRegistry registry) : IEngineSystem
{
    public EnginePhase Phase => EnginePhase.AfterUpdate;

    public void Step(float deltaTime)
    {
        float unscaled = registry.World.Time.UnscaledDeltaTime;
        List<ParticleEmitter> busy = registry.BusyEmitters;
        for (int i = 0; i < busy.Count;)
        {
            if (i + Prefetch.Distance < busy.Count) Prefetch.Object(busy[i + Prefetch.Distance], 4);
            ParticleEmitter e = busy[i];
            e.Simulate(e.UnscaledTime ? unscaled : deltaTime);
            // The last busy one moves into this slot and is stepped next.
            if (e.IsIdle && e.BusySlot == i) registry.SleepEmitter(e);
            else i++;
        }
    }
}
