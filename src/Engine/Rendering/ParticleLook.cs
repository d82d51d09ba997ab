namespace Holdout.Engine;

/// <summary>The sprite a particle is drawn with, facing the camera.</summary>
public enum ParticleLook
{
    /// <summary>Round with a soft edge: smoke, dust, glow.</summary>
    SoftDisc,
    /// <summary>Round with a crisp edge: debris, droplets.</summary>
    Disc,
    /// <summary>Square chip: shells, sparks seen up close.</summary>
    Square,
    /// <summary>Stretched along its velocity: sparks, tracers.</summary>
    Streak,
}
