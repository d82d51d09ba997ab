namespace Holdout.Engine;

/// <summary>After the late step: every enabled virtual camera works out its state, then every brain blends.</summary>
internal sealed class CameraSystem(RenderRegistry registry) : IEngineSystem
{
    public EnginePhase Phase => EnginePhase.AfterLateUpdate;

    public void Step(float deltaTime)
    {
        float unscaled = registry.World.Time.UnscaledDeltaTime;
        RegisteredList<VirtualCamera> vcams = registry.VirtualCameraList;
        for (int i = 0; i < vcams.Count; i++) vcams[i].UpdateState(deltaTime);
        RegisteredList<CameraBrain> brains = registry.BrainList;
        for (int i = 0; i < brains.Count; i++) brains[i].Step(deltaTime, unscaled);
    }
}
