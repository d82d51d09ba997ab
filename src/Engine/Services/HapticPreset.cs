namespace Holdout.Engine;

/// <summary>The vibration patterns a phone offers; the game asks for them by name.</summary>
public enum HapticPreset
{
    Selection,
    Success,
    Warning,
    Failure,
    LightImpact,
    MediumImpact,
    HeavyImpact,
    RigidImpact,
    SoftImpact,
}
