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
            ParticleEmitter e = emitters[i];
            e.Simulate(e.UnscaledTime ? unscaled : deltaTime);
        }
    }
}
