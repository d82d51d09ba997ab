namespace Holdout.Engine;

/// <summary>Polls the input source once per frame, before the per-frame step.</summary>
internal sealed class InputSystem(InputState state) : IEngineSystem
{
    public EnginePhase Phase => EnginePhase.BeforeUpdate;

    public void Step(float deltaTime) => state.Poll();
}
