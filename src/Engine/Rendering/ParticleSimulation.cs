namespace Holdout.Engine;

/// <summary>Steps every enabled particle emitter once a frame, after the per-frame step and routines.</summary>
internal sealed class ParticleSimulation(RenderRegistry registry) : IEngineSystem
{
    public EnginePhase Phase => EnginePhase.AfterUpdate;

    public void Step(float deltaTime)
    {
        float unscaled = registry.World.Time.UnscaledDeltaTime;
        RegisteredList<ParticleEmitter> emitters = registry.EmitterList;
        for (int i = 0; i < emitters.Count; i++)
        {
            // Most emitters hold no particles between bursts: the emitter itself is most of what a step reads.
            if (i + Prefetch.Distance < emitters.Count) Prefetch.Object(emitters[i + Prefetch.Distance], 4);
            ParticleEmitter e = emitters[i];
            e.Simulate(e.UnscaledTime ? unscaled : deltaTime);
        }
    }
}
