using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>Placeholder until its subsystem is built: the calls the wave manager and waves already make.</summary>
public class cGameplayScreen : Component
{
    protected override void Awake() => Core.GameplayScreen = this;

    public void SetProgressBar(float unitPercentage)
    {
    }

    public void ShowSpecialWaveWarning(eSpecialWaveType waveType)
    {
    }
}
